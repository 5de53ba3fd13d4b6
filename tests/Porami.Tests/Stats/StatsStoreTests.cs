/*
 * Checks the statistics store end to end: hit lines go through the live writer or a rebuild into a
 * database in a temporary folder, and the tests read them back as a report for a date range. Most
 * expected figures are counted by hand from the hits in TwoPlays, so a change to that list changes
 * the numbers here. The last test needs no store and checks only how a single screen name is
 * classified.
 */
using Porami.ContentServer;
using Porami.ContentServer.Stats;
using static Porami.Tests.Stats.StatsKit;

namespace Porami.Tests.Stats;

public sealed class StatsStoreTests
{
    /// <summary>
    /// The same fixed status goes into each render, so two pages can differ only through their
    /// reports.
    /// </summary>
    static readonly StatsPage.Status Quiet = new("ready", 0, 0, 0, 0);

    [Fact]
    public async Task TheReportCountsPlaysPicksOutcomesQuizAndCollectionAsPlayed()
    {
        using var temp = new TempFolder();
        string db = temp.Sub("analytics.db");
        await WriteLiveAsync(temp.Sub("analytics.log"), db, TwoPlays());
        var r = Read(db, Day1, Day1.AddDays(1));

        // A sends 13 hits on the first day; B's 12 and C's 3 make 15 on the second.
        Assert.Equal([13L, 15L], r.Days.Select(d => d.Views));
        Assert.Equal([1L, 2L], r.Days.Select(d => d.Devices));
        Assert.Equal(28, r.TotalViews);
        Assert.Equal(3, r.UniqueDevices);
        // Four title visits; the two that played went all the way to the result. A's collection visit came
        // from the title without a game, so it does not count as a play reaching the collection.
        Assert.Equal([4L, 2, 2, 2, 2, 2, 0], r.Funnel.Select(f => f.Plays));
        // The order is asserted along with the figures. Vesuki's two picks split into A's
        // Return_Mistake, a miss, and B's ClearFadeWindow, a clear; Kazuto's MistakeWindow counts
        // as a reveal, not a miss.
        Assert.Equal([("Osmira", 2L, 2L, 0L, 0L), ("Vesuki", 2, 1, 1, 0), ("Kazuto", 1, 0, 0, 1)],
            r.Models.Select(m => (m.Model, m.Picks, m.Clears, m.Misses, m.Reveals)));
        Assert.Equal([("Vesuki", 2, 0L, 1L), ("Osmira", 1, 1, 1)], r.Questions.Select(q => (q.Model, q.Number, q.Correct, q.Wrong)));
        Assert.Equal(1, r.CollectionListViews);
        Assert.Equal([("Osmira", 1L, 1L, 1L)], r.Collection.Select(c => (c.Model, c.Pages, c.Photos, c.Profiles)));
        // C is sent with an empty platform, which gives Unknown, but keeps the default language,
        // so Japanese is 13 + 3 = 16.
        Assert.Equal([("Android", 13L), ("iOS", 12), ("Unknown", 3)], r.Platforms.Select(p => (p.Key, p.N)));
        Assert.Equal([("Japanese", 16L), ("English", 12)], r.Languages.Select(p => (p.Key, p.N)));
        // Forged and oversized names stay "other screens", never models, and arrive cut to a bounded length.
        Assert.Equal(3, r.OtherScreenViews);
        Assert.All(r.OtherScreens, o => Assert.InRange(o.Key.Length, 1, ScreenName.MaxLength + 1));
        Assert.DoesNotContain(r.Models, m => m.Model.Contains('<'));
        string page = StatsPage.Render(r, Quiet, key: null);
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
        // Shows that the forged name is printed escaped; without this check a page that dropped
        // the name would pass too.
        Assert.Contains("&lt;script&gt;", page);
    }

    [Fact]
    public async Task ADateRangeCountsOnlyItsDays()
    {
        using var temp = new TempFolder();
        string db = temp.Sub("analytics.db");
        await WriteLiveAsync(temp.Sub("analytics.log"), db, TwoPlays());
        var first = Read(db, Day1, Day1);
        Assert.Equal(13, first.TotalViews);
        // Only A's day is in range: two Title visits, one of which went on to a game.
        Assert.Equal([2L, 1, 1, 1, 1, 1, 0], first.Funnel.Select(f => f.Plays));
        Assert.Equal(0, Read(db, Day1.AddDays(5), Day1.AddDays(9)).TotalViews);
    }

