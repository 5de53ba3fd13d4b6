using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Porami.ContentServer.Stats;

/// <summary>
/// Feeds the statistics database from /collect without holding a request up: the handler drops the hit's log
/// line into a bounded queue and returns; one background task writes the queue in batches. A full queue drops
/// the hit from the database only (the raw log already has it) and counts it. At start the task checks the
/// database and, when it is damaged or missing while the log has hits, rebuilds it from the log.
/// </summary>
public sealed class StatsWriter : IAsyncDisposable
{
    readonly Channel<string> queue;
    readonly StatsOptions options;
    readonly string logPath;
    readonly ILogger log;
    readonly DateTimeOffset startedAt;
    readonly CancellationTokenSource stop = new();
    readonly Task worker;
    long dropped, failed, written;
    volatile string state = "starting";

    public StatsWriter(string analyticsLog, StatsOptions options, ILogger log)
    {
        this.options = options;
        logPath = Path.GetFullPath(analyticsLog);
        DatabasePath = options.DatabaseFor(logPath);
        this.log = log;
        queue = Channel.CreateBounded<string>(new BoundedChannelOptions(options.QueueCapacity)
        {
            SingleReader = true,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait, // TryWrite then says "full" instead of silently dropping
        });
        // Every hit stamped from here on goes through the queue; older ones come from the log.
        startedAt = DateTimeOffset.UtcNow;
        worker = Task.Run(Run);
    }

    public string DatabasePath { get; }
    public long Dropped => Interlocked.Read(ref dropped);
    public long Failed => Interlocked.Read(ref failed);
    public long Written => Interlocked.Read(ref written);
    public int Waiting => queue.Reader.Count;
    /// <summary>"starting", "rebuilding", "ready", or what went wrong.</summary>
    public string State => state;
    public bool Ready => state == "ready";

    /// <summary>Queues one hit's log line. Never blocks.</summary>
    public void Offer(string line)
    {
        if (!queue.Writer.TryWrite(line)) Interlocked.Increment(ref dropped);
    }

