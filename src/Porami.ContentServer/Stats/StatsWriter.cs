using System.Threading.Channels;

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
        Store = options.Connection != null ? new PostgresStatsStore(options.Connection, options.Password) : new SqliteStatsStore(options.DatabaseFor(logPath));
        DatabasePath = Store.Name;
        this.log = log;
        worker = Task.Run(Run);
    }

    public StatsStore Store { get; }
    public StatsOptions Options => options;
    /// <summary>The store's name for messages: the SQLite file, or the PostgreSQL server and database.</summary>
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
            catch (Exception ex) when (ex is System.Data.Common.DbException or IOException or UnauthorizedAccessException or InvalidDataException or TimeoutException)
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
        if (Store is SqliteStatsStore file) Prepare(file.Path);
        using var db = Store.OpenForWriting();
        using var recorder = new HitRecorder(db, Store, options.ServerNameFor(logPath));
        var feed = new LogFeed(cursor = new LogCursor(logPath, recorder.Position) { Warn = m => log.LogWarning("stats database {Path}: {Message}", DatabasePath, m) }, recorder);
        Prune(db, recorder);
        opened();
        var lastPrune = DateTime.UtcNow;
        state = "catching up";
        bool caughtUp = false;
        long firstKeptDay = Store.FirstKeptDay(db, options);
        var lastReport = DateTime.MinValue;
        while (true)
        {
            long cycle = Interlocked.Increment(ref readsStarted);
            long hitsBefore = feed.Hits;
            recorder.BehindBytes = cursor.BytesBehind();
            int read = feed.Step(options.BatchSize, firstKeptDay);
            Interlocked.Add(ref written, feed.Hits - hitsBefore);
            if (read > 0) continue;
            if (!caughtUp)
            {
                caughtUp = true;
                if (feed.Hits > 0) log.LogInformation("stats database {Path}: {Count} hits of the raw log the store lacked added", DatabasePath, feed.Hits);
                state = "ready";
            }
            Interlocked.Exchange(ref lastEmptyRead, cycle);
            if (Store.Shared && DateTime.UtcNow - lastReport > options.ReportEvery)
            {
                // Tells the other servers' pages that this one is up and how far it has read.
                lastReport = DateTime.UtcNow;
                recorder.BehindBytes = 0;
                recorder.Record([], cursor.Position, report: true);
            }
            if (DateTime.UtcNow - lastPrune > PruneEvery)
            {
                lastPrune = DateTime.UtcNow;
                firstKeptDay = Store.FirstKeptDay(db, options);
                if (RetentionReachesFurther(recorder, firstKeptDay)) return;
                Prune(db, recorder);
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

    /// <summary>A damaged database file is moved aside and made again from the log, as is one that lacks days the retention now keeps.</summary>
    void Prepare(string path)
    {
        string? reason = null;
        if (StatsDatabase.Problem(path) is string problem)
        {
            string aside = StatsDatabase.MoveAside(path);
            log.LogWarning("stats database {Path} is damaged ({Problem}); moved to {Aside}, rebuilding from the raw log {Log}",
                DatabasePath, problem, aside, logPath);
            reason = "damaged";
        }
        else if (File.Exists(path))
        {
            using var db = StatsDatabase.OpenForWriting(path);
            using var recorder = new HitRecorder(db, Store);
            if (RetentionReachesFurther(recorder, options.FirstKeptDay())) reason = "older days";
        }
        if (reason != null) Rebuild(path);
    }

    /// <summary>
    /// Whether the retention now keeps days the store already removed. A file beside one log is made again from
    /// it then; a shared store goes by the database's own clock, which one server's wrong clock cannot move.
    /// </summary>
    bool RetentionReachesFurther(HitRecorder recorder, long firstKeptDay) => !Store.Shared && recorder.FirstKeptDay is long kept && firstKeptDay < kept;

    void Rebuild(string path)
    {
        state = "rebuilding";
        var result = StatsRebuild.Run(logPath, path, options, stop.Token);
        log.LogInformation("stats database {Path} rebuilt from the raw log: {Hits} hits from {Lines} lines ({Skipped} unreadable)",
            DatabasePath, result.Hits, result.Lines, result.Skipped);
    }

    void Prune(System.Data.Common.DbConnection db, HitRecorder recorder)
    {
        long firstKept = Store.FirstKeptDay(db, options);
        if (recorder.FirstKeptDay is long kept && kept >= firstKept) return;
        long removed = recorder.PruneBefore(firstKept);
        if (removed > 0) log.LogInformation("stats database {Path}: {Count} hits older than {Days} days removed", DatabasePath, removed, options.RetentionDays);
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        await Task.WhenAny(worker, Task.Delay(TimeSpan.FromSeconds(10))).ConfigureAwait(false);
        stop.Dispose();
    }
}
