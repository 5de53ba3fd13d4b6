/*
 * Checks that a filter selects the same counts from the SQLite store and from the PostgreSQL
 * store, and that the page and its exports respect it. The store tests build hits from log lines,
 * write them with HitRecorder, then run StatsQuery with a filter that Filter parses from query
 * text. Cases holds the queries with their expected counts, and Check compares one report with one
 * such row, so both stores are held to the same table. The last test goes over HTTP with a version
 * name full of special characters, to see how links, HTML and CSV carry it.
 */
using System.Net;
using Porami.ContentServer;
using Porami.ContentServer.Stats;
using static Porami.Tests.Stats.StatsKit;

namespace Porami.Tests.Stats;

/// <summary>The page's filters by platform, app version, language and model, in both stores, over hits whose counts are known.</summary>
public sealed class StatsFilterTests(PostgresServer postgres) : IClassFixture<PostgresServer>
{
    /// <summary>
    /// Three plays on one day: A (Android, 1.0.0, Japanese) picks Osmira, clears, answers right; B (iOS, 1.1.0,
    /// English) picks Vesuki, misses, opens the collection; C (Android, 1.1.0, English) picks Osmira and misses.
    /// </summary>
    static List<Hit> Fixture()
    {
        var lines = new List<string>();
        // Shared by the three plays, so their hits follow one another in the order of the calls
        // below: 6 of a, 5 of b and 4 of c, 15 in all.
        int s = 0;
        void Play(string device, string platform, string av, string language, params string[] screens)
        {
            foreach (string screen in screens) lines.Add(Line(At(Day1, s++), device, screen, platform, language, av: av));
        }
        Play("a", "Android", "1.0.0", "Japanese", "Title", "GameStart", "Game_Osmira", "Return_Clear", "Name:Osmira_Quiz:1_Correct", "GameComplete");
        Play("b", "iPhone; iOS", "1.1.0", "English", "Title", "GameStart", "Game_Vesuki", "Return_Mistake", "CollectionList");
        Play("c", "Android", "1.1.0", "English", "Title", "GameStart", "Game_Osmira", "Return_Mistake");
        // Hits are numbered from 1 in the order of the lines. The lines are well formed, so a null
        // from FromLine is not expected here.
        return lines.Select((line, i) => Hit.FromLine(line, i + 1)!).ToList();
    }

    /// <summary>Filters as a query, and the views, devices and plays they select; models: the model rows as "model picks/clears/misses".</summary>
    public static TheoryData<string, long, long, long, string> Cases => new()
    {
        { "", 15, 3, 3, "Osmira 2/1/1, Vesuki 1/0/1" },
        { "platform=Android", 10, 2, 2, "Osmira 2/1/1" },
        { "platform=iOS", 5, 1, 1, "Vesuki 1/0/1" },
        { "av=1.1.0", 9, 2, 2, "Osmira 1/0/1, Vesuki 1/0/1" },
        { "lang=English&av=1.1.0", 9, 2, 2, "Osmira 1/0/1, Vesuki 1/0/1" },
        { "lang=Japanese&av=1.1.0", 0, 0, 0, "" },
        // A model's hits are its own screens and the clears and misses of plays that picked it.
        { "model=Osmira", 5, 2, 2, "Osmira 2/1/1" },
        { "model=Vesuki", 2, 1, 1, "Vesuki 1/0/1" },
        { "platform=Android&model=Osmira&lang=English", 2, 1, 1, "Osmira 1/0/1" },
        { "platform=iOS&model=Osmira", 0, 0, 0, "" },
        { "platform=' OR 1=1; DROP TABLE daily; --", 0, 0, 0, "" },
    };

    /// <summary>
    /// Parses the text as a web request's query would be parsed, then hands it to StatsFilter. An
    /// empty text gives a filter that selects everything. A refused filter fails the test with the
    /// parser's own message.
    /// </summary>
    static StatsFilter Filter(string query)
    {
        var parsed = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery("?" + query);
        Assert.True(StatsFilter.TryParse(new Microsoft.AspNetCore.Http.QueryCollection(parsed), out var filter, out string? problem), problem);
        return filter;
    }

