using System.Numerics;
using Porami.Game.Collection;
using Porami.Engine.Platform;
using Porami.Game.Services;

namespace Porami.Tests.Collection;

/// <summary>The viewer's zoom: pinch with its dead band and gain, the clamps, panning, the seven-step double
/// tap, the top 8 % of the screen, the banner following the window's shape, and the whole of a wide window.</summary>
[Collection("Serial")]
public class ZoomTests
{
    sealed class Viewer : IDisposable
    {
        public Viewer(int page = 2, PlatformKind platform = PlatformKind.Linux)
        {
            Kit = new CollectionPageKit(platform);
            Kit.Unlock("A", 0, 1, 2, 3).Model("A");
            Kit.OpenViewer(page);
            Zoom = Kit.Find<CollectionZoom>();
            Pager = Kit.Find<PageScrollRect_photo>();
        }

        public CollectionPageKit Kit { get; }
        public CollectionZoom Zoom { get; }
        public PageScrollRect_photo Pager { get; }
        public float Scale => Zoom.scrollView!.Transform.LocalScale.X;
        public Vector2 Position => new(Zoom.scrollView!.Transform.LocalPosition.X, Zoom.scrollView.Transform.LocalPosition.Y);
        /// <summary>
        /// Worked out on every read, so it follows a window size that changes during a test.
        /// </summary>
        public Vector2 Centre => new(Kit.Engine.ScreenWidth / 2f, Kit.Engine.ScreenHeight / 2f);

        /// <summary>Two fingers about the centre, their distance (pixels) going through the given values, one per frame.</summary>
        public void Pinch(params float[] distances) => PinchAt(Centre, true, distances);

        /// <summary>
        /// The fingers lie level, half the distance to each side of c, so 200 puts them 100 pixels
        /// left and right of it. With lift false both stay down, and the next call carries on the
        /// same pinch.
        /// </summary>
        public void PinchAt(Vector2 c, bool lift, params float[] distances)
        {
            foreach (var d in distances)
                Kit.Host.RunFrame(new InputFrame().With(0, c.X - d / 2, c.Y).With(1, c.X + d / 2, c.Y));
            if (lift) Kit.Host.RunFrame(new InputFrame());
        }

        public void DoubleTap(Vector2 at)
        {
            // The last argument is the tap count, 1 and then 2. The empty frames between and after
            // lift the finger, so the two touches stay separate taps.
            Kit.Host.RunFrame(new InputFrame().With(0, at.X, at.Y, 1));
            Kit.Host.RunFrame(new InputFrame());
            Kit.Host.RunFrame(new InputFrame().With(0, at.X, at.Y, 2));
            Kit.Host.RunFrame(new InputFrame());
        }

        public void Dispose() => Kit.Dispose();
    }

    /// <summary>
    /// The band of 3 is a threshold and is not subtracted: opening by 3 does nothing, opening by 4
    /// gives 1 + 4/800 = 1.005, and 100 gives 1.125. Closing by 100 would fall below the start
    /// scale and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(4f, 1.005f)]
    [InlineData(100f, 1.125f)]
    [InlineData(-100f, 1f)]
    public void A_pinch_grows_the_scale_by_one_800th_per_pixel_beyond_a_dead_band_of_3(float opening, float scale)
    {
        using var v = new Viewer();
        v.Pinch(200, 200 + opening);
        Assert.Equal(scale, v.Scale, 4);
        // The pager comes back on lifting only if the scale is still 1, which is the case for
        // openings up to 3.
        Assert.Equal(opening <= 3, v.Pager.Enabled);
    }

