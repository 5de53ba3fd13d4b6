using System.Numerics;
using Porami.Game.Collection;

namespace Porami.Tests.Collection;

/// <summary>The viewer's photo drawn at rest from a copy of its on-screen size, texel for pixel, and from the
/// whole picture while zoomed.</summary>
[Collection("Serial")]
public class ViewerPhotoTests
{
    static Sprite Photo(int w = 72, int h = 128, RectF? part = null) => new(new Texture(w, h, new byte[w * h * 4]), part);

    public static TheoryData<string, Vector2, Vector2, Vector2, RectF?, (int, int)?> Quads => new()
    {
        { "upright and shrunk: rounded to whole pixels", new(10.3f, 5.6f), new(59.4f, 5.6f), new(10.3f, 93f), null, (49, 87) },
        { "exactly its own size", new(0, 0), new(72, 0), new(0, 128), null, (72, 128) },
        { "larger than the picture (zoomed)", new(0, 0), new(98, 0), new(0, 174), null, null },
        { "a hair larger rounds to its own size", new(0, 0), new(72.4f, 0), new(0, 128.3f), null, (72, 128) },
        { "mirrored", new(59, 5), new(10, 5), new(59, 93), null, null },
        { "turned", new(10, 5), new(59, 7), new(8, 93), null, null },
        { "squashed to nothing", new(10, 5), new(10.2f, 5), new(10, 93), null, null },
        { "part of a sheet", new(0, 0), new(30, 0), new(0, 60), new RectF(0, 0, 36, 64), null },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_copy_is_made_only_for_an_upright_quad_of_the_whole_picture_no_larger_than_it(string why, Vector2 tl, Vector2 tr, Vector2 bl, RectF? part, (int, int)? size)
    {
        Assert.True(ViewerPhoto.ScreenSize(tl, tr, bl, Photo(part: part)) == size, why);
    }

    /// <summary>The viewer open on her third photo, its copy made.</summary>
    static CollectionPageKit ViewerOnHerThirdPhoto(out ScreenSizedCopies copies, out Texture full)
    {
        var kit = new CollectionPageKit();
        try
        {
            kit.Unlock("A", 0, 1, 2, 3).Model("A");
            kit.OpenViewer(2);
            var c = copies = kit.Find<ScreenSizedCopies>();
            var f = full = kit.Node("Page3").Find("Picture")!.GetComponent<ViewerPhoto>()!.Source!.Sprite!.Texture;
            Assert.True(kit.Game.RunUntilReal(() => { kit.Host.RunFrame(); return c.ReadyCopyOf(f) != null; }, 20), "the copy was never decoded");
            return kit;
        }
        catch
        {
            // The caller's using never got it: a failed set-up must not leave its game running.
            kit.Dispose();
            throw;
        }
    }

    [Fact]
    public void At_rest_the_photo_is_drawn_texel_for_pixel_on_whole_pixels_and_zoomed_from_the_whole_picture()
    {
        using var kit = ViewerOnHerThirdPhoto(out var copies, out var full);
        var zoom = kit.Find<CollectionZoom>();
        kit.Host.RunFrame();

        var copy = copies.ReadyCopyOf(full)!;
        var q = Assert.Single(kit.Host.LastFrame!.Quads, q => q.Texture == copy);
        Assert.DoesNotContain(kit.Host.LastFrame.Quads, q => q.Texture == full);
        Assert.False(copy.Smooth);
        Assert.True(copy.Width < full.Width && copy.Height < full.Height, $"{copy} of {full}");
        // One texel a pixel: the quad is the copy's size and its corners lie on whole pixels.
        Assert.Equal(new Vector2(copy.Width, copy.Height), q.P2 - q.P0);
        foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 }) Assert.Equal(new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), p);
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 1)), (q.T0, q.T2));
        // It is the photo's own place, to within a pixel.
        Assert.InRange(MathF.Abs(q.P0.X + q.P2.X - kit.Engine.ScreenWidth), 0, 1.01f);

        // A double tap zooms in over seven frames: from its first, the whole picture, filtered.
        var at = new Vector2(kit.Engine.ScreenWidth / 2f, kit.Engine.ScreenHeight / 2f);
        kit.Host.RunFrame(new InputFrame().With(0, at.X, at.Y, 1));
        kit.Host.RunFrame(new InputFrame());
        kit.Host.RunFrame(new InputFrame().With(0, at.X, at.Y, 2));
        for (int i = 0; i < 9; i++)
        {
            Assert.Contains(kit.Host.LastFrame!.Quads, q => q.Texture == full);
            Assert.DoesNotContain(kit.Host.LastFrame.Quads, q => q.Texture == copy);
            kit.Host.RunFrame(new InputFrame());
        }
        Assert.Equal(2f, zoom.scrollView!.Transform.LocalScale.X);
        Assert.True(full.Smooth);

        // Zoomed back out: the same copy again.
        kit.Host.RunFrame(new InputFrame().With(0, at.X, at.Y, 1));
        kit.Host.RunFrame(new InputFrame());
        kit.Host.RunFrame(new InputFrame().With(0, at.X, at.Y, 2));
        kit.Host.RunFrames(12);
        Assert.True(zoom.AtRest);
        Assert.Same(copy, copies.ReadyCopyOf(full));
        Assert.Contains(kit.Host.LastFrame!.Quads, q => q.Texture == copy);
    }

    [Fact]
    public void Paged_on_fractions_of_a_pixel_the_pages_keep_their_copies_on_whole_pixels()
    {
        using var kit = ViewerOnHerThirdPhoto(out var copies, out var full);
        var copy = copies.ReadyCopyOf(full)!;

        // A finger drags the pages by a third of a pixel and more a frame: the copy is made once, not anew
        // whenever the page's edges fall on other fractions.
        float y = kit.Engine.ScreenHeight / 2f;
        for (int i = 0; i < 12; i++)
        {
            kit.Host.RunFrame(new InputFrame().With(0, 400 - i * 7.35f, y));
            Assert.Same(copy, copies.ReadyCopyOf(full));
            foreach (var q in kit.Host.LastFrame!.Quads.Where(q => q.Texture == copy))
                foreach (var p in new[] { q.P0, q.P2 }) Assert.Equal(new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), p);
        }
        kit.Host.RunFrame(new InputFrame());
    }

    [Fact]
    public void A_window_of_another_size_gets_copies_of_that_size_the_old_ones_are_let_go_and_a_shared_background_has_one()
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("A", 0, 1, 2, 3).Model("A");
        kit.OpenViewer(2);
        var copies = kit.Find<ScreenSizedCopies>();
        var full = kit.Node("Page3").Find("Picture")!.GetComponent<ViewerPhoto>()!.Source!.Sprite!.Texture;
        var background = kit.Node("Page3").Find("Background")!.GetComponent<ViewerPhoto>()!.Source!.Sprite!.Texture;
        Assert.Same(background, kit.Node("Page2").Find("Background")!.GetComponent<ViewerPhoto>()!.Source!.Sprite!.Texture);
        Assert.True(kit.Game.RunUntilReal(() => { kit.Host.RunFrame(); return copies.ReadyCopyOf(full) != null && copies.ReadyCopyOf(background) != null; }, 20), "the copies were never decoded");
        kit.Host.RunFrame();
        var first = copies.ReadyCopyOf(full)!;
        // The pages beside her share one copy of their background, drawn on each of them.
        var shared = copies.ReadyCopyOf(background)!;
        Assert.True(kit.Host.LastFrame!.Quads.Count(q => q.Texture == shared) >= 2);

        kit.Engine.Device.ScreenWidth = 720;
        kit.Engine.Device.ScreenHeight = 1280;
        Assert.True(kit.Game.RunUntilReal(() => { kit.Host.RunFrame(); return copies.ReadyCopyOf(full) is { } c && c != first; }, 20), "no copy at the new size");
        Assert.True(first.IsReleased);
        Assert.True(shared.IsReleased);
        kit.Host.RunFrame();
        var now = copies.ReadyCopyOf(full)!;
        var q = Assert.Single(kit.Host.LastFrame!.Quads, q => q.Texture == now);
        Assert.Equal(new Vector2(now.Width, now.Height), q.P2 - q.P0);
    }

    [Fact]
    public void A_locked_page_keeps_its_plain_backdrop_and_question_mark()
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("A", 2).Model("A");
        kit.OpenViewer(3);
        kit.Host.RunFrames(3);
        // Page 4 is locked: the viewer's dark backdrop over the whole page, and no picture.
        var backdrop = kit.Host.LastFrame!.Quads.Where(q => q.Texture == null && q.Color == CollectionPageLook.ViewerBackground).ToList();
        Assert.Contains(backdrop, q => q.P2.X - q.P0.X >= kit.Engine.ScreenWidth - 1 && q.P2.Y - q.P0.Y > kit.Engine.ScreenHeight * 0.8f);
        Assert.Null(kit.Node("Page4").Find("Picture")!.GetComponent<ViewerPhoto>()!.Source!.Sprite);
    }
    /// <summary>The photos at rest cover every column of the screen, each page where the one beside it ends: fitted
    /// whole, a 9:16 photo falls a unit short of its 640 x 1136 page, which left a dark column of the backdrop at the
    /// page's edge in windows not quite 9:16 and between the pages of a wide window.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(620, 960)]
    [InlineData(540, 960)]
    public void At_rest_the_photos_leave_no_column_of_the_screen_uncovered(int width, int height)
    {
        using var kit = new CollectionPageKit();
        kit.Engine.Device.SetWindowSize(width, height);
        kit.Unlock("A", 0, 1, 2, 3, 4, 5, 6).Model("A");
        kit.OpenViewer(2);
        var wholes = kit.Engine.FindObjectsOfType<ViewerPhoto>().Select(p => p.Source?.Sprite?.Texture).OfType<Texture>().ToHashSet();
        int w = kit.Engine.ScreenWidth, h = kit.Engine.ScreenHeight;
        Assert.True(kit.Game.RunUntilReal(() =>
        {
            kit.Host.RunFrame();
            return !kit.Host.LastFrame!.Quads.Any(q => q.Texture is { } t && wholes.Contains(t) && q.P2.X > 0 && q.P0.X < w);
        }, 20), "the photos on screen were never drawn from their copies");
        kit.Host.RunFrames(2);
        var covered = new bool[w];
        foreach (var q in kit.Host.LastFrame!.Quads.Where(q => q.Texture != null && q.P0.Y <= 1 && q.P2.Y >= h - 1))
            for (int x = Math.Max(0, (int)MathF.Ceiling(q.P0.X - 0.5f)); x < Math.Min(w, (int)MathF.Ceiling(q.P2.X - 0.5f)); x++) covered[x] = true;
        var bare = Enumerable.Range(0, w).Where(x => !covered[x]).ToList();
        Assert.True(bare.Count == 0, $"at {width}x{height} columns {string.Join(", ", bare)} of {w} show no photo");
    }
}
