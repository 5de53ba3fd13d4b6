/*
 * Puts the statistics server through stops, damage, a shifted clock and kills, and checks that its
 * store ends up with the hits of the raw log. The first three tests share one cycle: stop the
 * server, write lines into the raw log with AppendToLog, restart, wait until it is ready, then
 * read the store through Report. The lines are written while the server is stopped, so only the
 * catch-up at the next start can bring them in. The last test kills a separate server process
 * under load and compares the logged lines with the views it reports.
 */
using Microsoft.Data.Sqlite;
using Porami.ContentServer;
using Porami.ContentServer.Stats;
using static Porami.Tests.Stats.StatsKit;

namespace Porami.Tests.Stats;

/// <summary>
/// The store holds exactly the hits of the raw log: after a kill, after damage inside its values, and after the
/// server's clock ran far ahead and came back.
/// </summary>
public sealed class StatsExactnessTests
{
    /// <summary>
    /// One fixed status for both renderings, so that the two pages can differ only through the
    /// report.
    /// </summary>
    static readonly StatsPage.Status Quiet = new("ready", 0, 0, 0, 0);
    static DateOnly Today => DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>A clock that runs a fixed time ahead of this machine's.</summary>
    sealed class ShiftedClock(TimeSpan ahead) : TimeProvider
    {
        /// <summary>
        /// Only the reading of the time is shifted; timers made from this provider still run at the
        /// machine's own pace.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + ahead;
    }

    static void AppendToLog(StatsServer server, IEnumerable<string> lines)
    {
        // The log is closed again before the method returns, so callers can restart the server
        // straight afterwards.
        using var log = new AnalyticsLog(server.AnalyticsLog);
        foreach (string line in lines) log.Write(line);
    }

    /// <summary>Two plays of two devices over the last three days (inside any retention).</summary>
    static List<string> RecentPlays()
    {
        var lines = new List<string>();
        // The counter runs on through both loops, so no two lines share an offset. The result is
        // 12 lines, 6 for each device.
        int s = 0;
        foreach (string screen in new[] { "Title", "GameStart", "Game_Osmira", "Return_Clear", "Name:Osmira_Quiz:1_Correct", "GameComplete" })
            lines.Add(Line(At(Today.AddDays(-2), s++), "device-a", screen));
        foreach (string screen in new[] { "Title", "GameStart", "Game_Vesuki", "Return_Mistake", "Title", "CollectionList" })
            lines.Add(Line(At(Today.AddDays(-1), s++), "device-b", screen, "iPhone; iOS", "English"));
        return lines;
    }

    static StatsReport Report(StatsServer server, DateOnly? to = null) => Read(server.Database, Today.AddDays(-30), to ?? Today);

    [Fact]
    public async Task CatchUpAfterAKillAddsEveryLoggedHitTheStoreLacksEvenInTheSameMillisecondAsTheNewestStoredOne()
    {
        await using var server = await StatsServer.StartAsync();
        Assert.True(await server.WaitReadyAsync());
        await server.StopAsync();
        // The trip through Unix milliseconds drops the finer ticks, so that equal stamps are
        // really equal and the later AddMilliseconds(1) lands on the very next millisecond.
        var when = DateTimeOffset.FromUnixTimeMilliseconds(DateTimeOffset.UtcNow.AddMinutes(-5).ToUnixTimeMilliseconds());
        AppendToLog(server, [Line(when, "d1", "Title"), Line(when, "d1", "GameStart")]);
        await server.RestartAsync();
        Assert.True(await server.WaitReadyAsync(), server.Writer.State);
        Assert.Equal(2, Report(server).TotalViews);
        await server.StopAsync();

        // What a kill leaves: lines in the raw log that never reached the store, stamped in the same
        // millisecond as the newest stored hit (a busy server stamps several hits a millisecond).
        AppendToLog(server, [Line(when, "d1", "Game_Osmira"), Line(when, "d1", "Return_Clear"), Line(when.AddMilliseconds(1), "d1", "GameComplete")]);
        // The first start must add the three missing lines to the two stored ones, giving 5. The
        // second start finds nothing new and must still give 5, which shows that the catch-up does
        // not repeat itself.
        for (int start = 0; start < 2; start++)
        {
            await server.RestartAsync();
            Assert.True(await server.WaitReadyAsync(), server.Writer.State);
            var report = Report(server);
            Assert.Equal(5, report.TotalViews);
            // One pick from Game_Osmira and one clear from Return_Clear, with no miss and no
            // reveal.
            Assert.Equal([("Osmira", 1L, 1L, 0L, 0L)], report.Models.Select(m => (m.Model, m.Picks, m.Clears, m.Misses, m.Reveals)));
        }
    }

