/*
 * Times the download cache fetching six asset bundles from a local content server against curl
 * fetching the same files, then measures how far this process's memory grows while downloading.
 * BenchContent supplies the input, either the repository's built bundles or generated ones in a
 * per-process scratch folder, plus the fetch helpers that the timing and memory parts share.
 * RunAsync picks a content root, starts a ChildServer on it, alternates cache and curl runs, and
 * prints medians. It then calls PeakMemory at normal size and again, with a second server, at
 * double size. The memory readings come from /proc/self, so that part needs Linux.
 */
using System.Diagnostics;
using Porami.Engine.Content;
using SkiaSharp;

namespace Porami.Bench;

/// <summary>The six bundles to measure with: the built content when it exists, otherwise a stand-in of the same size.</summary>
static class BenchContent
{
    public static readonly string[] Bundles = ["circle", "collection", "profile", "maingame", "mainphoto", "secret"];
    // Roughly the share of each bundle in the shipped 122 MB.
    static readonly (string name, double mb)[] Sizes =
        [("circle", 6), ("collection", 10), ("profile", 5), ("maingame", 1), ("mainphoto", 86), ("secret", 14)];

    public static string Scratch { get; } = Path.Combine(Path.GetTempPath(), "porami-bench-" + Environment.ProcessId);

    /// <summary>The folder holding AssetBundle_v1.1/ and whether it is the real built content.</summary>
    public static (string root, bool built) Find(double scale = 1)
    {
        string built = Path.GetFullPath(Path.Combine(RepoRoot(), "build", "content"));
        if (scale == 1 && Bundles.All(b => File.Exists(Path.Combine(built, "AssetBundle_v1.1", "Android", b))))
            return (built, true);
        return (MakeStandIn(scale), false);
    }

    /// <summary>
    /// Climbs from the program's own folder to the one holding Porami.slnx, so the result does not
    /// depend on where the benchmark is started unless no parent has that file.
    /// </summary>
    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Porami.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>
    /// Counts the Android copies because those are the ones fetched; a missing bundle throws here.
    /// </summary>
    public static long TotalBytes(string root) =>
        Bundles.Sum(b => new FileInfo(Path.Combine(root, "AssetBundle_v1.1", "Android", b)).Length);

    static string MakeStandIn(double scale)
    {
        string root = Path.Combine(Scratch, $"content-x{scale:0.##}");
        // An existing folder counts as finished, so asking again for the same scale costs nothing.
        if (Directory.Exists(root)) return root;
        // The fixed seed makes the filler bytes the same from one run to the next.
        var random = new Random(1234);
        foreach (var (name, mb) in Sizes)
        {
            string images = Path.Combine(Scratch, "images", name);
            Directory.CreateDirectory(images);
            long target = (long)(mb * scale * 1024 * 1024);
            long made = 0;
            int i = 0;
            // The real photos count towards the target through made, and i carries on, so filler
            // in this bundle starts at fill_0010.
            if (name == "mainphoto")
                for (; i < 10; i++)
                {
                    byte[] jpeg = FullPhoto(i);
                    File.WriteAllBytes(Path.Combine(images, $"photo_{i:00}.jpg"), jpeg);
                    made += jpeg.Length;
                }
            // Filler with the size and randomness of photos: downloads and hashing cannot tell the difference.
            for (; made < target; i++)
            {
                // The last file takes only what is left: 6 MB is 6,291,456 bytes, giving 15 files
                // of 409,600 and one of 147,456.
                var bytes = new byte[(int)Math.Min(400 * 1024, target - made)];
                random.NextBytes(bytes);
                File.WriteAllBytes(Path.Combine(images, $"fill_{i:0000}.jpg"), bytes);
                made += bytes.Length;
            }
            string android = Path.Combine(root, "AssetBundle_v1.1", "Android", name);
            string ios = Path.Combine(root, "AssetBundle_v1.1", "iOS", name);
            Directory.CreateDirectory(Path.GetDirectoryName(android)!);
            Directory.CreateDirectory(Path.GetDirectoryName(ios)!);
            BundleWriter.Write(images, android);
            File.Copy(android, ios, true);
            // The images path does not include the scale, so files left here could end up in the
            // next scale's bundle.
            Directory.Delete(images, true);
        }
        return root;
    }

