using SkiaSharp;

namespace Porami.ContentBuilder.Art;

/// <summary>The Japanese typefaces the pictures are lettered in, looked up once.</summary>
public static class Fonts
{
    private static readonly string[] Families = { "Noto Sans CJK JP", "Noto Sans JP", "Noto Sans CJK SC", "Droid Sans Fallback" };
    private static readonly Lazy<SKTypeface> RegularFace = new(() => Find(SKFontStyle.Normal));
    private static readonly Lazy<SKTypeface> BoldFace = new(() => Find(SKFontStyle.Bold));
    private static readonly Lazy<SKTypeface> SerifFace = new(() =>
        SKFontManager.Default.MatchFamily("Noto Serif CJK JP", SKFontStyle.Bold) ?? Find(SKFontStyle.Bold));

    public static SKTypeface Regular => RegularFace.Value;
    public static SKTypeface Bold => BoldFace.Value;
    public static SKTypeface Serif => SerifFace.Value;

    /// <summary>Whether a typeface with Japanese glyphs was found (the builder warns when not).</summary>
    public static bool HasJapanese => Regular.ContainsGlyphs("あ漢");

    private static SKTypeface Find(SKFontStyle style)
    {
        var fm = SKFontManager.Default;
        foreach (var f in Families)
        {
            var tf = fm.MatchFamily(f, style);
            if (tf != null && tf.ContainsGlyphs("あ")) return tf;
        }
        return fm.MatchCharacter(null, style, new[] { "ja-JP" }, 'あ') ?? SKTypeface.Default;
    }

    public static SKFont Font(float size, bool bold = true) => new(bold ? Bold : Regular, size) { Subpixel = true, Edging = SKFontEdging.Antialias };

    /// <summary>Draws centred text with a soft outline, the way captions on photos and buttons are lettered.</summary>
    public static void Outlined(SKCanvas c, string text, float x, float y, SKFont font, SKColor fill, SKColor outline, float outlineWidth)
    {
        if (outlineWidth > 0)
        {
            using var o = new SKPaint { Color = outline, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth, StrokeJoin = SKStrokeJoin.Round };
            c.DrawText(text, x, y, SKTextAlign.Center, font, o);
        }
        using var f = new SKPaint { Color = fill, IsAntialias = true };
        c.DrawText(text, x, y, SKTextAlign.Center, font, f);
    }

    /// <summary>Largest size up to <paramref name="max"/> at which the text fits the width.</summary>
    public static float Fit(string text, float width, float max, bool bold = true)
    {
        float size = max;
        while (size > 8)
        {
            using var f = Font(size, bold);
            if (f.MeasureText(text) <= width) return size;
            size -= 1;
        }
        return size;
    }
}
