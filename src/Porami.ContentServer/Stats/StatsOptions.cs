namespace Porami.ContentServer.Stats;

/// <summary>Settings of the statistics store and page.</summary>
public sealed record StatsOptions
{
    /// <summary>The environment variable that can carry the page's key.</summary>
    public const string KeyVariable = "PORAMI_STATS_KEY";

    /// <summary>Keep the store and serve /stats; off, only the raw log is written.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>
    /// A PostgreSQL store shared by many servers (an Npgsql connection string without its password); when null,
    /// the SQLite file of <see cref="DatabasePath"/>.
    /// </summary>
    public string? Connection { get; init; }

    /// <summary>The password of <see cref="Connection"/>, read from the environment or a file, never from the command line.</summary>
    public string? Password { get; init; }

    /// <summary>The environment variable that can carry the PostgreSQL store's password.</summary>
    public const string PasswordVariable = "PORAMI_STATS_PASSWORD";

    /// <summary>This server's name in a shared store (its hits and its place in its own log are kept under it); by default the machine's name and the log's path.</summary>
    public string? ServerName { get; init; }

    public string ServerNameFor(string analyticsLog)
        => Connection == null ? HitRecorder.LocalServer : ServerName ?? Environment.MachineName + ":" + Path.GetFullPath(analyticsLog);

    /// <summary>The game's own data (photo.db), where the page finds the quiz questions' texts; without it the page shows their numbers.</summary>
    public string? QuestionsDatabase { get; init; }

    /// <summary>The SQLite file; by default beside the raw log with the extension ".db".</summary>
    public string? DatabasePath { get; init; }

    /// <summary>
    /// With a key, /stats answers only requests that carry it (the "key" query value or the X-Stats-Key header),
    /// from anywhere; without one, only requests from this machine.
    /// </summary>
    public string? Key { get; init; }

    /// <summary>Days of hits the store keeps (the raw log keeps what its own limits allow).</summary>
    public int RetentionDays { get; init; } = 400;

    /// <summary>How long the writer lets a batch gather before writing it.</summary>
    public TimeSpan Linger { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>How often an idle writer tells a shared store it is there; the page calls a server silent after a few of these.</summary>
    public TimeSpan ReportEvery { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Hits written in one transaction at most (also the most the writer holds in memory).</summary>
    public int BatchSize { get; init; } = 2_000;

    /// <summary>The server's clock: what "today" is for the retention and the page's default range.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The first day (days since 1970-01-01, UTC) the retention keeps, by the server's clock.</summary>
    public long FirstKeptDay() => (long)Math.Floor(Clock.GetUtcNow().ToUnixTimeMilliseconds() / 86_400_000.0) - RetentionDays + 1;

    public string DatabaseFor(string analyticsLog) => DatabasePath ?? Path.ChangeExtension(Path.GetFullPath(analyticsLog), ".db");

    public void Validate()
    {
        if (RetentionDays < 1) throw new ArgumentOutOfRangeException(nameof(RetentionDays), "stats retention must be at least one day");
        if (BatchSize < 1) throw new ArgumentOutOfRangeException(nameof(BatchSize), "a stats batch must hold at least one hit");
        if (Key is { Length: > 0 and < 8 }) throw new ArgumentException("the stats key must be at least 8 characters", nameof(Key));
    }
}
