/*
 * Paints a figure's neck, torso and legs in figure units, with x = 0 as the body's axis and y
 * growing downwards. Both views call DrawLegs, then the upper arms, DrawNeck and DrawTorso, and
 * that order does the hiding, since each later layer covers the raw ends of the one before.
 * DrawTorso picks garment, hem and pattern from look.Outfit and takes its shape from TorsoOutline.
 * The painter's fields are only read here.
 */
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;

namespace Porami.ContentBuilder.Art;

/// <summary>The figure's neck, torso and legs.</summary>
public sealed partial class FigurePainter
{
    /// <summary>
    /// Points run from the neck down the positive-x side and must stay sorted by y, because
    /// TorsoOutline treats the last one it keeps as the lowest. The side curves in most at the
    /// waist, 86 at y 440.
    /// </summary>
    private static readonly SKPoint[] FemaleTorsoRight =
    {
        Pt(30, 168), Pt(112, 186), Pt(142, 214), Pt(134, 268), Pt(112, 330), Pt(86, 440), Pt(100, 520), Pt(116, 590),
    };

    private List<SKPoint> TorsoOutline(float bottom)
    {
        // Points below the hem or less than 20 units above it are dropped, so the added hem point
        // does not crowd them: bottom 500 keeps up to (86, 440) and adds (88, 500) for a woman,
        // bottom 640 keeps all eight and adds (120, 640). Men get the same points widened,
        // slightly more above y 300.
        var right = FemaleTorsoRight.Where(p => p.Y < bottom - 20)
            .Select(p => new SKPoint(p.X * (look.Male ? (p.Y < 300 ? 1.36f : 1.32f) : 1f), p.Y)).ToList();
        // Overrides the widened neck point (40.8, 168), so at least one point has to pass the
        // filter.
        if (look.Male) right[0] = new SKPoint(38, 172);
        right.Add(new SKPoint(right[^1].X + (bottom > 600 ? 4 : 2), bottom));
        var pts = new List<SKPoint>(right);
        pts.AddRange(Mirror(right));
        return pts;
    }

    private void DrawNeck(SKCanvas c)
    {
        // Half the neck's width. The top edge at y 60 ends up behind the face, and the base
        // overlaps the torso, which starts near y 168; both are painted later.
        float nw = look.Male ? 36 : 26;
        using var neck = new SKPath();
        neck.MoveTo(-nw, 60);
        neck.LineTo(-nw - 2, 178);
        neck.QuadTo(0, 200, nw + 2, 178);
        neck.LineTo(nw, 60);
        neck.Close();
        using (var f = Fill(look.Skin)) c.DrawPath(neck, f);
        if (!Back)
        {
            // the shadow the chin throws
            using var sh = new SKPath();
            sh.MoveTo(-nw, 86);
            sh.QuadTo(0, 140, nw, 86);
            sh.LineTo(nw, 70);
            sh.LineTo(-nw, 70);
            sh.Close();
            using var f = Fill(Alpha(skinShade, 0.8f));
            c.DrawPath(sh, f);
        }
        using var s = Stroke(Alpha(lineColor, 0.55f), 3);
        c.DrawLine(-nw, 90, -nw - 2, 176, s);
        c.DrawLine(nw, 90, nw + 2, 176, s);
    }

    private void DrawLegs(SKCanvas c)
    {
        // With no legs painted under a yukata, whatever shows there has to come from DrawYukata.
        if (look.Outfit == Outfit.Yukata) return;
        SKColor col = look.Outfit switch
        {
            Outfit.Jacket => Darker(look.Secondary, 0.75f),
            Outfit.Coat when !look.Male => Mix(look.Skin, new SKColor(60, 50, 60), 0.15f),
            _ => look.Skin,
        };
        float spread = look.Male ? 70 : 52;
        for (int s = -1; s <= 1; s += 2)
        {
            using var leg = Limb(Pt(s * spread, 640), look.Male ? 62 : 48, Pt(s * (spread - 6), 1330), look.Male ? 50 : 34);
            // Multiplying both ends by s keeps the shaded side outermost on each leg: for a woman
            // the gradient runs from 12 to 92 on one side and from -12 to -92 on the other.
            using (var f = Linear(Pt(s * (spread - 40), 0), Pt(s * (spread + 40), 0), new[] { col, Mix(col, skinShade, 0.6f) }))
                c.DrawPath(leg, f);
            using var st = Stroke(Alpha(lineColor, 0.5f), 3);
            c.DrawPath(leg, st);
        }
    }

