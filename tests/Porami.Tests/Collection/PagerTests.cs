/*
 * Feeds touches and arrow keys to the two pagers frame by frame and checks where the content comes
 * to rest. A page is 640 layout units wide and the content moves left, so page n, counted from 0,
 * rests at -640 * n. Her page's pager also stores its destination in Data.pageIndex, which is
 * therefore an offset and not a page number. An easing takes about 22 frames, so the tests run 30
 * to 60 frames before they read a resting position.
 */
using Porami.Game.Collection;

namespace Porami.Tests.Collection;

/// <summary>The two pagers: her page's two pages (remembered in the collection state) and the viewer's seventeen.</summary>
[Collection("Serial")]
public class PagerTests
{
    /// <summary>A drag in the 640 x 1136 layout (origin top left) over a number of frames, then the lift.</summary>
    static void Drag(CollectionPageKit kit, float x1, float y, float x2, int frames, int restFrames = 0)
    {
        // The bound is inclusive, so a move of 30 frames sends 31 touches: from 560 to 200 the
        // finger goes 12 units a frame and touches both ends exactly. frames has to be at least 1,
        // since 0 / 0 gives no position.
        for (int i = 0; i <= frames; i++)
        {
            var p = kit.At(x1 + (x2 - x1) * i / frames, y);
            kit.Host.RunFrame(new InputFrame().With(0, p.X, p.Y));
        }
        var end = kit.At(x2, y);
        // Repeating the end point brings the finger's speed to zero before the lift, so the pager
        // judges the drag by its distance and not as a flick.
        for (int i = 0; i < restFrames; i++) kit.Host.RunFrame(new InputFrame().With(0, end.X, end.Y));
        // A frame without touches is the lift; without it the drag would never end and no page
        // would be chosen.
        kit.Host.RunFrame(new InputFrame());
    }

    static Color Dot(CollectionPageKit kit, int n) => kit.Node("Dot_" + n).GetComponent<Porami.Engine.UI.Image>()!.Color;

    /// <summary>
    /// Stores the offset before the scene opens, so that the pager starts on it. Affinity 40 keeps
    /// the reveal from playing, which would turn the page by itself. The pager returned belongs to
    /// this scene; after opening the page again it has to be looked up anew.
    /// </summary>
    static PageScrollRect OpenPage(CollectionPageKit kit, float pageIndex = 0)
    {
        kit.Unlock("A", 0, 1).Affinity("A", 40).Model("A");
        kit.Data.pageIndex = pageIndex;
        kit.OpenPage();
        return kit.Find<PageScrollRect>();
    }

