/*
 * Exercises the statistics server from outside: collecting hits, access with and without a key,
 * date ranges, odd input, recovery and load. Hit builds the address of one game hit and PageAsync
 * fetches the page and checks its status. A hit is answered before it is necessarily stored, so a
 * test waits with WaitReadyAsync between sending hits and reading figures. Tests that alter the
 * database or the raw log stop the server first and restart it afterwards. The access table needs
 * no server, and the last test starts the standalone program as its own process.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Http;
using Porami.ContentServer.Stats;
using Porami.Game.Services;

namespace Porami.Tests.Stats;

public sealed class StatsHttpTests
{
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Builds an address relative to the server's base. Only the screen is escaped; device and size
    /// go in as they are, so callers must pass characters that a query can hold.
    /// </summary>
    static string Hit(string device, string screen, string size = "1080x1920")
        => "collect?v=1&ul=Japanese&t=appview&sr=" + size + "&an=Porami&a=448166238&tid=UA-1&aid=jp.ovani.porami&cid=" + device
           + "&_u=.sB&av=1.0.0&_v=ma1b3&cd=" + GoogleAnalytics.Escape(screen) + "&qt=2500&z=185";

    /// <summary>
    /// Fetches the page and checks the status itself. On a mismatch the message shows at most the
    /// first 300 characters of the body, which is often enough to see the reason.
    /// </summary>
    static async Task<string> PageAsync(StatsServer server, string query = "", HttpStatusCode expected = HttpStatusCode.OK)
    {
        using var response = await Http.GetAsync(server.BaseAddress + "stats" + query);
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(expected == response.StatusCode, $"{response.StatusCode} for '{query}': {body[..Math.Min(300, body.Length)]}");
        return body;
    }

    [Fact]
    public async Task ThePageAnswersOnThisMachineWithNoScriptAndNothingFromElsewhere()
    {
        await using var server = await StatsServer.StartAsync();
        Assert.True(await server.WaitReadyAsync());
        using (var r = await Http.GetAsync(server.BaseAddress + Hit("d1", "Title"))) Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
        // The answer 204 does not mean the hit is in the store yet, so the test waits again before
        // it reads the page.
        Assert.True(await server.WaitReadyAsync());
        using var response = await Http.GetAsync(server.BaseAddress + "stats");
        string page = await response.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        // The policy forbids every source by default, and Single demands that the header is sent
        // just once.
        Assert.Contains("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single());
        Assert.Contains("data-stat=\"views\">1<", page);
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotMatch("(src|href)=\"(https?:)?//", page);
    }

    /// <summary>
    /// An expected 0 means the request is let in; any other number is the HTTP status of the
    /// refusal. Without a key only loopback addresses get in, also when written as IPv6, and
    /// sending some key does not help others. With a key even this machine must send it. The key
    /// must match in full: s3cret-key-10 begins with the right key and is still refused.
    /// </summary>
    [Theory]
    [InlineData(null, "127.0.0.1", null, null, 0)]
    [InlineData(null, "::1", null, null, 0)]
    [InlineData(null, "::ffff:127.0.0.1", null, null, 0)]
    [InlineData(null, "192.0.2.7", null, null, 403)]
    [InlineData(null, "192.0.2.7", "anything-at-all", null, 403)]
    [InlineData("s3cret-key-1", "192.0.2.7", null, null, 401)]
    [InlineData("s3cret-key-1", "127.0.0.1", null, null, 401)]
    [InlineData("s3cret-key-1", "192.0.2.7", "s3cret-key-2", null, 401)]
    [InlineData("s3cret-key-1", "192.0.2.7", "s3cret-key-1", null, 0)]
    [InlineData("s3cret-key-1", "192.0.2.7", null, "s3cret-key-1", 0)]
    [InlineData("s3cret-key-1", "192.0.2.7", null, "s3cret-key-10", 401)]
    public void ThePageIsForThisMachineOrForWhoeverCarriesTheKey(string? key, string remote, string? header, string? query, int expected)
    {
        // A bare context with an address set by hand stands in for a request, so remote callers
        // can be tried without a network.
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(remote);
        if (header != null) context.Request.Headers[StatsAccess.Header] = header;
        if (query != null) context.Request.QueryString = new QueryString("?key=" + Uri.EscapeDataString(query));
        Assert.Equal(expected, new StatsAccess(key).Check(context));
    }

    /// <summary>
    /// Tries the key missing, wrong, in the query and in the header. The game's hits need no key,
    /// so collecting goes on when the page is closed to others.
    /// </summary>
    [Fact]
    public async Task WithAKeyThePageNeedsItAndCollectStaysOpen()
    {
        const string key = "studio-key-0123";
        await using var server = await StatsServer.StartAsync(new StatsOptions { Key = key });
        await PageAsync(server, "", HttpStatusCode.Unauthorized);
        await PageAsync(server, "?key=wrong-key-000", HttpStatusCode.Unauthorized);
        using (var r = await Http.GetAsync(server.BaseAddress + Hit("d1", "Title"))) Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
        Assert.True(await server.WaitReadyAsync());
        string page = await PageAsync(server, "?key=" + key);
        // The page's own form carries the key on, so choosing dates keeps working.
        Assert.Contains($"name=\"key\" value=\"{key}\"", page);
        // A key sent by header is not written into the page, whereas one from the query is put
        // into the form.
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseAddress + "stats");
        request.Headers.Add(StatsAccess.Header, key);
        using var byHeader = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, byHeader.StatusCode);
        Assert.DoesNotContain(key, await byHeader.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Covers a month that does not exist, words, a time after the date, a repeated parameter, an
    /// end before its start, a date before 2000, a range of almost 27 years, control bytes and
    /// markup. Each must give 400 together with the form, so the reader can correct the dates.
    /// </summary>
    [Theory]
    [InlineData("?from=2026-13-01")]
    [InlineData("?from=yesterday")]
    [InlineData("?to=2026-12-01T00:00")]
    [InlineData("?from=2026-12-01&from=2026-12-02")]
    [InlineData("?from=2026-12-10&to=2026-12-01")]
    [InlineData("?from=1999-12-31")]
    [InlineData("?from=2000-01-01&to=2026-12-01")]
    [InlineData("?to=%00%01%FF")]
    [InlineData("?from=%3Cscript%3E")]
    public async Task AMalformedRangeGetsTheFormBackNeverAnError(string query)
    {
        await using var server = await StatsServer.StartAsync();
        Assert.True(await server.WaitReadyAsync());
        string page = await PageAsync(server, query, HttpStatusCode.BadRequest);
        Assert.Contains("<form", page);
        Assert.Contains("role=\"alert\"", page);
        // Matters most for the case whose date is itself a script tag: it must not come back as
        // markup.
        Assert.DoesNotContain("<script", page);
    }

    /// <summary>
    /// A missing or empty date counts as not given, an unknown parameter is ignored, and an empty
    /// key does no harm when the server has none.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("?from=2026-12-01")]
    [InlineData("?to=2026-12-01")]
    [InlineData("?from=&to=")]
    [InlineData("?from=2026-01-01&to=2026-12-31&other=x&key=")]
    public async Task AWellFormedOrPartialRangeRenders(string query)
    {
        await using var server = await StatsServer.StartAsync();
        Assert.True(await server.WaitReadyAsync());
        Assert.Contains("data-chart=\"funnel\"", await PageAsync(server, query));
    }

    [Fact]
    public async Task UnknownScreensAndHugeValuesAreCountedWithoutBreakingThePage()
    {
        await using var server = await StatsServer.StartAsync();
        // Only the first of these seven is a known screen. The other six go under "other",
        // including Title followed by 300 spaces and the bare collect without any parameters.
        var hits = new[]
        {
            Hit("d1", "Title"),
            Hit("d1", "NoSuchScreen"),
            Hit("d1", "Game_" + new string('A', 6000)),
            Hit(new string('d', 6000), "Name:Osmira_Quiz:" + new string('9', 400) + "_Correct"),
            Hit("d2", "Title" + new string(' ', 300), size: new string('9', 6000) + "x1"),
            "collect?cd=" + new string('%', 3) + "zz&sr=&&&=&cid",
            "collect",
        };
        foreach (string hit in hits)
            using (var r = await Http.GetAsync(server.BaseAddress + hit)) Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
        Assert.True(await server.WaitReadyAsync());
        string page = await PageAsync(server);
        Assert.Contains("data-stat=\"views\">7<", page);
        Assert.Contains("data-stat=\"other\">6<", page);
        Assert.Contains("NoSuchScreen", page);
        // Three of the hits carry values of 6000 characters; the upper bound keeps such input from
        // swelling the page without limit.
        Assert.InRange(page.Length, 1, 200_000);
        // Strange hits are logged like ordinary ones, one line each, so a rebuild from the log
        // would see them too.
        Assert.Equal(hits.Length, server.RawLines().Length);
    }

    /// <summary>
    /// These cases damage the bytes of the file rather than the values in its tables, each in a
    /// different place.
    /// </summary>
    [Theory]
    [InlineData("header")]
    [InlineData("middle")]
    [InlineData("empty")]
    public async Task ADamagedDatabaseIsMovedAsideAndRebuiltFromTheLog(string damage)
    {
        await using var server = await StatsServer.StartAsync();
        foreach (string screen in new[] { "Title", "GameStart", "Game_Osmira", "Return_Clear" })
            using (var r = await Http.GetAsync(server.BaseAddress + Hit("d1", screen))) Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
        Assert.True(await server.WaitReadyAsync());
        string before = await PageAsync(server);
        // The server has to let go of the file before its bytes are read and overwritten.
        await server.StopAsync();

        var bytes = File.ReadAllBytes(server.Database);
        switch (damage)
        {
            // An SQLite file begins with a header of 100 bytes, and just that is overwritten here.
            case "header": Array.Fill(bytes, (byte)0x5A, 0, 100); break;
            // Leaves the first 4096 bytes alone and overwrites up to 8192 after them, or fewer if
            // the file ends earlier. The header still looks right, so opening the file is not
            // enough to notice.
            case "middle": Array.Fill(bytes, (byte)0xFF, 4096, Math.Min(8192, bytes.Length - 4096)); break;
            // Not a file of length zero but 1000 zero bytes, with no database in it.
            case "empty": bytes = new byte[1000]; break;
        }
        File.WriteAllBytes(server.Database, bytes);

        await server.RestartAsync();
        Assert.True(await server.WaitReadyAsync(), server.Writer.State);
        string after = await PageAsync(server);
        Assert.Contains("data-stat=\"views\">4<", after);
        Assert.Contains("data-key=\"Osmira\"", after);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(server.Database)!, "analytics.db.damaged-*"));
        // The funnel drawn from the rebuilt store must match the earlier one character for
        // character, not just in its total.
        Assert.Equal(Between(before, "data-chart=\"funnel\"", "</svg>"), Between(after, "data-chart=\"funnel\"", "</svg>"));
    }

    [Fact]
    public async Task HitsAKilledServerLoggedButNeverStoredAreAddedOnceAtTheNextStart()
    {
        await using var server = await StatsServer.StartAsync();
        foreach (string screen in new[] { "Title", "GameStart" })
            using (var r = await Http.GetAsync(server.BaseAddress + Hit("d1", screen))) Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
        Assert.True(await server.WaitReadyAsync());
        await server.StopAsync();
        // What a kill -9 leaves: lines in the raw log whose queued copies never reached the database.
        using (var log = new Porami.ContentServer.AnalyticsLog(server.AnalyticsLog))
            foreach (string screen in new[] { "Game_Osmira", "Return_Clear", "Name:Osmira_Quiz:2_Correct" })
                log.Append(DateTimeOffset.UtcNow, "?" + Hit("d1", screen).Split('?')[1], "Porami/1.0.0 (Android)");

        // The first start adds the three logged hits to the two stored ones, giving 5. The second
        // must leave it at 5, so catching up twice does not count twice.
        for (int start = 0; start < 2; start++)
        {
            await server.RestartAsync();
            Assert.True(await server.WaitReadyAsync(), server.Writer.State);
            string page = await PageAsync(server);
            Assert.Contains("data-stat=\"views\">5<", page);
            Assert.Contains("data-key=\"Osmira\"", page);
        }
    }

    /// <summary>
    /// Returns the text from the first marker, included, up to the next end marker, left out. If
    /// either marker is missing the search or the slice throws, which fails the test.
    /// </summary>
    static string Between(string text, string from, string to)
    {
        int a = text.IndexOf(from, StringComparison.Ordinal);
        return text[a..text.IndexOf(to, a, StringComparison.Ordinal)];
    }

    [Fact]
    public async Task AFloodOfHitsIsAllLoggedWhileThePageKeepsRenderingAndAFullQueueOnlyCounts()
    {
        // A small batch so the flood outruns the database writer on purpose.
        await using var server = await StatsServer.StartAsync(new StatsOptions { BatchSize = 16 });
        Assert.True(await server.WaitReadyAsync());
        // 12,000 hits are shared among 24 senders that run at the same time.
        const int total = 12_000, workers = 24;
        int sent = 0, bad = 0, pages = 0;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // A loaded machine may take seconds for one page during the flood; the test is about answers, not speed.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers }) { Timeout = TimeSpan.FromSeconds(60) };
        var flood = Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            // The deadline only stops a run that hangs behind. The count then stays below the
            // total and the assertion on it fails.
            while (DateTime.UtcNow < deadline)
            {
                // Each sender draws a number before it sends. One that draws a number above the
                // total gives it back and leaves, so the counter ends at exactly 12,000 however
                // the senders interleave.
                int n = Interlocked.Increment(ref sent);
                if (n > total) { Interlocked.Decrement(ref sent); return; }
                // The remainder spreads the hits over 97 devices, and the number added at the end
                // makes each logged line recognisable afterwards.
                using var r = await http.GetAsync(server.BaseAddress + Hit("flood" + (n % 97), "Title") + "&n=" + n);
                if (r.StatusCode != HttpStatusCode.NoContent) Interlocked.Increment(ref bad);
            }
        })).ToList();
        // Reads the page for as long as any sender is still at work. It shares the limited
        // connections with the senders, so a page may have to wait for one. Only this task changes
        // the page count, and the test reads it after awaiting the task, so it needs no
        // interlocked step.
        var reader = Task.Run(async () =>
        {
            while (!flood.All(t => t.IsCompleted))
            {
                using var r = await http.GetAsync(server.BaseAddress + "stats");
                Assert.Equal(HttpStatusCode.OK, r.StatusCode);
                pages++;
                await Task.Delay(50);
            }
        });
        await Task.WhenAll(flood);
        await reader;

        Assert.Equal(total, sent);
        Assert.Equal(0, bad);
        Assert.True(pages > 0);
        Assert.True(await server.WaitReadyAsync());
        // Takes the number between "&n=" and the next tab from each raw line. With 12,000
        // different numbers, no hit is missing from the log.
        var numbers = server.RawLines().Select(l => int.Parse(l.Split("&n=")[1].Split('\t')[0])).ToHashSet();
        Assert.Equal(total, numbers.Count);
        // However far behind the writer fell, the store ends up with every hit, once.
        Assert.Equal(total, server.Writer.Written);
        // The page groups the thousands, so the figure is formatted the same way before the
        // search. A "behind" of 0 B shows that the store has caught up with the log.
        string page = await PageAsync(server);
        Assert.Contains($"data-stat=\"views\">{total:N0}<", page);
        Assert.Contains("data-stat=\"behind\">0 B<", page);
    }

    [Fact]
    public async Task TheStandaloneServerNeverWritesItsKeyToItsOutput()
    {
        const string key = "never-in-the-log-4f2a";
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.Sub("content"));
        // The port is chosen beforehand because the test needs it both for the program's arguments
        // and for its own requests.
        int port = LoopbackPort.Free();
        string dll = Path.Combine(AppContext.BaseDirectory, "Porami.ContentServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { dll, "--root", temp.Sub("content"), "--urls", $"http://127.0.0.1:{port}", "--analytics-log", temp.Sub("analytics.log") })
            start.ArgumentList.Add(a);
        // The key goes in through the environment, so it does not appear among the arguments.
        start.Environment[StatsOptions.KeyVariable] = key;
        using var process = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        // The continuation runs on another thread, so the handler that reads the output is not
        // held up by the rest of the test.
        var serving = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Output and error lines arrive on different threads and go into one builder, hence
            // the lock here, in the other handler and at both reads.
            lock (output) output.AppendLine(e.Data);
            // Printed once the server listens; the end of the output means it stopped instead.
            if (e.Data == null || e.Data.StartsWith("serving ", StringComparison.Ordinal)) serving.TrySetResult();
        };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        // Reading starts only after both handlers are attached, so no early line is missed. It
        // also keeps the pipes from filling up and blocking the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            string address = $"http://127.0.0.1:{port}/";
            try { await serving.Task.WaitAsync(TimeSpan.FromSeconds(30)); }
            catch (TimeoutException) { }
            string early;
            lock (output) early = output.ToString();
            // The signal is also set when the output ends, so its completion alone does not mean
            // success; the process must still be running. The timeout above is swallowed so that
            // this message, with the output so far, reports the failure.
            Assert.True(serving.Task.IsCompleted && !process.HasExited, "the standalone server did not start listening within 30 s:\n" + early);
            using (var r = await Http.GetAsync(address + "collect?cd=Title")) Assert.True(r.IsSuccessStatusCode);
            // Offers the key in a good request, with a bad date, with one character too many and
            // with a range, since refusals could print it as well. The answers do not matter here,
            // only what the server writes.
            foreach (string q in new[] { "?key=" + key, "?key=" + key + "&from=bad", "?key=" + key + "x", "?key=" + key + "&from=2026-12-01" })
                using (await Http.GetAsync(address + "stats" + q)) { }
            using (var r = await Http.GetAsync(address + "stats?key=" + key)) Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }
        finally
        {
            // The termination signal lets the server shut down in order and write its last lines.
            // It is killed only if that takes more than 10 seconds.
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString()])) term.WaitForExit();
            if (!process.WaitForExit(10_000)) process.Kill();
            // The wait without a time limit also waits until the redirected output has been read
            // to its end, so the text checked below is complete.
            process.WaitForExit();
        }
        string all;
        lock (output) all = output.ToString();
        // These two lines show that the output was really captured and that the server knew of a
        // key; without them, finding no key in it would prove nothing.
        Assert.Contains("statistics:", all);
        Assert.Contains("requests carrying the key", all);
        Assert.DoesNotContain(key, all);
        Assert.DoesNotContain(key, File.ReadAllText(temp.Sub("analytics.log")));
    }
}
