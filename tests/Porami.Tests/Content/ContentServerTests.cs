/*
 * Checks the content server over real HTTP: whole files, byte ranges, revalidation by ETag,
 * refused paths and the analytics log. xUnit creates the class anew for each test, so
 * InitializeAsync starts a separate server every time, and a test may change files under its root
 * or count log lines without disturbing another. Most tests request the Android mainphoto bundle
 * and compare the answer with the same file read from disk. Two tests start a second host of their
 * own, to try a bad log location and a socket reserved beforehand.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Porami.Tests.Content;

public sealed class ContentServerTests : IAsyncLifetime
{
    ContentServerFixture server = null!;
    readonly HttpClient http = new();

    public async Task InitializeAsync() => server = await ContentServerFixture.StartAsync();

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    string MainPhoto => server.Address("Android", "mainphoto");
    /// <summary>
    /// Read from disk on every use, so take a local copy when several checks need the same bytes.
    /// </summary>
    byte[] MainPhotoBytes => File.ReadAllBytes(server.BundleFile("Android", "mainphoto"));

    [Fact]
    public void ItListensOnLoopbackOnly()
    {
        Assert.StartsWith("http://127.0.0.1:", server.BaseAddress);
        Assert.EndsWith("/", server.BaseAddress);
    }

    [Fact]
    public async Task AnAnalyticsLogInsideTheServedFolderIsRefused()
    {
        await using var host = new Porami.ContentServer.ContentServerHost();
        // The host is given the fixture's own root with a log path inside it, and must throw when
        // started rather than serve its own log.
        await Assert.ThrowsAsync<ArgumentException>(() => host.StartAsync(server.Root, Path.Combine(server.Root, "analytics.log")));
    }

    [Fact]
    public async Task APortHandedOutBeforeTheServerStartsIsKeptForItAndServedThere()
    {
        // Port 0 lets the system choose a free port. The socket is already listening before the
        // port number is read, so the port stays taken until the server receives the socket.
        var reserved = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        reserved.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        reserved.Listen();
        int port = ((IPEndPoint)reserved.LocalEndPoint!).Port;
        // Another program that wants the very port in the meantime does not get it.
        var thief = new System.Net.Sockets.TcpListener(IPAddress.Loopback, port);
        Assert.Throws<System.Net.Sockets.SocketException>(() => thief.Start());

        await using var host = new Porami.ContentServer.ContentServerHost();
        // Urls names the same port that ListenSocket is bound to, and the returned address must
        // report it with a closing slash.
        string address = await host.StartAsync(new Porami.ContentServer.ContentServerOptions
        {
            Root = server.Root, AnalyticsLog = Path.Combine(Path.GetTempPath(), "porami-reserved-" + Guid.NewGuid().ToString("N") + ".log"),
            Urls = [$"http://127.0.0.1:{port}"], ListenSocket = reserved,
        });
        Assert.Equal($"http://127.0.0.1:{port}/", address);
        // Cutting the fixture's base address off MainPhoto leaves the relative path, which is then
        // requested from the second host.
        using var response = await http.GetAsync(address + MainPhoto[server.BaseAddress.Length..]);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task ABundleIsServedWholeWithLengthTypeAndETag()
    {
        using var response = await http.GetAsync(MainPhoto);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(MainPhotoBytes.Length, response.Content.Headers.ContentLength);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        Assert.NotNull(response.Headers.ETag);
        Assert.Contains("bytes", response.Headers.AcceptRanges);
        Assert.Equal(MainPhotoBytes, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData(10, 19)]
    [InlineData(0, 0)]
    [InlineData(-1, 25)] // the last 25 bytes
    [InlineData(100, null)] // from byte 100 to the end
    public async Task RangesGiveExactlyTheBytesAsked(int? from, int? to)
    {
        byte[] all = MainPhotoBytes;
        using var request = new HttpRequestMessage(HttpMethod.Get, MainPhoto);
        // A negative from marks a suffix range: the header is built without a start, and to then
        // means how many bytes to take from the end.
        request.Headers.Range = from < 0 ? new RangeHeaderValue(null, to) : new RangeHeaderValue(from, to);
        using var response = await http.SendAsync(request);

        // For a file of 1000 bytes, (-1, 25) gives first 975 and last 999, while (100, null) gives
        // 100 and 999.
        int first = from < 0 ? all.Length - to!.Value : from!.Value;
        int last = from < 0 || to == null ? all.Length - 1 : to.Value;
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(first, response.Content.Headers.ContentRange!.From);
        Assert.Equal(last, response.Content.Headers.ContentRange.To);
        Assert.Equal(all.Length, response.Content.Headers.ContentRange.Length);
        // Range ends in HTTP are inclusive but C# slices exclude theirs, hence the + 1: 10 to 19
        // is ten bytes.
        Assert.Equal(all[first..(last + 1)], await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task ARangeBeyondTheEndIsRefused()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, MainPhoto);
        // The start lies ten bytes past the length, so no byte of the file can satisfy the range.
        request.Headers.Range = new RangeHeaderValue(MainPhotoBytes.Length + 10, null);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
    }

    [Fact]
    public async Task TheETagRevalidatesAndChangesWithTheFile()
    {
        EntityTagHeaderValue tag;
        using (var first = await http.GetAsync(MainPhoto)) tag = first.Headers.ETag!;

        using (var again = new HttpRequestMessage(HttpMethod.Get, MainPhoto))
        {
            // With an unchanged file, the matching tag must bring 304 instead of the content.
            again.Headers.IfNoneMatch.Add(tag);
            using var response = await http.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, response.StatusCode);
        }

        // A range that names a stale tag gets the whole new file rather than a mix of old and new.
        File.SetLastWriteTimeUtc(server.BundleFile("Android", "mainphoto"), DateTime.UtcNow.AddMinutes(-5));
        using var stale = new HttpRequestMessage(HttpMethod.Get, MainPhoto);
        stale.Headers.Range = new RangeHeaderValue(0, 9);
        // Only the write time was moved, not the content, yet the old tag no longer matches. The
        // If-Range condition therefore fails, the range is ignored, and the answer is 200 rather
        // than 206.
        stale.Headers.IfRange = new RangeConditionHeaderValue(tag);
        using var whole = await http.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.NotEqual(tag, whole.Headers.ETag);
    }

    [Fact]
    public async Task HeadAndMissingFilesBehaveLikeAnyStaticServer()
    {
        using (var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, MainPhoto)))
        {
            Assert.Equal(HttpStatusCode.OK, head.StatusCode);
            Assert.Equal(MainPhotoBytes.Length, head.Content.Headers.ContentLength);
        }
        using var missing = await http.GetAsync(server.Address("Android", "nothing"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // The slashes are escaped so that the client does not collapse the .. segments itself and
        // the path reaches the server as written.
        using var outside = await http.GetAsync(server.BaseAddress + "..%2F..%2Fetc%2Fpasswd");
        Assert.Equal(HttpStatusCode.NotFound, outside.StatusCode);
    }

    [Theory]
    [InlineData(".dir/f")]
    [InlineData("a/.git/config")]
    [InlineData(".hidden")]
    [InlineData("a/%2Egit/config")]
    public async Task NothingUnderANameStartingWithADotIsServed(string path)
    {
        // The file is created under the decoded name, so a/%2Egit/config really exists as
        // a/.git/config, and a 404 comes from the dot rule, not from a missing file.
        string decoded = Uri.UnescapeDataString(path);
        string file = Path.Combine(server.Root, decoded.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "secret");
        using var response = await http.GetAsync(server.BaseAddress + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.DoesNotContain("secret", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task EachCollectHitIsOneLineWithItsTimeAndFullQuery()
    {
        // The query carries an escaped line break, %0D%0A. Were it decoded into the log, the text
        // after it would start a line of its own and the count of two below would fail.
        string query = "?v=1&ul=Japanese&t=appview&cd=Game_%E3%81%82+b%0D%0Aforged";
        // One second of slack on both sides allows for rounding in the logged time.
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);
        using (var r = await http.GetAsync(server.BaseAddress + "collect" + query)) Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
        using (var r = await http.GetAsync(server.BaseAddress + "collect?v=1&cd=Title")) Assert.True(r.IsSuccessStatusCode);

        string[] lines = ReadLines(server.AnalyticsLog);
        Assert.Equal(2, lines.Length);
        string[] first = lines[0].Split('\t');
        // The second tab-separated field is the query exactly as sent, with its question mark and
        // escapes.
        Assert.Equal(query, first[1]);
        var time = DateTimeOffset.Parse(first[0]);
        Assert.InRange(time, before, DateTimeOffset.UtcNow.AddSeconds(1));
        Assert.Equal("?v=1&cd=Title", lines[1].Split('\t')[1]);
    }

    /// <summary>The log's lines. A hit's line is written before its answer goes out, so no wait is needed.</summary>
    static string[] ReadLines(string path)
    {
        // Sharing for read and write lets the log be opened while the running server may still
        // hold it for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
