/*
 * Builds what the content tests need: scratch folders, small packed bundles, a content tree, and
 * two HTTP servers to download from. ContentTestKit packs generated PNGs into bundle files and
 * hands back their bytes, so a test can compare what it downloads with what went in.
 * ContentServerFixture lays such a tree in a TempFolder and then starts the real server over it.
 * RawHttpServer serves nothing from disk: its script writes the reply by hand, which allows
 * answers the real server would not give. FilesIn lists all the file names in a folder, stored
 * bundles included, and gives an empty array when the folder does not exist.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Porami.ContentServer;
using Porami.Engine.Content;
using SkiaSharp;

namespace Porami.Tests.Content;

/// <summary>A scratch folder removed after the test.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The folder exists once the constructor returns. The new GUID in its name keeps tests that
    /// run side by side out of one another's files.
    /// </summary>
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "porami-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>
    /// Inside this class the name Path means this property, so the framework's class has to be
    /// written out as System.IO.Path.
    /// </summary>
    public string Path { get; }
    /// <summary>
    /// Joins the names without creating anything; the caller makes the file or folder.
    /// </summary>
    public string Sub(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still open or a folder already gone must not turn a passing test into a failure,
        // so these two errors are dropped and the folder may stay behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public static class ContentTestKit
{
    /// <summary>
    /// These serve as file names, as the last part of the download address and as image prefixes.
    /// </summary>
    public static readonly string[] BundleNames = ["circle", "collection", "profile", "maingame", "mainphoto", "secret"];

    /// <summary>A small real PNG, different for every seed.</summary>
    public static byte[] TinyPng(int seed, int width = 8, int height = 12)
    {
        using var bitmap = new SKBitmap(width, height);
        // The byte casts wrap at 256. Seed 78 gives the pixel at (0, 0) red 78 * 37 = 2886, which
        // wraps to 70, and green 78 * 91 = 7098, which wraps to 186.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(seed * 37 + x * 11), (byte)(seed * 91 + y * 7), (byte)(x ^ y), 255));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Writes a folder of <paramref name="count"/> tiny images and packs it; returns the images by name.</summary>
    public static Dictionary<string, byte[]> MakeBundle(string outFile, string imagePrefix, int count = 3)
    {
        // The images sit in a folder beside the output file, and creating it also creates the
        // output file's parent folder.
        string images = outFile + ".images";
        Directory.CreateDirectory(images);
        var made = new Dictionary<string, byte[]>();
        for (int i = 0; i < count; i++)
        {
            string name = $"{imagePrefix}_{i}";
            // The seed depends on the length of the prefix, not its letters: circle and secret
            // both start at 6 * 13 = 78 and get the same pictures under different names.
            byte[] png = TinyPng(i + imagePrefix.Length * 13);
            File.WriteAllBytes(System.IO.Path.Combine(images, name + ".png"), png);
            // The key has no .png ending, because that is how a bundle is asked for its images.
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
            // The count varies from 2 to 4 with the length of the name: circle (6) gets 2, profile
            // (7) gets 3 and maingame (8) gets 4.
            all[bundle] = MakeBundle(android, bundle, count: 2 + bundle.Length % 3);
            string ios = System.IO.Path.Combine(root, "AssetBundle_v1.1", "iOS", bundle);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(ios)!);
            // Both platform folders hold the same bytes, so a test may download from one and
            // compare with the other.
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
        string work = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "porami-tests", Guid.NewGuid().ToString("N"));
        // The file carries the bundle's own name, since the cache compares the name inside a
        // bundle with the one asked for.
        string file = System.IO.Path.Combine(work, bundleName);
        Directory.CreateDirectory(work);
        MakeBundle(file, "unrelated", count: 1);
        // The host in this address is never contacted; the address just yields the stored name,
        // for example mainphoto~v0 for mainphoto at version 0.
        string stored = System.IO.Path.Combine(cache.Folder, DownloadCache.IdentityOf("http://x/" + bundleName, 0) + ".bundle");
        File.Copy(file, stored, overwrite: true);
        Directory.Delete(work, recursive: true);
    }

    /// <summary>
    /// Polls every 5 ms until the download is done. A failed download returns normally with its
    /// Error set; the exception is for one that is still running at the deadline. The caller
    /// disposes the result.
    /// </summary>
    public static async Task<BundleDownload> FetchAsync(DownloadCache cache, string address, int version = 0, int timeoutMs = 20000)
    {
        var download = cache.Fetch(address, version);
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!download.IsDone)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("download did not finish: " + address);
            await Task.Delay(5);
        }
        return download;
    }

    public static int FreePort()
    {
        // Port 0 asks the system to choose a free port. The number is known after Start, and Stop
        // then releases it for the caller.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Files left in the cache folder apart from stored bundles (unfinished downloads and the like).</summary>
    public static string[] FilesIn(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder).Select(f => System.IO.Path.GetFileName(f)).ToArray() : [];
}

/// <summary>The real content server over a generated content folder.</summary>
public sealed class ContentServerFixture : IAsyncDisposable
{
    readonly TempFolder temp = new();
    readonly ContentServerHost host = new();

    public string Root => temp.Sub("content");
    public string AnalyticsLog => temp.Sub("analytics.log");
    public string BaseAddress { get; private set; } = "";
    public Dictionary<string, Dictionary<string, byte[]>> Images { get; private set; } = [];

    /// <summary>
    /// The order matters: the content tree must be on disk before the host is started over it, and
    /// BaseAddress stays empty until the host has reported where it listens.
    /// </summary>
    public static async Task<ContentServerFixture> StartAsync()
    {
        var fixture = new ContentServerFixture();
        fixture.Images = ContentTestKit.MakeContentRoot(fixture.Root);
        fixture.BaseAddress = await fixture.host.StartAsync(fixture.Root, fixture.AnalyticsLog);
        return fixture;
    }

    /// <summary>
    /// Nothing is put between the two parts, so BaseAddress has to end in a slash.
    /// </summary>
    public string Address(string platform, string bundle) => $"{BaseAddress}AssetBundle_v1.1/{platform}/{bundle}";
    public string BundleFile(string platform, string bundle) => System.IO.Path.Combine(Root, "AssetBundle_v1.1", platform, bundle);

    /// <summary>
    /// Takes the server away in the middle of a test. DisposeAsync stops the host again later, so
    /// stopping twice has to be harmless.
    /// </summary>
    public Task StopAsync() => host.StopAsync();

    public async ValueTask DisposeAsync()
    {
        // The host stops first, so that it no longer uses the folder when that is deleted.
        await host.StopAsync();
        temp.Dispose();
    }
}

/// <summary>
/// A deliberately badly behaved HTTP server on a loopback socket: each connection is handed to a script that
/// writes whatever raw bytes the test wants (wrong status, a short body, nothing at all).
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Func<NetworkStream, CancellationToken, Task> script;

    /// <summary>
    /// The script is stored before the loop starts, because a connection may arrive at once. The
    /// loop's task is not awaited; it ends when Dispose cancels the token.
    /// </summary>
    public RawHttpServer(Func<NetworkStream, CancellationToken, Task> script)
    {
        this.script = script;
        listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>
    /// Valid once the listener has started, since the system picks the port then.
    /// </summary>
    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
    /// <summary>
    /// Counts accepted connections, before any request is read. Connections are served in parallel,
    /// but the loop alone raises the count.
    /// </summary>
    public int Connections;

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref Connections);
            // Runs apart from the accept loop, so a script that hangs does not hold up the next
            // connection.
            _ = Task.Run(async () =>
            {
                // Leaving this block closes the connection, which also marks the end of a body
                // sent without a Content-Length.
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        await ReadRequestHead(stream, stop.Token);
                        await script(stream, stop.Token);
                    }
                    catch (Exception) { }
                }
            });
        }
    }

    /// <summary>
    /// Reads up to the blank line that ends the request head, or until the client closes. Going one
    /// byte at a time takes nothing past that line. Answering and closing with the request unread
    /// could reset the connection and lose the reply.
    /// </summary>
    static async Task ReadRequestHead(NetworkStream stream, CancellationToken token)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one, token) == 1)
        {
            seen.Add(one[0]);
            int n = seen.Count;
            if (n >= 4 && seen[n - 4] == '\r' && seen[n - 3] == '\n' && seen[n - 2] == '\r' && seen[n - 1] == '\n') return;
        }
    }

    /// <summary>
    /// Callers write the head with plain \n and must end it with one: "Connection: close\n" becomes
    /// that line plus CRLF, and the CRLF added here forms the blank line before the body. A null
    /// body sends the head alone.
    /// </summary>
    public static async Task Send(NetworkStream stream, string head, byte[]? body, CancellationToken token)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n") + "\r\n"), token);
        if (body != null) await stream.WriteAsync(body, token);
        await stream.FlushAsync(token);
    }

    public void Dispose()
    {
        // Cancelling releases scripts that are waiting without end, as well as the accept loop.
        stop.Cancel();
        listener.Stop();
    }
}