    /// <summary>
    /// Half a page is 320 units, and the cases set distance against speed. 360 units in 30 frames
    /// turn the page by distance, while 100 in 60 do neither. 60 in 2 frames and 210 in 8 fall
    /// short of half but are still moving at the lift, so they turn it; 180 in 6 would be quick
    /// too, but the three still frames take the speed away.
    /// </summary>
    public static TheoryData<string, float, float, int, int, float> Drags => new()
    {
        // name, from x, to x (layout), frames of the move, frames held still before the lift, expected content x
        { "a slow drag past half a page turns it", 560, 200, 30, 0, -640 },
        { "a slow drag short of half a page springs back", 420, 320, 60, 0, 0 },
        { "a drag short of half a page held still before the lift springs back", 480, 300, 6, 3, 0 },
        { "a short fast flick from a resting page turns it", 420, 360, 2, 0, -640 },
        { "a third of the window, let go while moving, turns it", 430, 220, 8, 0, -640 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_on_her_page_ends_on_a_page_and_stores_it(string name, float from, float to, int frames, int rest, float expected)
    {
        using var kit = new CollectionPageKit();
        var pager = OpenPage(kit);
        Drag(kit, from, 520, to, frames, rest);
        kit.Host.RunFrames(40);
        // Compared exactly, because the easing has to end on the page and not just near it. The
        // message carries the case's name and the offset reached.
        Assert.True(expected == pager.ContentX, $"{name}: content at {pager.ContentX}");
        Assert.Equal(expected, kit.Data.pageIndex);
        Assert.Equal(expected == 0 ? PageScrollRect.DotOn : PageScrollRect.DotOff, Dot(kit, 1));
        Assert.Equal(expected == 0 ? PageScrollRect.DotOff : PageScrollRect.DotOn, Dot(kit, 2));
    }

    [Fact]
    public void A_flick_to_the_right_on_the_first_page_aims_one_page_beyond_it_and_the_view_keeps_the_first_page()
    {
        using var kit = new CollectionPageKit();
        var pager = OpenPage(kit);
        Drag(kit, 200, 520, 260, 2);
        // The destination is the resting offset plus one page, 0 + 640, and it is stored as it is,
        // without being held to the range of the pages.
        Assert.Equal(640, pager.destX);
        Assert.Equal(640, kit.Data.pageIndex);
        kit.Host.RunFrames(5);
        // Beyond the range the destination is applied at once; the scroll view's bounds hold the first page.
        Assert.Equal(0, pager.ContentX);
        Assert.Equal(PageScrollRect.DotOff, Dot(kit, 1));
        Assert.Equal(PageScrollRect.DotOn, Dot(kit, 2));
    }

    [Fact]
    public void The_tap_buttons_ease_a_page_in_22_frames_remember_it_and_the_page_reopens_on_it()
    {
        using var kit = new CollectionPageKit();
        var pager = OpenPage(kit);
        kit.Host.Press(nameof(CollectionTap.Right));
        Assert.Equal(-640, kit.Data.pageIndex);
        Assert.Equal(0, pager.prevPageIndex);
        int frames = 0;
        // The cap of 100 ends the loop if the content never arrives; the range check below then
        // fails instead of the test hanging.
        while (pager.ContentX != -640 && frames < 100) { kit.Host.RunFrame(); frames++; }
        // The press's own frames already took a step or two; the whole easing is 22 steps and a last jump.
        Assert.InRange(frames, 18, 23);
        Assert.Equal(PageScrollRect.DotOn, Dot(kit, 2));

        // The collection state outlives the scene, so pageIndex still holds -640 and the new pager
        // starts there with no easing.
        kit.OpenPage();
        Assert.Equal(-640, kit.Find<PageScrollRect>().ContentX);
        Assert.Equal(PageScrollRect.DotOff, Dot(kit, 1));
        Assert.Equal(PageScrollRect.DotOn, Dot(kit, 2));

        // The key is down for a single frame, which counts as one turn; the 30 frames after it
        // cover the easing.
        kit.Host.RunFrame(new InputFrame { Keys = { GameKey.Left } });
        kit.Host.RunFrames(30);
        Assert.Equal(0, kit.Find<PageScrollRect>().ContentX);
        Assert.Equal(0, kit.Data.pageIndex);
        kit.Host.RunFrame(new InputFrame { Keys = { GameKey.Right } });
        kit.Host.RunFrames(30);
        Assert.Equal(-640, kit.Find<PageScrollRect>().ContentX);
    }

    [Fact]
    public void A_drag_stops_an_easing_the_tap_buttons_began()
    {
        using var kit = new CollectionPageKit();
        var pager = OpenPage(kit);
        kit.Host.Press(nameof(CollectionTap.Right));
        // Three frames are well inside the easing's 22, so its routine is still running when the
        // finger comes down.
        kit.Host.RunFrames(3);
        Assert.Contains(kit.Engine.RunningRoutines, r => r.Name == PageScroller.EASING);
        Drag(kit, 200, 520, 560, 30);
        kit.Host.RunFrames(40);
        // The drag of 360 units to the right brings back the first page. An easing left running
        // would have pulled the content on to -640.
        Assert.Equal(0, pager.ContentX);
    }

    /// <summary>
    /// The viewer opens on page 2, at -1280. Two turns to the right end at -2560, page 4; two to
    /// the left end at 0. A second key that counted from the content's position, not from the first
    /// key's destination, would lose a page.
    /// </summary>
    [Theory]
    [InlineData(GameKey.Right, -1280 - 1280)]
    [InlineData(GameKey.Left, -1280 + 1280)]
    public void Two_quick_arrow_keys_in_the_viewer_turn_two_pages(GameKey key, float rest)
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("A", 0, 1, 2, 3, 4).Model("A");
        kit.OpenViewer(2);
        var pager = kit.Find<PageScrollRect_photo>();
        Assert.Equal(-1280, pager.ContentX);
        kit.Host.RunFrame(new InputFrame { Keys = { key } });
        kit.Host.RunFrame();
        // The content has gone less than half the way to the first page turned when the second key comes.
        kit.Host.RunFrame(new InputFrame { Keys = { key } });
        kit.Host.RunFrames(60);
        Assert.Equal(rest, pager.ContentX);
    }

    [Fact]
    public void The_viewer_opened_on_photo_6_ignores_its_first_short_flick_and_then_flicks_from_the_page_reached()
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("A", 0, 1, 2, 3, 4, 5, 6, 7).Model("A");
        kit.OpenViewer(5);
        var pager = kit.Find<PageScrollRect_photo>();
        Assert.Equal(-3200, pager.ContentX);
        Drag(kit, 400, 560, 330, 2);
        kit.Host.RunFrames(40);
        Assert.Equal(-3200, pager.ContentX);
        // In this pager prevPageIndex is a negative page number, not an offset: -3200 / 640 = -5.
        // Once it is recorded, the same flick of 70 units that sprang back before turns the page.
        Assert.Equal(-5, pager.prevPageIndex);
        Drag(kit, 400, 560, 330, 2);
        kit.Host.RunFrames(40);
        Assert.Equal(-3840, pager.ContentX);
        // The arrow keys of a desktop turn the photos too.
        kit.Host.RunFrame(new InputFrame { Keys = { GameKey.Left } });
        kit.Host.RunFrames(40);
        Assert.Equal(-3200, pager.ContentX);
    }

    [Fact]
    public void While_the_photo_pager_eases_the_zoom_is_off_so_a_pinch_does_nothing()
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("A", 0, 1, 2).Model("A");
        kit.OpenViewer(1);
        var zoom = kit.Find<CollectionZoom>();
        // The lift at the end of this drag starts the easing, and no frame runs between it and the
        // check, so the zoom is read while the content is still moving.
        Drag(kit, 500, 560, 200, 4);
        Assert.False(zoom.Enabled);
        var a = kit.At(220, 560); var b = kit.At(420, 560);
        // A pinch needs two frames: this one puts both fingers down, and the next moves each 60
        // screen pixels outwards. The fingers are lifted before the easing ends, so nothing is
        // left for the zoom to pick up when it comes back on.
        kit.Host.RunFrame(new InputFrame().With(0, a.X, a.Y).With(1, b.X, b.Y));
        kit.Host.RunFrame(new InputFrame().With(0, a.X - 60, a.Y).With(1, b.X + 60, b.Y));
        Assert.Equal(1f, zoom.scrollView!.Transform.LocalScale.X);
        kit.Host.RunFrame(new InputFrame());
        kit.Host.RunFrames(40);
        Assert.True(zoom.Enabled);
        Assert.Equal(1f, zoom.scrollView!.Transform.LocalScale.X);
    }
}