    private void DrawTorso(SKCanvas c)
    {
        switch (look.Outfit)
        {
            // These two outfits paint the whole torso themselves, so none of the outline, fold or
            // detail steps below apply to them.
            case Outfit.Jacket: DrawJacket(c); return;
            case Outfit.Yukata: DrawYukata(c); return;
        }

        // lower garment first, so the top overlaps its waistband
        switch (look.Outfit)
        {
            case Outfit.Hoodie: DrawShorts(c); break;
            case Outfit.Coat: break;
            case Outfit.Dress:
            case Outfit.Sundress: DrawSkirt(c, look.Primary, look.Pattern, 440, 790, 200); break;
            case Outfit.Sailor: DrawSkirt(c, look.Secondary, Pattern.None, 470, 760, 185, pleats: 9); break;
            default: DrawSkirt(c, look.Secondary, look.Outfit == Outfit.BlouseSkirt ? look.Pattern : Pattern.None, 470, 770, 190, pleats: 7); break;
        }

        float bottom = look.Outfit switch
        {
            Outfit.Hoodie => 640,
            Outfit.Coat => 900,
            Outfit.Sweater => 560,
            Outfit.Dress or Outfit.Sundress => 470,
            Outfit.Sailor => 520,
            _ => 500,
        };
        var outline = TorsoOutline(bottom);
        if (look.Outfit == Outfit.Coat)
        {
            // coat flares below the waist
            for (int i = 0; i < outline.Count; i++)
            {
                var p = outline[i];
                // Widening grows from nothing at y 460 to about 1.49 times at the hem, y 900, so a
                // woman's hem point moves from 120 to about 179.
                if (p.Y > 460) outline[i] = new SKPoint(p.X * (1 + (p.Y - 460) / 900f), p.Y);
            }
        }
        if (look.Outfit == Outfit.Sweater || look.Outfit == Outfit.Hoodie)
        {
            // loose knit sits a little wider at the waist
            for (int i = 0; i < outline.Count; i++)
            {
                var p = outline[i];
                if (p.Y > 380) outline[i] = new SKPoint(p.X * 1.12f, p.Y);
            }
        }
        using var body = Smooth(outline, true, 0.7f);
        // A blouse's pattern already went to its skirt above, so the top stays plain.
        Pattern pat = look.Outfit is Outfit.Dress or Outfit.Sundress or Outfit.Sweater ? look.Pattern : Pattern.None;
        FillGarment(c, body, look.Primary, pat);

        if (look.Outfit == Outfit.Sundress && !Back)
        {
            // bare shoulders above the neckline, straps over them
            using var skin = new SKPath();
            // Skin is painted over the finished bodice rather than cut out of it, so it must
            // follow FillGarment, and the straps must follow the skin.
            skin.MoveTo(-112, 186);
            skin.QuadTo(0, 150, 112, 186);
            skin.LineTo(128, 210);
            skin.QuadTo(0, 280, -128, 210);
            skin.Close();
            using (var f = Fill(look.Skin)) c.DrawPath(skin, f);
            using var neckline = new SKPath();
            neckline.MoveTo(-118, 214);
            neckline.QuadTo(0, 300, 118, 214);
            using (var st = Stroke(Darker(look.Primary, 0.25f), 4)) c.DrawPath(neckline, st);
            using var strap = Stroke(look.Accent, 10);
            c.DrawLine(-78, 182, -84, 236, strap);
            c.DrawLine(78, 182, 84, 236, strap);
        }
        else if (look.Outfit == Outfit.Sundress && Back)
        {
            using var skin = new SKPath();
            skin.MoveTo(-112, 186);
            skin.QuadTo(0, 150, 112, 186);
            skin.LineTo(128, 214);
            skin.QuadTo(0, 250, -128, 214);
            skin.Close();
            using (var f = Fill(look.Skin)) c.DrawPath(skin, f);
            using var strap = Stroke(look.Accent, 10);
            c.DrawLine(-78, 182, -60, 232, strap);
            c.DrawLine(78, 182, 60, 232, strap);
        }

        DrawFolds(c, bottom);

        switch (look.Outfit)
        {
            case Outfit.Sailor: DrawSailorDetails(c); break;
            case Outfit.BlouseSkirt: DrawBlouseDetails(c); break;
            case Outfit.Hoodie: DrawHoodieDetails(c); break;
            case Outfit.Sweater: DrawSweaterDetails(c, bottom); break;
            case Outfit.Coat: DrawCoatDetails(c); break;
            case Outfit.Dress:
            case Outfit.Sundress: DrawDressDetails(c); break;
        }
    }
}
