using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Porami.ContentServer.Stats;

/// <summary>
/// Feeds the statistics database from the raw hit log without holding a request up: /collect writes its line
/// to the log and wakes this writer; one background task reads the log's new lines from the position the store
/// has reached and writes them in batches, the position in the same transaction. So the store holds exactly the
/// log's hits: a kill, a full disk or a store that was away costs nothing but time, and what is left over is
/// read at the next start. At start the task checks the database and makes it again from the log when it is
/// damaged, or when the retention now reaches further back than the days it kept (the clock was put right).
/// </summary>
public sealed class StatsWriter : IAsyncDisposable
{
    static readonly TimeSpan IdlePoll = TimeSpan.FromSeconds(1);
    static readonly TimeSpan MaxBackOff = TimeSpan.FromSeconds(60);
    static readonly TimeSpan PruneEvery = TimeSpan.FromHours(1);

    // One slot: a wake-up that is already pending covers every hit written before the writer reads the log.
    readonly Channel<bool> wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    readonly StatsOptions options;
    readonly string logPath;
    readonly ILogger log;
    readonly CancellationTokenSource stop = new();
    readonly Task worker;
    long written, failures, readsStarted, lastEmptyRead = -1;
    volatile LogCursor? cursor;
    volatile string state = "starting";
    DateTime lastFailureLog = DateTime.MinValue;

    public StatsWriter(string analyticsLog, StatsOptions options, ILogger log)
    {
        this.options = options;
        logPath = Path.GetFullPath(analyticsLog);
        DatabasePath = options.DatabaseFor(logPath);
        this.log = log;
        worker = Task.Run(Run);
    }

    public string DatabasePath { get; }
    /// <summary>Hits written since start.</summary>
    public long Written => Interlocked.Read(ref written);
    /// <summary>Attempts that failed (the store could not be opened or written); each is tried again later.</summary>
    public long Failures => Interlocked.Read(ref failures);
    /// <summary>Pieces of the log that were no hit line.</summary>
    public long Unreadable => cursor?.Unreadable ?? 0;
    /// <summary>Bytes of the raw log the store does not hold yet.</summary>
    public long BehindBytes => cursor?.BytesBehind() ?? 0;
    /// <summary>"starting", "rebuilding", "catching up", "ready", or what went wrong.</summary>
    public string State => state;
    /// <summary>Whether the page can be read from the store (it may still be catching up).</summary>
    public bool Ready => state is "ready" or "catching up";

    /// <summary>Says a line was appended to the log. Never blocks.</summary>
    public void Notify() => wake.Writer.TryWrite(true);