    /// <summary>
    /// Reaches the same count by several ways: the views must equal the total, the sum over the
    /// days and the sum over the platforms, so a filter applied to only one of these figures shows
    /// up.
    /// </summary>
    static void Check(StatsReport r, long views, long devices, long plays, string models)
    {
        Assert.Equal(views, r.TotalViews);
        Assert.Equal(views, r.Days.Sum(d => d.Views));
        Assert.Equal(devices, r.UniqueDevices);
        // Single also demands that the day is present in the report exactly once, even when the
        // filter selects nothing.
        Assert.Equal(devices, r.Days.Single(d => d.Date == Day1).Devices);
        Assert.Equal(plays, r.Funnel[0].Plays);
        // The rows are sorted by name first, so the comparison does not depend on the order in
        // which the report ranks the models.
        Assert.Equal(models, string.Join(", ", r.Models.OrderBy(m => m.Model, StringComparer.Ordinal).Select(m => $"{m.Model} {m.Picks}/{m.Clears}/{m.Misses}")));
        Assert.Equal(views, r.Platforms.Sum(p => p.N));
    }

    /// <summary>
    /// Some expected counts traced: Android selects the 6 hits of a and the 4 of c, so 10. Osmira
    /// selects the pick, clear and quiz answer of a and the pick and miss of c, so 5; Title,
    /// GameStart and GameComplete belong to no model. The case with SQL in it must be treated as a
    /// plain value that matches no platform.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSqliteStoreCountsWhatEachFilterSelects(string query, long views, long devices, long plays, string models)
    {
        using var temp = new TempFolder();
        string path = temp.Sub("analytics.db");
        // The recorder is disposed before the connection, and both before the store is examined
        // and opened again for reading.
        using (var db = StatsDatabase.OpenForWriting(path))
        using (var recorder = new HitRecorder(db, new SqliteStatsStore(path)))
            recorder.Record(Fixture(), new LogPosition(0, "k", 1));
        Assert.Null(StatsDatabase.Problem(path));
        using var read = StatsDatabase.Open(path, readOnly: true);
        // The range is wider than the one day with hits, so days without hits are part of the sums
        // too.
        Check(StatsQuery.Read(read, Day1.AddDays(-2), Day1.AddDays(1), filter: Filter(query)), views, devices, plays, models);
    }

    [PostgresFact]
    public void ThePostgresStoreCountsWhatEachFilterSelects()
    {
        // Each test takes a new database on the server that the class shares, so the hits of one
        // test cannot enter the counts of another.
        var store = new PostgresStatsStore(postgres.ConnectionString(postgres.NewDatabase()), postgres.Password);
        var hits = Fixture();
        using (var db = store.OpenForWriting())
        {
            // Two servers, the third play's hits on the second.
            using (var a = new HitRecorder(db, store, "a")) a.Record(hits.Where(h => h.Device != "c").ToList(), new LogPosition(0, "k", 1));
            // Both recorders pass the same log position under different server names, and the hits
            // of both must still be counted. Android, for example, needs 6 hits from the first and
            // 4 from the second.
            using (var b = new HitRecorder(db, store, "b")) b.Record(hits.Where(h => h.Device == "c").ToList(), new LogPosition(0, "k", 1));
        }
        using var read = store.OpenForReading();
        // Goes through the cases over one filled store, since reading with a filter changes
        // nothing in it.
        foreach (var row in Cases)
        {
            var (query, views, devices, plays, models) = ((string)row[0], (long)row[1], (long)row[2], (long)row[3], (string)row[4]);
            Check(StatsQuery.Read(read, Day1.AddDays(-2), Day1.AddDays(1), filter: Filter(query)), views, devices, plays, models);
        }
    }

