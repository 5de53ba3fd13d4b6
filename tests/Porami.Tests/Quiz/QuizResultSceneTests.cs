/*
 * Drives the result scene frame by frame in a headless game and checks the heart count, the
 * closing and reopening of the window, and the ways out to the selection, the title and the
 * collection. Each test writes the play state through QuizKit, loads the scene, then presses
 * buttons by handler name or taps screen points. The affinity decides where the count ends and
 * whether the 100 extras appear. The play count decides whether the next button changes the scene
 * or first ends the play.
 */
using System.Numerics;
using Porami.Game.Quiz;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Quiz;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because each
/// kit works on the static DataBox.instance and DataBox.bgSprite.
/// </summary>
[Collection("Serial")]
public class QuizResultSceneTests
{
    /// <summary>
    /// The play state has to be written before the scene loads, so that the result starts from
    /// these numbers. Load has already run one frame when the result is returned, so the count is
    /// still under way.
    /// </summary>
    static QuizResult LoadResult(QuizKit kit, int enjoyment = 35, int playCount = 1)
    {
        kit.Model("A", enjoyment, playCount);
        kit.Load(QUIZ_RESULT);
        return kit.Find<QuizResult>();
    }

    /// <summary>
    /// On a 540 x 960 screen x 270 lies left of the corner's edge at 405, so a tap here closes or
    /// reopens the window.
    /// </summary>
    static readonly Vector2 Middle = new(270, 560);
    // Below the next button, still in the corner (over the banner, which takes no presses).
    static readonly Vector2 Corner = new(530, 30);

    /// <summary>
    /// One picture for 0 and one for each step of five: 35 / 5 + 1 = 8 and 100 / 5 + 1 = 21.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "f_heart_000")]
    [InlineData(35, 8, "f_heart_035")]
    [InlineData(100, 21, "f_heart_100")]
    public void The_heart_counts_up_in_steps_of_five_to_the_affinity(int enjoyment, int pictures, string last)
    {
        using var kit = new QuizKit();
        var result = LoadResult(kit, enjoyment);
        var shown = new List<string>();
        // The picture is read before each frame, so the one left by the first frame of the load is
        // included. A name is added only when it differs from the last, so a picture held for
        // several frames counts once.
        for (int i = 0; i < 60; i++)
        {
            var name = result.enjoymentImage!.Sprite?.Name ?? "";
            if (shown.Count == 0 || shown[^1] != name) shown.Add(name);
            kit.Host.RunFrame();
        }
        Assert.Equal(pictures, shown.Count);
        Assert.Equal(last, shown[^1]);
        Assert.Equal("みらりんの好感度", result.enjoymentText!.Value);
        var ps = result.particleSystem100!;
        Assert.Equal(enjoyment == 100, ps.Emitting);
        Assert.Equal(enjoyment == 100 ? JapaneseTexts.Table.ResultSecret : "", result.secretText!.Value);
        Assert.True(kit.Find<QuizResultWindowCtrler>().isFadeEnable);
    }

    [Fact]
    public void At_100_the_unlock_message_blinks_twice_and_stays()
    {
        using var kit = new QuizKit();
        var result = LoadResult(kit, 100);
        var states = new List<string>();
        // Only changes are recorded, which makes the result independent of how many frames each
        // blink lasts. The final message must still stand after all 60 frames, or a further entry
        // would follow it.
        for (int i = 0; i < 60; i++)
        {
            kit.Host.RunFrame();
            var v = result.secretText!.Value;
            if (states.Count == 0 || states[^1] != v) states.Add(v);
        }
        Assert.Equal(new[] { "", JapaneseTexts.Table.ResultSecret, "", JapaneseTexts.Table.ResultSecret }, states);
    }

