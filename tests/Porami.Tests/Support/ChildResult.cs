namespace Porami.Tests;

/// <summary>What a child process did.</summary>
public sealed record ChildResult(int ExitCode, string StdOut, string StdErr, bool TimedOut, TimeSpan Duration)
{
    /// <summary>Everything it printed, for assertion messages.</summary>
    public string Output => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")} after {Duration.TotalSeconds:F1} s\n--- stdout ---\n{StdOut}\n--- stderr ---\n{StdErr}";
}