    /// <summary>
    /// A device that updates the game in the middle of a day has hits under two versions that day, and a second
    /// device plays on two days: each device counts once a day and once over the range, under each filter it matches.
    /// </summary>
    [PostgresFact]
    public void ADeviceSeenUnderTwoVersionsInOneDayCountsOnceThatDayInBothStores()
    {
        var lines = new List<string>();
        int s = 0;
        // Four visits of two screens each: a under two versions on the first day, b on both days
        // under one version.
        foreach (var (device, day, av) in new[] { ("a", Day1, "1.0.0"), ("a", Day1, "1.1.0"), ("b", Day1, "1.1.0"), ("b", Day1.AddDays(1), "1.1.0") })
            foreach (string screen in new[] { "Title", "Game_Osmira" })
                lines.Add(Line(At(day, s++), device, screen, av: av));
        var hits = lines.Select((line, i) => Hit.FromLine(line, i + 1)!).ToList();
        using var temp = new TempFolder();
        string path = temp.Sub("analytics.db");
        var sqlite = new SqliteStatsStore(path);
        var shared = new PostgresStatsStore(postgres.ConnectionString(postgres.NewDatabase()), postgres.Password);
        // Both stores are driven through their common base type, so the very same steps and
        // expectations apply to each.
        foreach (StatsStore store in new StatsStore[] { sqlite, shared })
        {
            using (var db = store.OpenForWriting())
            using (var recorder = new HitRecorder(db, store))
                recorder.Record(hits, new LogPosition(0, "k", 1));
            using var read = store.OpenForReading();
            // The expected numbers are devices on the first day, on the second day and over the
            // range. Unfiltered, that is 2, 1 and 2: adding up the versions would give 3 on the
            // first day, and adding up the days would give 3 over the range. Version 1.0.0 was
            // used only by a on the first day, so 1, 0 and 1.
            foreach (var (query, day1, day2, range) in new[] { ("", 2L, 1L, 2L), ("av=1.1.0", 2L, 1L, 2L), ("av=1.0.0", 1L, 0L, 1L), ("model=Osmira", 2L, 1L, 2L), ("model=Osmira&av=1.0.0", 1L, 0L, 1L) })
            {
                var report = StatsQuery.Read(read, Day1, Day1.AddDays(1), filter: Filter(query));
                Assert.Equal((day1, day2, range), (report.Days[0].Devices, report.Days[1].Devices, report.UniqueDevices));
            }
        }
    }

    [Fact]
    public async Task ThePageItsExportsAndItsLinksKeepTheFiltersAndABadFilterIsRefused()
    {
        var day = DateOnly.FromDateTime(DateTime.UtcNow).AddDays(-1);
        await using var server = await StatsServer.StartAsync();
        await server.StopAsync();
        using (var log = new AnalyticsLog(server.AnalyticsLog))
        {
            int s = 0;
            foreach (string screen in new[] { "Title", "GameStart", "Game_Osmira", "Return_Clear" })
                log.Write(Line(At(day, s++), "a", screen, "Android", av: "1.0.0"));
            // This version name holds characters with a meaning in a URL, in HTML and in a
            // spreadsheet, so each output has to encode it in its own way.
            foreach (string screen in new[] { "Title", "GameStart", "Game_Vesuki" })
                log.Write(Line(At(day, s++), "b", screen, "Android", av: "=1+2<b>"));
        }
        await server.RestartAsync();
        Assert.True(await server.WaitReadyAsync(), server.Writer.State);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        string range = $"from={day.AddDays(-6):yyyy-MM-dd}&to={day:yyyy-MM-dd}";
        // Escaped by hand for the request: the value becomes %3D1%2B2%3Cb%3E, the form that the
        // page's links must repeat.
        string filter = "av=" + Uri.EscapeDataString("=1+2<b>");

        string page = await http.GetStringAsync(server.BaseAddress + "stats?" + range + "&" + filter);
        Assert.Contains("data-stat=\"views\">3<", page);
        Assert.Contains("value=\"=1+2&lt;b&gt;\"", page);
        Assert.DoesNotContain("=1+2<b>", page);
        // Every link of the page (presets, exports) keeps the filter.
        Assert.Contains("stats.csv?" + range.Replace("&", "&amp;") + "&amp;table=days&amp;av=%3D1%2B2%3Cb%3E", page);
        Assert.Contains($"&amp;av=%3D1%2B2%3Cb%3E\">", page);

        string csv = await http.GetStringAsync(server.BaseAddress + "stats.csv?table=versions&" + range + "&" + filter);
        // The whole file is compared: one header and one row for the three hits of b. The
        // apostrophe keeps a spreadsheet from reading the name as a formula.
        Assert.Equal("app_version,views\r\n'=1+2<b>,3\r\n", csv);
        // This request carries a model filter and no version. Osmira's hits are its pick and the
        // clear that followed, so 2.
        string json = await http.GetStringAsync(server.BaseAddress + "stats.json?" + range + "&model=Osmira");
        Assert.Contains("\"model\": \"Osmira\"", json);
        Assert.Contains("\"views\": 2,", json);

        // A filter given twice, a value of 33 characters and a value with a line break inside. The
        // page and the CSV export must both refuse them.
        foreach (string bad in new[] { "av=1&av=2", "model=" + new string('x', 33), "lang=a%0Ab" })
        {
            using var refused = await http.GetAsync(server.BaseAddress + "stats?" + bad);
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
            using var csvRefused = await http.GetAsync(server.BaseAddress + "stats.csv?table=days&" + bad);
            Assert.Equal(HttpStatusCode.BadRequest, csvRefused.StatusCode);
        }
    }
}
