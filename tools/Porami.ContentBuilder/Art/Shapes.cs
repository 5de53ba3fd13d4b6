/*
 * Draws small decorations in canvas coordinates, where y grows downwards, scaled from a size or
 * radius argument. DrawBow and DrawFlower paint straight onto the given canvas and dispose their
 * own paints, while HeartPath and StarPath only build an outline, which the caller paints and
 * disposes. Nothing is kept between calls.
 */
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;

namespace Porami.ContentBuilder.Art;

/// <summary>Small shapes the painters share: bows, flowers, hearts and stars.</summary>
public static class Shapes
{
    public static void DrawBow(SKCanvas c, SKPoint at, float size, SKColor col, bool tails = false)
    {
        // Half the size is the unit for the curves: size 100 gives 50, so the loops end 50 to each
        // side and the tails hang 75 below the centre.
        float s = size / 2;
        using var f = Linear(Pt(at.X, at.Y - s), Pt(at.X, at.Y + s), new[] { Lighter(col, 0.2f), col, Darker(col, 0.25f) });
        using var line = Stroke(Darker(col, 0.45f), 2.5f);
        // Tails go first so that the loops and the knot cover their upper ends.
        if (tails)
        {
            using var t = new SKPath();
            t.MoveTo(at.X - 4, at.Y); t.LineTo(at.X - s * 0.7f, at.Y + s * 1.5f); t.LineTo(at.X - s * 0.3f, at.Y + s * 1.3f); t.Close();
            t.MoveTo(at.X + 4, at.Y); t.LineTo(at.X + s * 0.7f, at.Y + s * 1.5f); t.LineTo(at.X + s * 0.3f, at.Y + s * 1.3f); t.Close();
            c.DrawPath(t, f);
            c.DrawPath(t, line);
        }
        using var loops = new SKPath();
        loops.MoveTo(at.X, at.Y);
        loops.CubicTo(at.X - s * 0.6f, at.Y - s * 0.9f, at.X - s * 1.2f, at.Y - s * 0.5f, at.X - s, at.Y + s * 0.1f);
        loops.CubicTo(at.X - s * 0.9f, at.Y + s * 0.6f, at.X - s * 0.3f, at.Y + s * 0.4f, at.X, at.Y);
        loops.CubicTo(at.X + s * 0.6f, at.Y - s * 0.9f, at.X + s * 1.2f, at.Y - s * 0.5f, at.X + s, at.Y + s * 0.1f);
        loops.CubicTo(at.X + s * 0.9f, at.Y + s * 0.6f, at.X + s * 0.3f, at.Y + s * 0.4f, at.X, at.Y);
        c.DrawPath(loops, f);
        c.DrawPath(loops, line);
        using var knot = Fill(Darker(col, 0.15f));
        c.DrawOval(new SKRect(at.X - s * 0.22f, at.Y - s * 0.22f, at.X + s * 0.22f, at.Y + s * 0.26f), knot);
    }

    public static void DrawFlower(SKCanvas c, SKPoint at, float r, SKColor petal, SKColor centre)
    {
        using var f = Fill(petal);
        using var s = Stroke(Alpha(Darker(petal, 0.35f), 0.8f), MathF.Max(1.2f, r / 12));
        for (int i = 0; i < 5; i++)
        {
            // Petals sit 72 degrees apart, and the -90 puts the first one straight up.
            float a = Rad(i * 72 - 90);
            var p = new SKPoint(at.X + MathF.Cos(a) * r * 0.55f, at.Y + MathF.Sin(a) * r * 0.55f);
            c.DrawCircle(p, r * 0.48f, f);
            c.DrawCircle(p, r * 0.48f, s);
        }
        using var cf = Fill(centre);
        c.DrawCircle(at, r * 0.3f, cf);
    }

    public static SKPath HeartPath(SKPoint c, float r)
    {
        var p = new SKPath();
        // Starts at the bottom tip, curves up the left side to the notch at 0.45 r above the
        // centre, then mirrors that curve back down.
        p.MoveTo(c.X, c.Y + r * 0.95f);
        p.CubicTo(c.X - r * 1.5f, c.Y + r * 0.05f, c.X - r * 1.05f, c.Y - r * 1.15f, c.X, c.Y - r * 0.45f);
        p.CubicTo(c.X + r * 1.05f, c.Y - r * 1.15f, c.X + r * 1.5f, c.Y + r * 0.05f, c.X, c.Y + r * 0.95f);
        p.Close();
        return p;
    }

    public static SKPath StarPath(SKPoint c, float outer, float inner, int points)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Even corners are outer and odd ones inner, so five points give ten corners 36
            // degrees apart.
            float r = (i & 1) == 0 ? outer : inner;
            float a = Rad(-90 + i * 180f / points);
            var pt = new SKPoint(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }
}
