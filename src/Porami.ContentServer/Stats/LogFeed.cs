namespace Porami.ContentServer.Stats;

/// <summary>Moves hits from a server's raw log into the store, a batch at a time, the log's position with them.</summary>
public sealed class LogFeed(LogCursor cursor, HitRecorder recorder)
{
    readonly List<LogCursor.Line> lines = new();
    readonly List<Hit> hits = new();

    public LogCursor Cursor => cursor;
    public long Lines { get; private set; }
    public long Hits { get; private set; }
    /// <summary>Lines that are no hit line (torn, or not written by a server).</summary>
    public long Skipped { get; private set; }

    /// <summary>Stores the next batch; returns the lines it read, 0 at the log's end. Hits before <paramref name="firstKeptDay"/> are passed over.</summary>
    public int Step(int batchSize, long firstKeptDay)
    {
        lines.Clear();
        hits.Clear();
        int read = cursor.Read(batchSize, lines);
        foreach (var line in lines)
        {
            if (Hit.FromLine(line.Text, line.Id) is not { } hit) { Skipped++; continue; }
            if (hit.UnixDay >= firstKeptDay) hits.Add(hit);
        }
        recorder.Record(hits, cursor.Position);
        Lines += read;
        Hits += hits.Count;
        return read;
    }
}
