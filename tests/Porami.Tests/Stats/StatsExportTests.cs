/*
 * Checks what the statistics server hands out over HTTP: CSV and JSON exports, comparison with the
 * previous period, preset links and question texts. ServerWithAsync puts known lines into the raw
 * log of a stopped server and restarts it, and GetAsync then fetches an address and returns
 * status, body and media type for the test to judge. Expected dates are computed from today in
 * UTC, so the tests hold on any day. The scale test at the end needs no server and calls the chart
 * code directly.
 */
using System.Net;
using System.Text.Json;
using Porami.ContentServer;
using Porami.ContentServer.Stats;
using static Porami.Tests.Stats.StatsKit;

namespace Porami.Tests.Stats;

/// <summary>What a studio reads beyond the charts: the previous period, the presets, question texts, CSV and JSON.</summary>
public sealed class StatsExportTests
{
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };
    static DateOnly Today => DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>
    /// Starts a server, stops it, fills its raw log and restarts it, so the lines reach the store
    /// by catch-up. It returns only once the server reports ready. The caller owns the server and
    /// must dispose it.
    /// </summary>
    static async Task<StatsServer> ServerWithAsync(IEnumerable<string> lines, StatsOptions? options = null)
    {
        var server = await StatsServer.StartAsync(options);
        await server.StopAsync();
        using (var log = new AnalyticsLog(server.AnalyticsLog))
            foreach (string line in lines) log.Write(line);
        await server.RestartAsync();
        Assert.True(await server.WaitReadyAsync(), server.Writer.State);
        return server;
    }

    /// <summary>
    /// Returns the status instead of throwing on a refusal, so tests can assert 400 and 401. The
    /// type is the bare media type, without a charset.
    /// </summary>
    static async Task<(HttpStatusCode Status, string Body, string? Type)> GetAsync(StatsServer server, string path)
    {
        using var response = await Http.GetAsync(server.BaseAddress + path);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task EveryTableComesAsCsvAndAllOfThemAsJsonWithThePagesNumbers()
    {
        var day = Today.AddDays(-1);
        var lines = new List<string>();
        int s = 0;
        // Seven hits of one device. The second Title opens a second play, which is why the JSON
        // below has 7 views but 2 plays.
        foreach (string screen in new[] { "Title", "GameStart", "Game_Osmira", "Return_Clear", "Name:Osmira_Quiz:0_Correct", "=HYPERLINK(\"http://x\")", "Title" })
            lines.Add(Line(At(day, s++), "d1", screen));
        await using var server = await ServerWithAsync(lines);
        string range = $"from={day.AddDays(-6):yyyy-MM-dd}&to={day:yyyy-MM-dd}";

        var days = await GetAsync(server, "stats.csv?table=days&" + range);
        Assert.Equal(HttpStatusCode.OK, days.Status);
        Assert.Equal("text/csv", days.Type);
        var rows = days.Body.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("date,views,devices", rows[0]);
        // A header and seven rows: the range includes both ends, and the six days without hits get
        // a row too. The newest day comes last.
        Assert.Equal(8, rows.Length);
        Assert.Equal($"{day:yyyy-MM-dd},7,1", rows[^1]);

        // A forged screen name that looks like a formula stays text in a spreadsheet.
        var other = await GetAsync(server, "stats.csv?table=other&" + range);
        // An apostrophe is put before the leading equals sign, the field is wrapped in quotes, and
        // each quote inside it is doubled.
        Assert.Contains("\"'=HYPERLINK(\"\"http://x\"\")\",1", other.Body);
        Assert.Contains("1.0.0,7", (await GetAsync(server, "stats.csv?table=versions&" + range)).Body);

        var json = await GetAsync(server, "stats.json?" + range);
        Assert.Equal("application/json", json.Type);
        using var doc = JsonDocument.Parse(json.Body);
        Assert.Equal(7, doc.RootElement.GetProperty("views").GetInt64());
        Assert.Equal(2, doc.RootElement.GetProperty("plays").GetInt64());
        Assert.Equal("Osmira", doc.RootElement.GetProperty("models")[0].GetProperty("model").GetString());
        Assert.Equal(1, doc.RootElement.GetProperty("models")[0].GetProperty("clears").GetInt64());
        // The sum over the days must agree with the total, so both are built from the same seven
        // hits.
        Assert.Equal(7, doc.RootElement.GetProperty("days").EnumerateArray().Sum(d => d.GetProperty("views").GetInt64()));

        // No table, an unknown table, a table given twice and an unreadable date: each gets 400
        // with a plain text answer, not a default export.
        foreach (string bad in new[] { "stats.csv?" + range, "stats.csv?table=nope&" + range, "stats.csv?table=days&table=quiz", "stats.json?from=yesterday" })
        {
            var answer = await GetAsync(server, bad);
            Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
            Assert.Equal("text/plain", answer.Type);
        }
    }

    [Fact]
    public async Task WithAKeyTheExportsNeedItAndThePagesLinksCarryIt()
    {
        const string key = "studio-key-0123";
        await using var server = await ServerWithAsync([Line(At(Today.AddDays(-1), 0), "d1", "Title")], new StatsOptions { Key = key });
        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync(server, "stats.json")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync(server, "stats.csv?table=days")).Status);
        Assert.Equal(HttpStatusCode.OK, (await GetAsync(server, "stats.json?key=" + key)).Status);
        string page = (await GetAsync(server, "stats?key=" + key)).Body;
        // With no dates asked for, the page covers 30 days, from 29 days ago to today. The
        // ampersands appear as entities because the link stands in an HTML attribute.
        Assert.Contains($"stats.csv?from={Today.AddDays(-29):yyyy-MM-dd}&amp;to={Today:yyyy-MM-dd}&amp;table=days&amp;key={key}", page);
    }

    [Fact]
    public async Task ThePageComparesWithThePreviousPeriodAndOffersThePresets()
    {
        // The range asked for is the 7 days up to today, so the previous period is the 7 days
        // before it, and the hits 8 days back fall there. Views go from 4 to 2 (-50%), and devices
        // from 4 to 1 (-75%), because both new hits come from one device.
        var lines = new List<string>();
        for (int i = 0; i < 4; i++) lines.Add(Line(At(Today.AddDays(-8), i), "old" + i, "Title"));
        for (int i = 0; i < 2; i++) lines.Add(Line(At(Today.AddDays(-1), i), "new", "Title"));
        await using var server = await ServerWithAsync(lines);
        string page = (await GetAsync(server, $"stats?from={Today.AddDays(-6):yyyy-MM-dd}&to={Today:yyyy-MM-dd}")).Body;
        Assert.Contains("data-change=\"views\" title=\"4\">-50%<", page);
        Assert.Contains("data-change=\"devices\" title=\"4\">-75%<", page);
        Assert.Contains("data-change=\"plays\" title=\"4\">-50%<", page);
        // The range asked for equals the 7-day preset, so that link is marked as the current one.
        Assert.Contains($"data-preset=\"7d\" aria-current=\"true\" href=\"stats?from={Today.AddDays(-6):yyyy-MM-dd}&amp;to={Today:yyyy-MM-dd}\"", page);
        foreach (string preset in new[] { "today", "30d", "month" }) Assert.Contains($"data-preset=\"{preset}\" href=", page);
        Assert.Contains($"stats?from={new DateOnly(Today.Year, Today.Month, 1):yyyy-MM-dd}&amp;to={Today:yyyy-MM-dd}", page);
    }

    [Fact]
    public async Task QuizRowsCarryTheQuestionAsTheGameAsksIt()
    {
        GameFixture.EnsureContent();
        string gameData = Path.Combine(GameFixture.InstallDir, "data", "photo.db");
        // Question 0 is in the game's data and 77 is not, so one row gets a text and the other
        // must do without.
        var lines = new[] { Line(At(Today.AddDays(-1), 0), "d1", "Name:Osmira_Quiz:0_Correct"), Line(At(Today.AddDays(-1), 1), "d1", "Name:Osmira_Quiz:77_Wrong") };
        await using var server = await ServerWithAsync(lines, new StatsOptions { QuestionsDatabase = gameData });
        string page = (await GetAsync(server, "stats")).Body;
        Assert.Contains("Osmira Q0 誕生日", page);
        Assert.Contains("Osmira Q77<", page); // a number the game does not have keeps its number only
        Assert.Contains("Osmira,0,誕生日,1,0,1", (await GetAsync(server, "stats.csv?table=quiz")).Body);
    }

    /// <summary>
    /// Each case gives the largest value and the expected step. For 950, a quarter is 237.5 and the
    /// step 250. For 101, a quarter is 25.25, so 25 would end the scale at 100, below the value,
    /// and the step is 50.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(7, 2)]
    [InlineData(10, 5)]
    [InlineData(11, 5)]
    [InlineData(101, 50)]
    [InlineData(950, 250)]
    [InlineData(1_234_567, 500_000)]
    public void TheDailyChartsScaleIsFourStepsOfARoundNumber(long max, long step)
    {
        Assert.Equal(step, SvgCharts.NiceStep(max, 4));
        // Four steps must reach the largest value without overshooting it by more than two and a
        // half times. The floor of 4 is for tiny values: for 1 the top is already 4.
        Assert.InRange(step * 4, max, Math.Max(4, max * 5 / 2));
    }
}