    /// <summary>A 720 x 1280 JPEG with photo-like detail (gradients and fine noise), so decoding costs what a photo costs.</summary>
    public static byte[] FullPhoto(int seed)
    {
        // The same seed gives the same picture; MakeStandIn passes 0 to 9 for ten different ones.
        var random = new Random(seed);
        using var bitmap = new SKBitmap(720, 1280);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(720, 1280),
                [new SKColor(250, 214, 190), new SKColor(120, 150, 200), new SKColor(40, 60, 90)], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader };
            canvas.DrawRect(0, 0, 720, 1280, paint);
            using var dot = new SKPaint { IsAntialias = true };
            for (int i = 0; i < 4000; i++)
            {
                dot.Color = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(20, 90));
                canvas.DrawCircle(random.Next(720), random.Next(1280), random.Next(2, 40), dot);
            }
        }
        // Pixels hands out a copy, so the changes below take effect only when the array is
        // assigned back.
        var pixels = bitmap.Pixels;
        for (int i = 0; i < pixels.Length; i += 1)
        {
            var c = pixels[i];
            int n = random.Next(-12, 13);
            // One offset for all three channels shifts brightness rather than hue. The clamp
            // matters: 250 + 12 is 262, which a bare byte cast would wrap to 6 instead of holding
            // at 255.
            pixels[i] = new SKColor((byte)Math.Clamp(c.Red + n, 0, 255), (byte)Math.Clamp(c.Green + n, 0, 255), (byte)Math.Clamp(c.Blue + n, 0, 255));
        }
        bitmap.Pixels = pixels;
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    public static double Median(List<double> values)
    {
        // Sorts a copy, so the caller's list keeps its run order for printing. Seven values give
        // index 3, an even count the mean of the middle two, and an empty list throws.
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    public static BundleDownload FetchBlocking(DownloadCache cache, string address)
    {
        // Polls once a millisecond, so each bundle's time may include a short wait after it
        // finished. A download error becomes an exception; otherwise the caller must dispose the
        // result.
        var download = cache.Fetch(address, 0);
        while (!download.IsDone) Thread.Sleep(1);
        if (download.Error != null) throw new InvalidOperationException(download.Error);
        return download;
    }

    public static void FetchAll(DownloadCache cache, string baseAddress)
    {
        // Fetches strictly one after another, as curl does with its list. The base address must
        // end in a slash, since the path is appended directly.
        foreach (string b in Bundles)
            using (var d = FetchBlocking(cache, $"{baseAddress}AssetBundle_v1.1/Android/{b}"))
                d.Bundle!.Unload(keepLoaded: true);
    }
}

sealed class BundleFetchBenchmark : IBenchmark
{
    public string Name => "bundle-fetch";
    public string Description => "six bundles from the loopback content server: the download cache against curl, and peak memory";

    public async Task RunAsync(string[] args)
    {
        // Gives the caller its task back before the work below, which blocks its thread
        // throughout.
        await Task.Yield();
        var (root, built) = BenchContent.Find();
        long total = BenchContent.TotalBytes(root);
        Console.WriteLine($"content: {(built ? "built content" : "stand-in content")} {root}, six bundles, {total / 1048576.0:0.0} MB");

        using var server = ChildServer.Start(root, Path.Combine(BenchContent.Scratch, "analytics.log"));
        string curl = File.Exists("/usr/bin/curl") ? "/usr/bin/curl" : "curl";
        var ours = new List<double>();
        var oursStored = new List<double>();
        var theirs = new List<double>();
        var theirsSynced = new List<double>();
        const int runs = 7;
        // Eight passes, seven counted; with an odd count the median is a time that was really
        // measured.
        for (int run = -1; run < runs; run++) // run -1 warms both up and is not counted
        {
            // A new folder for each run means no bundle can come from an earlier run's cache.
            string cacheDir = Path.Combine(BenchContent.Scratch, "cache-" + run);
            var clock = Stopwatch.StartNew();
            using (var cache = new DownloadCache(cacheDir))
            {
                cache.Start().Wait();
                // Restarting here leaves the cache's start-up out of its time.
                clock.Restart();
                BenchContent.FetchAll(cache, server.BaseAddress);
                clock.Stop();
                if (run >= 0) ours.Add(clock.Elapsed.TotalMilliseconds);
                // The game gets each bundle once it is in and hashed; writing it back to disk runs behind.
                clock.Start();
                // The clock resumes rather than restarts, so this figure includes the fetch: 300
                // ms to fetch and 200 ms more to store is recorded as 500.
                cache.WhenStored().Wait();
                clock.Stop();
                if (run >= 0) oursStored.Add(clock.Elapsed.TotalMilliseconds);
            }
            Directory.Delete(cacheDir, true);

            string outDir = Path.Combine(BenchContent.Scratch, "curl-" + run);
            Directory.CreateDirectory(outDir);
            var psi = new ProcessStartInfo(curl) { RedirectStandardError = true };
            // With --fail an HTTP error gives a non-zero exit code and stops the benchmark,
            // instead of an error page being saved and timed as a bundle.
            foreach (string a in new[] { "-s", "-S", "--fail" }) psi.ArgumentList.Add(a);
            foreach (string b in BenchContent.Bundles)
            {
                psi.ArgumentList.Add("-o");
                psi.ArgumentList.Add(Path.Combine(outDir, b));
                psi.ArgumentList.Add($"{server.BaseAddress}AssetBundle_v1.1/Android/{b}");
            }
            // One curl process fetches all six files, and its start-up is part of the measured
            // time.
            clock.Restart();
            using (var p = Process.Start(psi)!)
            {
                p.WaitForExit();
                clock.Stop();
                if (p.ExitCode != 0) throw new InvalidOperationException("curl failed: " + p.StandardError.ReadToEnd());
            }
            if (run >= 0) theirs.Add(clock.Elapsed.TotalMilliseconds);
            // The cache makes every bundle durable before it calls it stored; curl's files are only in the page cache.
            var sync = new ProcessStartInfo("sync") { RedirectStandardError = true };
            // Naming the files limits sync to them; its time is added to curl's on the same clock.
            foreach (string b in BenchContent.Bundles) sync.ArgumentList.Add(Path.Combine(outDir, b));
            clock.Start();
            using (var p = Process.Start(sync)!) p.WaitForExit();
            clock.Stop();
            if (run >= 0) theirsSynced.Add(clock.Elapsed.TotalMilliseconds);
            Directory.Delete(outDir, true);
        }
        double a1 = BenchContent.Median(ours), c1 = BenchContent.Median(theirs);
        Console.WriteLine($"download cache, six bundles: median {a1,8:0.0} ms  ({total / 1048576.0 / (a1 / 1000):0} MB/s; runs: {string.Join(" ", ours.Select(x => x.ToString("0")))})");
        Console.WriteLine($"curl, same six files:        median {c1,8:0.0} ms  ({total / 1048576.0 / (c1 / 1000):0} MB/s; runs: {string.Join(" ", theirs.Select(x => x.ToString("0")))})");
        double s1 = BenchContent.Median(theirsSynced), d1 = BenchContent.Median(oursStored);
        Console.WriteLine($"curl, then sync of those files: median {s1,5:0.0} ms  (runs: {string.Join(" ", theirsSynced.Select(x => x.ToString("0")))})");
        Console.WriteLine($"download cache until every bundle is on disk, flushed: median {d1,5:0.0} ms  (runs: {string.Join(" ", oursStored.Select(x => x.ToString("0")))})");
        // Below 1 the cache is faster: 450 ms against 500 ms prints 0.90.
        Console.WriteLine($"ratio cache (handed to the game) / curl: {a1 / c1:0.00} (goal: at most 1.0; the cache also hashes every byte); cache (on disk) / (curl + sync): {d1 / s1:0.00}");

        Console.WriteLine();
        Console.WriteLine("peak memory while downloading (resident set of this process; the server runs in another):");
        PeakMemory(server.BaseAddress, total, "1x");
        // Double size is generated even when the first pass used built content. Similar growth in
        // both passes means memory does not follow bundle size.
        var (bigger, _) = BenchContent.Find(scale: 2);
        using var server2 = ChildServer.Start(bigger, Path.Combine(BenchContent.Scratch, "analytics2.log"));
        PeakMemory(server2.BaseAddress, BenchContent.TotalBytes(bigger), "2x");
    }

