/*
 * Runs the ad classes against a headless game and checks what ends up in the node tree and on the
 * screen. DesktopAds is the shared record: the tests read from it which banner is shown, its node
 * and how many were put up. Banner tests drive AdMobManager and BannerView, interstitial tests
 * drive AdMobInter and InterstitialAd, and ScreenRect turns node layouts into pixels for the
 * overlap checks. An interstitial has to be loaded before it can be shown, and once shown it needs
 * a new request.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Game.Services;
using Porami.Game.Shell;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Services;

[Collection("Serial")]
public class AdsTests
{
    /// <summary>A node's drawn rectangle in screen pixels, origin top left.</summary>
    static RectF ScreenRect(Node node)
    {
        var canvas = node.GetComponentInParent<Canvas>()!;
        var r = node.Rect!;
        var m = node.Transform.WorldMatrix;
        // The corners are relative to the pivot: a 200 by 100 node with its pivot at 0.5, 0.5 runs
        // from (-100, -50) to (100, 50). Only two opposite corners are mapped, so the result holds
        // for nodes that are not rotated.
        float x0 = -r.Pivot.X * r.Size.X, y0 = -r.Pivot.Y * r.Size.Y;
        var pts = new[] { new Vector2(x0, y0), new Vector2(x0 + r.Size.X, y0 + r.Size.Y) }
            .Select(p => canvas.CanvasToDraw(Vector3.Transform(new Vector3(p, 0), m))).ToArray();
        // Mapping to the screen can swap which corner is upper, so the smaller coordinate is taken
        // as the edge and the difference as a size without sign.
        float left = MathF.Min(pts[0].X, pts[1].X), top = MathF.Min(pts[0].Y, pts[1].Y);
        return new RectF(left, top, MathF.Abs(pts[1].X - pts[0].X), MathF.Abs(pts[1].Y - pts[0].Y));
    }

    /// <summary>
    /// Counts nodes by name through the whole tree instead of asking DesktopAds, so a leftover
    /// banner that the ad code has lost track of still shows up.
    /// </summary>
    static int BannerNodes(EngineRuntime e) => e.Roots.SelectMany(r => r.SelfAndDescendants()).Count(n => n.Name == "AdBanner");

    [Fact]
    public void One_banner_is_up_from_the_first_scene_on_and_stays_the_only_one_across_scene_loads()
    {
        using var g = new GameFixture();
        g.Host.RunFrame();
        var ads = DesktopAds.For(g.Engine);
        var banner = ads.ShownBanner;
        Assert.NotNull(banner);
        Assert.Equal(GameSettings.Of(g.Engine).BannerUnitIdAndroid, banner!.AdUnitId);
        Assert.Equal(1, BannerNodes(g.Engine));

        g.RunUntilScene(TITLE);
        g.LetFadeFinish();
        g.Host.Press(nameof(Title.ModelStart));
        g.RunUntilScene(OVANI);
        g.LetFadeFinish();
        g.Host.Press(nameof(Porami.Game.Common.Button.BackTitle));
        g.RunUntilScene(TITLE);
        g.LetFadeFinish();

        // The same object and a count of 1 show that the banner lived through the scene loads; a
        // banner taken down and rebuilt would also leave one node, but fail here.
        Assert.Same(banner, ads.ShownBanner);
        Assert.Equal(1, ads.BannersShown);
        Assert.Equal(1, BannerNodes(g.Engine));
        Assert.Single(g.Engine.FindObjectsOfType<AdMobManager>());

        // The photo viewer takes the banner down and puts it up again when the screen turns.
        var manager = SingleInstance.Live(AdMobManager.instance)!;
        manager.bannerView!.Destroy();
        Assert.Equal(0, BannerNodes(g.Engine));
        manager.RequestBanner();
        // The second request comes at once, with no frame in between, and must not leave a second
        // node behind.
        manager.RequestBanner();
        g.Host.RunFrame();
        Assert.Equal(1, BannerNodes(g.Engine));
        Assert.True(manager.bannerView!.IsShowing);

        // At the bottom of the window, full width, a few lines high.
        var rect = ScreenRect(ads.BannerNode!);
        Assert.Equal(g.Engine.ScreenHeight, rect.YMax, 1);
        Assert.True(rect.X <= 0 && rect.XMax >= g.Engine.ScreenWidth);
        // In a window 960 pixels high this allows a banner of 48 to 96 pixels.
        Assert.InRange(rect.Height, g.Engine.ScreenHeight * 0.05f, g.Engine.ScreenHeight * 0.1f);
    }

    [Fact]
    public void A_malformed_banner_id_puts_nothing_up()
    {
        using var g = new GameFixture(loadAppStart: false);
        var ads = DesktopAds.For(g.Engine);
        var view = new BannerView(ads, "ca-app-pub-0000000000000000/1000000001", AdSize.SmartBanner, AdPosition.Bottom);
        view.LoadAd(new AdRequest.Builder().Build());
        Assert.False(view.IsLoaded);
        Assert.Null(ads.ShownBanner);
        Assert.Equal(0, BannerNodes(g.Engine));
    }

    [Theory]
    [InlineData(QUIZ, 540, 960)]
    [InlineData(QUIZ_RESULT, 540, 960)]
    [InlineData(COLLECTION_1, 540, 960)]
    [InlineData(QUIZ, 720, 960)]
    [InlineData(QUIZ_RESULT, 720, 960)]
    [InlineData(COLLECTION_1, 720, 960)]
    [InlineData(QUIZ_RESULT, 480, 1040)]
    public void The_banner_covers_no_button_of_the_quiz_scenes(string scene, int width, int height)
    {
        using var kit = new AdsKit(width, height);
        kit.Load(scene);
        var banner = ScreenRect(kit.Ads.BannerNode!);
        var buttons = kit.Engine.FindObjectsOfType<UIButton>().ToList();
        // Without this, a scene in which no button was found would pass the loop below unchecked.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = ScreenRect(b.Node);
            // A control on a page scrolled away lies outside its mask: it is not on screen.
            if (b.Node.GetComponentInParent<Porami.Engine.UI.RectMask>() is { } mask)
            {
                var m = ScreenRect(mask.Node);
                // A button that only touches the mask's edge counts as outside; one that is partly
                // inside is still checked in full.
                if (r.XMax <= m.X || r.X >= m.XMax || r.YMax <= m.Y || r.Y >= m.YMax) continue;
            }
            // Y grows downwards, so a button ending exactly where the banner starts still passes.
            Assert.True(r.YMax <= banner.Y, $"{b.Node.Name} reaches {r.YMax}, the banner starts at {banner.Y}");
            Assert.True(r.X >= 0 && r.XMax <= width, $"{b.Node.Name} spans {r.X} to {r.XMax} in a {width} px window");
        }
    }

    [Fact]
    public void An_interstitial_loads_shows_as_a_modal_panel_and_closes()
    {
        using var g = new GameFixture();
        g.RunUntilScene(TITLE);
        g.LetFadeFinish();
        var inter = g.Engine.CreateNode("AdMobInter").AddComponent<AdMobInter>();
        var first = inter.interstitial!;
        // No frame has run since the component was added, so adding it must already have requested
        // and loaded the ad.
        Assert.True(first.IsLoaded());
        Assert.Equal(GameSettings.Of(g.Engine).InterstitialUnitIdAndroid, first.AdUnitId);

        inter.Interstitial();
        g.Host.RunFrame();
        Assert.True(first.IsShowing);
        Assert.False(first.IsLoaded()); // an ad shows once
        Assert.NotNull(g.Engine.FindNode("Interstitial"));

        // The scene beneath takes no press while the ad is up.
        g.Host.Press(nameof(Title.GameStart));
        g.Host.RunFrames(5);
        Assert.Equal(TITLE, g.Engine.ActiveSceneName);
        // Still being available shows that the title never took the press, which the unchanged
        // scene name alone would not prove.
        Assert.True(Title.available);

        g.Host.Press(DesktopAds.CLOSE_HANDLER);
        Assert.False(first.IsShowing);
        Assert.Null(g.Engine.FindNode("Interstitial"));
        Assert.True(inter.is_close_interstitial);

        // A shown and closed ad is replaced by the next request; an unshown one is never shown twice over.
        inter.RequestInterstitial();
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, inter.interstitial);
        Assert.True(inter.interstitial!.IsLoaded());
        Assert.False(inter.is_close_interstitial);
        inter.Interstitial();
        // A second component with a loaded ad of its own tries to show while the first one's ad is
        // up; it must stay hidden and leave the first showing.
        var other = new AdMobInter();
        g.Engine.CreateNode("Second").AddComponent(other);
        other.Interstitial();
        Assert.False(other.interstitial!.IsShowing);
        Assert.True(inter.interstitial.IsShowing);
    }

    [Fact]
    public void An_interstitial_that_did_not_load_is_not_shown()
    {
        using var g = new GameFixture(loadAppStart: false);
        var ad = new InterstitialAd(DesktopAds.For(g.Engine), "ca-app-pub-0000000000000000~2000000001");
        ad.LoadAd(new AdRequest.Builder().Build());
        Assert.False(ad.IsLoaded());
        // Show on an ad that is not loaded has to do nothing and must not throw.
        ad.Show();
        Assert.False(ad.IsShowing);
    }
}