    [Fact]
    public async Task ARebuildFromTheLogGivesTheSameStoreAsTheLiveWriter()
    {
        using var temp = new TempFolder();
        string logPath = temp.Sub("analytics.log");
        var lines = TwoPlays();
        using (var log = new AnalyticsLog(logPath))
            foreach (string line in lines) log.Write(line);
        // The writer gets a log of its own because WriteLiveAsync appends to it: with logPath the
        // rebuild would read each line twice.
        await WriteLiveAsync(temp.Sub("live-only.log"), temp.Sub("live.db"), lines);
        var result = StatsRebuild.Run(logPath, temp.Sub("rebuilt.db"), new StatsOptions());
        Assert.Equal(lines.Count, result.Hits);

        string Page(string db) => StatsPage.Render(Read(db, Day1, Day1.AddDays(1)), Quiet, null);
        Assert.Equal(Page(temp.Sub("live.db")), Page(temp.Sub("rebuilt.db")));
    }

    [Fact]
    public async Task HitsOlderThanTheRetentionAreRemovedAndNotRebuilt()
    {
        using var temp = new TempFolder();
        string logPath = temp.Sub("analytics.log");
        // The hits are dated back from the present; 10 and 2 days lie well to either side of the
        // 5-day limit, so a date change during the run does not matter.
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        var lines = new[]
        {
            Line(At(today.AddDays(-10), 0), "old", "Title"),
            Line(At(today.AddDays(-2), 0), "kept", "Title"),
            Line(At(today, 0), "kept", "GameStart"),
        };
        using (var log = new AnalyticsLog(logPath))
            foreach (string line in lines) log.Write(line);
        var options = new StatsOptions { RetentionDays = 5 };
        // Kept while the retention allowed them, removed when the writer next starts with a shorter one.
        await WriteLiveAsync(temp.Sub("live-only.log"), temp.Sub("live.db"), lines);
        Assert.Equal(3, Read(temp.Sub("live.db"), today.AddDays(-30), today).TotalViews);
        // The empty list adds no hits, so the drop from 3 to 2 comes from the shorter retention
        // alone.
        await WriteLiveAsync(temp.Sub("live-only.log"), temp.Sub("live.db"), [], options);
        StatsRebuild.Run(logPath, temp.Sub("rebuilt.db"), options);
        foreach (string db in new[] { temp.Sub("live.db"), temp.Sub("rebuilt.db") })
        {
            var r = Read(db, today.AddDays(-30), today);
            Assert.Equal(2, r.TotalViews);
            Assert.Equal(1, r.UniqueDevices);
        }
    }

    /// <summary>
    /// The Other cases each break a pattern in one place: no name after Game_, a space inside the
    /// name, a negative question number, a path where the model name belongs.
    /// </summary>
    [Theory]
    [InlineData("Game_Osmira", ScreenKind.Pick, "Osmira")]
    [InlineData("Name:Pamiro_Quiz:12_Wrong", ScreenKind.QuizAnswer, "Pamiro")]
    [InlineData("Collection_Nebita", ScreenKind.CollectionModel, "Nebita")]
    [InlineData("Osmira:A_s_message100", ScreenKind.Photo, "Osmira")]
    [InlineData("Osmira:Profile", ScreenKind.Profile, "Osmira")]
    [InlineData("ClearFadeWindow", ScreenKind.Clear, null)]
    [InlineData("Game_", ScreenKind.Other, null)]
    [InlineData("Game_Os mira", ScreenKind.Other, null)]
    [InlineData("Name:Osmira_Quiz:-1_Correct", ScreenKind.Other, null)]
    [InlineData("../../Profile", ScreenKind.Other, null)]
    [InlineData("", ScreenKind.Other, null)]
    public void ScreenNamesAreReadByTheGamesPatternsOnly(string screen, ScreenKind kind, string? model)
    {
        var info = ScreenName.Classify(screen);
        Assert.Equal(kind, info.Kind);
        Assert.Equal(model, info.Model);
    }
}
