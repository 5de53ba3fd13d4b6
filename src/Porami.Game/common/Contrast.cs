using SkiaSharp;

namespace Porami.Game.Common;

/// <summary>
/// How well a text stands out from what is behind it: the contrast ratio of two colours by their relative
/// luminance, from 1 (the same) to 21 (black on white). Text wants 4.5 at least, large text (18 points, 24
/// layout units, and up) and the shapes of controls 3.
/// </summary>
public static class Contrast
{
    public const double SMALL_TEXT = 4.5, LARGE_TEXT = 3.0;

    /// <summary>Text this large (in layout units) and up counts as large.</summary>
    public const int LARGE_TEXT_SIZE = 24;

    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Ratio(SKColor a, SKColor b) => Ratio(Of(a), Of(b));

    /// <summary>What a text of this size needs.</summary>
    public static double Needed(int fontSize) => fontSize >= LARGE_TEXT_SIZE ? LARGE_TEXT : SMALL_TEXT;

    public static Color Of(SKColor c) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);

    /// <summary>The colour darkened, keeping its hue, until it stands out from <paramref name="against"/> by the
    /// ratio asked for (unchanged when it already does).</summary>
    public static Color DarkenedAgainst(Color c, Color against, double ratio)
    {
        for (float k = 1f; k > 0f; k -= 0.02f)
        {
            var d = new Color(c.R * k, c.G * k, c.B * k, c.A);
            if (Ratio(d, against) >= ratio) return d;
        }
        return new Color(0, 0, 0, c.A);
    }

    static double Linear(float v)
    {
        double x = Math.Clamp(v, 0f, 1f);
        return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
    }
}