    [Fact]
    public void The_scale_stays_between_its_start_and_2_and_the_view_within_the_range_of_its_scale()
    {
        using var v = new Viewer();
        // Five steps of 300 pixels would add 5 * 300/800 = 1.875 to the scale, so the limit of 2
        // is really met. The fingers stay down for the closing pinch further on.
        v.PinchAt(v.Centre, false, 100, 400, 700, 1000, 1300, 1600);
        Assert.Equal(2f, v.Scale);
        Assert.True(v.Zoom.isMaxZoom);
        // Panned far to the right and up: held at the edges of the range at scale 2.
        v.Zoom.moveX = 60; v.Zoom.moveY = 60;
        for (int i = 0; i < 30; i++) v.Zoom.ImageMove();
        // At scale 2 a page 640 wide sticks out by 320 on either side. The vertical limits, 560
        // here and -476 below, are not symmetrical about zero; their middle is 42.
        Assert.Equal(new Vector2(320, 560), v.Position);
        v.Zoom.moveX = -60; v.Zoom.moveY = -60;
        // Twice as many calls as before, since the view now has to cross the whole range from the
        // opposite edge.
        for (int i = 0; i < 60; i++) v.Zoom.ImageMove();
        Assert.Equal(new Vector2(-320, -476), v.Position);

        // Begins at the distance where the last pinch stopped, so the first frame changes nothing.
        // Closing by 1590 pixels would take off almost 2, and the scale is held at 1.
        v.PinchAt(v.Centre, true, 1600, 1000, 400, 100, 10);
        Assert.Equal(1f, v.Scale);
        Assert.False(v.Zoom.isMaxZoom);
        v.Zoom.moveX = 60; v.Zoom.moveY = -60;
        // At scale 1 the range has shrunk to a point, so any movement ends at the rest position.
        v.Zoom.ImageMove();
        Assert.Equal(CollectionZoom.RestPosition, v.Position);
        // Lifted at the start scale: the pager is back.
        Assert.False(v.Zoom.isZoomingMode);
        Assert.True(v.Pager.Enabled);
    }

    [Fact]
    public void Lifting_a_finger_of_a_zoomed_pinch_keeps_the_pager_off_and_one_finger_then_pans_the_photo()
    {
        using var v = new Viewer();
        // Opening by 160 pixels adds 160/800 = 0.2, well clear of the start scale.
        v.Pinch(200, 360);
        Assert.True(v.Scale > 1.1f);
        Assert.True(v.Zoom.isZoomingMode);
        Assert.False(v.Pager.Enabled);
        var before = v.Position;
        var c = v.Centre;
        // The pass with i = 0 puts the finger down, and the other eight drag it 12 pixels left per
        // frame, 96 in all.
        for (int i = 0; i <= 8; i++) v.Kit.Host.RunFrame(new InputFrame().With(0, c.X - i * 12, c.Y));
        v.Kit.Host.RunFrame(new InputFrame());
        Assert.True(v.Position.X < before.X, $"the photo did not pan: {before} to {v.Position}");
        // The content offset of photo 2 is unchanged, so the drag went to the photo and not to the
        // pager.
        Assert.Equal(-1280, v.Pager.ContentX);
    }

    [Fact]
    public void A_double_tap_zooms_in_towards_the_tapped_side_in_seven_frames_and_the_next_zooms_back_out_to_the_rest_position()
    {
        using var v = new Viewer();
        // Heights are measured from the bottom of the screen, so a quarter of the height lies
        // below the centre.
        var at = new Vector2(v.Kit.Engine.ScreenWidth * 0.75f, v.Kit.Engine.ScreenHeight * 0.25f);
        var k = v.Kit;
        // Written out in place of DoubleTap, which would run one more frame after the second tap
        // and so lose the first step of the zoom.
        k.Host.RunFrame(new InputFrame().With(0, at.X, at.Y, 1));
        k.Host.RunFrame(new InputFrame());
        k.Host.RunFrame(new InputFrame().With(0, at.X, at.Y, 2));
        var scales = new List<float> { v.Scale };
        for (int i = 0; i < 9; i++) { k.Host.RunFrame(new InputFrame()); scales.Add(v.Scale); }
        // The first step falls in the frame of the second tap. Each step adds 0.15; the seventh
        // would reach 2.05 and is cut to 2, and the remaining samples show that the scale then
        // stays put.
        Assert.Equal(new[] { 1.15f, 1.3f, 1.45f, 1.6f, 1.75f, 1.9f, 2f, 2f, 2f, 2f }, scales.Select(s => MathF.Round(s, 4)));
        Assert.True(v.Zoom.isMaxZoom);
        Assert.False(v.Zoom.isAutoZooming);
        Assert.False(v.Pager.Enabled);
        // Tapped right of and below the centre: the photo's right and lower part comes towards the middle.
        Assert.True(v.Position.X < 0 && v.Position.Y > CollectionZoom.RestPosition.Y, $"view at {v.Position}");

        v.DoubleTap(v.Centre);
        // Ten frames cover the seven steps back and the reset that follows them.
        k.Host.RunFrames(10);
        Assert.Equal(1f, v.Scale);
        Assert.Equal(CollectionZoom.RestPosition, v.Position);
        Assert.False(v.Zoom.isZoomingMode);
        Assert.True(v.Pager.Enabled);
    }

