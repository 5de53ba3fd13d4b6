/*
 * Checks over real HTTP which paths the content server publishes, and also how it refuses to start
 * and how much it logs. InitializeAsync gives each test case its own ContentServerFixture, so a
 * test may add links to the served root without disturbing another. The outside folder holds what
 * lies beyond that root: link targets, the logs of further servers and the files for child
 * processes. Tests about starting run a second host, a standalone server or the game itself, while
 * the log limiter is tested alone on a fake clock.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Porami.ContentServer;

namespace Porami.Tests.Content;

/// <summary>What the content server publishes: regular files inside its folder, nothing a link or an odd path reaches.</summary>
public sealed class ServedPathTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    ContentServerFixture server = null!;
    readonly TempFolder outside = new();
    readonly HttpClient http = new();

    public async Task InitializeAsync() => server = await ContentServerFixture.StartAsync();

    /// <summary>
    /// The server stops before the outside folder goes, since links in its root may lead there.
    /// </summary>
    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        outside.Dispose();
    }

    /// <summary>Each link is made in the served folder under the given name; none of them is followed.</summary>
    public static TheoryData<string, string> Links => new()
    {
        { "a file outside", "passwd" },
        { "a folder outside", "elsewhere/secret.txt" },
        { "the analytics log", "hits" },
        { "the analytics log's folder", "logs/analytics.log" },
        { "a relative way out", "up/secret.txt" },
        { "a bundle inside", "circle-link" },
        { "a folder inside", "Android-link/circle" },
        { "a link that dangles", "dangling" },
        { "a link to itself", "loop" },
    };

    /// <summary>
    /// The names made here must match the paths in Links, or a case would get its 404 merely
    /// because nothing is there. The secret file is real for the same reason: following a link to
    /// it would return content.
    /// </summary>
    void MakeLinks()
    {
        string root = server.Root;
        File.WriteAllText(outside.Sub("secret.txt"), "secret outside the root");
        File.CreateSymbolicLink(Path.Combine(root, "passwd"), "/etc/passwd");
        Directory.CreateSymbolicLink(Path.Combine(root, "elsewhere"), outside.Path);
        File.CreateSymbolicLink(Path.Combine(root, "hits"), server.AnalyticsLog);
        Directory.CreateSymbolicLink(Path.Combine(root, "logs"), Path.GetDirectoryName(server.AnalyticsLog)!);
        // The target is written with parent-folder steps instead of as an absolute path, so a
        // check for absolute targets alone would miss it.
        Directory.CreateSymbolicLink(Path.Combine(root, "up"), Path.GetRelativePath(root, outside.Path));
        File.CreateSymbolicLink(Path.Combine(root, "circle-link"), server.BundleFile("Android", "circle"));
        Directory.CreateSymbolicLink(Path.Combine(root, "Android-link"), "AssetBundle_v1.1/Android");
        File.CreateSymbolicLink(Path.Combine(root, "dangling"), "no-such-file");
        // The link resolves to itself, so opening it fails with an error other than a missing
        // file; the answer must still be 404.
        File.CreateSymbolicLink(Path.Combine(root, "loop"), "loop");
    }

    [Theory]
    [MemberData(nameof(Links))]
    public async Task ALinkInTheServedFolderIsNotFollowed(string what, string path)
    {
        MakeLinks();
        // Gives the analytics log a hit to hold before the two cases that try to read it through a
        // link.
        using (var hit = await http.GetAsync(server.BaseAddress + "collect?cd=Title")) Assert.True(hit.IsSuccessStatusCode);
        using var response = await http.GetAsync(server.BaseAddress + path);
        Assert.True(response.StatusCode == HttpStatusCode.NotFound, $"{what}: {response.StatusCode}");
        // The empty body shows that the refusal gives away neither content nor the link's target.
        Assert.Equal(0, (await response.Content.ReadAsByteArrayAsync()).Length);
    }

    [Fact]
    public async Task TheRealFilesBesideTheLinksAreStillServedWhole()
    {
        MakeLinks();
        byte[] circle = File.ReadAllBytes(server.BundleFile("Android", "circle"));
        using var response = await http.GetAsync(server.Address("Android", "circle"));
        Assert.Equal(circle.Length, response.Content.Headers.ContentLength);
        Assert.Equal(circle, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task AServedFolderReachedThroughALinkIsServed()
    {
        // A release folder switched by a link ("current" -> "v3") is the operator's own set-up.
        string linked = Path.Combine(outside.Path, "current");
        // Here the served root itself is the link. Only links below the root are refused, so the
        // file must come through.
        Directory.CreateSymbolicLink(linked, server.Root);
        await using var host = new ContentServerHost();
        string address = await host.StartAsync(linked, outside.Sub("analytics.log"));
        using var response = await http.GetAsync(address + "AssetBundle_v1.1/Android/circle");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task AnAnalyticsLogThatALinkPutsInsideTheServedFolderIsRefused()
    {
        // The log's name is outside the folder, but its folder is a link into it: the hits would be served.
        string intoRoot = Path.Combine(outside.Path, "logs");
        Directory.CreateSymbolicLink(intoRoot, server.Root);
        await using var host = new ContentServerHost();
        // The path as written lies outside the root and only resolving its folder shows that it
        // ends up inside, so a comparison of the path texts would not refuse it.
        var refused = await Assert.ThrowsAsync<ArgumentException>(() => host.StartAsync(server.Root, Path.Combine(intoRoot, "analytics.log")));
        Assert.Contains("must not lie inside the served folder", refused.Message);
    }

    /// <summary>
    /// Since circle is a file, a slash or a name after it leads nowhere, and a folder gives no
    /// listing with or without its slash.
    /// </summary>
    [Theory]
    [InlineData("AssetBundle_v1.1/Android/circle/")]
    [InlineData("AssetBundle_v1.1/Android/circle//")]
    [InlineData("AssetBundle_v1.1/Android/circle/x")]
    [InlineData("AssetBundle_v1.1/Android/")]
    [InlineData("AssetBundle_v1.1/Android")]
    public async Task AFolderOrAPathThroughAFileIsNotFound(string path)
    {
        using var response = await http.GetAsync(server.BaseAddress + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task ADoubledSlashInsideAPathIsOneAsInAnyWebServer()
    {
        // The doubled slash stands between two folders here and is taken as one; after a file
        // name, as in the cases above, it gives 404.
        using var response = await http.GetAsync(server.BaseAddress + "AssetBundle_v1.1//Android/circle");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task AStartOnABusyPortSaysWhichPortInOneLine()
    {
        // Port 0 lets the system choose a free port, and the listener holds it until the test
        // ends, so the host is sure to find it taken.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int port = ((IPEndPoint)busy.LocalEndpoint).Port;
        await using var host = new ContentServerHost();
        var refused = await Assert.ThrowsAsync<IOException>(() => host.StartAsync(server.Root, outside.Sub("analytics.log"), port));
        Assert.Equal($"cannot listen on http://127.0.0.1:{port}: port {port} is already in use", refused.Message);
    }

    [Fact]
    public async Task TheStandaloneServerOnABusyPortPrintsOneLineAndExitsWithOne()
    {
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int port = ((IPEndPoint)busy.LocalEndpoint).Port;
        using var standalone = new StandaloneServer("--root", server.Root, "--urls", $"http://127.0.0.1:{port}", "--analytics-log", outside.Sub("analytics.log"));
        Assert.Equal(1, await standalone.Exited());
        // Blank entries and line-end differences are dropped, so comparing with a single element
        // proves that the whole output is that one line.
        string[] lines = standalone.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal([$"Porami.ContentServer: cannot listen on http://127.0.0.1:{port}: port {port} is already in use"], lines);
    }

    [Fact]
    public void AnEmbeddedServerThatCannotStartIsOneLogLineAndTheCommunicationError()
    {
        // A content folder that is a file: the game's own server cannot serve it.
        string notAFolder = outside.Sub("content-file");
        File.WriteAllText(notAFolder, "");
        string script = outside.Sub("script.txt");
        // The script goes on past the title and quits by itself, so exit code 0 shows that the
        // game outlives its failed content server.
        File.WriteAllText(script, "wait-scene Title\npress GameStart\nwait-scene GameInfoStandby\nwait 2\nquit\n");
        var r = ChildProcess.Run(BuiltProject.Game,
            ["--headless", "--script", script, "--data-dir", outside.Sub("game"), "--install", GameFixture.InstallDir, "--content-root", notAFolder, "--seed", "3"],
            timeout: TimeSpan.FromMinutes(3));
        Assert.True(r.ExitCode == 0, r.Output);
        string[] lines = File.ReadAllLines(Path.Combine(outside.Sub("game"), "data", "porami.log"));
        int failed = Array.FindIndex(lines, l => l.Contains("content server: cannot start"));
        // FindIndex gives -1 when no line matches, so this must hold before the index is used
        // below.
        Assert.True(failed >= 0, r.Output);
        Assert.Contains(notAFolder, lines[failed]);
        // A .NET stack trace would start on the next line with "   at ".
        Assert.False(lines[failed + 1].StartsWith("   at ", StringComparison.Ordinal), lines[failed + 1]);
        Assert.Contains(lines, l => l.Contains("dialog: 通信エラーが発生しました。"));
    }

    [Fact]
    public async Task AThousandBadRequestsWriteNoStackTraceAndLittleLog()
    {
        MakeLinks();
        int port = LoopbackPort.Free();
        using var standalone = new StandaloneServer("--root", server.Root, "--urls", $"http://127.0.0.1:{port}", "--analytics-log", outside.Sub("analytics.log"), "--no-stats");
        await standalone.Listening();
        // Whatever the server printed while starting is left out of the log budget checked below.
        int startLength = standalone.Output.Length;
        // Eight paths over 1,000 requests make 125 of each. A name of 300 letters is longer than
        // common file systems allow, so it fails differently from a file that is merely absent.
        string[] bad =
        [
            "AssetBundle_v1.1/Android/circle/", "AssetBundle_v1.1/Android/circle/x", "passwd", "loop", "dangling",
            "elsewhere/secret.txt", new string('a', 300), new string('a', 200) + "/" + new string('b', 300) + "/",
        ];
        using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        // A set keeps each status once, so a single 500 among the 1,000 answers would break the
        // comparison with NotFound alone.
        var statuses = new HashSet<HttpStatusCode>();
        for (int i = 0; i < 1000; i++)
            using (var r = await client.GetAsync(bad[i % bad.Length])) statuses.Add(r.StatusCode);
        await standalone.StopAsync();

        Assert.Equal([HttpStatusCode.NotFound], statuses);
        string written = standalone.Output[startLength..];
        Assert.DoesNotContain("   at ", written);
        // 4,096 characters over 1,000 requests is about four each, so a line per request cannot
        // fit.
        Assert.True(written.Length < 4096, $"{written.Length} characters of log for 1,000 bad requests:\n{written[..Math.Min(2000, written.Length)]}");
    }

    [Fact]
    public void RequestFailuresAreLoggedAtMostTenLinesAMinuteAndTheRestCounted()
    {
        // The fake clock moves only when told to, so all 1,000 reports fall within the same
        // minute.
        var clock = new FakeTimeProvider();
        var lines = new List<string>();
        var log = new RequestFailureLog(new ListLogger(lines), clock);
        for (int i = 0; i < 1000; i++)
            log.Report("GET", "/AssetBundle_v1.1/Android/circle/\n" + new string('x', 5000), "192.0.2.1", new IOException("could not\nfind it"));
        Assert.Equal(RequestFailureLog.LinesPerMinute, lines.Count);
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        Assert.All(lines, l => Assert.True(l.Length < 400, l));
        // The line break in the path comes out as %0A, which keeps a request from forging a second
        // log line. The path of over 5,000 characters is cut, yet the address and the error after
        // it still fit within 400.
        Assert.StartsWith("GET /AssetBundle_v1.1/Android/circle/%0Axxx", lines[0]);
        Assert.Contains("from 192.0.2.1 failed: IOException: could not%0Afind it", lines[0]);

        // 61 seconds step past the minute. The next report first writes how many were held back,
        // 1000 - 10 = 990, and then its own line, hence the last two entries.
        clock.Advance(TimeSpan.FromSeconds(61));
        log.Report("GET", "/x", "192.0.2.1", new IOException("again"));
        Assert.Equal("990 more failed requests were not logged in the minute before", lines[^2]);
        Assert.StartsWith("GET /x from 192.0.2.1 failed", lines[^1]);
    }

    sealed class ListLogger(List<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // An exception handed to a logger is usually printed with its stack trace, so the
            // failure log must put the error into the message text instead.
            Assert.Null(exception);
            lines.Add(formatter(state, exception));
        }
    }
}