    /// <summary>
    /// Each case is an SQL statement run on the stopped server's store. The file stays a readable
    /// SQLite database, so the damage shows only in its contents: text where a number belongs, a
    /// count that no longer fits the hits, emptied tables and missing tables.
    /// </summary>
    [Theory]
    [InlineData("UPDATE daily SET n = 'lots' WHERE facet = 1 AND key = 'Title'")]
    [InlineData("UPDATE daily SET n = n + 7 WHERE facet = 1 AND key = 'Title'")]
    [InlineData("UPDATE hits SET time = 'noon' WHERE screen = 'GameStart'")]
    [InlineData("UPDATE hits SET day = day + 1 WHERE screen = 'Title'")]
    [InlineData("UPDATE plays SET reached = 'all'")]
    [InlineData("UPDATE deviceDays SET day = 'x'")]
    [InlineData("DELETE FROM hits")]
    [InlineData("DROP TABLE hits")]
    [InlineData("DROP TABLE daily")]
    [InlineData("DROP TABLE deviceDays")]
    [InlineData("DROP TABLE plays")]
    [InlineData("DELETE FROM meta")]
    [InlineData("UPDATE logPositions SET byteOffset = 'end'")]
    [InlineData("DROP TABLE logPositions")]
    public async Task DamageInsideTheValuesIsFoundAndRebuiltFromTheLogWithoutCountingAHitTwice(string damage)
    {
        await using var server = await StatsServer.StartAsync();
        await server.StopAsync();
        var lines = RecentPlays();
        AppendToLog(server, lines);
        await server.RestartAsync();
        Assert.True(await server.WaitReadyAsync(), server.Writer.State);
        // The page rendered from the undamaged store is the yardstick for the rebuilt one.
        string before = StatsPage.Render(Report(server), Quiet, null);
        await server.StopAsync();

        // Without pooling, disposing the connection really closes the file, so the restarted
        // server does not meet a handle still held by the test.
        using (var db = new SqliteConnection($"Data Source={server.Database};Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = damage;
            command.ExecuteNonQuery();
        }

        await server.RestartAsync();
        Assert.True(await server.WaitReadyAsync(), server.Writer.State);
        var after = Report(server);
        // A total of 12 rules out both lost and doubled hits. The page comparison below then
        // covers the figures that a total would not show, and the last check asks for exactly one
        // damaged copy set aside.
        Assert.Equal(lines.Count, after.TotalViews);
        Assert.Equal(before, StatsPage.Render(after, Quiet, null));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(server.Database)!, "analytics.db.damaged-*"));
    }

    [Fact]
    public async Task AClockFarAheadNeitherDeletesHitsForEverNorLosesLaterCatchUps()
    {
        await using var server = await StatsServer.StartAsync();
        await server.StopAsync();
        var lines = RecentPlays();
        AppendToLog(server, lines);
        await server.RestartAsync();
        Assert.True(await server.WaitReadyAsync(), server.Writer.State);
        await server.StopAsync();

        // The clock jumps ten years ahead: the server stamps a hit in the future, and by that clock every
        // earlier hit is older than the retention.
        var ahead = TimeSpan.FromDays(3650);
        AppendToLog(server, [Line(DateTimeOffset.UtcNow + ahead, "d9", "Title")]);
        await server.RestartAsync(new StatsOptions { Clock = new ShiftedClock(ahead) });
        Assert.True(await server.WaitReadyAsync(), server.Writer.State);
        // Report ends at the real today, so the hit stamped 3650 days ahead lies outside its
        // range, and the earlier hits have passed the retention by the shifted clock. Nothing is
        // left to count.
        Assert.Equal(0, Report(server).TotalViews);
        await server.StopAsync();

        // The clock is put right: the hits come back from the raw log, and hits logged later (a kill leaves
        // them unstored) are caught up although the store holds one stamped years after them.
        await server.RestartAsync(new StatsOptions());
        Assert.True(await server.WaitReadyAsync(), server.Writer.State);
        Assert.Equal(lines.Count, Report(server).TotalViews);
        await server.StopAsync();
        // One second back in real time, and so years before the newest stamp in the log. A
        // catch-up that took only hits newer than the newest stored one would miss both.
        var later = DateTimeOffset.UtcNow.AddSeconds(-1);
        AppendToLog(server, [Line(later, "d1", "Title"), Line(later, "d1", "GameStart")]);
        await server.RestartAsync();
        Assert.True(await server.WaitReadyAsync(), server.Writer.State);
        Assert.Equal(lines.Count + 2, Report(server).TotalViews);
        // Widening the range to 3651 days ahead, a day more than the shift, also takes in the
        // future hit: 12 recent, 2 later and 1 future make 15.
        Assert.Equal(lines.Count + 3, Report(server, to: Today.AddDays(3651)).TotalViews);
    }

    [Fact]
    public async Task AServerKilledInTheMiddleOfABurstStoresEveryLoggedHitOnceAfterItsRestart()
    {
        // Both rounds and the final server use the same folder, so the second round starts on the
        // log and store that the first kill left behind.
        using var temp = new TempFolder();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        int sent = 0;
        for (int round = 0; round < 2; round++)
        {
            using var server = new ServerProcess(temp.Sub("content"), temp.Sub("logs/analytics.log"));
            using var burst = new CancellationTokenSource();
            var senders = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                // The token is looked at only between requests. A request cut off by the kill ends
                // its sender through one of the two catches.
                while (!burst.IsCancellationRequested)
                {
                    int n = Interlocked.Increment(ref sent);
                    try { using var _ = await http.GetAsync($"{server.Address}collect?v=1&t=appview&cid=k{w}&cd=Title&n={n}"); }
                    catch (HttpRequestException) { return; } // the server is gone
                    catch (TaskCanceledException) { return; }
                }
            })).ToList();
            await Task.Delay(800);
            // The kill comes before the cancel, so the senders are still firing when the process
            // dies.
            server.Kill();
            burst.Cancel();
            await Task.WhenAll(senders);
        }

        // The log is the measure, not the number sent: a request in flight at the kill may or may
        // not have been logged.
        long logged = AnalyticsLogFiles.ReadLines(temp.Sub("logs/analytics.log")).LongCount();
        // Guards against an empty success, where hardly any hits arrived and the equality below
        // would prove little.
        Assert.True(logged > 100, $"only {logged} hits were logged");
        using var last = new ServerProcess(temp.Sub("content"), temp.Sub("logs/analytics.log"));
        Assert.Equal(logged, await last.ViewsOnceAsync(logged));
    }
}
