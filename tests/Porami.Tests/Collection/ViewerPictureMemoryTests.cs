using Porami.Game.Collection;

namespace Porami.Tests.Collection;

/// <summary>
/// The viewer over bundles whose every photo is a 4096 x 4096 PNG (the largest the game takes): each photo and
/// background is decoded at what the viewer's zoom shows of it at most on this window, and all of them together
/// within the scene's pixel budget, the page opened first.
/// </summary>
[Collection("Serial")]
public class ViewerPictureMemoryTests
{
    static CollectionPageKit OpenAllUnlocked(int width, int height, int page)
    {
        var kit = new CollectionPageKit(width: width, height: height, contentBaseUrl: LargePictureContent.ServerBase());
        kit.Unlock("A", Enumerable.Range(0, 16).ToArray()).Model("A");
        kit.OpenViewer(page);
        return kit;
    }

    /// <summary>The pixels the image's box covers on screen at the viewer's largest zoom.</summary>
    static (float w, float h) ZoomedBox(CollectionPageKit kit, Image image)
    {
        float scale = kit.Engine.FindObjectOfType<Canvas>()!.ScaleFactor * CollectionZoom.MAX_SCALE;
        return (image.Rect.Size.X * scale, image.Rect.Size.Y * scale);
    }

    static List<Texture> Decoded(CollectionPicture viewer) =>
        viewer.picture1_16.Concat(viewer.background1_16).Select(i => i?.Sprite?.Texture).OfType<Texture>().Distinct().ToList();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Each_4096_px_photo_is_decoded_at_most_at_what_the_zoom_shows_of_it_on_this_window(int width, int height)
    {
        using var kit = OpenAllUnlocked(width, height, 3);
        var viewer = kit.Find<CollectionPicture>();
        for (int k = 0; k < 16; k++)
        {
            var photo = viewer.picture1_16[k]!;
            var t = photo.Sprite!.Texture;
            var (w, h) = ZoomedBox(kit, photo);
            // A square photo fitted into its page: as wide as the zoomed page, no more.
            Assert.True(t.Width <= MathF.Ceiling(w) && t.Height <= MathF.Ceiling(h), $"photo {k + 1} decoded at {t.Width}x{t.Height} for a {w:F0}x{h:F0} box");
            // As large as that, or its even share of the scene's budget.
            float side = MathF.Min(MathF.Min(w, h), MathF.Sqrt(CollectionPicture.PictureShare(kit.Engine)));
            Assert.True(t.Width >= MathF.Floor(side) - 1, $"photo {k + 1} decoded at {t.Width}x{t.Height}, smaller than it is shown");
            var bg = viewer.background1_16[k]!.Sprite!.Texture;
            var (bw, bh) = ZoomedBox(kit, viewer.background1_16[k]!);
            // Stretched over its box: it covers it, and is no larger than that.
            Assert.True(bg.Width <= MathF.Ceiling(MathF.Max(bw, bh)) + 1 && bg.Width < Texture.MaxSide, $"background decoded at {bg.Width}x{bg.Height} for {bw:F0}x{bh:F0}");
        }
        long pixels = Decoded(viewer).Sum(t => (long)t.Width * t.Height);
        Assert.True(pixels <= kit.Engine.ScenePictures.Pixels, $"{pixels >> 20} Mi pixels decoded");
        kit.Host.RunFrames(3);
        kit.Shot($"viewer-large-pictures-{width}x{height}");
    }

    [Fact]
    public void On_a_3000_px_window_the_viewer_keeps_to_its_pixel_budget_sharing_it_evenly()
    {
        using var kit = OpenAllUnlocked(3000, 3000, 5);
        var viewer = kit.Find<CollectionPicture>();
        var budget = kit.Engine.ScenePictures;
        long pixels = Decoded(viewer).Sum(t => (long)t.Width * t.Height);
        Assert.True(pixels <= budget.Pixels, $"{pixels >> 20} Mi pixels decoded against a budget of {budget.Pixels >> 20} Mi");
        // Every page alike, far ones as sharp as the one opened.
        long share = CollectionPicture.PictureShare(kit.Engine);
        Assert.All(viewer.picture1_16, p => Assert.InRange((long)p!.Sprite!.Texture.Width * p.Sprite.Texture.Height, share * 9 / 10, share));
        Assert.Equal(viewer.picture1_16[5]!.Sprite!.Texture.Width, viewer.picture1_16[15]!.Sprite!.Texture.Width);
    }
}
