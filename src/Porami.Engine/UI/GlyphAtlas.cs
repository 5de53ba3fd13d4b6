using SkiaSharp;

namespace Porami.Engine.UI;

/// <summary>
/// Glyphs rasterised with SkiaSharp from one system font into atlas textures, white with alpha, so the
/// backend only draws textured quads. Sizes are bucketed to keep the atlas small.
/// </summary>
public sealed class GlyphAtlas
{
    const int PageSize = 2048;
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

    /// <summary>Finds a Japanese-capable font: the given file, else the platform's usual Japanese faces.</summary>
    public static GlyphAtlas CreateDefault(string? fontFile = null)
    {
        SKTypeface? face = null;
        if (!string.IsNullOrEmpty(fontFile))
        {
            face = SKTypeface.FromFile(fontFile);
            if (face == null) Log.Error($"font file '{fontFile}' could not be read; falling back to the system font");
        }
        if (face == null)
        {
            var fm = SKFontManager.Default;
            foreach (var family in new[] { "Noto Sans CJK JP", "Noto Sans JP", "Hiragino Sans", "Hiragino Kaku Gothic ProN", "Yu Gothic UI", "Yu Gothic", "Meiryo", "MS Gothic" })
            {
                face = fm.MatchFamily(family, SKFontStyle.Normal);
                if (face != null && face.FamilyName.Length > 0 && face.ContainsGlyph('あ')) break;
                face = null;
            }
            face ??= fm.MatchCharacter('あ');
            if (face == null)
            {
                Log.Error("no Japanese font found (install fonts-noto-cjk or pass --font FILE); Japanese text will not show");
                face = SKTypeface.Default;
            }
        }
        Log.Info($"font: {face.FamilyName}");
        return new GlyphAtlas(face);
    }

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
        if (penX + w + Pad > PageSize) { penX = Pad; penY += rowHeight + Pad; rowHeight = 0; }
        if (penY + h + Pad > PageSize) { NewPage(); current = pages[^1]; }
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
            {
                int row = ((oy + y) * PageSize + ox) * 4;
                for (int x = 0; x < w; x++)
                {
                    int i = row + x * 4;
                    page[i] = 255; page[i + 1] = 255; page[i + 2] = 255;
                    page[i + 3] = alpha[y * bmp.RowBytes + x];
                }
            }
        }
        penX += w + Pad;
        rowHeight = Math.Max(rowHeight, h);
        current.MarkChanged(oy, oy + h);
        return new Glyph(current, new RectF(ox, oy, w, h), bounds.Left - 1, bounds.Top - 1, advance);
    }

    void NewPage()
    {
        page = new byte[PageSize * PageSize * 4];
        for (int i = 0; i < page.Length; i += 4) { page[i] = 255; page[i + 1] = 255; page[i + 2] = 255; }
        pages.Add(new Texture(PageSize, PageSize, page, "glyphs" + pages.Count));
        penX = Pad; penY = Pad; rowHeight = 0;
    }
}
