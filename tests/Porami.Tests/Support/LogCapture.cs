namespace Porami.Tests;

/// <summary>Collects the game log's messages while alive. Use only in the "Serial" collection.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> lines = new();

    public LogCapture() => Log.LineWritten += OnLine;

    void OnLine(string message) { lock (lines) lines.Add(message); }

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToList(); } }

    public void Dispose() => Log.LineWritten -= OnLine;
}
