/*
 * Checks how raw input turns into touch phases and button clicks, and how text is parsed, sized
 * and broken into lines. Each test that needs an engine registers a tiny scene, loads it at once
 * and then runs frames by hand, so input and layout advance only when the test says so. Objects
 * made inside a scene builder are captured in outer variables, which are filled once LoadSceneNow
 * has run.
 */
using System.Numerics;
using Porami.Engine.Platform;

namespace Porami.Tests.Engine;

public class InputAndTextTests
{
    [Fact]
    public void Touch_phases_run_began_moved_stationary_ended_and_back_is_android_only()
    {
        // The touch phases must be the same on each platform; only the expected answer for the
        // back key differs.
        foreach (var (platform, back) in new[] { (PlatformKind.Android, true), (PlatformKind.IPhone, false), (PlatformKind.Linux, false) })
        {
            using var f = new EngineFixture(platform);
            f.Engine.Scenes.Register("S", e => { });
            f.Engine.LoadSceneNow("S");
            var phases = new List<TouchPhase>();
            // Runs one frame and notes the phase of touch 0, giving one phase for each input
            // frame.
            void Frame(InputFrame i) { f.Host.RunFrame(i); phases.Add(f.Engine.Input.GetTouch(0).Phase); }
            Frame(new InputFrame().With(0, 10, 10));
            Frame(new InputFrame().With(0, 20, 10));
            // The same position as the frame before, which is what makes the phase Stationary and
            // not Moved.
            Frame(new InputFrame().With(0, 20, 10));
            // With the finger gone the touch is still reported for this one frame, as Ended, so
            // GetTouch(0) has something to return.
            Frame(new InputFrame());
            Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);
            f.Host.RunFrame(new InputFrame { BackKeyDown = true });
            Assert.Equal(back, f.Engine.Input.BackKeyDown);
        }
    }

    [Fact]
    public void A_press_clicks_only_when_it_goes_down_and_up_on_an_interactable_visible_control()
    {
        using var f = new EngineFixture();
        int clicks = 0;
        UIButton? button = null;
        f.Engine.Scenes.Register("S", e =>
        {
            var canvas = e.CreateNode("Canvas").AddComponent<Canvas>();
            var img = e.CreateNode("B", canvas.Node).AddComponent<Image>();
            img.Rect.Size = new Vector2(200, 100);
            button = img.Node.AddComponent<UIButton>().Bind("Go", () => clicks++);
        });
        f.Engine.LoadSceneNow("S");
        f.Host.Press("Go");
        Assert.Equal(1, clicks);
        // Kept while the button is still drawn, because later taps aim at this same spot after the
        // button has been disabled or scaled away.
        var centre = f.Engine.Renderer.ScreenCenterOf(button!.Node)!.Value;
        // Down on it, up far away: no click.
        f.Host.RunFrame(new InputFrame().With(0, centre.X, centre.Y));
        f.Host.RunFrame(new InputFrame().With(0, 5, 5));
        f.Host.RunFrame(new InputFrame());
        Assert.Equal(1, clicks);
        button.Interactable = false;
        f.Host.Tap(centre);
        Assert.Equal(1, clicks);
        button.Interactable = true;
        // The button is interactable again, so only its zero scale can stop the next tap. The
        // frame run before that tap lets the new scale take effect.
        button.Node.Transform.LocalScale = Vector3.Zero;
        f.Host.RunFrame();
        f.Host.Tap(centre);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Only the text of the runs is compared, not their style. An unclosed known tag is still
    /// removed, as in "a &lt;b&gt; c", which gives "a " and " c"; the misspelt colour tag is not
    /// known and stays in the text as it was written.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>赤</color>い", new[] { "赤", "い" })]
    [InlineData("<size=52px>大</size>小", new[] { "大", "小" })]
    [InlineData("<i>斜</i>体", new[] { "斜", "体" })]
    [InlineData("<color=#ff0000>閉じない", new[] { "閉じない" })]
    [InlineData("a <b> c", new[] { "a ", " c" })]
    [InlineData("<colour=#ff0000>x", new[] { "<colour=#ff0000>x" })]
    public void Markup_splits_into_styled_runs_and_unknown_tags_stay_text(string text, string[] runs)
        => Assert.Equal(runs, RichText.Parse(text).Select(r => r.Text).ToArray());

    [Fact]
    public void Best_fit_shrinks_the_font_until_the_text_fits_but_not_below_the_minimum()
    {
        using var f = new EngineFixture();
        Text? fits = null, floor = null;
        f.Engine.Scenes.Register("S", e =>
        {
            var canvas = e.CreateNode("Canvas").AddComponent<Canvas>();
            fits = e.CreateNode("T", canvas.Node).AddComponent<Text>();
            // Thirteen full-width characters at size 60 would need about 780 units on one line,
            // far more than the 300 by 60 box, so the font has to shrink.
            fits.Value = "答えはショッピングでした。"; fits.BestFit = true; fits.MaxSize = 60; fits.MinSize = 10; fits.Rect.Size = new Vector2(300, 60);
            floor = e.CreateNode("U", canvas.Node).AddComponent<Text>();
            // Far too much text for the box: even at size 18 only about five characters fit across
            // 100 units, which makes some 80 lines. The size must therefore stop at the minimum
            // and let the text overflow.
            floor.Value = new string('あ', 400); floor.BestFit = true; floor.MaxSize = 60; floor.MinSize = 18; floor.Rect.Size = new Vector2(100, 40);
        });
        f.Engine.LoadSceneNow("S");
        f.Host.RunFrame();
        // The upper bound is one below MaxSize, so a text left at its full size fails.
        Assert.InRange(fits!.AppliedFontSize, 10, 59);
        Assert.True(fits.PreferredSize.X <= 300.5f && fits.PreferredSize.Y <= 60.5f);
        Assert.Equal(18, floor!.AppliedFontSize);
    }

    [Fact]
    public void A_cr_lf_in_text_is_one_line_break()
    {
        using var f = new EngineFixture();
        Text? t = null;
        f.Engine.Scenes.Register("S", e =>
        {
            var canvas = e.CreateNode("Canvas").AddComponent<Canvas>();
            t = e.CreateNode("T", canvas.Node).AddComponent<Text>();
            t.Value = "一行目\r\n二行目"; t.Rect.Size = new Vector2(600, 300);
        });
        f.Engine.LoadSceneNow("S");
        f.Host.RunFrame();
        // If the carriage return and the line feed each broke the line, there would be three lines
        // here.
        Assert.Equal(2, t!.LayoutNow().LineCount);
    }

    [Fact]
    public void A_control_scrolled_outside_its_mask_takes_no_press_where_it_is_not_drawn()
    {
        using var f = new EngineFixture();
        int clicks = 0;
        Node? viewport = null, content = null;
        f.Engine.Scenes.Register("S", e =>
        {
            var canvas = e.CreateNode("Canvas").AddComponent<Canvas>();
            viewport = e.CreateNode("Viewport", canvas.Node);
            viewport.AddComponent<UIRect>().Size = new Vector2(300, 300);
            // The mask sits on the viewport while the button hangs under the content node, so the
            // content can move without moving the area that is drawn.
            viewport.AddComponent<RectMask>();
            content = e.CreateNode("Content", viewport);
            content.AddComponent<UIRect>().Size = new Vector2(300, 300);
            var img = e.CreateNode("B", content).AddComponent<Image>();
            img.Rect.Size = new Vector2(200, 100);
            img.Node.AddComponent<UIButton>().Bind("Go", () => clicks++);
        });
        f.Engine.LoadSceneNow("S");
        f.Host.Press("Go");
        Assert.Equal(1, clicks);
        // Scroll the content so the button sits below the viewport, then press where it would be.
        content!.Transform.LocalPosition = new Vector3(0, -400, 0);
        f.Host.RunFrame();
        // The button's centre is still worked out from its node although the mask hides it. The
        // content moved by 400, more than the viewport's height of 300, so this point lies outside
        // the mask.
        var centre = f.Engine.Renderer.ScreenCenterOf(f.Engine.FindNode("B")!)!.Value;
        f.Host.Tap(centre);
        Assert.Equal(1, clicks);
    }
}
