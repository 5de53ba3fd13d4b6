using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.Services;
using Porami.Game.Shell;

namespace Porami.Tests.Shell;

/// <summary>
/// Every scene on every window shape a desktop player may give the game: each visible control lies inside
/// the window, clear of the banner, and keeps a finger's size. Screenshots of every scene and shape are kept
/// in build/test-artifacts/window-shapes.
/// </summary>
[Collection("Serial")]
public class WindowShapeTests
{
    /// <summary>The smallest side of a control, in units of the 640-unit-wide layout.</summary>
    const float MinControl = 44f;

    /// <summary>
    /// The area is centred by halving what is left over: 800 - 338 = 462 gives x = 231, and 975 -
    /// 799 = 176 gives y = 88. A window of no size still yields an area of 1 by 1, which is why the
    /// bound below is at least 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1, 1)]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the default window: near enough the layout's shape
    [InlineData(800, 600, 231, 0, 338, 600)]    // wide: bars left and right
    [InlineData(450, 975, 0, 88, 450, 799)]     // tall: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    public void The_game_area_is_the_largest_layout_shaped_rectangle_centred_in_the_window(int w, int h, int x, int y, int aw, int ah)
    {
        var a = GameArea.Fit(w, h);
        Assert.Equal(new GameArea(x, y, aw, ah), a);
        Assert.True(a.XMax <= Math.Max(1, w) && a.YMax <= Math.Max(1, h));
    }

    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { 540, 960 }, new object[] { 450, 975 }, new object[] { 720, 960 }, new object[] { 900, 900 },
        new object[] { 800, 600 }, new object[] { 1280, 720 }, new object[] { 1920, 1080 },
        // full screen on a common large monitor
        new object[] { 2560, 1440 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_scene_keeps_its_controls_inside_the_window_clear_of_the_banner_and_big_enough(int width, int height)
    {
        using var g = new GameFixture(PlatformKind.Linux, seed: 5);
        g.Engine.Device.SetWindowSize(width, height);
        var shots = Repo.Artifacts(Path.Combine("window-shapes", $"{width}x{height}"));
        if (Directory.Exists(shots)) Directory.Delete(shots, true);
        Directory.CreateDirectory(shots);
        // Holds plain scene names, for the coverage check at the end, and also the longer keys of
        // single visits made in Watch.
        var checkedScenes = new HashSet<string>();
        var problems = new List<string>();

        void Look(string label)
        {
            // Without this frame the hit nodes would still be those drawn before the last change.
            g.Host.RunFrame();
            problems.AddRange(Problems(g.Engine).Select(p => $"{label}: {p}"));
            g.Engine.Services.CaptureScreen?.Invoke(Path.Combine(shots, label + ".png"));
            checkedScenes.Add(g.Engine.ActiveSceneName);
        }
        void Settle() { g.Host.RunFrames(45); }

        g.RunUntilScene(ConstValue.TITLE);
        Settle();
        Look("Title");
        g.Host.Press(nameof(Title.ModelStart));
        g.RunUntilScene(ConstValue.OVANI);
        Settle();
        Look("Ovani");
        g.Host.Press(nameof(Button.CasheClear));
        g.Host.RunFrames(3);
        Look("Ovani-confirm");
        g.Host.Press("DialogNo");
        g.Host.Press(nameof(Button.BackTitle));
        g.RunUntilScene(ConstValue.TITLE);
        Settle();

        // A whole play, looking at each scene once it has come to rest.
        PlayBot bot = null!;
        // bot is declared as null first because the Watch lambda reads bot.Scenes, so Watch must
        // not run before this assignment is done. Plans 1 and 3 lose in two different ways, so
        // that the screens of a lost turn are looked at as well.
        bot = new PlayBot(g, i => i switch { 1 => TurnPlan.LoseByMisses, 3 => TurnPlan.LoseByTime, _ => TurnPlan.Hit })
        {
            Watch = (scene, t) =>
            {
                // The pre-download screen may be left as soon as its downloads are in; the others once they have come to rest.
                if (t < (scene == ConstValue.GAME_INFO_STANDBY ? 0 : 2.8) || FadeManager.Instance(g.Engine)?.isFading == true) return;
                // Every visit of a scene once, and the turn-around again after its time limit, when a lost
                // turn shows its miss and affinity windows.
                int visit = bot.Scenes.Count(s => s == scene);
                // A second visit to RETURN, seen after 9 s with a dialog open, gives the scene
                // name followed by -2-late-dialog. When Watch comes back with a key it has met,
                // Add returns false and the screen is not measured again.
                var key = $"{scene}-{visit}" + (scene == ConstValue.RETURN && t >= 9 ? "-late" : "") + (g.Engine.Dialogs.IsShowing ? "-dialog" : "");
                checkedScenes.Add(scene);
                if (!checkedScenes.Add(key)) return;
                problems.AddRange(Problems(g.Engine).Select(p => $"{key}: {p}"));
                g.Engine.Services.CaptureScreen?.Invoke(Path.Combine(shots, key + ".png"));
            },
        };
        bot.PlayOneGame();

        // The collection opens once the photos are in.
        Settle();
        g.Host.Press(nameof(Title.CollectionStart));
        g.RunUntilScene(ConstValue.COLLECTION_LIST);
        Settle();
        Look("CollectionList");
        var first = g.Engine.Renderer.HitNodes.First(n => n.Name.StartsWith("ListButton")).GetComponent<UIButton>()!;
        g.Host.TapNode(first.Node.Name);
        g.RunUntilScene(ConstValue.COLLECTION_1);
        Settle();
        Look("Collection_1");

        // Watch can return early without a word, so a scene that was never measured has to be
        // caught here.
        foreach (var scene in new[] { ConstValue.TITLE, ConstValue.OVANI, ConstValue.COLLECTION_LIST, ConstValue.GAME_INFO_STANDBY,
                     ConstValue.PHOTO_SELECT_CIRCLE, ConstValue.RETURN, ConstValue.QUIZ, ConstValue.QUIZ_RESULT, ConstValue.COLLECTION_1 })
            Assert.Contains(scene, checkedScenes);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_resized_window_has_its_layout_right_in_the_next_frame()
    {
        using var g = new GameFixture(PlatformKind.Linux, seed: 5);
        g.RunUntilScene(ConstValue.TITLE);
        g.Host.RunFrames(30);
        foreach (var (w, h) in new[] { (1280, 720), (450, 975), (900, 900), (540, 960) })
        {
            g.Engine.Device.SetWindowSize(w, h);
            // One frame has to be enough for the new layout; running more would hide a late one.
            g.Host.RunFrame();
            var problems = Problems(g.Engine).ToList();
            Assert.True(problems.Count == 0, $"{w}x{h}: " + string.Join("\n", problems));
            var banner = DrawnRect(DesktopAds.For(g.Engine).BannerNode!);
            Assert.Equal(g.Engine.Device.Area.Width, banner.Width, 0.5);
            Assert.Equal(g.Engine.Device.Area.Height, banner.YMax, 0.5);
        }
    }

    /// <summary>The smallest text on screen, in pixels, in a game area at least as wide as the default window's.</summary>
    const float MinTextPixels = 11f;

    /// <summary>What is wrong with the visible controls and texts of the frame just drawn.</summary>
    static IEnumerable<string> Problems(EngineRuntime e)
    {
        var d = e.Device;
        if (d.Area.Width >= Device.DefaultWindowWidth)
            foreach (var text in e.FindObjectsOfType<Text>())
            {
                if (!text.Node.ActiveInHierarchy || !text.Enabled || text.Value.Trim().Length == 0 || text.Color.A <= 0.05f) continue;
                if (text.Node.GetComponentInParent<Canvas>() is not { } canvas) continue;
                float scale = canvas.ScaleFactor;
                for (var n = text.Node; n != null && n != canvas.Node; n = n.Parent) scale *= MathF.Abs(n.Transform.LocalScale.Y);
                if (scale <= 0.001f) continue; // hidden by a zero scale
                float px = text.AppliedFontSize * scale;
                if (px < MinTextPixels - 0.01f) yield return $"text '{text.Value}' ({text.Node.Name}) is {px:F1} px high, under {MinTextPixels}";
            }
        var banner = DesktopAds.For(e).BannerNode;
        RectF? bannerRect = banner != null ? DrawnRect(banner) : null;
        if (bannerRect is RectF br)
        {
            if (br.X < -0.5f || br.XMax > d.ScreenWidth + 0.5f || br.YMax > d.ScreenHeight + 0.5f)
                yield return $"the banner ({br}) reaches outside the game's area {d.ScreenWidth}x{d.ScreenHeight}";
        }
        foreach (var node in e.Renderer.HitNodes.Distinct())
        {
            if (node.GetComponent<UIButton>() is not { Interactable: true } || !node.ActiveInHierarchy) continue;
            if (e.Renderer.ScreenCenterOf(node) == null) continue;
            if (banner != null && Under(node, banner)) continue;
            if (e.Dialogs.IsShowing && node.GetComponentInParent<Canvas>() is { IsModalLayer: false }) continue;
            var r = DrawnRect(node);
            var mask = MaskRect(node);
            if (mask is RectF m)
            {
                r = Intersect(r, m);
                if (r.Width <= 1 || r.Height <= 1) continue; // scrolled out of its view
            }
            var canvas = node.GetComponentInParent<Canvas>()!;
            float wx = r.X + d.Area.X, wy = r.Y + d.Area.Y;
            if (wx < -0.5f || wy < -0.5f || wx + r.Width > d.WindowWidth + 0.5f || wy + r.Height > d.WindowHeight + 0.5f)
                yield return $"{node.Name} ({wx:F0},{wy:F0} {r.Width:F0}x{r.Height:F0}) lies outside the {d.WindowWidth}x{d.WindowHeight} window";
            if (bannerRect is RectF b && r.YMax > b.Y + 0.5f && r.XMax > b.X && r.X < b.XMax)
                yield return $"{node.Name} reaches {r.YMax:F0}, under the banner from {b.Y:F0}";
            if (mask == null)
            {
                float s = canvas.ScaleFactor;
                if (r.Width / s < MinControl - 0.5f || r.Height / s < MinControl - 0.5f)
                    yield return $"{node.Name} is {r.Width / s:F0}x{r.Height / s:F0} layout units, smaller than {MinControl}";
            }
        }
    }

    /// <summary>A canvas node's rectangle in the game's area, pixels from the top left.</summary>
    static RectF DrawnRect(Node node)
    {
        var canvas = node.GetComponentInParent<Canvas>()!;
        var r = node.Rect!;
        var m = node.Transform.WorldMatrix;
        // The corners are laid out around the pivot: a size of 100x40 with pivot 0.5, 0.5 runs
        // from -50 to 50 and from -20 to 20. All four are transformed and the outermost values
        // kept, so the result is an upright box even if the node is turned or an axis flips. The
        // node must have a Rect and belong to a Canvas.
        float x0 = -r.Pivot.X * r.Size.X, y0 = -r.Pivot.Y * r.Size.Y;
        var pts = new[] { new Vector2(x0, y0), new Vector2(x0 + r.Size.X, y0), new Vector2(x0, y0 + r.Size.Y), new Vector2(x0 + r.Size.X, y0 + r.Size.Y) }
            .Select(p => canvas.CanvasToDraw(Vector3.Transform(new Vector3(p, 0), m))).ToArray();
        float left = pts.Min(p => p.X), right = pts.Max(p => p.X), top = pts.Min(p => p.Y), bottom = pts.Max(p => p.Y);
        return new RectF(left, top, right - left, bottom - top);
    }

    static bool Under(Node node, Node root)
    {
        // The walk begins at the node itself, so the root counts as under itself.
        for (var n = node; n != null; n = n.Parent) if (n == root) return true;
        return false;
    }

    static RectF? MaskRect(Node node)
    {
        // Begins at the parent, so a mask on the node itself does not cut it, and stops at the
        // nearest masking ancestor; null means there is none.
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.GetComponent<RectMask>() != null && n.Rect != null) return DrawnRect(n);
        return null;
    }

    static RectF Intersect(RectF a, RectF b)
    {
        // Rectangles that do not meet give a side of 0, not a negative one: 0 to 10 against 20 to
        // 30 is 10 - 20, raised to 0. Problems relies on this to drop what is scrolled away.
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y), x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
