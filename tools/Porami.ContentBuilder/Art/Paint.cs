/*
 * Mixes colours, builds ready-made SKPaint objects and shapes SKPath outlines for the drawing
 * code. The colour helpers rest on Mix: Darker and Lighter call it with a fixed target, and
 * DarkEnoughUnderWhite steps through Darker until a luminance test passes. Nothing here holds
 * state. Each paint or path returned is a new native object that the caller owns and should
 * dispose, which is why callers wrap them in using.
 */
using SkiaSharp;

namespace Porami.ContentBuilder.Art;

/// <summary>Colour and paint helpers shared by all painters.</summary>
public static class Paint
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Blends each channel, alpha included, in a straight line from a (t = 0) to b (t = 1): 0 and
    /// 200 at t = 0.25 give 50.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Without the clamp, a t outside 0..1 could push a channel past 0..255, and the byte casts
        // would not hold the result.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
            (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
            (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// The ink takes the alpha of c, so only the colour moves and transparency stays as it was;
    /// Lighter does the same with white.
    /// </summary>
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(20, 10, 30, c.Alpha), t);
    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);
    /// <summary>The colour mixed towards the darkest ink until white text stands out from it by 4.5:1 (the
    /// contrast ratio of their relative luminances), however light the colour began.</summary>
    public static SKColor DarkEnoughUnderWhite(SKColor c)
    {
        // Starting at t = 0 returns an already dark colour unchanged, and small steps keep as much
        // of the hue as the contrast allows.
        for (float t = 0; t < 1f; t += 0.02f)
        {
            var d = Darker(c, t);
            // White has luminance 1, hence 1.05 on top; the test passes once the luminance of d is
            // about 0.183 or less.
            if (1.05 / (Luminance(d) + 0.05) >= 4.5) return d;
        }
        return Darker(c, 1f);
    }

    static double Luminance(SKColor c)
    {
        // Undoes the sRGB gamma curve, because the luminance weights apply to linear light and not
        // to stored byte values.
        static double L(byte v) { double x = v / 255.0; return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4); }
        return 0.2126 * L(c.Red) + 0.7152 * L(c.Green) + 0.0722 * L(c.Blue);
    }

    /// <summary>
    /// Replaces the alpha of c instead of scaling it, with a as a fraction: 0.5 becomes 128, and
    /// values outside 0..1 are clamped.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(Math.Round(a * 255), 0, 255));

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Soft(SKColor c, float blur)
    {
        var p = Fill(c);
        if (blur > 0) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        return p;
    }

    /// <summary>
    /// Null positions space the colours evenly between y0 and y1; Clamp carries the end colours on
    /// beyond them.
    /// </summary>
    public static SKPaint Vertical(float y0, float y1, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Linear(SKPoint a, SKPoint b, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, pos, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float r, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, r, colors, pos, SKShaderTileMode.Clamp),
    };

    /// <summary>A capsule between two circles of different radii: limbs, tails, braids.</summary>
    public static SKPath Limb(SKPoint a, float ra, SKPoint b, float rb)
    {
        var path = new SKPath();
        float dx = b.X - a.X, dy = b.Y - a.Y;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        // Coinciding centres give no direction and would divide by zero below, so the larger
        // circle stands in for the limb.
        if (d < 0.001f)
        {
            path.AddCircle(a.X, a.Y, MathF.Max(ra, rb));
            return path;
        }
        float ang = MathF.Atan2(dy, dx);
        // Angle between the axis and the points where the outer tangents touch: radii 10 and 5 at
        // distance 10 give acos(0.5) = 60°, equal radii 90°. The clamp keeps Acos from returning
        // NaN when one circle lies inside the other.
        float off = MathF.Acos(Math.Clamp((ra - rb) / d, -1f, 1f));
        SKPoint P(SKPoint c, float r, float t) => new(c.X + r * MathF.Cos(t), c.Y + r * MathF.Sin(t));
        var a1 = P(a, ra, ang + off);
        var b1 = P(b, rb, ang + off);
        var b2 = P(b, rb, ang - off);
        var a2 = P(a, ra, ang - off);
        path.MoveTo(a1);
        path.LineTo(b1);
        // Sweeps backwards through the axis direction, so the arc rounds the far tip of b; at 60°
        // it covers 120°.
        path.ArcTo(new SKRect(b.X - rb, b.Y - rb, b.X + rb, b.Y + rb), Deg(ang + off), -Deg(2 * off), false);
        path.LineTo(b2);
        path.LineTo(a2);
        // The remaining turn goes round the back of a, 240° in the same example, and ends at a1
        // where the outline began.
        path.ArcTo(new SKRect(a.X - ra, a.Y - ra, a.X + ra, a.Y + ra), Deg(ang - off), -Deg(2 * MathF.PI - 2 * off), false);
        path.Close();
        return path;
    }

    /// <summary>A smooth closed shape through the points (Catmull-Rom turned into cubic Béziers).</summary>
    public static SKPath Smooth(IReadOnlyList<SKPoint> pts, bool closed = true, float tension = 1f)
    {
        var path = new SKPath();
        int n = pts.Count;
        if (n < 2) return path;
        path.MoveTo(pts[0]);
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            // A closed shape wraps round for its neighbours, while an open one repeats its end
            // point: with four points, i = 0 takes pts[3] when closed and pts[0] when open.
            SKPoint p0 = pts[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            SKPoint p1 = pts[i];
            SKPoint p2 = pts[(i + 1) % n];
            SKPoint p3 = pts[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            // At tension 1 this is the standard Catmull-Rom factor of 1/6; at 0 the control points
            // fall on the ends and the segments become straight.
            float k = tension / 6f;
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) * k, p1.Y + (p2.Y - p0.Y) * k);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) * k, p2.Y - (p3.Y - p1.Y) * k);
            path.CubicTo(c1, c2, p2);
        }
        if (closed) path.Close();
        return path;
    }

    public static SKPoint Pt(float x, float y) => new(x, y);

    public static float Deg(float rad) => rad * 180f / MathF.PI;
    public static float Rad(float deg) => deg * MathF.PI / 180f;

    /// <summary>Mirror a list of points about x = 0 (reversed, so the outline stays in order).</summary>
    public static List<SKPoint> Mirror(IEnumerable<SKPoint> pts) => pts.Reverse().Select(p => new SKPoint(-p.X, p.Y)).ToList();
}
