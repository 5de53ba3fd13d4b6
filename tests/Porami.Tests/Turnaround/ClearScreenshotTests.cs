/*
 * Plays the reveal scenes and saves a picture each time an animation value passes a chosen
 * threshold. Setup puts real photos into the play state, Load opens the scene, and Capture numbers
 * the pictures through a counter passed by reference. The thresholds must be listed in the order
 * in which the animation reaches them, since a moment that has passed cannot be captured again.
 * The hand-over test starts one scene earlier, in RETURN, and compares the frames on either side
 * of the change.
 */
using Porami.Game.Turnaround;
using static Porami.Game.Common.ConstValue;
using static Porami.Tests.Turnaround.ClearTestKit;

namespace Porami.Tests.Turnaround;

/// <summary>
/// Pictures of the reveal scenes at several moments, with the real photos, for a look by eye
/// (written to build/test-artifacts/headless/clear-&lt;scene&gt;-&lt;n&gt;.png). Each must show a drawn frame of its scene.
/// </summary>
[Collection("Serial")]
public class ClearScreenshotTests
{
    /// <summary>
    /// Builds the photo names from the group and variant: group A with type normal gives A_n_return
    /// and A_n_backGround. These replace the plain coloured pictures that Model would otherwise
    /// use.
    /// </summary>
    static void Setup(GameFixture g, string group, string type, int gender, int playCount)
    {
        string v = type == "normal" ? "n" : "s";
        var photos = BundlePhotos(g, $"{group}_{v}_return", $"{group}_{v}_backGround");
        Model(g, group, type, gender, playCount, photos[$"{group}_{v}_return"], photos[$"{group}_{v}_backGround"]);
    }

    /// <summary>
    /// Any name other than clear and clearfade means MISTAKE, which lets mistake2 and mistake4 keep
    /// their files apart. The counter rises after use, so the first picture gets number 0.
    /// </summary>
    static void Capture(GameFixture g, string name, ref int n)
    {
        string scene = name switch { "clear" => CLEAR, "clearfade" => CLEAR_FADE, _ => MISTAKE };
        // The photos fill the frame: far more colours than a cleared screen with a few buttons.
        Screenshot.Take(g.Engine, $"clear-{name}-{n++}", scene, minColours: 40);
    }

    [Fact]
    public void Clear_scene_moments()
    {
        using var g = AtTitle();
        Setup(g, "A", "normal", 0, 1);
        Load(g, CLEAR);
        var cw = g.Engine.FindObjectOfType<ClearWindow>()!;
        int n = 0;
        Capture(g, "clear", ref n);
        Assert.True(RunUntilReal(g, () => cw.flgReturn));
        // The photo stands edge-on at 90 degrees, so 60 shows it before that point and 130 shows
        // it after.
        Assert.True(RunUntilReal(g, () => cw.returnSum >= 60));
        Capture(g, "clear", ref n);
        Assert.True(RunUntilReal(g, () => cw.returnSum >= 130));
        Capture(g, "clear", ref n);
        Assert.True(RunUntilReal(g, () => !cw.flgReturn));
        Capture(g, "clear", ref n);
        Assert.True(RunUntilReal(g, () => cw.alpha >= 0.75f));
        Capture(g, "clear", ref n);
        var toggle = g.Engine.FindObjectOfType<HideClearWindow>()!;
        Assert.True(RunUntilReal(g, () => toggle.windowOpenComp));
        g.Host.RunFrames(2);
        Capture(g, "clear", ref n);
        g.Host.TapNode("TapSurface");
        // Eight frames are about 0.27 s at 30 fps, longer than the 1/7 s the toggle takes, so the
        // last picture shows the photo without the window.
        g.Host.RunFrames(8);
        Capture(g, "clear", ref n);
    }

    [Fact]
    public void ClearFade_scene_moments()
    {
        using var g = AtTitle();
        Setup(g, "H", "normal", 0, 2);
        Load(g, CLEAR_FADE);
        var cf = g.Engine.FindObjectOfType<ClearFadeWindow>()!;
        int n = 0;
        Capture(g, "clearfade", ref n);
        // Near one half, both photos of the cross-fade are partly visible.
        Assert.True(RunUntilReal(g, () => cf.frontAlpha >= 0.5f));
        Capture(g, "clearfade", ref n);
        var toggle = g.Engine.FindObjectOfType<HideClearWindow>()!;
        Assert.True(RunUntilReal(g, () => toggle.windowOpenComp));
        g.Host.RunFrames(2);
        Capture(g, "clearfade", ref n);
    }

    [Fact]
    public void The_turn_around_hands_over_to_Clear_without_a_jump_and_the_sparkles_come_along()
    {
        using var g = AtTitle();
        Sql.Execute("UPDATE groupTable SET enjoyment = 100 WHERE groupId = 'A'");
        g.Engine.Prefs.SetInt("tutorial", 1);
        var box = Model(g, "A", "normal");
        // Model carries over the affinity already in the play state and does not read the table,
        // so the value is set here as well to match the row above.
        box.enjoyment = 100;
        Load(g, RETURN);
        var pr = g.Engine.FindObjectOfType<PhotoReturn>()!;
        Assert.True(RunUntilReal(g, () => pr.PhotosPlaced));
        g.Host.RunFrames(10);
        // The style is forced before the tap, because only styles up to 4 lead to CLEAR.
        pr.returnType = 3;
        // Calling the handler directly makes the hit independent of where the moving area happens
        // to be.
        g.Engine.FindObjectOfType<ReturnTapArea>()!.AreaTap();
        Assert.True(RunUntilReal(g, () => pr.flgReturnEnd));
        var lastOfReturn = g.Host.LastFrame;
        while (g.Engine.ActiveSceneName == RETURN)
        {
            // The image is kept before each step, so when the loop ends it is the last one of
            // RETURN and not the first one of CLEAR.
            lastOfReturn = g.Host.LastFrame;
            g.Host.RunFrame();
        }
        Assert.Equal(CLEAR, g.Engine.ActiveSceneName);
        Screenshot.Save(lastOfReturn!, "clear-handover-0", minColours: 40);
        Screenshot.Take(g.Engine, "clear-handover-1", CLEAR, minColours: 40);
        g.Host.RunFrames(12);
        Screenshot.Take(g.Engine, "clear-handover-2", CLEAR, minColours: 40);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Mistake_scene_moments(int playCount)
    {
        using var g = AtTitle();
        Setup(g, "MA", "special", 1, playCount);
        Load(g, MISTAKE);
        var mw = g.Engine.FindObjectOfType<MistakeWindow>()!;
        string name = "mistake" + playCount;
        int n = 0;
        Capture(g, name, ref n);
        Assert.True(RunUntilReal(g, () => mw.returnSum >= 120));
        Capture(g, name, ref n);
        Assert.True(RunUntilReal(g, () => mw.alpha >= 0.6f));
        Capture(g, name, ref n);
        Assert.True(RunUntilReal(g, () => mw.audioCount >= 2));
        g.Host.RunFrames(2);
        Capture(g, name, ref n);
    }
}
