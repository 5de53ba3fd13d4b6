namespace Porami.Tests;

/// <summary>
/// Collects the game log's messages written by the test that made it, while alive: on its own thread and by the
/// work it started (tasks, timers and continuations carry the test's context along). The Serial collection runs
/// one test at a time, but other tests of the same process run beside it and log too; their lines would break a
/// count or an exact sequence.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> lines = new();
    readonly AsyncLocal<bool> ofThisTest = new();

    public LogCapture()
    {
        ofThisTest.Value = true;
        Log.LineWritten += OnLine;
    }

    void OnLine(string message)
    {
        if (!ofThisTest.Value) return;
        lock (lines) lines.Add(message);
    }

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToList(); } }

    public void Dispose() => Log.LineWritten -= OnLine;
}