    static void PeakMemory(string baseAddress, long total, string label)
    {
        string cacheDir = Path.Combine(BenchContent.Scratch, "cache-mem-" + label);
        using var cache = new DownloadCache(cacheDir);
        cache.Start().Wait();
        // Clears garbage from the earlier runs so it does not inflate the baseline.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long baseline = ReadStatus("VmRSS");
        bool resettable = TryResetPeak();
        // Only the sampler writes this while it runs; it is read after sampler.Wait(), so it needs
        // no lock.
        long peakSampled = baseline;
        using var stop = new CancellationTokenSource();
        var sampler = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                peakSampled = Math.Max(peakSampled, ReadStatus("VmRSS"));
                Thread.Sleep(2);
            }
        });
        BenchContent.FetchAll(cache, baseAddress);
        cache.WhenStored().Wait();
        stop.Cancel();
        sampler.Wait();
        // The kernel's mark catches spikes between samples, but without a reset it would still
        // hold peaks from earlier work, so then only the samples count.
        long peak = resettable ? Math.Max(ReadStatus("VmHWM"), peakSampled) : peakSampled;
        // Status values are in kB: growth of 20,480 prints as 20.0 MB, or 16.4% of 122 MB.
        Console.WriteLine($"  {label}: bundles {total / 1048576.0,6:0.0} MB, resident before {baseline / 1024.0,6:0.0} MB, peak {peak / 1024.0,6:0.0} MB, growth {(peak - baseline) / 1024.0,5:0.0} MB ({(peak - baseline) * 1024.0 / total:P1} of the bundles)");
        Directory.Delete(cacheDir, true);
    }

    static long ReadStatus(string key)
    {
        // A line such as "VmRSS:   1234 kB" yields 1234; a key that is absent yields 0.
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key + ":"))
                return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0]);
        return 0;
    }

    // Writing 5 to clear_refs resets the kernel's high-water mark of the resident set.
    static bool TryResetPeak()
    {
        // Any failure, such as a missing or unwritable file, only makes PeakMemory fall back to
        // its samples.
        try { File.WriteAllText("/proc/self/clear_refs", "5"); return true; }
        catch (Exception) { return false; }
    }
}
