/*
 * Drives the two winning reveal scenes, CLEAR and CLEAR_FADE, and checks the photo they unlock,
 * the clear count they store, their animation and the window that follows. A test boots to the
 * title with AtTitle, may edit groupTable, fills the play state with Model and then calls Load;
 * Model has to come first, because Load already runs the scene's first frame. RunUntilReal then
 * waits for the photo to load, and from there frames are stepped one by one, so that speeds and
 * durations can be counted. The play state and the database are reached through statics, so the
 * class belongs to the Serial collection, whose classes do not run in parallel with one another.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Game.State;
using Porami.Game.Turnaround;
using static Porami.Game.Common.ConstValue;
using static Porami.Tests.Turnaround.ClearTestKit;

namespace Porami.Tests.Turnaround;

[Collection("Serial")]
public class ClearSceneTests
{
    /// <summary>
    /// Each row holds the scene, the clear count before it, the photo type that count must unlock
    /// and the count stored afterwards. The count walks through six rewards and wraps: count 4
    /// unlocks free1 and stores 5, count 5 unlocks free2 and stores 0. Both scenes get the same six
    /// rows, twelve in all.
    /// </summary>
    public static TheoryData<string, int, string, int> Cycle()
    {
        var data = new TheoryData<string, int, string, int>();
        foreach (var scene in new[] { CLEAR, CLEAR_FADE })
        {
            data.Add(scene, 0, "front", 1);
            data.Add(scene, 1, "message0", 2);
            data.Add(scene, 2, "message50", 3);
            data.Add(scene, 3, "message100", 4);
            data.Add(scene, 4, "free1", 5);
            data.Add(scene, 5, "free2", 0);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cycle))]
    public void Each_clear_count_unlocks_its_reward_and_stores_the_next_count_before_the_animation(string scene, int count, string type, int stored)
    {
        using var g = AtTitle();
        // The count has to be in the database before Load, since the assertions expect the reward
        // and the next count to follow from it.
        Sql.Execute($"UPDATE groupTable SET clearCount = {count} WHERE groupId = 'C' AND groupType = 'normal'");
        var box = Model(g, "C", "normal");
        Load(g, scene);

        // Run until the animation is released; at that frame nothing has moved yet, but the reward is stored.
        Func<bool> animating = scene == CLEAR
            ? () => g.Engine.FindObjectOfType<ClearWindow>()!.flgReturn
            : () => g.Engine.FindObjectOfType<ClearFadeWindow>()!.flgFade;
        Assert.True(RunUntilReal(g, animating), "the reward photo never loaded");
        // A turn or alpha of exactly zero proves that the loop stopped before the first animation
        // step, so the database checks below really test that storing comes first.
        if (scene == CLEAR) Assert.Equal(0f, g.Engine.FindObjectOfType<ClearWindow>()!.returnSum);
        else Assert.Equal(0f, g.Engine.FindObjectOfType<ClearFadeWindow>()!.frontAlpha);

        Assert.Equal(stored, ClearCount("C", "normal"));
        Assert.Equal(1, Collected("C", "normal", type));
        foreach (var other in ClearCycle.PhotoTypes.Where(t => t != type))
            Assert.Equal(0, Collected("C", "normal", other));
        // The other variant of the model keeps its own count and photos.
        Assert.Equal(0, ClearCount("C", "special"));
        Assert.Equal(0, Collected("C", "special", type));
        // The play state now carries the reward in place of the turned photo. The name joins the
        // group, n for normal and the type, so group C with message0 gives C_n_message0.
        Assert.Equal("C_n_" + type, box.modelSprite?.Name);
        Assert.Equal("みろっぴ", box.nickName);
    }

    /// <summary>The message photos have her words painted on a card: in English the clear shows their English
    /// drawing, in Japanese the photo the database names.</summary>
    [Theory]
    [InlineData(GameLanguage.Kind.English, 1, "C_n_message0_en")]
    [InlineData(GameLanguage.Kind.English, 3, "C_n_message100_en")]
    [InlineData(GameLanguage.Kind.English, 4, "C_n_free1")]
    [InlineData(GameLanguage.Kind.Japanese, 2, "C_n_message50")]
    public void A_reward_photo_with_words_is_shown_in_the_language_of_the_game(GameLanguage.Kind language, int count, string photo)
    {
        using var g = AtTitle();
        // The language is set before the scene loads, so the drawing is chosen under it.
        GameLanguage.Of(g.Engine).Set(language);
        Sql.Execute($"UPDATE groupTable SET clearCount = {count} WHERE groupId = 'C' AND groupType = 'normal'");
        var box = Model(g, "C", "normal");
        Load(g, CLEAR);
        Assert.True(RunUntilReal(g, () => g.Engine.FindObjectOfType<ClearWindow>()!.flgReturn), "the reward photo never loaded");
        // In English count 1 leads to message0 and its _en drawing, while count 4 leads to free1,
        // which keeps its plain name.
        Assert.Equal(photo, box.modelSprite?.Name);
        // The unlocked reward is the photo of the database, whatever the language.
        Assert.Equal(1, Collected("C", "normal", ClearCycle.PhotoTypes[count]));
    }

    [Fact]
    public void The_half_turn_steps_by_the_first_frame_and_ends_mirrored_at_180_degrees()
    {
        using var g = AtTitle();
        // The step of the turn is fixed from the frame time, so a known 1/60 s is set before the
        // scene loads to make the numbers below exact.
        g.Host.FrameTime = 1f / 60f;
        Model(g, "A", "normal");
        Load(g, CLEAR);
        var cw = g.Engine.FindObjectOfType<ClearWindow>()!;
        Assert.True(RunUntilReal(g, () => cw.flgReturn));
        // The base step is 4 / 60 * 25 = 1.6667 degrees in size. returnSpeed holds it as a
        // negative number, while returnSum grows by positive steps.
        Assert.Equal(-4f / 60f * 25f, cw.returnSpeed, 4);

        var steps = new List<(float before, float step)>();
        while (cw.flgReturn)
        {
            float before = cw.returnSum;
            g.Host.RunFrame();
            steps.Add((before, cw.returnSum - before));
            // Stops a turn that never ends. A full one takes about 150 frames: 54 up to 90
            // degrees, some 41 up to 135 and 54 up to 180.
            Assert.True(steps.Count < 400);
        }
        foreach (var (before, step) in steps)
        {
            // The angle before the frame picks the step: the full base step up to 90 degrees, two
            // thirds of it up to 135 and half of it after that. A frame that starts at 120 degrees
            // therefore adds 1.1111.
            float expected = before <= 90 ? 1.6667f : before <= 135 ? 1.1111f : 0.8333f;
            Assert.Equal(expected, step, 3);
        }
        var axis = g.Engine.FindNode("Axis")!;
        Assert.Equal(180f, axis.Transform.LocalEulerAngles.Y, 3);
        // An x scale of -1 flips a picture left to right, which cancels the reversal that a half
        // turn about Y gives.
        Assert.Equal(new Vector3(-1, 1, 1), cw.Transform.LocalScale);
        Assert.Equal(new Vector3(-1, 1, 1), g.Engine.FindNode("BackGround")!.Transform.LocalScale);
        Assert.Equal("A_n_front", cw.photoRenderer!.Sprite!.Name);
    }

    [Fact]
    public void The_cross_fade_ends_on_the_reward_photo_in_front_of_the_turned_one()
    {
        using var g = AtTitle();
        // A picture made here lets Assert.Same follow the turned photo by identity, before the
        // fade and after it.
        var turned = Picture(new Color(1, 0, 0), "turned");
        Model(g, "B", "normal", turned: turned);
        Load(g, CLEAR_FADE);
        var cf = g.Engine.FindObjectOfType<ClearFadeWindow>()!;
        Assert.Same(turned, cf.returnRenderer!.Sprite);
        Assert.True(RunUntilReal(g, () => cf.flgFade));
        int frames = 0;
        while (cf.flgFade) { g.Host.RunFrame(); frames++; Assert.True(frames < 100); }
        Assert.InRange(frames, 29, 31); // about one second at 30 fps
        // The turned photo may keep a trace of up to 0.01, but the reward must be fully opaque, or
        // the old picture would show through.
        Assert.True(cf.returnRenderer.Color.A <= 0.01f);
        Assert.True(cf.frontRenderer!.Color.A >= 1f);
        Assert.Equal("B_n_front", cf.frontRenderer.Sprite!.Name);
        Assert.Same(turned, cf.returnRenderer.Sprite);
    }

    [Theory]
    [InlineData(CLEAR)]
    [InlineData(CLEAR_FADE)]
    public void The_window_toggle_works_only_once_the_window_is_shown_and_ignores_taps_while_fading(string scene)
    {
        using var g = AtTitle();
        Model(g, "D", "normal");
        Load(g, scene);
        var toggle = g.Engine.FindObjectOfType<HideClearWindow>()!;
        var window = g.Engine.FindNode("ClearWindow")!;
        var next = g.Engine.FindNode("NextButton")!;
        var nickname = g.Engine.FindNode("Nickname")!;

        // Early taps do nothing: the window is still fading in and the next button is hidden.
        g.Host.RunFrames(10);
        Assert.Equal(Vector3.Zero, next.Transform.LocalScale);
        g.Host.TapNode("TapSurface");
        Assert.False(toggle.isfading);
        Assert.False(toggle.isObjHidden);

        Assert.True(RunUntilReal(g, () => toggle.windowOpenComp));
        g.Host.RunFrame();
        Assert.Equal(Vector3.One, next.Transform.LocalScale);
        Assert.Equal(1f, nickname.GetComponent<Text>()!.Color.A);
        Assert.NotEqual("", nickname.GetComponent<Text>()!.Value);

        // The centre is taken while the button is visible, because the later tap has to land there
        // after the button has shrunk to zero.
        var nextCentre = g.Engine.Renderer.ScreenCenterOf(next)!.Value;

        // First tap: window, button and nickname fade away within about 1/7 s and end at scale zero.
        g.Host.TapNode("TapSurface");
        Assert.True(toggle.isfading);
        g.Host.Tap(new Vector2(30, 30)); // a tap during the toggle changes nothing
        Assert.True(g.Host.RunUntil(() => !toggle.isfading, 10));
        Assert.True(toggle.isObjHidden);
        foreach (var n in new[] { window, next, nickname }) Assert.Equal(Vector3.Zero, n.Transform.LocalScale);
        g.Host.RunFrames(5);
        Assert.Equal(Vector3.Zero, next.Transform.LocalScale); // stays hidden with the window

        // Where the next button was, a tap now brings the window back instead of leaving the scene.
        g.Host.Tap(nextCentre);
        Assert.Equal(scene, g.Engine.ActiveSceneName);
        Assert.True(g.Host.RunUntil(() => !toggle.isfading, 10));
        Assert.False(toggle.isObjHidden);
        g.Host.RunFrame();
        foreach (var n in new[] { window, next, nickname }) Assert.Equal(Vector3.One, n.Transform.LocalScale);
        Assert.True(window.GetComponent<Image>()!.Color.A >= 1f);
        Assert.True(nickname.GetComponent<Text>()!.Color.A >= 1f);
    }

    [Fact]
    public void The_window_needs_about_two_and_a_quarter_seconds_of_still_frames()
    {
        using var g = AtTitle();
        Model(g, "E", "normal");
        Load(g, CLEAR_FADE);
        var cf = g.Engine.FindObjectOfType<ClearFadeWindow>()!;
        var toggle = g.Engine.FindObjectOfType<HideClearWindow>()!;
        int still = 1; // the first frame of the scene already counted
        while (!toggle.windowOpenComp)
        {
            g.Host.RunFrame();
            // Frames of the cross-fade are left out, so the wait for the photo and the time after
            // the fade add up: 2.25 s at 30 fps is 67.5 frames, within the range below.
            if (!cf.flgFade) still++;
            Assert.True(still < 200);
        }
        // 2.25 s at 30 fps, give or take the frame on which the fade ends.
        Assert.InRange(still, 66, 70);
    }

    [Fact]
    public void A_failed_download_unlocks_nothing_but_still_shows_the_window_and_the_next_button()
    {
        // With a content address given, AtTitle leaves the photo cache unfilled, so the scene
        // depends on a download that cannot succeed.
        using var g = AtTitle(contentBaseUrl: "http://127.0.0.1:1/");
        Model(g, "F", "normal");
        // Taken after Model and before Load, so any difference found later comes from the scene
        // itself.
        string before = Snapshot();
        Load(g, CLEAR);
        var cw = g.Engine.FindObjectOfType<ClearWindow>()!;
        // Longer than the 2.25 s the window needs, so the button must be showing by now even
        // though no photo ever came.
        g.Host.RunSeconds(2.6f);
        Assert.False(cw.flgReturn);
        Assert.Null(cw.RewardType);
        Assert.Equal(Vector3.One, g.Engine.FindNode("NextButton")!.Transform.LocalScale);
        Assert.Equal(before, Snapshot());
        Assert.Equal(CLEAR, g.Engine.ActiveSceneName);
    }

    [Theory]
    [InlineData(CLEAR)]
    [InlineData(CLEAR_FADE)]
    public void A_photo_bundle_without_the_reward_photo_unlocks_nothing_and_keeps_the_clear_count(string scene)
    {
        using var g = AtTitle();
        // This has to follow AtTitle, which fills the cache with the real photos. Here loading the
        // bundle can succeed, and only the photo inside is missing.
        ContentTestKit.StoreBundleWithoutPhotos(Porami.Game.Common.GameContent.Cache(g.Engine), Porami.Game.Common.BundleAddress.MainPhoto);
        Model(g, "F", "normal");
        string before = Snapshot();
        Load(g, scene);
        g.Host.RunSeconds(2.6f);
        // RunSeconds has covered the opening time of the window; this waits for up to 20 more
        // seconds in case reading the bundle takes longer.
        Assert.True(RunUntilReal(g, () => g.Engine.FindNode("NextButton")!.Transform.LocalScale == Vector3.One, 20));
        var reward = scene == CLEAR ? g.Engine.FindObjectOfType<ClearWindow>()!.RewardType : g.Engine.FindObjectOfType<ClearFadeWindow>()!.RewardType;
        Assert.Null(reward);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void Without_a_play_state_the_clear_scene_opens_the_error_window()
    {
        using var g = AtTitle();
        StateLife.DiscardPlayState(g.Engine);
        // The background is static and not held by the play state object, so it is cleared
        // separately.
        DataBox.bgSprite = null;
        Load(g, CLEAR);
        g.Host.RunFrame();
        // Only the start is compared, because a history entry holds the message after the title.
        Assert.Contains(g.Engine.Dialogs.History, h => h.StartsWith(JapaneseTexts.Table.LoadErrorTitle));
    }
}
