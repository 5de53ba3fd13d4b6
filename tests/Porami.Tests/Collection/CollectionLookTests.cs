/*
 * Opens the collection's screens one after another in a single game per window shape and measures
 * their buttons. The test brings each screen to rest and then calls Check, which takes a
 * screenshot and compares every reachable button with the window, the banner and a least width.
 * Rectangles come from CollectionListKit.ScreenRect in screen pixels, so layout sizes are scaled
 * before they are compared.
 */
using Porami.Game.Collection;
using Porami.Game.Services;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Collection;

/// <summary>Her page, viewer, profile and share panel on three window shapes: every control inside the
/// window, clear of the banner, at least 44/640 of the layout wide. Screenshots kept for a look.</summary>
[Collection("Serial")]
public class CollectionLookTests
{
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 450, 975 }, { 800, 600 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_collection_screen_keeps_its_controls_whole_wide_enough_and_clear_of_the_banner(int width, int height)
    {
        using var kit = new CollectionPageKit(width: width, height: height);
        kit.Affinity("A", 100).Unlock("A", 0, 1, 2, 5, 8, 9, 15, 20).Model("A");
        kit.Engine.Prefs.SetInt("secretOfA", 1);
        kit.OpenPage();
        Check(kit, width, height, "page");
        kit.Find<CollectionTap>().Right();
        // Lets the page turn come to rest, since slots measured in mid-slide would be cut by the
        // window's edge.
        kit.Host.RunFrames(40);
        Check(kit, width, height, "page2");
        kit.Host.Press(nameof(CollectionButton_1.shareButton));
        // Check leaves out the buttons beneath the panel only when IsOpen is true, so the panel
        // must have opened before it is called.
        Assert.True(kit.Host.RunUntil(() => kit.Find<SharePanel>().IsOpen, 200));
        kit.Host.RunFrames(2);
        Check(kit, width, height, "share");

        kit.OpenViewer(2);
        Check(kit, width, height, "viewer");
        kit.Load(COLLECTION_PROFILE);
        // The profile loads its content after the scene has opened; measuring waits until it is
        // there.
        Assert.True(kit.Game.RunUntilReal(() => kit.Find<CollectionProfile>().Loaded, 30));
        kit.Host.RunFrames(2);
        Check(kit, width, height, "profile");
    }

    static void Check(CollectionPageKit kit, int width, int height, string screen)
    {
        kit.Shot($"{screen}-{width}x{height}");
        var renderer = kit.Engine.Renderer;
        var banner = DesktopAds.For(kit.Engine).BannerNode;
        // Stays null when there is no banner, and the banner check below is then skipped.
        var bannerRect = banner != null ? CollectionListKit.ScreenRect(banner) : (Porami.Engine.Core.RectF?)null;
        var layoutScale = kit.Engine.FindObjectsOfType<CollectionFit>().Last().Scale;
        bool panelOpen = kit.Engine.FindObjectOfType<SharePanel>() is { IsOpen: true };
        foreach (var b in kit.Engine.FindObjectsOfType<UIButton>())
        {
            if (b.Node.Name is "VolumeButton" || b.Node.Name.StartsWith("Dialog")) continue;
            // A button for which the renderer gives no screen centre is passed over, not failed.
            if (renderer.ScreenCenterOf(b.Node) == null) continue;
            // Controls under the open share panel are out of reach; the panel's own are checked.
            if (panelOpen && b.Node.GetComponentInParent<Canvas>()!.SortingOrder < SharePanel.SORT_ORDER) continue;
            var r = CollectionListKit.ScreenRect(b.Node);
            // Slots of a page scrolled away lie outside the pager's mask: not on screen, nothing to check.
            if ((b.Node.Name.StartsWith("Slot") || b.Node.Name == "SecretCard") && kit.Engine.FindNode("Scroll View") is { } pager)
            {
                var mask = CollectionListKit.ScreenRect(pager);
                // Only slots wholly outside the mask are skipped. With a mask from 0 to 540, a
                // slot starting at 540 is passed over, but one from 500 to 600 is still checked
                // and fails for leaving the window.
                if (r.XMax <= mask.X + 0.5f || r.X >= mask.XMax - 0.5f) continue;
            }
            string what = $"{screen} at {width}x{height}: {b.Node.Name} at {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";
            Assert.True(r.X >= -0.5f && r.XMax <= width + 0.5f && r.Y >= -0.5f && r.YMax <= height + 0.5f, what + " leaves the window");
            if (bannerRect is { } br) Assert.True(r.YMax <= br.Y + 0.5f, what + $" reaches under the banner at {br.Y:0}");
            float canvasScale = b.Node.GetComponentInParent<Canvas>()!.ScaleFactor;
            // The factor comes to 44 layout units, turned into pixels by both scales. With a
            // layout scale of 1 and a canvas scale of 0.75 the least width is 33 px, less half a
            // pixel for rounding.
            Assert.True(r.Width >= 44f / 640 * 640 * layoutScale * canvasScale - 0.5f, what + " is narrower than 44 layout units");
        }
    }
}
