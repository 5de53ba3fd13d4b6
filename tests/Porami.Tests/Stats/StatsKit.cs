using Microsoft.Extensions.Logging.Abstractions;
using Porami.ContentServer;
using Porami.ContentServer.Stats;
using Porami.Game.Services;

namespace Porami.Tests.Stats;

/// <summary>Hit lines in the game's own measurement form, and the store fed from them.</summary>
public static class StatsKit
{
    public static readonly DateOnly Day1 = new(2026, 12, 1);

    /// <summary>One hit of a device as the game sends it (the address built the way the game builds it).</summary>
    public static string Line(DateTimeOffset time, string device, string screen, string platform = "Android", string language = "Japanese", string size = "1080x1920", string av = "1.0.0")
    {
        string query = "?v=1&ul=" + language + "&t=appview&sr=" + size + "&an=Porami&a=448166238&tid=UA-00000000-1&aid=jp.ovani.porami"
            + "&cid=" + GoogleAnalytics.Escape(device) + "&_u=.sB&av=" + GoogleAnalytics.Escape(av) + "&_v=ma1b3&cd=" + GoogleAnalytics.Escape(screen) + "&qt=2500&z=185";
        return HitLine.Format(time, query, platform.Length == 0 ? null : $"Porami/1.0.0 ({platform})");
    }

    public static DateTimeOffset At(DateOnly day, int second) => new DateTimeOffset(day.ToDateTime(new TimeOnly(9, 0)), TimeSpan.Zero).AddSeconds(second);

    /// <summary>
    /// Two devices on two days and some junk: A plays (clear, quiz right, miss), then browses the collection;
    /// B picks the male decoy, clears twice, answers two questions wrong; C sends names no game sends.
    /// </summary>
    public static List<string> TwoPlays()
    {
        var lines = new List<string>();
        int s = 0;
        foreach (string screen in new[] { "Title", "GameStart", "Game_Osmira", "Return_Clear", "Name:Osmira_Quiz:1_Correct", "Game_Vesuki",
                     "Return_Mistake", "GameComplete", "Title", "CollectionList", "Collection_Osmira", "Osmira:A_n_return", "Osmira:Profile" })
            lines.Add(Line(At(Day1, s++), "device-a", screen));
        var day2 = Day1.AddDays(1);
        foreach (string screen in new[] { "Title", "GameStart", "Game_Kazuto", "MistakeWindow", "Game_Vesuki", "ClearFadeWindow", "Name:Vesuki_Quiz:2_Wrong",
                     "Game_Osmira", "Return_Clear", "Name:Osmira_Quiz:1_Wrong", "GameComplete", "Title" })
            lines.Add(Line(At(day2, s++), "device-b", screen, "iPhone; iOS", "English", "750x1334"));
        foreach (string screen in new[] { "Game_<script>alert(1)</script>", "Name:Osmira_Quiz:99999999_Correct", new string('x', 10_000) })
            lines.Add(Line(At(day2, s++), "device-c", screen, platform: ""));
        return lines;
    }

    /// <summary>Appends lines to the log while the live writer runs over it, and waits until they are written.</summary>
    public static async Task WriteLiveAsync(string analyticsLog, string database, IEnumerable<string> lines, StatsOptions? options = null)
    {
        await using var writer = new StatsWriter(analyticsLog, (options ?? new StatsOptions()) with { DatabasePath = database }, NullLogger.Instance);
        using (var log = new AnalyticsLog(analyticsLog))
            foreach (string line in lines)
            {
                log.Write(line);
                writer.Notify();
            }
        Assert.True(await writer.DrainAsync(TimeSpan.FromSeconds(60)), "the writer did not finish: " + writer.State);
        Assert.Equal("ready", writer.State);
    }

    public static StatsReport Read(string database, DateOnly from, DateOnly to)
    {
        using var db = StatsDatabase.Open(database, readOnly: true);
        return StatsQuery.Read(db, from, to);
    }
}
