using SkiaSharp;

namespace Porami.Engine.UI;

/// <summary>
/// Glyphs rasterised with SkiaSharp from one system font into atlas textures of one alpha byte a pixel
/// (white), so the backend only draws textured quads. A page starts short and doubles in height as glyphs
/// arrive, so a screen of text costs kilobytes, not a full page. Sizes are bucketed to keep the atlas small.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Width of every page and the height a page grows to before the next one starts.</summary>
    public const int PageWidth = 1024, MaxPageHeight = 2048;
    const int FirstPageHeight = 128;
    const int Pad = 2;

    public readonly record struct Glyph(Texture Page, RectF Rect, float OffsetX, float OffsetY, float Advance);

    readonly SKTypeface typeface;
    readonly Dictionary<(int cp, int size, bool italic), Glyph> glyphs = new();
    readonly List<Texture> pages = new();
    readonly object gate = new();
    byte[] page = null!;
    int penX, penY, rowHeight;

    public GlyphAtlas(SKTypeface typeface)
    {
        this.typeface = typeface;
        FamilyName = typeface.FamilyName;
        NewPage();
    }

    public string FamilyName { get; }

    /// <summary>An atlas of the Japanese-capable font (<see cref="JapaneseFont"/>); with none installed, of the
    /// system's default face (the program refuses to start then; tests and tools draw what they can).</summary>
    public static GlyphAtlas CreateDefault(string? fontFile = null) => new(JapaneseFont.Find(fontFile) ?? SKTypeface.Default);

    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>Size buckets: exact up to 24 px, then steps of 2, then 4 above 64.</summary>
    public static int Bucket(float px)
    {
        int s = (int)MathF.Round(px);
        if (s < 4) s = 4;
        if (s > 24) s = s <= 64 ? (s + 1) / 2 * 2 : (s + 3) / 4 * 4;
        return Math.Min(s, 256);
    }

    public float LineHeight(int size)
    {
        using var font = new SKFont(typeface, size);
        return font.Spacing;
    }

    public float Ascent(int size)
    {
        using var font = new SKFont(typeface, size);
        return -font.Metrics.Ascent;
    }

    public bool HasGlyph(int codepoint) => typeface.ContainsGlyph(codepoint);

    public Glyph Get(int codepoint, int size, bool italic = false)
    {
        lock (gate)
        {
            if (glyphs.TryGetValue((codepoint, size, italic), out var g)) return g;
            g = Rasterise(codepoint, size, italic);
            glyphs[(codepoint, size, italic)] = g;
            return g;
        }
    }

    Glyph Rasterise(int codepoint, int size, bool italic)
    {
        using var font = new SKFont(typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight };
        if (italic) font.SkewX = -0.2f;
        var text = char.ConvertFromUtf32(codepoint);
        float advance = font.MeasureText(text, out var bounds);
        var current = pages[^1];
        int w = (int)MathF.Ceiling(bounds.Width) + 2, h = (int)MathF.Ceiling(bounds.Height) + 2;
        if (bounds.Width <= 0 || bounds.Height <= 0 || char.IsWhiteSpace(text, 0))
            return new Glyph(current, new RectF(0, 0, 0, 0), 0, 0, advance);
        if (penX + w + Pad > PageWidth) { penX = Pad; penY += rowHeight + Pad; rowHeight = 0; }
        if (penY + h + Pad > current.Height && !GrowTo(penY + h + Pad)) { NewPage(); current = pages[^1]; }
        int ox = penX, oy = penY;
        var info = new SKImageInfo(w, h, SKColorType.Alpha8);
        using (var bmp = new SKBitmap(info))
        using (var canvas = new SKCanvas(bmp))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(text, -bounds.Left + 1, -bounds.Top + 1, font, paint);
            var alpha = bmp.Bytes;
            for (int y = 0; y < h; y++)
                Array.Copy(alpha, y * bmp.RowBytes, page, (oy + y) * PageWidth + ox, w);
        }
        penX += w + Pad;
        rowHeight = Math.Max(rowHeight, h);
        current.MarkChanged(oy, oy + h);
        return new Glyph(current, new RectF(ox, oy, w, h), bounds.Left - 1, bounds.Top - 1, advance);
    }

    void NewPage()
    {
        page = new byte[PageWidth * FirstPageHeight];
        pages.Add(new Texture(PageWidth, FirstPageHeight, page, TextureFormat.Alpha8, "glyphs" + pages.Count));
        penX = Pad; penY = Pad; rowHeight = 0;
    }

    /// <summary>Doubles the current page's height until it has the rows; false when it is at its largest.</summary>
    bool GrowTo(int rows)
    {
        var current = pages[^1];
        if (rows > MaxPageHeight) return false;
        int height = current.Height;
        while (height < rows) height *= 2;
        var grown = new byte[PageWidth * height];
        Array.Copy(page, grown, page.Length);
        page = grown;
        current.Grow(height, grown);
        return true;
    }
}
