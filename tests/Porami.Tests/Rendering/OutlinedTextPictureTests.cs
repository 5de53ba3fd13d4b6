using Color = Porami.Engine.Core.Color;

namespace Porami.Tests.Rendering;

/// <summary>The outlined string blended into one picture: the fill lands where its glyph quad would, the outline
/// rings it, and copies blend over one another as the window would draw them.</summary>
public class OutlinedTextPictureTests
{
    // One glyph: a 4 × 4 fully covered square in an otherwise empty page, placed at (10, 20) and 4 units wide
    // in layout units (so at a pixel scale of 2 its texels are stretched over twice as many pixels).
    static TextLayoutResult SquareGlyph()
    {
        var alpha = new byte[16 * 16];
        for (int y = 4; y < 8; y++)
            for (int x = 4; x < 8; x++) alpha[y * 16 + x] = 255;
        var page = new Texture(16, 16, alpha, TextureFormat.Alpha8, "page");
        var glyph = new GlyphAtlas.Glyph(page, new RectF(4, 4, 4, 4), 0, 0, 4);
        return new TextLayoutResult(new List<PlacedGlyph> { new(glyph, 10, 20, 4, 4, null, false) }, 4, 4, 4, 1, [glyph.Page], 1);
    }

    static (byte r, byte g, byte b, byte a) At(OutlinedTextPicture pic, float layoutX, float layoutY)
    {
        int x = (int)MathF.Floor((layoutX - pic.Left) * pic.PixelScale), y = (int)MathF.Floor((layoutY - pic.Top) * pic.PixelScale);
        var px = pic.Texture.Pixels;
        int i = (y * pic.Texture.Width + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_fill_sits_where_its_glyph_is_and_the_outline_rings_it(float scale)
    {
        var layout = SquareGlyph();
        var white = Color.White;
        float w = 2 * scale;
        var passes = new List<OutlinedTextPicture.Pass>
        {
            new(-w, 0, white, true), new(w, 0, white, true), new(0, -w, white, true), new(0, w, white, true),
            new(0, 0, new Color(1, 0, 0), false),
        };
        var pic = OutlinedTextPicture.Make(layout, scale, passes)!;

        Assert.Equal((255, 0, 0, 255), At(pic, 12f, 22f));
        Assert.Equal((255, 255, 255, 255), At(pic, 8.5f, 22f));
        Assert.Equal((255, 255, 255, 255), At(pic, 12f, 25f));
        // Diagonally off the corner no copy reaches: clear.
        Assert.Equal(0, At(pic, 8.5f, 18.5f).a);
    }

    [Fact]
    public void Half_transparent_copies_build_up_where_they_overlap()
    {
        var half = new Color(0, 0, 1, 0.5f);
        var pic = OutlinedTextPicture.Make(SquareGlyph(), 1, new List<OutlinedTextPicture.Pass> { new(0, 0, half, true), new(0, 0, half, true) })!;
        var (r, g, b, a) = At(pic, 12f, 22f);
        Assert.Equal((0, 0, 255), (r, g, b));
        Assert.InRange(a, 190, 192); // 1 - (1 - 0.5)², as two blended quads give
    }

    [Fact]
    public void A_string_with_no_visible_glyph_makes_no_picture()
    {
        var empty = new TextLayoutResult(new List<PlacedGlyph>(), 4, 0, 0, 0, [], 1);
        Assert.Null(OutlinedTextPicture.Make(empty, 1, new List<OutlinedTextPicture.Pass> { new(0, 0, Color.White, false) }));
    }
}