    /// <summary>Waits until every hit queued so far is written (tests and the benchmark use it).</summary>
    public async Task<bool> DrainAsync(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (queue.Reader.Count == 0 && idle && state != "starting" && state != "rebuilding") return true;
            await Task.Delay(10).ConfigureAwait(false);
        }
        return false;
    }

    volatile bool idle;
    DateTime lastFailureLog = DateTime.MinValue;

    async Task Run()
    {
        SqliteConnection? db = null;
        HitRecorder? recorder = null;
        try
        {
            bool rebuilt = Prepare();
            db = StatsDatabase.OpenForWriting(DatabasePath);
            recorder = new HitRecorder(db);
            if (!rebuilt) CatchUp(db, recorder);
            var lastPrune = DateTime.UtcNow;
            Prune(recorder);
            state = "ready";
            var batch = new List<Hit>(options.BatchSize);
            while (true)
            {
                idle = true;
                if (!await queue.Reader.WaitToReadAsync(stop.Token).ConfigureAwait(false)) break;
                idle = false;
                // Let a batch gather for a moment: a few large transactions cost the machine (and the requests
                // sharing it) far less than one small transaction per hit.
                if (queue.Reader.Count < options.BatchSize && !queue.Reader.Completion.IsCompleted)
                    await Task.Delay(options.Linger, stop.Token).ConfigureAwait(false);
                long firstKeptDay = FirstKeptDay();
                while (batch.Count < options.BatchSize && queue.Reader.TryRead(out string? line))
                    if (Hit.FromLine(line) is { } hit && hit.UnixDay >= firstKeptDay) batch.Add(hit);
                try
                {
                    recorder.Record(batch);
                    Interlocked.Add(ref written, batch.Count);
                }
                catch (SqliteException ex)
                {
                    Interlocked.Add(ref failed, batch.Count);
                    // A full disk fails every batch: say so once a minute, not thousands of times.
                    if (DateTime.UtcNow - lastFailureLog > TimeSpan.FromMinutes(1))
                    {
                        lastFailureLog = DateTime.UtcNow;
                        log.LogError("stats database {Path}: hits not written ({Message}; {Failed} so far); they stay in the raw log, rebuild with --rebuild-stats",
                            DatabasePath, ex.Message, Failed);
                    }
                }
                batch.Clear();
                if (DateTime.UtcNow - lastPrune > TimeSpan.FromHours(1)) { Prune(recorder); lastPrune = DateTime.UtcNow; }
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception ex)
        {
            state = "the statistics database is not available: " + ex.Message;
            log.LogError("stats database {Path} is not available: {Message}; /collect still writes the raw log", DatabasePath, ex.Message);
            // Keep emptying the queue so it reads as what it is: nothing reaches the database.
            try
            {
                while (await queue.Reader.WaitToReadAsync(stop.Token).ConfigureAwait(false))
                    while (queue.Reader.TryRead(out _)) Interlocked.Increment(ref failed);
            }
            catch (OperationCanceledException) { }
        }
        finally
        {
            idle = true;
            recorder?.Dispose();
            db?.Dispose();
        }
    }

    /// <summary>A damaged database is moved aside and, like a missing one, made again from the log; true when it was.</summary>
    bool Prepare()
    {
        bool rebuild = false;
        if (StatsDatabase.Problem(DatabasePath) is string problem)
        {
            string aside = StatsDatabase.MoveAside(DatabasePath);
            log.LogWarning("stats database {Path} is damaged ({Problem}); moved to {Aside}, rebuilding from the raw log {Log}",
                DatabasePath, problem, aside, logPath);
            rebuild = true;
        }
        else if (!File.Exists(DatabasePath) && AnalyticsLogFiles.InOrder(logPath).Any(f => new FileInfo(f).Length > 0))
            rebuild = true;
        if (!rebuild) return false;
        state = "rebuilding";
        var result = StatsRebuild.Run(logPath, DatabasePath, options.RetentionDays, before: startedAt);
        log.LogInformation("stats database {Path} rebuilt from the raw log: {Hits} hits from {Lines} lines ({Skipped} unreadable)",
            DatabasePath, result.Hits, result.Lines, result.Skipped);
        return true;
    }

    /// <summary>
    /// Hits the log has but the database missed because the server was killed with hits still queued: those
    /// after the newest stored hit and before this start are added from the log (only its newest files are read).
    /// </summary>
    void CatchUp(SqliteConnection db, HitRecorder recorder)
    {
        using var newest = db.CreateCommand();
        newest.CommandText = "SELECT max(time) FROM hits";
        long? last = newest.ExecuteScalar() is long t ? t : null;
        var files = AnalyticsLogFiles.InOrder(logPath);
        int from = 0;
        if (last != null)
        {
            for (int i = files.Count - 1; i >= 0; i--)
            {
                var first = FirstHit(files[i]);
                if (first != null && first.Time.ToUnixTimeMilliseconds() <= last) { from = i; break; }
            }
        }
        long added = 0, firstKeptDay = FirstKeptDay();
        var batch = new List<Hit>(options.BatchSize);
        foreach (string file in files.Skip(from))
        {
            foreach (string line in AnalyticsLogFiles.ReadLines(file, single: true))
            {
                if (Hit.FromLine(line) is not { } hit || hit.Time >= startedAt || hit.UnixDay < firstKeptDay) continue;
                if (last != null && hit.Time.ToUnixTimeMilliseconds() <= last) continue;
                batch.Add(hit);
                if (batch.Count == options.BatchSize) { recorder.Record(batch); added += batch.Count; batch.Clear(); }
            }
        }
        recorder.Record(batch);
        added += batch.Count;
        if (added > 0) log.LogInformation("stats database {Path}: {Count} hits the last run left unwritten added from the raw log", DatabasePath, added);
    }

    static Hit? FirstHit(string file)
    {
        foreach (string line in AnalyticsLogFiles.ReadLines(file, single: true))
            if (Hit.FromLine(line) is { } hit) return hit;
        return null;
    }

    long FirstKeptDay() => (long)Math.Floor(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 86_400_000.0) - options.RetentionDays + 1;

    void Prune(HitRecorder recorder)
    {
        int removed = recorder.PruneBefore(FirstKeptDay());
        if (removed > 0) log.LogInformation("stats database {Path}: {Count} hits older than {Days} days removed", DatabasePath, removed, options.RetentionDays);
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        // Let the queue run out first, so a clean stop loses nothing that was accepted.
        var finished = await Task.WhenAny(worker, Task.Delay(TimeSpan.FromSeconds(10))).ConfigureAwait(false);
        if (finished != worker)
        {
            stop.Cancel();
            await Task.WhenAny(worker, Task.Delay(TimeSpan.FromSeconds(2))).ConfigureAwait(false);
        }
        stop.Dispose();
    }
}