    /// <summary>
    /// The border lies at 0.92 of the height. The case of 0.91 does zoom, which proves that the
    /// taps at 0.93 and 0.99 were refused for their place and not for their form.
    /// </summary>
    [Theory]
    [InlineData(0.93f, false)]
    [InlineData(0.99f, false)]
    [InlineData(0.91f, true)]
    public void A_double_tap_in_the_top_8_percent_of_the_screen_does_nothing(float heightFraction, bool zooms)
    {
        using var v = new Viewer();
        v.DoubleTap(new Vector2(v.Centre.X, v.Kit.Engine.ScreenHeight * heightFraction));
        v.Kit.Host.RunFrames(10);
        Assert.Equal(zooms ? 2f : 1f, v.Scale);
    }

    [Fact]
    public void A_pinch_in_and_out_by_uneven_steps_comes_back_to_the_smallest_scale_and_turns_the_pager_on()
    {
        using var v = new Viewer();
        // Out by 5 pixels (1/160), in by 4 (1/200): without the hair the scale would rest at 1.00125.
        v.PinchAt(v.Centre, false, 200, 205, 201);
        Assert.Equal(1f, v.Scale);
        v.Kit.Host.RunFrame(new InputFrame());
        Assert.True(v.Pager.Enabled);
        Assert.True(v.Zoom.AtRest);
    }

    [Fact]
    public void A_window_wider_than_tall_takes_the_banner_away_and_a_tall_one_brings_it_back()
    {
        using var v = new Viewer();
        var ads = DesktopAds.For(v.Kit.Engine);
        var rotater = v.Kit.Engine.FindNode("Script")!.GetComponent<CollectionRotater>()!;
        Assert.NotNull(ads.BannerNode);
        int shown = ads.BannersShown;
        // As the window host does when the player widens the window: the game's area in it stays portrait.
        v.Kit.Engine.Device.SetWindowSize(1280, 720);
        v.Kit.Host.RunFrames(2);
        Assert.Null(ads.BannerNode);
        Assert.False(rotater.isDisplayAd);
        v.Kit.Host.Tap(v.Centre);
        v.Kit.Host.RunFrames(2);
        Assert.Null(ads.BannerNode);
        v.Kit.Engine.Device.SetWindowSize(540, 960);
        v.Kit.Host.RunFrames(2);
        Assert.NotNull(ads.BannerNode);
        Assert.True(rotater.isDisplayAd);
        Assert.Equal(shown + 1, ads.BannersShown);
    }
    /// <summary>Every quad of the frame by place and colour (textures aside: copies are made again after a resize).</summary>
    static List<string> Drawn(Viewer v) => v.Kit.Host.LastFrame!.Quads.Select(q => $"{q.P0} {q.P2} {q.Color} {q.Clip}").ToList();

    /// <summary>The frame once every picture on screen or beside it is drawn from its copy at this window's size.</summary>
    static List<string> DrawnOnceCopied(Viewer v)
    {
        var wholes = v.Kit.Engine.FindObjectsOfType<ViewerPhoto>().Select(p => p.Source?.Sprite?.Texture).OfType<Texture>().ToHashSet();
        Assert.True(v.Kit.Game.RunUntilReal(() =>
        {
            v.Kit.Host.RunFrame();
            return !v.Kit.Host.LastFrame!.Quads.Any(q => q.Texture is { } t && wholes.Contains(t) && q.P2.X > -v.Kit.Engine.ScreenWidth && q.P0.X < 2 * v.Kit.Engine.ScreenWidth);
        }, 20), "the photos on screen and beside it were never drawn from their copies");
        v.Kit.Host.RunFrames(2);
        return Drawn(v);
    }

    /// <summary>The photos drawn at the window's full height, by their left edge.</summary>
    static List<float> FullHeightPhotos(Viewer v) => v.Kit.Host.LastFrame!.Quads
        .Where(q => q.Texture != null && q.P0.Y <= 0.5f && q.P2.Y >= v.Kit.Engine.ScreenHeight - 0.5f && q.P2.X > 0 && q.P0.X < v.Kit.Engine.ScreenWidth)
        .Select(q => MathF.Round(q.P0.X)).Distinct().OrderBy(x => x).ToList();

