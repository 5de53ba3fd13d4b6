namespace Porami.Engine.Core;

/// <summary>
/// The one clock of the game. Only a host feeds it: the window host with the real frame time, the headless
/// host with whatever step a test asks for. Each frame's duration is clamped so that a stalled window does
/// not fire every timer at once.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest frame the game will ever see, as phone engines do.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    public float DeltaTime { get; private set; }
    public double TimeSinceStart { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host should aim for; 0 or below means "as fast as the display allows".</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Unclamped duration of the last frame as the host measured it.</summary>
    public float RawDeltaTime { get; private set; }

    internal void Advance(float rawDelta)
    {
        if (float.IsNaN(rawDelta) || rawDelta < 0) rawDelta = 0;
        RawDeltaTime = rawDelta;
        DeltaTime = Math.Min(rawDelta, MaxDeltaTime);
        TimeSinceStart += DeltaTime;
        FrameCount++;
    }
}