    /// <summary>Waits until the store holds every hit logged before the call (tests and the benchmark use it).</summary>
    public async Task<bool> DrainAsync(TimeSpan timeout)
    {
        long target = Interlocked.Read(ref readsStarted) + 1;
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            Notify();
            if (Interlocked.Read(ref lastEmptyRead) >= target && state == "ready") return true;
            await Task.Delay(10).ConfigureAwait(false);
        }
        return false;
    }

    async Task Run()
    {
        var backOff = TimeSpan.FromSeconds(1);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // Returns only when the store must be made again; the next round does that.
                await Feed(() => backOff = TimeSpan.FromSeconds(1)).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Interlocked.Increment(ref failures);
                state = "the statistics database is not available: " + ex.Message;
                // A full disk fails every attempt: say so once a minute, not at every try.
                if (DateTime.UtcNow - lastFailureLog > TimeSpan.FromMinutes(1))
                {
                    lastFailureLog = DateTime.UtcNow;
                    log.LogError("stats database {Path} is not available ({Message}); /collect still writes the raw log {Log}, the store catches up when it is back (next try in {Seconds} s)",
                        DatabasePath, ex.Message, logPath, backOff.TotalSeconds);
                }
                try { await Task.Delay(backOff, stop.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                backOff = TimeSpan.FromTicks(Math.Min(backOff.Ticks * 2, MaxBackOff.Ticks));
            }
        }
    }

    /// <summary>Opens the store and feeds it until stopped (or until it must be made again); throws when the store fails.</summary>
    async Task Feed(Action opened)
    {
        Prepare();
        using var db = StatsDatabase.OpenForWriting(DatabasePath);
        using var recorder = new HitRecorder(db);
        var feed = new LogFeed(cursor = new LogCursor(logPath, recorder.Position) { Warn = m => log.LogWarning("stats database {Path}: {Message}", DatabasePath, m) }, recorder);
        Prune(recorder);
        opened();
        var lastPrune = DateTime.UtcNow;
        state = "catching up";
        bool caughtUp = false;
        while (true)
        {
            long cycle = Interlocked.Increment(ref readsStarted);
            long hitsBefore = feed.Hits;
            int read = feed.Step(options.BatchSize, options.FirstKeptDay());
            Interlocked.Add(ref written, feed.Hits - hitsBefore);
            if (read > 0) continue;
            if (!caughtUp)
            {
                caughtUp = true;
                if (feed.Hits > 0) log.LogInformation("stats database {Path}: {Count} hits of the raw log the store lacked added", DatabasePath, feed.Hits);
                state = "ready";
            }
            Interlocked.Exchange(ref lastEmptyRead, cycle);
            if (DateTime.UtcNow - lastPrune > PruneEvery)
            {
                lastPrune = DateTime.UtcNow;
                if (RetentionReachesFurther(recorder)) return;
                Prune(recorder);
            }
            // Sleep until a hit arrives (or a while, for lines appended by anything else), then let a batch
            // gather for a moment: a few large transactions cost far less than one per hit.
            using var poll = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            poll.CancelAfter(IdlePoll);
            try
            {
                await wake.Reader.ReadAsync(poll.Token).ConfigureAwait(false);
                await Task.Delay(options.Linger, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested) { }
            stop.Token.ThrowIfCancellationRequested();
        }
    }

    /// <summary>A damaged database is moved aside and made again from the log, as is one that lacks days the retention now keeps.</summary>
    void Prepare()
    {
        string? reason = null;
        if (StatsDatabase.Problem(DatabasePath) is string problem)
        {
            string aside = StatsDatabase.MoveAside(DatabasePath);
            log.LogWarning("stats database {Path} is damaged ({Problem}); moved to {Aside}, rebuilding from the raw log {Log}",
                DatabasePath, problem, aside, logPath);
            reason = "damaged";
        }
        else if (File.Exists(DatabasePath))
        {
            using var db = StatsDatabase.OpenForWriting(DatabasePath);
            using var recorder = new HitRecorder(db);
            if (RetentionReachesFurther(recorder)) reason = "older days";
        }
        if (reason != null) Rebuild();
    }

    bool RetentionReachesFurther(HitRecorder recorder) => recorder.FirstKeptDay is long kept && options.FirstKeptDay() < kept;

    void Rebuild()
    {
        state = "rebuilding";
        var result = StatsRebuild.Run(logPath, DatabasePath, options, stop.Token);
        log.LogInformation("stats database {Path} rebuilt from the raw log: {Hits} hits from {Lines} lines ({Skipped} unreadable)",
            DatabasePath, result.Hits, result.Lines, result.Skipped);
    }

    void Prune(HitRecorder recorder)
    {
        long firstKept = options.FirstKeptDay();
        if (recorder.FirstKeptDay is long kept && kept >= firstKept) return;
        int removed = recorder.PruneBefore(firstKept);
        if (removed > 0) log.LogInformation("stats database {Path}: {Count} hits older than {Days} days removed", DatabasePath, removed, options.RetentionDays);
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        await Task.WhenAny(worker, Task.Delay(TimeSpan.FromSeconds(10))).ConfigureAwait(false);
        stop.Dispose();
    }
}
