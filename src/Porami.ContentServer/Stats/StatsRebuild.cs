namespace Porami.ContentServer.Stats;

/// <summary>Makes the statistics database again from the raw hit log (all its rolled files, oldest first).</summary>
public static class StatsRebuild
{
    public sealed record Result(long Lines, long Hits, long Skipped);

    /// <summary>
    /// Builds into a scratch file beside the database and moves it into place only when complete, so a failed
    /// rebuild leaves the old file as it was. Lines stamped at or after <paramref name="before"/> are left out
    /// (those reach the database through the live writer); lines older than the retention are left out too.
    /// </summary>
    public static Result Run(string analyticsLog, string database, int retentionDays, DateTimeOffset? before = null, int batchSize = 5000)
    {
        string scratch = database + ".rebuild";
        StatsDatabase.Delete(scratch);
        long lines = 0, hits = 0, skipped = 0;
        long firstKeptDay = (long)Math.Floor(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 86_400_000.0) - retentionDays + 1;
        using (var db = StatsDatabase.OpenForWriting(scratch))
        using (var recorder = new HitRecorder(db))
        {
            var batch = new List<Hit>(batchSize);
            foreach (string line in AnalyticsLogFiles.ReadLines(analyticsLog))
            {
                lines++;
                var hit = Hit.FromLine(line);
                if (hit == null) { skipped++; continue; }
                if (before is { } cut && hit.Time >= cut) continue;
                if (hit.UnixDay < firstKeptDay) continue;
                batch.Add(hit);
                hits++;
                if (batch.Count == batchSize) { recorder.Record(batch); batch.Clear(); }
            }
            recorder.Record(batch);
            StatsDatabase.Exec(db, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        StatsDatabase.Delete(database);
        File.Move(scratch, database);
        foreach (string suffix in new[] { "-wal", "-shm" })
            if (File.Exists(scratch + suffix)) File.Delete(scratch + suffix);
        return new Result(lines, hits, skipped);
    }
}
