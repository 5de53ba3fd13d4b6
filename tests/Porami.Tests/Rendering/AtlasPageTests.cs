/*
 * Checks the two kinds of shared texture behind text and sprites. A glyph page has to keep its
 * glyphs' pixels when it grows, and a sprite packed on a sheet has to render exactly like the same
 * picture on a texture of its own. Both tests compare raw bytes, so a single changed pixel fails
 * them.
 */
using System.Numerics;
using Porami.Engine.Hosting;
using Porami.Engine.Rendering;
using Porami.Engine.UI;

namespace Porami.Tests.Rendering;

/// <summary>Glyph pages (one byte a pixel, grown as glyphs arrive) and the shared sprite sheet.</summary>
public class AtlasPageTests
{
    [Fact]
    public void A_glyph_page_starts_small_and_grows_without_losing_the_glyphs_it_holds()
    {
        var atlas = GlyphAtlas.CreateDefault();
        var first = atlas.Get('あ', 48);
        var page = first.Page;
        Assert.Equal(TextureFormat.Alpha8, page.Format);
        Assert.True(page.Pixels.Length <= 256 * 1024, $"the first page already holds {page.Pixels.Length} bytes");
        // Copies the glyph's rectangle out of its page row by row. The page's pixels and width are
        // read at each call, so the same glyph can be cut again after the page has grown.
        byte[] Cut(GlyphAtlas.Glyph g)
        {
            var r = g.Rect;
            var bytes = new byte[(int)r.Width * (int)r.Height];
            for (int y = 0; y < (int)r.Height; y++)
                Array.Copy(g.Page.Pixels, ((int)r.Y + y) * g.Page.Width + (int)r.X, bytes, y * (int)r.Width, (int)r.Width);
            return bytes;
        }
        var before = Cut(first);
        // Without visible ink the later comparison would prove nothing, as two blank cuts are
        // equal too.
        Assert.Contains(before, b => b > 200);

        int height = page.Height;
        // Fills the page with CJK characters from U+4E00 until its height changes; the limit of
        // 2000 ends the loop if it never does.
        for (int cp = 0x4E00; page.Height == height && cp < 0x4E00 + 2000; cp++) atlas.Get(cp, 64);
        Assert.True(page.Height > height, "the page never grew");
        Assert.Same(page, atlas.Get('あ', 48).Page);
        Assert.Equal(before, Cut(first));
    }

    [Fact]
    public void A_picture_on_the_shared_sheet_draws_as_it_did_on_its_own_texture()
    {
        // Opaque to its edges, so smooth sampling there shows whether the neighbours on the sheet leak in.
        var px = new byte[6 * 5 * 4];
        // The casts to byte wrap around, so red and green vary from pixel to pixel: at i = 40 red
        // is 280 - 256 = 24 and green 135. A shifted sample would therefore show.
        for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(i * 7); px[i + 1] = (byte)(255 - i * 3); px[i + 2] = 60; px[i + 3] = 255; }
        var alone = new Texture(6, 5, px, "alone");
        var sheet = new SpriteAtlas("test");
        // Added first so that the picture gets a pure red neighbour, whose colour would stand out
        // if it leaked in.
        sheet.Add(Texture.Solid(9, 9, new Color(1, 0, 0), "red"), (t, r) => new Sprite(t, r));
        var onSheet = sheet.Add(alone, (t, r) => new Sprite(t, r));
        Assert.NotSame(alone, onSheet.Texture);

        DrawList Stretched(Sprite s)
        {
            // 6 x 5 pixels are stretched ten times to 60 x 50, so smooth sampling has to blend
            // between pixels and reaches the picture's edges.
            var list = new DrawList { Width = 60, Height = 50, ClearColor = Color.Black };
            var uv = DrawContext.UvOf(s);
            list.Add(new DrawQuad { Texture = s.Texture, P0 = new(0, 0), P1 = new(60, 0), P2 = new(60, 50), P3 = new(0, 50), T0 = uv.Item1, T1 = uv.Item2, T2 = uv.Item3, T3 = uv.Item4, Color = Color.White });
            return list;
        }
        using var a = SoftwareRasterizer.Render(Stretched(Sprite.Create(alone)));
        using var b = SoftwareRasterizer.Render(Stretched(onSheet));
        Assert.Equal(a.GetPixelSpan().ToArray(), b.GetPixelSpan().ToArray());
    }
}
