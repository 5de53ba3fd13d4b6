using System.Numerics;
using Porami.Game.Collection;

namespace Porami.Tests.Collection;

/// <summary>
/// The viewer's text through every zoom and window size: its locked pages' large "？" and captions are laid out
/// at each scale the view passes through. Nothing crashes, the glyph pages stay within their budget, and a zoom
/// draws from a few glyph sizes rather than rasterising a set at each of its steps.
/// </summary>
[Collection("Serial")]
public class ViewerGlyphTests
{
    sealed class Viewer : IDisposable
    {
        public Viewer()
        {
            Kit = new CollectionPageKit();
            Kit.Unlock("A", 0, 1).Model("A");
            // Page 6 is locked: its "？" is 200 units tall, larger than a fresh glyph page at scale 2.
            Kit.OpenViewer(6);
            Zoom = Kit.Find<CollectionZoom>();
        }

        public CollectionPageKit Kit { get; }
        public CollectionZoom Zoom { get; }
        public GlyphAtlas Glyphs => Kit.Engine.Glyphs;
        public float Scale => Zoom.scrollView!.Transform.LocalScale.X;
        public Vector2 Centre => new(Kit.Engine.ScreenWidth / 2f, Kit.Engine.ScreenHeight / 2f);

        public void DoubleTap(Vector2 at)
        {
            Kit.Host.RunFrame(new InputFrame().With(0, at.X, at.Y, 1));
            Kit.Host.RunFrame(new InputFrame());
            Kit.Host.RunFrame(new InputFrame().With(0, at.X, at.Y, 2));
            Kit.Host.RunFrames(10);
        }

        /// <summary>Two fingers about the centre opening by one dead band and a pixel a frame to the largest
        /// scale, then closing back to the start.</summary>
        public void PinchThrough()
        {
            var c = Centre;
            float d = 100;
            for (int i = 0; i < 400 && Scale < CollectionZoom.MAX_SCALE; i++, d += CollectionZoom.DEAD_BAND + 1)
                Kit.Host.RunFrame(new InputFrame().With(0, c.X - d / 2, c.Y).With(1, c.X + d / 2, c.Y));
            for (int i = 0; i < 400 && Scale > 1; i++, d -= CollectionZoom.DEAD_BAND + 1)
                Kit.Host.RunFrame(new InputFrame().With(0, c.X - d / 2, c.Y).With(1, c.X + d / 2, c.Y));
            Kit.Host.RunFrame(new InputFrame());
        }

        public void Resize(int width, int height)
        {
            Kit.Engine.Device.ScreenWidth = width;
            Kit.Engine.Device.ScreenHeight = height;
            Kit.Host.RunFrame();
        }

        public void Settle() => Kit.Host.RunFrames(30);

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void A_double_tap_that_zooms_back_out_after_a_play_worth_of_text_does_not_crash()
    {
        using var v = new Viewer();
        // A play leaves the page being filled nearly full: the "？" at the zoom's sizes no longer fits on it.
        var last = v.Glyphs.Get(0x4E00, 40);
        for (int cp = 0x4E01; last.Page.Height < GlyphAtlas.MaxPageHeight || last.Rect.Y < GlyphAtlas.MaxPageHeight - 100; cp++)
            last = v.Glyphs.Get(cp, 40);
        v.DoubleTap(v.Centre);
        Assert.Equal(CollectionZoom.MAX_SCALE, v.Scale);
        v.DoubleTap(v.Centre);
        Assert.Equal(1f, v.Scale);
        v.Settle();
        Screenshot.Take(v.Kit.Engine, "viewer-locked-after-zoom", minColours: 2);
    }

    [Fact]
    public void Every_zoom_and_window_size_from_300_to_3000_px_keeps_the_glyph_pages_within_their_budget()
    {
        using var v = new Viewer();
        var shapes = new (float w, float h)[] { (1, 1), (9, 16), (16, 9), (3, 4) };
        foreach (var (sw, sh) in shapes)
        {
            // Dragged through every size a step a frame, pausing every 300 px to zoom in, pinch and zoom out.
            for (int side = 300; side <= 3000; side += 10)
            {
                int w = sw >= sh ? side : (int)(side * sw / sh), h = sh >= sw ? side : (int)(side * sh / sw);
                v.Resize(Math.Max(300, w), Math.Max(300, h));
                if (side % 300 != 0) continue;
                v.Settle();
                v.DoubleTap(new Vector2(v.Kit.Engine.ScreenWidth * 0.3f, v.Kit.Engine.ScreenHeight * 0.6f));
                v.Settle();
                v.DoubleTap(v.Centre);
                v.PinchThrough();
                v.Settle();
            }
        }
        Assert.True(v.Glyphs.PeakBytes <= GlyphAtlas.DefaultBudgetBytes,
            $"the glyph pages held {v.Glyphs.PeakBytes >> 10} KiB at most, over the budget of {GlyphAtlas.DefaultBudgetBytes >> 10} KiB");
    }

    [Fact]
    public void A_zoom_draws_from_a_few_glyph_sizes_and_rasterises_the_size_it_stops_at()
    {
        using var v = new Viewer();
        v.Settle();
        int distinct = v.Kit.Engine.FindObjectsOfType<Text>().SelectMany(t => t.Value).Distinct().Count();
        long before = v.Glyphs.Rasterised;
        v.PinchThrough();
        // Every step of the pinch was a new size; a quarter-octave ladder has four between 1 and 2, each way.
        long during = v.Glyphs.Rasterised - before;
        Assert.True(during <= distinct * 8, $"{during} glyphs rasterised during a pinch of {distinct} distinct characters");

        // Stopped at twice the size: once it stands, the text is rasterised at exactly that size.
        v.DoubleTap(v.Centre);
        v.Settle();
        var mark = v.Kit.Engine.FindObjectsOfType<Text>().First(t => t.Value == "？" && t.Transform.LossyScale.X > 1);
        float scale = v.Kit.Engine.FindObjectOfType<Canvas>()!.ScaleFactor * mark.Transform.LossyScale.X;
        long settled = v.Glyphs.Rasterised;
        mark.LayoutNow(scale);
        Assert.Equal(settled, v.Glyphs.Rasterised);
    }
}
