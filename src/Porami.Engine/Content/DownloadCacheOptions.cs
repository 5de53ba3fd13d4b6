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

    /// <summary>
    /// The expected-time rule: a download is given one stall window plus its length at this rate, from its request
    /// to its last byte (19.6 MB: 20.4 min; the six bundles of the release, 32.2 MB, about 36 min in all), and is
    /// given up at the end of any window in which, at its average rate so far, it could no longer be in by then.
    /// The default, 16 KiB/s (128 kbit/s), is below the slowest mobile data a player still uses.
    /// </summary>
    public long MinimumAverageBytesPerSecond { get; set; } = 16 * 1024;

    /// <summary>The time a download of this many bytes is given, from its request to its last byte.</summary>
    public TimeSpan TimeAllowedFor(long bytes) => StallTimeout + TimeSpan.FromSeconds((double)bytes / MinimumAverageBytesPerSecond);

    /// <summary>
    /// The largest bundle taken. One announced longer is refused before anything is written, and one sent without
    /// a length is refused as soon as more than this has arrived. The default, 1 GiB, holds the largest bundle of
    /// the catalogue (mainphoto's 224 photos) at 4096 px a side in high-quality JPEG, and is over eight times the
    /// 122 MB the title's prompt announces for all six.
    /// </summary>
    public long LargestBundleBytes { get; set; } = DefaultLargestBundleBytes;

    public const long DefaultLargestBundleBytes = 1L << 30;

    /// <summary>The clock the stall and expected-time rules read (a test's own clock, where it has one).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Time allowed to open a connection to the content server.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// The bundles the game ships, read in place instead of being copied into the cache; none when null.
    /// </summary>
    public ShippedBundles? Shipped { get; set; }

    /// <summary>When false the cache stays not ready until <see cref="DownloadCache.Start"/> is called.</summary>
    public bool StartImmediately { get; set; } = true;
}
