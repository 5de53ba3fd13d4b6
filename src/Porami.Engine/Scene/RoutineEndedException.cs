namespace Porami.Engine.Scene;

/// <summary>
/// A routine ends with this, on purpose, when what went wrong has already been told where it belongs (the log line
/// of the work that failed, the player's error window): the routine's end is then one line of the log, not a
/// fault with its stack.
/// </summary>
public class RoutineEndedException(string message) : Exception(message);
