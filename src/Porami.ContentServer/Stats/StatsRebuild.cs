namespace Porami.ContentServer.Stats;

/// <summary>Makes the statistics database again from the raw hit log (all its rolled files, oldest first).</summary>
public static class StatsRebuild
{
    public sealed record Result(long Lines, long Hits, long Skipped, LogPosition Position);

    /// <summary>
    /// Builds into a scratch file beside the database and moves it into place only when complete, so a failed
    /// rebuild leaves the old file as it was. The store it makes holds the log up to its end as it was read (a
    /// running server's writer goes on from there); lines older than the retention are left out.
    /// </summary>
    public static Result Run(string analyticsLog, string database, StatsOptions options, CancellationToken cancel = default, int batchSize = 5000)
    {
        string scratch = database + ".rebuild";
        StatsDatabase.Delete(scratch);
        long firstKeptDay = options.FirstKeptDay();
        LogFeed feed;
        long torn;
        using (var db = StatsDatabase.OpenForWriting(scratch))
        using (var recorder = new HitRecorder(db, new SqliteStatsStore(scratch)))
        {
            recorder.PruneBefore(firstKeptDay);
            feed = new LogFeed(new LogCursor(analyticsLog, LogPosition.Start), recorder);
            while (feed.Step(batchSize, firstKeptDay) > 0) cancel.ThrowIfCancellationRequested();
            // What is left after the last line break is a line cut short (by a crash, or still being written).
            torn = feed.Cursor.BytesBehind() > 0 ? 1 : 0;
            StatsDatabase.Exec(db, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        StatsDatabase.Delete(database);
        File.Move(scratch, database);
        foreach (string suffix in new[] { "-wal", "-shm" })
            if (File.Exists(scratch + suffix)) File.Delete(scratch + suffix);
        long unreadable = feed.Skipped + feed.Cursor.Unreadable + torn;
        return new Result(feed.Lines + feed.Cursor.Unreadable + torn, feed.Hits, unreadable, feed.Cursor.Position);
    }
}
