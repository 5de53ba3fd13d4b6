namespace Porami.Engine.Hosting;

/// <summary>A headless wait that ran out of frames, or outside work that never finished; says what was awaited.</summary>
public sealed class WaitTimedOutException(string message) : TimeoutException(message);
