using System.Threading.Channels;
using Microsoft.Extensions.Time.Testing;
using Porami.Engine.Content;

namespace Porami.Tests.Content;

/// <summary>
/// A download ends in reasonable time and size whatever the server does: a real server on loopback that sends as
/// slowly or as much as the test says, with the download's clock in the test's hand, so windows of 30 s take none.
/// </summary>
public sealed class DownloadBoundsTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly byte[] circle = File.ReadAllBytes(Path.Combine(GameFixture.ContentDir, "AssetBundle_v1.1", "Android", "circle"));
    string CacheFolder => temp.Sub("cache");

    public void Dispose() => temp.Dispose();

    /// <summary>Sends the circle bundle with its length, in the portions the test hands it.</summary>
    sealed class Trickle : IDisposable
    {
        readonly Channel<int> portions = Channel.CreateUnbounded<int>();
        public readonly RawHttpServer Server;
        public long Sent;

        public Trickle(byte[] bundle)
        {
            Server = new RawHttpServer(async (s, t) =>
            {
                await RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Length: {bundle.Length}\n", null, t);
                int at = 0;
                await foreach (int n in portions.Reader.ReadAllAsync(t))
                {
                    int take = Math.Min(n, bundle.Length - at);
                    await s.WriteAsync(bundle.AsMemory(at, take), t);
                    await s.FlushAsync(t);
                    at += take;
                }
                await Task.Delay(Timeout.Infinite, t);
            });
        }

        public void Send(int bytes)
        {
            Sent += bytes;
            portions.Writer.TryWrite(bytes);
        }

        public void Dispose() => Server.Dispose();
    }

    static async Task UntilArrived(BundleDownload download, long bytes)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (download.BytesDone < bytes && !download.IsDone)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"{download.BytesDone} of {bytes} bytes arrived");
            await Task.Delay(5);
        }
    }

    /// <summary>What a window of 30 s brings, how many such windows, and how the download ends (null: it goes on).</summary>
    public static TheoryData<string, int, int, string?> Rates => new()
    {
        // 5.7 hours for 31 MB; each window still brings more than the stall rule asks
        { "1,500 bytes/s", 1500, 1, "download too slow: 1500 bytes/s" },
        { "1,500 bytes/s after a fast start", 1500, 3, "download too slow" },
        { "500 bytes/s", 500, 1, "download stalled: only 15000 bytes in 30 s" },
        { "nothing at all", 0, 1, "download stalled: no data for 30 s" },
        // slow mobile data: 3.8 MB in about 3 minutes, within the 4 min allowed
        { "20 KiB/s", 20 * 1024, 5, null },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public async Task ADownloadThatCannotArriveInTimeIsGivenUpAtTheEndOfAWindow(string what, int bytesPerSecond, int windows, string? expected)
    {
        var clock = new FakeTimeProvider();
        using var trickle = new Trickle(circle);
        using var cache = new DownloadCache(CacheFolder, new DownloadCacheOptions { Clock = clock });
        using var download = cache.Fetch(trickle.Server.BaseAddress + "AssetBundle_v1.1/Android/circle", 0);
        var window = cache.StallTimeout;
        // Asked for: the download's clock runs from here.
        await trickle.Server.FirstConnection.WaitAsync(TimeSpan.FromSeconds(20));
        for (int w = 0; w < windows; w++)
        {
            // A fast start does not buy a slow rest: the first window of that case brings 1 MB.
            int portion = what.Contains("fast start") && w == 0 ? 1 << 20 : bytesPerSecond * (int)window.TotalSeconds;
            if (portion > 0) trickle.Send(portion);
            await UntilArrived(download, trickle.Sent);
            Assert.False(download.IsDone, $"{what}: ended after {w} windows: {download.Error}");
            clock.Advance(window);
        }

        if (expected != null)
        {
            await ContentTestKit.Finish(download);
            Assert.Null(download.Bundle);
            Assert.Contains(expected, download.Error);
            Assert.Empty(ContentTestKit.FilesIn(CacheFolder));
            return;
        }
        Assert.False(download.IsDone, $"{what}: {download.Error}");
        trickle.Send(circle.Length);
        await ContentTestKit.Finish(download);
        Assert.True(download.Error == null, download.Error);
    }

    public static TheoryData<string, string> TooLarge => new()
    {
        { "no length, no end", "sent without a length and more than the largest bundle taken, 2097152 bytes" },
        { "a length beyond the largest", "announced 3221225472 bytes, more than the largest bundle taken, 2097152" },
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public async Task MoreThanTheLargestBundleIsRefusedBeforeItReachesTheDisk(string what, string expected)
    {
        using var endless = new RawHttpServer(async (s, t) =>
        {
            string head = what.StartsWith("no length", StringComparison.Ordinal)
                ? "HTTP/1.1 200 OK\nConnection: close\n"
                : $"HTTP/1.1 200 OK\nContent-Length: {3L << 30}\n";
            await RawHttpServer.Send(s, head, circle[..4], t);
            var filler = new byte[64 * 1024];
            while (!t.IsCancellationRequested)
                await s.WriteAsync(filler, t);
        });
        const long largest = 2L << 20;
        using var cache = new DownloadCache(CacheFolder, new DownloadCacheOptions { LargestBundleBytes = largest });
        using var download = await ContentTestKit.FetchAsync(cache, endless.BaseAddress + "AssetBundle_v1.1/Android/circle");

        Assert.Contains(expected, download.Error);
        Assert.InRange(download.BytesDone, 0, largest);
        Assert.Empty(ContentTestKit.FilesIn(CacheFolder));
    }
}
