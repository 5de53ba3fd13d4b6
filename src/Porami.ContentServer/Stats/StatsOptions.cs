namespace Porami.ContentServer.Stats;

/// <summary>Settings of the statistics store and page.</summary>
public sealed record StatsOptions
{
    /// <summary>The environment variable that can carry the page's key.</summary>
    public const string KeyVariable = "PORAMI_STATS_KEY";

    /// <summary>Keep the store and serve /stats; off, only the raw log is written.</summary>
    public bool Enabled { get; init; } = true;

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
