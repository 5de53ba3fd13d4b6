using System.Globalization;

namespace Porami.Engine.Content;

/// <summary>
/// Gives up a download that cannot arrive in reasonable time. It weighs whole windows rather than single reads (a
/// timer restarted by each read would let a byte now and then hold the game for ever), by two rules, checked at the
/// end of every window of <see cref="DownloadCacheOptions.StallTimeout"/>:
/// <list type="bullet">
/// <item>stalled: the window brought less than <see cref="DownloadCacheOptions.MinimumBytesPerSecond"/> on average;</item>
/// <item>too slow: at its average rate so far, the rest of the bundle (its announced length, or the largest bundle
/// taken when none was announced) would not be in before the download's time is up, which is one window plus its
/// length at <see cref="DownloadCacheOptions.MinimumAverageBytesPerSecond"/>.</item>
/// </list>
/// </summary>
sealed class DownloadWatchdog : IDisposable
{
    readonly DownloadCacheOptions options;
    readonly BundleDownload download;
    readonly CancellationTokenSource giveUp;
    readonly ITimer timer;
    readonly long started;
    long windowStartBytes;
    long length;
    volatile string? reason;

    public DownloadWatchdog(DownloadCacheOptions options, BundleDownload download, CancellationTokenSource giveUp)
    {
        this.options = options;
        this.download = download;
        this.giveUp = giveUp;
        length = options.LargestBundleBytes;
        started = options.Clock.GetTimestamp();
        timer = options.Clock.CreateTimer(_ => Check(), null, options.StallTimeout, options.StallTimeout);
    }

    /// <summary>Why the download was given up, once it was.</summary>
    public string? Reason => reason;

    /// <summary>The length the server announced, once its answer is in.</summary>
    public void Announced(long bytes) => Interlocked.Exchange(ref length, bytes);

    void Check()
    {
        if (reason != null) return;
        long now = download.BytesDone;
        long seen = now - Interlocked.Exchange(ref windowStartBytes, now);
        double window = options.StallTimeout.TotalSeconds;
        if (seen < options.MinimumBytesPerSecond * window)
        {
            GiveUp(seen <= 0
                ? $"download stalled: no data for {Seconds(window)} from {download.Address}"
                : $"download stalled: only {seen} bytes in {Seconds(window)} from {download.Address} (under {options.MinimumBytesPerSecond} bytes/s)");
            return;
        }
        double elapsed = options.Clock.GetElapsedTime(started).TotalSeconds;
        long total = Interlocked.Read(ref length);
        double rate = now / Math.Max(elapsed, 1e-3);
        double allowed = options.TimeAllowedFor(total).TotalSeconds;
        double expected = elapsed + Math.Max(0, total - now) / rate;
        if (expected <= allowed) return;
        GiveUp($"download too slow: {rate:0} bytes/s from {download.Address}; at that rate its {total} bytes would take "
               + $"{Seconds(expected)}, more than the {Seconds(allowed)} allowed");
    }

    void GiveUp(string why)
    {
        reason = why;
        try { giveUp.Cancel(); } catch (ObjectDisposedException) { }
    }

    static string Seconds(double s) =>
        s < 120 ? s.ToString("0.#", CultureInfo.InvariantCulture) + " s"
        : s < 7200 ? (s / 60).ToString("0.#", CultureInfo.InvariantCulture) + " min"
        : (s / 3600).ToString("0.#", CultureInfo.InvariantCulture) + " h";

    public void Dispose() => timer.Dispose();
}
