/*
 * Runs the whole game in a fixture up to the pre-download screen and checks what the screen shows,
 * counts and leaves on disk. Tests enter through ToStandby, then wait either with WaitFinished for
 * the bundles or for the error dialog to show. The failure tests swap the content address for a
 * closed port or for a server from BadServer. A return visit is made by loading the scene again in
 * the same fixture, so the cache filled by the first visit is still there.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.Content;
using Porami.Game.State;

namespace Porami.Tests.Content;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which matters here because
/// the tests reach the game through static instances such as SQLManager.instance and
/// DataBox.instance.
/// </summary>
[Collection("Serial")]
public class StandbyTests
{
    static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Plays a fresh game from the title to the pre-download and gives the live screen object.
    /// answerPrompt says Yes to a dialog that stands between the button and the scene; the Android
    /// test passes it.
    /// </summary>
    static GameInfoStandby ToStandby(GameFixture g, bool answerPrompt = false)
    {
        g.RunUntilScene(ConstValue.TITLE);
        g.LetFadeFinish();
        g.Host.Press("GameStart");
        if (answerPrompt) g.Engine.Dialogs.Answer(Dialogs.Yes);
        g.RunUntilScene(ConstValue.GAME_INFO_STANDBY);
        return g.Engine.FindObjectOfType<GameInfoStandby>()!;
    }

    /// <summary>
    /// Looks the screen up again on each poll, so a screen that does not exist yet counts as not
    /// finished instead of throwing.
    /// </summary>
    static void WaitFinished(GameFixture g)
    {
        g.RunUntilReal(() => g.Engine.FindObjectOfType<GameInfoStandby>()?.isDLFinish == true, 60, "the downloads to finish");
        // The last bundles may still be going to disk after the screen has counted them.
        g.LetBundlesBeStored();
    }

    /// <summary>
    /// A missing folder counts as no bundles, so a test of a failed first download need not care
    /// whether the cache ever made its folder.
    /// </summary>
    static int BundlesIn(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.bundle").Length : 0;

    [Fact]
    public void With_everything_cached_the_counter_runs_0_to_6_in_a_few_frames_and_the_tap_text_follows_015_s_later()
    {
        using var g = new GameFixture();
        ToStandby(g);
        WaitFinished(g);
        Assert.Equal(6, BundlesIn(g.Running.Cache.Folder));

        // Second visit in the same game: the six bundles now come from the cache.
        g.Engine.LoadScene(ConstValue.GAME_INFO_STANDBY);
        GameInfoStandby? standby = null;
        // -1 means not seen yet. The loop stops once tapAt is set, and a six that never shows
        // leaves sixAtFrame at -1, which fails the range check below.
        int sixAtFrame = -1;
        double sixAt = -1, tapAt = -1;
        var counts = new List<int>();
        // No pacing: a cached bundle opens within its fetch, so the frames need not wait for anything.
        for (int frame = 1; frame <= 60 && tapAt < 0; frame++)
        {
            // Cached bundles are opened off the main thread: let each open finish before the next frame, as it
            // would within a 30 fps frame in a window.
            g.Host.SettleOutsideWork();
            g.Host.RunFrame();
            standby ??= g.Engine.FindObjectOfType<GameInfoStandby>()!;
            Assert.Equal(30, g.Engine.Time.TargetFrameRate);
            var text = standby.loadingText!.Value;
            // Tested before the parsing below, because the tap text carries no count and int.Parse
            // would throw on it.
            if (text == JapaneseTexts.Table.TapToGoOn) { tapAt = g.Engine.Time.TimeSinceStart; break; }
            // The count is the first word of the label's second line: a second line that starts
            // with "3 " gives 3.
            int n = int.Parse(text.Split('\n')[1].Split(' ')[0]);
            // Repeats are dropped but a fall is kept: 0, 0, 3, 6 is stored as 0, 3, 6, while 3, 6,
            // 3 stays as it is and fails the comparison with the sorted copy.
            if (counts.Count == 0 || counts[^1] != n) counts.Add(n);
            if (n == 6 && sixAt < 0)
            {
                sixAt = g.Engine.Time.TimeSinceStart;
                sixAtFrame = frame;
                // Nothing was downloaded this time, and the label says so.
                Assert.Equal("ダウンロード済み", standby.progressLabel!.Value);
            }
        }
        Assert.InRange(sixAtFrame, 1, 3);
        Assert.Equal(counts.OrderBy(x => x), counts);
        // 0.15 s, rounded up to whole frames, plus the frame whose update shows the text.
        Assert.InRange(tapAt - sixAt, 0.15 - 1e-4, 0.15 + 2 / 30.0 + 1e-4);
        Assert.Equal(1f, standby!.progressBar!.FillAmount, 3);
        Assert.Equal("ダウンロード済み", standby.progressLabel!.Value);
    }

    [Fact]
    public void Taps_during_the_download_do_nothing_the_first_tap_after_it_goes_on_and_later_ones_are_ignored()
    {
        using var g = new GameFixture();
        var standby = ToStandby(g);
        var fade = FadeManager.Instance(g.Engine)!;
        int taps = 0;
        g.WaitForCache("the pre-download");
        // Each round taps while a bundle is on its way, then lets that download land, so the pre-download
        // moves on by at least one of its six bundles a round.
        while (!standby.isDLFinish)
        {
            Assert.True(taps < 60, $"the downloads did not finish within 60 rounds of taps ({standby.loadedBundle} of 6 bundles)");
            g.Host.Tap(Centre);
            taps++;
            Assert.False(standby.alreadyTapped);
            Assert.False(fade.isFading);
            Assert.Equal(ConstValue.GAME_INFO_STANDBY, g.Engine.ActiveSceneName);
            g.Host.SettleOutsideWork();
        }
        // At least two rounds prove that taps really fell during the download; had it been
        // finished at once, the checks in the loop would never have run.
        Assert.True(taps >= 2);
        // The blink: from full to clear in 20 frames at 30 fps.
        g.Host.RunFrames(20);
        Assert.Equal(JapaneseTexts.Table.TapToGoOn, standby.loadingText!.Value);
        // One of the 20 steps is 1/20 = 0.05, so the limit of 0.06 accepts a blink that is one
        // step short of clear, but not two.
        Assert.InRange(standby.loadingText.Color.A, 0f, 0.06f);

        g.Host.Tap(Centre);
        Assert.True(standby.alreadyTapped);
        Assert.True(fade.isFading);
        // The fade is already running for these two; a tap that was taken again would show up as a
        // second TransScene routine.
        g.Host.Tap(Centre);
        g.Host.Tap(Centre);
        Assert.Single(g.Engine.RunningRoutines, r => r.Name == "TransScene");
        g.RunUntilScene(ConstValue.PHOTO_SELECT_CIRCLE, 30);
    }

    [Fact]
    public void A_model_at_exactly_50_gets_her_special_variant_and_one_at_45_does_not()
    {
        using var g = new GameFixture();
        g.RunUntilScene(ConstValue.TITLE);
        var sql = SingleInstance.Live(SQLManager.instance)!;
        // Written while still on the title, before the screen runs its query for enjoyment of 50
        // or more. The WHERE names no groupType, so the model's normal and special rows both get
        // the value.
        sql.Execute("UPDATE groupTable SET enjoyment = 50 WHERE groupId = 'C'");
        sql.Execute("UPDATE groupTable SET enjoyment = 45 WHERE groupId = 'D'");
        ToStandby(g);
        g.Host.RunFrame();
        int Usable(string id) => sql.Select($"SELECT usable FROM groupTable WHERE groupId = '{id}' AND groupType = 'special'")[0].GetInt("usable");
        Assert.Equal(1, Usable("C"));
        Assert.Equal(0, Usable("D"));
    }

    [Fact]
    public void With_no_model_at_50_no_update_is_run()
    {
        using var g = new GameFixture();
        g.RunUntilScene(ConstValue.TITLE);
        var sql = SingleInstance.Live(SQLManager.instance)!;
        // Covers the same gender = 0 rows that the screen's query looks at, so the query finds
        // nobody.
        sql.Execute("UPDATE groupTable SET enjoyment = 45 WHERE gender = 0");
        ToStandby(g);
        // The select is still the statement held in sql.sql, which shows that no UPDATE followed
        // it.
        Assert.Equal("SELECT * FROM groupTable WHERE groupType = 'normal' AND enjoyment >= 50 AND gender = 0;", sql.sql);
    }

    /// <summary>
    /// Nothing is started on the port, so a connection to it fails without any server taking part.
    /// </summary>
    static string ClosedPortUrl() => $"http://127.0.0.1:{LoopbackPort.Free()}/";

    [Fact]
    public void An_unreachable_server_shows_the_communication_error_and_leads_to_the_title()
    {
        using var g = new GameFixture(contentBaseUrl: ClosedPortUrl());
        var standby = ToStandby(g);
        // Held from before the failure, so the Alive check below asks about this very object and
        // not about one made later.
        var play = SingleInstance.Live(DataBox.instance)!;
        Assert.True(g.RunUntilReal(() => g.Engine.Dialogs.IsShowing, 60));
        Assert.Equal($"{JapaneseTexts.Table.NetworkErrorTitle} | {JapaneseTexts.Table.BackToTitleMessage}", g.Engine.Dialogs.History[^1]);
        Assert.Equal(0, standby.loadedBundle);
        Assert.Equal(0, BundlesIn(g.Running.Cache.Folder));
        Assert.False(play.Alive);
        g.Engine.Dialogs.Answer(0);
        g.RunUntilScene(ConstValue.TITLE, 10);
    }

    // The trickle waits out a whole stall window: a short one of its own keeps that wait short.
    static readonly TimeSpan TrickleStallWindow = TimeSpan.FromSeconds(1);

    /// <summary>Servers that answer, but not with what the pre-download can keep.</summary>
    static RawHttpServer BadServer(string kind)
    {
        // A real bundle from the test content, so what is wrong is only the address it answers for
        // or the speed at which it comes.
        byte[] circle = File.ReadAllBytes(Path.Combine(GameFixture.ContentDir, "AssetBundle_v1.1", "Android", "circle"));
        return kind switch
        {
            // every address answers with the circle bundle: whole and sound, but the wrong one after the first
            "wrong bundle" => new RawHttpServer((s, t) =>
                RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Length: {circle.Length}\nConnection: close\n", circle, t)),
            // 1,500 bytes a second: every window brings more than the stall rule asks, but 31 MB would take 5.7 hours
            "1,500 bytes/s" => new RawHttpServer(async (s, t) =>
            {
                await RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Length: {circle.Length}\n", null, t);
                for (int i = 0; i < circle.Length; i += 150)
                {
                    // Min cuts the last piece to what is left: of 1,000 bytes, the piece at 900
                    // has 100. With 150 bytes every 100 ms this makes the 1,500 a second.
                    await s.WriteAsync(circle.AsMemory(i, Math.Min(150, circle.Length - i)), t);
                    await Task.Delay(100, t);
                }
            }),
            // a byte now and then, each well inside the stall window
            _ => new RawHttpServer(async (s, t) =>
            {
                await RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Length: {circle.Length}\n", circle[..4], t);
                for (int i = 4; i < circle.Length; i++)
                {
                    // A tenth of the one-second window is 100 ms, so about ten bytes arrive in
                    // each window. A rule that only looked for silence would never end this
                    // download.
                    await Task.Delay(TrickleStallWindow / 10, t);
                    await s.WriteAsync(circle.AsMemory(i, 1), t);
                }
            }),
        };
    }

    /// <summary>
    /// kept is the number of bundles counted before the failure. The wrong-bundle server is right
    /// for circle itself, so one is counted before the next is refused; the two slow servers never
    /// complete even one.
    /// </summary>
    [Theory]
    [InlineData("wrong bundle", 1)]
    [InlineData("trickle", 0)]
    [InlineData("1,500 bytes/s", 0)]
    public void A_server_that_sends_what_cannot_be_kept_shows_the_communication_error_and_leads_to_the_title(string kind, int kept)
    {
        using var raw = BadServer(kind);
        // Declared after the server, so it is disposed first and the game is gone before its
        // server is.
        using var g = new GameFixture(contentBaseUrl: raw.BaseAddress, stallTimeout: TrickleStallWindow);
        var standby = ToStandby(g);
        Assert.True(g.RunUntilReal(() => g.Engine.Dialogs.IsShowing, 40), "no message: the pre-download hangs");
        Assert.Equal($"{JapaneseTexts.Table.NetworkErrorTitle} | {JapaneseTexts.Table.BackToTitleMessage}", g.Engine.Dialogs.History[^1]);
        Assert.Equal(kept, standby.loadedBundle);
        // Holds for the wrong-bundle case too: the one bundle that was counted does not stay on
        // disk.
        Assert.Equal(0, BundlesIn(g.Running.Cache.Folder));
        g.Engine.Dialogs.Answer(0);
        g.RunUntilScene(ConstValue.TITLE, 10);
    }

    [Fact]
    public void A_failure_after_four_cached_bundles_empties_the_whole_cache()
    {
        using var g = new GameFixture();
        ToStandby(g);
        WaitFinished(g);
        var folder = g.Running.Cache.Folder;
        // Five bundles stay cached and only mainphoto needs the server. The count of 4 below shows
        // that it is fetched fifth.
        foreach (var f in Directory.GetFiles(folder, "mainphoto*")) File.Delete(f);
        Assert.Equal(5, BundlesIn(folder));
        // Put back in the finally block, so a failed assertion does not leave the closed port in
        // the settings.
        var serving = GameSettings.Of(g.Engine).ContentBaseUrl;
        GameSettings.Of(g.Engine).ContentBaseUrl = ClosedPortUrl();
        try
        {
            g.Engine.LoadScene(ConstValue.GAME_INFO_STANDBY);
            Assert.True(g.RunUntilReal(() => g.Engine.Dialogs.IsShowing, 60));
            Assert.Equal(4, g.Engine.FindObjectOfType<GameInfoStandby>()!.loadedBundle);
            Assert.Equal($"{JapaneseTexts.Table.NetworkErrorTitle} | {JapaneseTexts.Table.BackToTitleMessage}", g.Engine.Dialogs.History[^1]);
            // The five sound bundles are gone as well, not just the one that failed.
            Assert.Equal(0, BundlesIn(folder));
            // No bundle after the failed one is fetched.
            g.Host.RunFrames(30);
            Assert.Equal(0, BundlesIn(folder));
        }
        finally { GameSettings.Of(g.Engine).ContentBaseUrl = serving; }
    }

    [Fact]
    public void On_android_the_back_key_counts_only_after_the_downloads()
    {
        using var g = new GameFixture(PlatformKind.Android);
        var standby = ToStandby(g, answerPrompt: true);
        Assert.False(standby.isDLFinish);
        g.Host.PressBack();
        // Gives a back key that was wrongly accepted time to change the scene before the check.
        g.Host.RunFrames(20);
        Assert.Equal(ConstValue.GAME_INFO_STANDBY, g.Engine.ActiveSceneName);
        WaitFinished(g);
        g.Host.PressBack();
        g.RunUntilScene(ConstValue.TITLE, 30);
    }

    [Fact]
    public void Screenshots_of_the_pre_download_screen()
    {
        using var g = new GameFixture();
        ToStandby(g);
        g.Host.RunFrames(3);
        Screenshot.Take(g.Engine, "select-GameInfoStandby-1-loading", ConstValue.GAME_INFO_STANDBY);
        WaitFinished(g);
        g.Host.RunFrames(2);
        Screenshot.Take(g.Engine, "select-GameInfoStandby-2-finished", ConstValue.GAME_INFO_STANDBY);
        // Confirms that the second picture was taken of the finished state and not of a screen
        // still counting.
        Assert.Equal(JapaneseTexts.Table.TapToGoOn, g.Engine.FindObjectOfType<GameInfoStandby>()!.loadingText!.Value);
    }
}