    [Fact]
    public void Taps_during_the_count_do_nothing_and_the_corner_only_brings_a_closed_window_back_without_the_heart()
    {
        using var kit = new QuizKit();
        var result = LoadResult(kit, 100);
        var ctrl = kit.Find<QuizResultWindowCtrler>();
        var set = result.enjoymentSet!.Transform;
        var open = set.LocalScale;

        // The count is still running, so this tap must neither skip it nor start a fade.
        kit.Host.Tap(Middle);
        Assert.False(result.CountFinished);
        Assert.True(ctrl.isWindowOpen);
        Assert.False(ctrl.isFading);

        Assert.True(kit.Host.RunUntil(() => result.CountFinished, 60));
        // Open: the corner does nothing.
        kit.Host.Tap(Corner);
        // Gives a wrongly started fade time to show before the state is checked.
        kit.Host.RunFrames(10);
        Assert.True(ctrl.isWindowOpen);
        Assert.Equal(open, set.LocalScale);

        // Anywhere else closes it: heart and particles go, the window fades out.
        kit.Host.Tap(Middle);
        Assert.True(kit.Host.RunUntil(() => !ctrl.isFading, 30));
        Assert.False(ctrl.isWindowOpen);
        Assert.Equal(Vector3.Zero, set.LocalScale);
        Assert.False(result.particleSystem100!.Emitting);
        Assert.Equal(0f, ctrl.windowImage!.Color.A);

        // The corner restores the dark window at half opacity at once, without the heart.
        kit.Host.QueueTap(Corner);
        // A single frame is enough to tell the two ways of opening apart: the opacity is already
        // 0.5 while isFading is still true.
        kit.Host.RunFrame();
        Assert.True(ctrl.isFading);
        Assert.Equal(0.5f, ctrl.windowImage.Color.A);
        Assert.True(kit.Host.RunUntil(() => !ctrl.isFading, 30));
        Assert.True(ctrl.isWindowOpen);
        Assert.Equal(Vector3.Zero, set.LocalScale);
        Assert.False(result.particleSystem100.Emitting);

        // Closing and opening elsewhere brings the heart and, at 100, its particles back.
        kit.Host.Tap(Middle);
        Assert.True(kit.Host.RunUntil(() => !ctrl.isFading && !ctrl.isWindowOpen, 30));
        kit.Host.Tap(Middle);
        Assert.True(kit.Host.RunUntil(() => !ctrl.isFading, 30));
        Assert.True(ctrl.isWindowOpen);
        Assert.Equal(open, set.LocalScale);
        Assert.True(result.particleSystem100.Emitting);
        // Compared to three decimals because this opening fades up to its opacity, while the
        // corner sets it directly.
        Assert.Equal(0.5f, ctrl.windowImage.Color.A, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(480, 1040)]
    public void The_next_button_lies_inside_the_corner_that_never_closes_the_window(int width, int height)
    {
        using var kit = new QuizKit();
        // The size is set before the scene loads, so the button is laid out for this screen. At
        // 720 x 960 the corner starts at x 540 and ends at y 192; at 480 x 1040 it starts at x 360
        // and ends at y 208.
        kit.Engine.Device.ScreenWidth = width;
        kit.Engine.Device.ScreenHeight = height;
        var result = LoadResult(kit);
        kit.Host.RunFrames(2);
        var node = result.nextButtonComp!.Node;
        var center = kit.Engine.Renderer.ScreenCenterOf(node)!.Value;
        // The rect is in canvas units and the corner rule in screen pixels, so the half size is
        // multiplied by the canvas scale. With both areas being upright rectangles, testing the
        // button's four corners covers its whole surface.
        var half = node.Rect!.Size / 2 * kit.Engine.FindObjectOfType<Porami.Engine.UI.Canvas>()!.ScaleFactor;
        foreach (var corner in new[] { center - half, center + half, center + new Vector2(half.X, -half.Y), center + new Vector2(-half.X, half.Y) })
            Assert.True(QuizResultWindowCtrler.InLowerRightCorner(corner, width, height), $"corner {corner} of the next button is outside");
    }

    [Fact]
    public void With_play_count_2_the_next_button_loads_the_selection_at_once()
    {
        using var kit = new QuizKit();
        LoadResult(kit, 35, playCount: 2);
        kit.Host.RunFrames(20);
        kit.Host.Press(nameof(QuizResult.ButtonToNext));
        kit.Host.RunFrame();
        Assert.Equal(PHOTO_SELECT_CIRCLE, kit.Engine.ActiveSceneName);
        // The play goes on, so the play state must survive the change of scene with its count
        // unchanged. Going to the title after the fourth play destroys it instead.
        Assert.NotNull(SingleInstance.Live(DataBox.instance));
        Assert.Equal(2, DataBox.instance!.playCount);
    }

    [Fact]
    public void With_play_count_4_the_first_press_ends_the_play_and_the_next_after_the_text_leads_to_the_title()
    {
        using var kit = new QuizKit();
        using var log = new LogCapture();
        var result = LoadResult(kit, 35, playCount: 4);
        kit.Host.RunFrames(20);
        // With play count 4 this press stays in the scene: it hides the heart, shows the closing
        // text, reports the end of the play and switches the window's fading off.
        kit.Host.Press(nameof(QuizResult.ButtonToNext));
        Assert.False(result.buttonAvailable);
        Assert.Equal(Vector3.Zero, result.enjoymentSet!.Transform.LocalScale);
        Assert.Equal(JapaneseTexts.Table.ResultGameOver, result.resultText!.Value);
        Assert.Contains("analytics: GameComplete", log.Lines);
        Assert.False(kit.Find<QuizResultWindowCtrler>().isFadeEnable);

        // While the text fades in, the next and the collection buttons only click.
        kit.Host.Press(nameof(QuizResult.ButtonToNext));
        kit.Host.Press(nameof(QuizResult.ButtonToCollection));
        kit.Host.RunFrames(3);
        Assert.Equal(QUIZ_RESULT, kit.Engine.ActiveSceneName);
        Assert.True(result.resultText.Color.A < 1);

        kit.Host.RunSeconds(0.6f);
        Assert.Equal(1f, result.resultText.Color.A);
        // Once the text has faded in, the same button carries another handler, so the next press
        // has to name ButtonToSelectScene.
        Assert.True(result.nextButtonComp!.IsBoundTo(nameof(QuizResult.ButtonToSelectScene)));
        // The node is kept now because the static instance can no longer be relied on to lead to
        // it after the title has loaded.
        var playState = DataBox.instance!.Node;
        kit.Host.Press(nameof(QuizResult.ButtonToSelectScene));
        kit.Host.RunFrame();
        Assert.Equal(TITLE, kit.Engine.ActiveSceneName);
        kit.Host.RunFrames(4);
        Assert.True(playState.IsDestroyed);
        // Exactly one load of the title, although the next button was pressed three times in all.
        Assert.Equal(1, log.Lines.Count(l => l == "scene: " + TITLE));
    }

    [Fact]
    public void The_collection_button_opens_her_page_and_its_back_button_brings_a_new_result_with_a_new_ad_request()
    {
        using var kit = new QuizKit();
        var first = LoadResult(kit, 35, playCount: 2);
        var firstAd = first.interstitial!;
        Assert.True(firstAd.IsLoaded());
        kit.Host.RunFrames(20);
        kit.Host.Press(nameof(QuizResult.ButtonToCollection));
        // A second press while the fade runs only clicks: one fade, one load.
        kit.Host.Press(nameof(QuizResult.ButtonToCollection));
        // The flag is set by the press itself, before the collection page has loaded.
        Assert.True(DataBox.instance!.resultFlg);
        kit.Game.RunUntilScene(COLLECTION_1, 60);
        kit.Game.LetFadeFinish();
        var page = kit.Find<Porami.Game.Collection.Collection_1>();
        Assert.Equal("A", page.groupID);
        Assert.Equal(16, page.collection1_16.Count(s => s != null));
        // The page's photos come from a bundle, behind the cache's start on its own thread: the way back is
        // pressed on the page as a player sees it once they are in, not over a loading error.
        kit.Game.RunUntilReal(() => page.Loaded, 60);
        Assert.True(kit.Engine.Dialogs.Current is null, $"the collection page opened a dialog: {kit.Engine.Dialogs.Current}");

        kit.Host.Press("BackCollectionList");
        kit.Game.RunUntilScene(QUIZ_RESULT, 60);
        kit.Host.RunFrame();
        var second = kit.Find<QuizResult>();
        Assert.NotSame(first, second);
        Assert.NotSame(firstAd, second.interstitial);
        Assert.True(second.interstitial!.IsLoaded());
        // The way back builds a new result that counts again from the start, and it ends on 35
        // because the affinity in the play state has not changed.
        Assert.False(second.CountFinished);
        Assert.True(kit.Host.RunUntil(() => second.CountFinished, 60));
        Assert.Equal("f_heart_035", second.enjoymentImage!.Sprite!.Name);
    }
}