    [Fact]
    public void On_a_phone_a_wide_screen_keeps_the_viewer_in_its_portrait_area()
    {
        using var v = new Viewer(platform: PlatformKind.Android);
        v.Kit.Engine.Device.SetWindowSize(1280, 720);
        v.Kit.Host.RunFrames(2);
        Assert.Equal(new GameArea(437, 0, 406, 720), v.Kit.Engine.Device.Area);
    }

    [Fact]
    public void A_wide_window_shows_her_at_its_full_height_between_her_neighbours_and_takes_gestures_anywhere_in_it()
    {
        using var v = new Viewer();
        var tall = DrawnOnceCopied(v);

        v.Kit.Engine.Device.SetWindowSize(1280, 720);
        v.Kit.Host.RunFrames(30);
        Assert.Equal((1280, 720), (v.Kit.Engine.ScreenWidth, v.Kit.Engine.ScreenHeight));
        Assert.Equal(720f / 1136, v.Kit.Find<Canvas>().ScaleFactor, 4);
        // Her photo in the middle, 720 px high and 406 wide; her neighbours' beside it, each the same size.
        var lefts = FullHeightPhotos(v);
        Assert.Contains(lefts, x => MathF.Abs(x - (640 - 203)) <= 1);
        Assert.Contains(lefts, x => x < 640 - 203 - 300);
        Assert.Contains(lefts, x => x > 640 + 203 - 2);

        // Beside the old portrait area (x 437 .. 843): a pinch there zooms, one finger pans, a double tap zooms in towards it.
        var side = new Vector2(150, 360);
        v.PinchAt(side, true, 200, 260, 320);
        Assert.True(v.Scale > 1.05f, $"a pinch beside her did nothing (scale {v.Scale})");
        var before = v.Position;
        for (int i = 0; i < 6; i++) v.Kit.Host.RunFrame(new InputFrame().With(0, side.X - 10 * i, side.Y));
        v.Kit.Host.RunFrame(new InputFrame());
        Assert.True(v.Position.X < before.X, "a one-finger drag beside her did not pan the zoomed photo");
        v.DoubleTap(side);
        v.Kit.Host.RunFrames(10);
        Assert.Equal(1f, v.Scale);
        Assert.True(v.Zoom.AtRest);
        v.DoubleTap(new Vector2(1200, 360));
        v.Kit.Host.RunFrames(10);
        Assert.Equal(CollectionZoom.MAX_SCALE, v.Scale);
        Assert.True(v.Position.X < 0, "a double tap at the right edge did not zoom in towards it");
        v.DoubleTap(new Vector2(1200, 360));
        v.Kit.Host.RunFrames(10);
        Assert.True(v.Zoom.AtRest);

        // A drag across the right-hand neighbour turns the page.
        float x0 = v.Pager.ContentX;
        for (int i = 0; i <= 10; i++) v.Kit.Host.RunFrame(new InputFrame().With(0, 1150 - 30 * i, 360));
        v.Kit.Host.RunFrame(new InputFrame());
        v.Kit.Host.RunFrames(40);
        Assert.Equal(x0 - CollectionPageLook.PAGE_WIDTH, v.Pager.ContentX);
        var left = new InputFrame();
        left.Keys.Add(GameKey.Left);
        v.Kit.Host.RunFrame(left);
        v.Kit.Host.RunFrames(40);
        Assert.Equal(x0, v.Pager.ContentX);

        // Tall again: the portrait viewer, drawn exactly as before the window was widened.
        v.Kit.Engine.Device.SetWindowSize(540, 960);
        Assert.Equal(tall, DrawnOnceCopied(v));
        Assert.Equal((540, 960), (v.Kit.Engine.ScreenWidth, v.Kit.Engine.ScreenHeight));

        // Only the viewer reaches across: her page, in the same wide window, keeps to the portrait area.
        v.Kit.Engine.Device.SetWindowSize(1280, 720);
        v.Kit.Host.RunFrames(2);
        v.Kit.Load(Porami.Game.Common.ConstValue.COLLECTION_1);
        Assert.Equal(new GameArea(437, 0, 406, 720), v.Kit.Engine.Device.Area);
        Assert.False(v.Kit.Engine.Device.WideCanvas);
    }
}
