/*
 * Draws the accessory chosen in the figure's look, in the look's accessory colour, with one method
 * for the front and one for the back. Coordinates are relative to the canvas origin, and a more
 * negative y lies higher. One-sided pieces swap the sign of x between the two methods, so a change
 * to a position in one usually needs its mirror in the other. An accessory without a case draws
 * nothing here.
 */
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;
using static Porami.ContentBuilder.Art.Shapes;

namespace Porami.ContentBuilder.Art;

/// <summary>What the figure wears in the hair and on the head.</summary>
public sealed partial class FigurePainter
{
    private void DrawAccessoryFront(SKCanvas c)
    {
        var col = look.AccessoryColor;
        switch (look.Accessory)
        {
            case Accessory.Ribbon:
                if (look.Hair == HairStyle.TwinTails) { DrawBow(c, Pt(-112, -78), 56, col); DrawBow(c, Pt(112, -78), 56, col); }
                else DrawBow(c, Pt(74, -124), 60, col);
                break;
            // The last colour turns white when the look's accent equals the accessory colour;
            // otherwise it is a lighter shade of that colour.
            case Accessory.Flower: DrawFlower(c, Pt(-82, -104), 26, col, look.Accent == col ? SKColors.White : Lighter(col, 0.6f)); break;
            case Accessory.Hairpin:
                using (var p = Stroke(col, 7))
                {
                    c.DrawLine(46, -70, 84, -86, p);
                    c.DrawLine(50, -54, 88, -70, p);
                }
                // The star is centred just past the upper line's end at (84, -86), so it covers
                // that tip.
                using (var st = StarPath(Pt(92, -92), 12, 5, 5))
                using (var f = Fill(col)) c.DrawPath(st, f);
                break;
            case Accessory.Headband:
            {
                using var band = new SKPath();
                band.MoveTo(-108, -36);
                // A cubic curve does not reach its control points: at the middle this one is at y
                // = (-36 - 450 - 450 - 36) / 8 = -121.5.
                band.CubicTo(-96, -150, 96, -150, 108, -36);
                using var s = Stroke(col, 14);
                c.DrawPath(band, s);
                using var s2 = Stroke(Alpha(Darker(col, 0.3f), 0.7f), 2);
                c.DrawPath(band, s2);
                break;
            }
            case Accessory.Beret: DrawBeret(c, col); break;
            case Accessory.Scrunchie:
                // The oval is placed for a ponytail, so other hair styles get no scrunchie.
                if (look.Hair == HairStyle.Ponytail)
                {
                    using var f = Fill(col);
                    c.DrawOval(new SKRect(70, -116, 116, -84), f);
                }
                break;
        }
    }

    private void DrawAccessoryBack(SKCanvas c)
    {
        var col = look.AccessoryColor;
        switch (look.Accessory)
        {
            case Accessory.Ribbon:
                // The twin bows sit at -112 and 112, so they need no mirroring; HalfUp hair gets
                // no bow here.
                if (look.Hair == HairStyle.TwinTails) { DrawBow(c, Pt(-112, -78), 56, col); DrawBow(c, Pt(112, -78), 56, col); }
                else if (look.Hair != HairStyle.HalfUp) DrawBow(c, Pt(-74, -124), 60, col);
                break;
            case Accessory.Flower: DrawFlower(c, Pt(82, -104), 26, col, Lighter(col, 0.6f)); break;
            case Accessory.Headband:
            {
                using var band = new SKPath();
                band.MoveTo(-112, -36);
                band.CubicTo(-100, -130, 100, -130, 112, -36);
                using var s = Stroke(col, 14);
                c.DrawPath(band, s);
                break;
            }
            case Accessory.Beret: DrawBeret(c, col); break;
        }
    }

    private static void DrawBeret(SKCanvas c, SKColor col)
    {
        c.Save();
        // Tilts the beret 12 degrees anticlockwise about (0, -130). Save and Restore keep the tilt
        // from reaching whatever is drawn next.
        c.RotateDegrees(-12, 0, -130);
        using var f = Radial(Pt(-20, -150), 120, new[] { Lighter(col, 0.2f), col, Darker(col, 0.3f) });
        c.DrawOval(new SKRect(-126, -186, 116, -112), f);
        using var s = Stroke(Darker(col, 0.45f), 3);
        c.DrawOval(new SKRect(-126, -186, 116, -112), s);
        using var stem = Fill(Darker(col, 0.3f));
        // The stem spans y -200 to -184 and the oval's top is at -186, so they overlap by 2 units
        // and leave no gap.
        c.DrawRect(-4, -200, 8, 16, stem);
        c.Restore();
    }
}
