namespace Porami.Engine.Content;

/// <summary>How a download cache behaves: where its limits lie and whether it starts at once.</summary>
public sealed class DownloadCacheOptions
{
    /// <summary>
    /// The stall window: a download that delivers less than <see cref="MinimumBytesPerSecond"/> on average over
    /// this long (no data at all included) is given up.
    /// </summary>
    public TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The low-speed rule: below this average over a whole stall window a download counts as stalled, so a
    /// server that sends a byte now and then cannot hold the game on its loading screen.
    /// </summary>
    public long MinimumBytesPerSecond { get; set; } = 1024;

    /// <summary>Time allowed to open a connection to the content server.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>When false the cache stays not ready until <see cref="DownloadCache.Start"/> is called.</summary>
    public bool StartImmediately { get; set; } = true;
}
