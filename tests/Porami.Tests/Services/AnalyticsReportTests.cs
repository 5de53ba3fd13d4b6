/*
 * Checks the screen reports of GoogleAnalytics from the address it builds to the line that the
 * content server logs. The first tests call the address and language code directly, with fixed
 * values; the last ones run the game to the title and let the background sender deliver. Because
 * delivery is not tied to frames, those tests wait through a SenderProbe before they trust the log
 * file.
 */
using Porami.Game.Common;
using Porami.Game.Services;

namespace Porami.Tests.Services;

[Collection("Serial")]
public class AnalyticsReportTests
{
    [Fact]
    public void The_measurement_address_is_built_piece_by_piece_with_the_screen_name_form_escaped()
    {
        using var g = new GameFixture(loadAppStart: true);
        g.Host.RunFrame();
        var ga = GoogleAnalytics.instance!;
        // Every part of the address that depends on the machine or build is pinned, so the whole
        // string can be compared.
        ga.endpoint = "http://stats.example";
        g.Engine.Device.SetMonitorSize(540, 960);
        ga.clientID = "id 1/2";
        ga.appName = "Porami ポラミ";
        ga.propertyID_android = "UA-1-2";
        ga.bundleID = "jp.example.game";
        ga.appVersion = "1.2.3";
        // Values are form-escaped: a space becomes + and a slash %2F, so "id 1/2" arrives as
        // "id+1%2F2", while underscores stay as they are.
        Assert.Equal(
            "http://stats.example/collect?v=1&ul=Japanese&t=appview&sr=540x960&an=Porami+%E3%83%9D%E3%83%A9%E3%83%9F"
            + "&a=448166238&tid=UA-1-2&aid=jp.example.game&cid=id+1%2F2&_u=.sB&av=1.2.3&_v=ma1b3"
            + "&cd=Name%3AOsmira_Quiz%3A3+%E6%AD%A3%E8%A7%A3&qt=2500&z=185",
            ga.BuildAddress("Name:Osmira_Quiz:3 正解", "Japanese"));
    }

    /// <summary>
    /// The region is ignored for most languages but the script or region decides between the two
    /// Chinese names, an underscore separates as well as a hyphen, and an unknown or empty culture
    /// gives "Unknown".
    /// </summary>
    [Theory]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("en-US", "English")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hant-TW", "ChineseTraditional")]
    [InlineData("pt_BR", "Portuguese")]
    [InlineData("xx-YY", "Unknown")]
    [InlineData("", "Unknown")]
    public void The_system_language_is_one_english_word(string culture, string expected)
        => Assert.Equal(expected, GoogleAnalytics.SystemLanguageName(culture));

    [Fact]
    public void Without_a_sender_no_request_is_made_and_callers_go_on()
    {
        using var g = new GameFixture();
        g.Host.RunFrame();
        // With its node destroyed there is no live reporter, and Report must return quietly
        // instead of throwing.
        g.Engine.DestroyImmediate(GoogleAnalytics.instance!.Node);
        var before = g.Running.Sender.Sent + g.Running.Sender.Failed + g.Running.Sender.Dropped;
        GoogleAnalytics.Report("Title");
        Assert.Equal(before, g.Running.Sender.Sent + g.Running.Sender.Failed + g.Running.Sender.Dropped);
    }

    [Fact]
    public async Task The_title_screen_view_lands_in_the_content_servers_analytics_log()
    {
        using var g = new GameFixture();
        var probe = new SenderProbe(g.Running.Sender);
        g.RunUntilScene(ConstValue.TITLE);
        g.Host.RunFrames(5);
        // The process id in the name keeps test processes running side by side out of each other's
        // logs.
        var log = Path.Combine(Path.GetTempPath(), "porami-test-analytics-" + Environment.ProcessId + ".log");
        // The server writes a hit's line before it answers, so the line is there once the sender has its answer;
        // the file itself comes with the process's first hit, which may still be on its way.
        await probe.UntilAsync(_ => File.Exists(log) && File.ReadAllText(log).Contains("cd=Title&"));
        Assert.Contains("v=1&ul=", File.ReadAllText(log));
        Assert.Contains("cd=Title&qt=2500&z=185", File.ReadAllText(log));
    }

    /// <summary>The game's own language (English here) is not the system's: the reports keep the system's.</summary>
    [Fact]
    public async Task The_reports_give_the_systems_language_whatever_the_game_speaks()
    {
        using var g = new GameFixture(loadAppStart: false);
        // The start scene is held back until both languages are set, so that even the first report
        // is made with them.
        GameLanguage.Of(g.Engine).Set(GameLanguage.Kind.English);
        g.Engine.Device.Language = "ko-KR";
        var probe = new SenderProbe(g.Running.Sender);
        g.Engine.LoadSceneNow(ConstValue.APP_START);
        g.RunUntilScene(ConstValue.TITLE);
        g.Host.RunFrames(5);
        var log = Path.Combine(Path.GetTempPath(), "porami-test-analytics-" + Environment.ProcessId + ".log");
        // The log is shared by the whole process, so the test waits for Korean, which the
        // machine's own language would not normally produce.
        await probe.UntilAsync(_ => File.Exists(log) && File.ReadAllText(log).Contains("ul=Korean&t=appview"));
    }
}
