using Porami.Engine.Content;
using SkiaSharp;

namespace Porami.Tests;

public static class ContentTestKit
{
    public static readonly string[] BundleNames = ["circle", "collection", "profile", "maingame", "mainphoto", "secret"];

    /// <summary>A small real PNG, different for every seed.</summary>
    public static byte[] TinyPng(int seed, int width = 8, int height = 12)
    {
        using var bitmap = new SKBitmap(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(seed * 37 + x * 11), (byte)(seed * 91 + y * 7), (byte)(x ^ y), 255));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Writes a folder of <paramref name="count"/> tiny images and packs it; returns the images by name.</summary>
    public static Dictionary<string, byte[]> MakeBundle(string outFile, string imagePrefix, int count = 3)
    {
        string images = outFile + ".images";
        Directory.CreateDirectory(images);
        var made = new Dictionary<string, byte[]>();
        for (int i = 0; i < count; i++)
        {
            string name = $"{imagePrefix}_{i}";
            byte[] png = TinyPng(i + imagePrefix.Length * 13);
            File.WriteAllBytes(System.IO.Path.Combine(images, name + ".png"), png);
            made[name] = png;
        }
        BundleWriter.Write(images, outFile);
        Directory.Delete(images, recursive: true);
        return made;
    }

    /// <summary>
    /// A content folder laid out as the game expects: AssetBundle_v1.1/Android/&lt;bundle&gt; and the same under iOS.
    /// Returns the images of every bundle.
    /// </summary>
    public static Dictionary<string, Dictionary<string, byte[]>> MakeContentRoot(string root)
    {
        var all = new Dictionary<string, Dictionary<string, byte[]>>();
        foreach (string bundle in BundleNames)
        {
            string android = System.IO.Path.Combine(root, "AssetBundle_v1.1", "Android", bundle);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(android)!);
            all[bundle] = MakeBundle(android, bundle, count: 2 + bundle.Length % 3);
            string ios = System.IO.Path.Combine(root, "AssetBundle_v1.1", "iOS", bundle);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(ios)!);
            File.Copy(android, ios, overwrite: true);
        }
        return all;
    }

    /// <summary>
    /// Puts a sound bundle of that name into the cache in place of whatever is stored, holding only a few
    /// unrelated images: a bundle that opens but lacks the photos a scene asks for.
    /// </summary>
    public static void StoreBundleWithoutPhotos(DownloadCache cache, string bundleName)
    {
        // A real download of it still being stored would land over this one.
        Assert.True(cache.WhenStored().Wait(TimeSpan.FromSeconds(30)), "a downloaded bundle did not reach the cache");
        string work = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "porami-tests", Guid.NewGuid().ToString("N"));
        string file = System.IO.Path.Combine(work, bundleName);
        Directory.CreateDirectory(work);
        MakeBundle(file, "unrelated", count: 1);
        string stored = System.IO.Path.Combine(cache.Folder, DownloadCache.IdentityOf("http://x/" + bundleName, 0) + ".bundle");
        File.Copy(file, stored, overwrite: true);
        Directory.Delete(work, recursive: true);
    }

    public static async Task<BundleDownload> FetchAsync(DownloadCache cache, string address, int version = 0, int timeoutMs = 20000)
    {
        var download = cache.Fetch(address, version);
        await Finish(download, timeoutMs);
        // A download is handed over before it is written back and moved into the cache; the tests look at the files.
        await cache.WhenStored();
        return download;
    }

    /// <summary>Waits for the download to end, whichever way; fails the test naming the address when it does not in time.</summary>
    public static async Task Finish(BundleDownload download, int timeoutMs = 20000)
    {
        try { await download.Finished.WaitAsync(TimeSpan.FromMilliseconds(timeoutMs)); }
        catch (TimeoutException) { throw new Xunit.Sdk.XunitException($"the download of {download.Address} did not finish within {timeoutMs} ms"); }
    }

    /// <summary>Waits until the first bytes of the bundle have arrived; fails the test naming the address when they do not in time.</summary>
    public static async Task FirstBytes(BundleDownload download, int timeoutMs = 20000)
    {
        var arrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        download.Progressed += () => { if (download.BytesDone > 0) arrived.TrySetResult(); };
        if (download.BytesDone > 0) arrived.TrySetResult();
        try { await Task.WhenAny(arrived.Task, download.Finished).WaitAsync(TimeSpan.FromMilliseconds(timeoutMs)); }
        catch (TimeoutException) { throw new Xunit.Sdk.XunitException($"no bytes of {download.Address} arrived within {timeoutMs} ms"); }
        Assert.True(download.BytesDone > 0, $"the download of {download.Address} ended before any bytes arrived: {download.Error}");
    }

    /// <summary>Files left in the cache folder apart from stored bundles (unfinished downloads and the like).</summary>
    public static string[] FilesIn(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder).Select(f => System.IO.Path.GetFileName(f)).ToArray() : [];
}
