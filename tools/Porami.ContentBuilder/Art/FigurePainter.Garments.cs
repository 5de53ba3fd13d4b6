/*
 * Paints the clothes as layered paths in fixed figure coordinates. FillGarment is the common base:
 * it colours, patterns, shades and outlines a closed shape, calling DrawPattern inside a clip.
 * DrawSkirt, DrawShorts, DrawYukata and DrawJacket build shapes for it, and the detail methods add
 * collars, bows, buttons and trims over a body that must already be painted. Back picks the rear
 * version of an outfit, and later drawing covers earlier drawing, so the order of calls matters
 * throughout.
 */
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;
using static Porami.ContentBuilder.Art.Shapes;

namespace Porami.ContentBuilder.Art;

/// <summary>The figure's clothes: garment fills and patterns, skirts, shorts and each outfit's details.</summary>
public sealed partial class FigurePainter
{
    /// <summary>
    /// Works from the inside out: base gradient, pattern, side shading, then the outline, which
    /// would be partly hidden if it came earlier. Expects a closed path, since the fill, the clip
    /// and the outline share it.
    /// </summary>
    private void FillGarment(SKCanvas c, SKPath path, SKColor color, Pattern pattern)
    {
        var b = path.Bounds;
        using (var f = Linear(Pt(b.Left, b.Top), Pt(b.Right, b.Bottom),
                   new[] { Lighter(color, 0.12f), color, Darker(color, 0.18f) }, new[] { 0f, 0.5f, 1f }))
            c.DrawPath(path, f);
        if (pattern != Pattern.None)
        {
            // The pattern loops run past the garment's edges, so the clip is what gives them its
            // shape. Save and Restore keep that clip from affecting later drawing.
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            DrawPattern(c, b, pattern, color);
            c.Restore();
        }
        // soft side shading gives the cloth some roundness
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // Between 22% and 72% of the width the shading is fully transparent. The right edge is a
        // little stronger (0.45 against 0.35), in line with the base gradient, which also darkens
        // toward the right.
        using (var sh = Linear(Pt(b.Left, 0), Pt(b.Right, 0),
                   new[] { Alpha(Darker(color, 0.5f), 0.35f), SKColors.Transparent, SKColors.Transparent, Alpha(Darker(color, 0.5f), 0.45f) },
                   new[] { 0f, 0.22f, 0.72f, 1f }))
            c.DrawRect(b, sh);
        c.Restore();
        // Stroked after Restore, so the outer half of the line is not clipped away.
        using var st = Stroke(Alpha(Darker(color, 0.55f), 0.9f), 3.5f);
        c.DrawPath(path, st);
    }

    /// <summary>
    /// Motifs are laid on a grid that starts at the bounds of the garment, so separate pieces do
    /// not share one grid. The caller must have set a clip. Pattern.None matches no case and draws
    /// nothing.
    /// </summary>
    private void DrawPattern(SKCanvas c, SKRect b, Pattern pattern, SKColor baseColor)
    {
        var pc = look.PatternColor;
        switch (pattern)
        {
            case Pattern.Stripes:
                // A 14-unit stroke every 44 units leaves gaps of 30. Stripes drop 10 units from
                // left to right and overshoot by 20 at each side, so their cut ends stay outside
                // the garment.
                using (var p = Stroke(Alpha(pc, 0.85f), 14, SKStrokeCap.Butt))
                    for (float y = b.Top; y < b.Bottom; y += 44) c.DrawLine(b.Left - 20, y, b.Right + 20, y + 10, p);
                break;
            case Pattern.Dots:
                // The row number's lowest bit shifts odd rows by 23, half the 46 spacing: row 0
                // starts at the left edge, row 1 at left + 23, row 2 at the left edge again.
                using (var p = Fill(Alpha(pc, 0.9f)))
                    for (float y = b.Top; y < b.Bottom; y += 46)
                    for (float x = b.Left + (((int)((y - b.Top) / 46) & 1) * 23); x < b.Right; x += 46) c.DrawCircle(x, y, 8, p);
                break;
            case Pattern.Floral:
                // Rows start 20 below the top, which leaves the row count intact: 20 / 90 gives
                // row 0 and 110 / 90 gives row 1. The extra 40 on the right lets a flower centred
                // outside the garment still show its petals at the edge.
                for (float y = b.Top + 20; y < b.Bottom; y += 90)
                for (float x = b.Left + (((int)((y - b.Top) / 90) & 1) * 45); x < b.Right + 40; x += 90)
                    DrawFlower(c, new SKPoint(x, y), 18, Alpha(pc, 0.92f), Alpha(look.Accent, 0.95f));
                break;
            case Pattern.Plaid:
                // Wide bands repeat every 60 units with a thin light line midway between them.
                // Both paints are translucent, so crossings build up into the darker squares of a
                // plaid.
                using (var p1 = Stroke(Alpha(pc, 0.55f), 16, SKStrokeCap.Butt))
                using (var p2 = Stroke(Alpha(Lighter(baseColor, 0.6f), 0.35f), 4, SKStrokeCap.Butt))
                {
                    for (float x = b.Left; x < b.Right; x += 60) { c.DrawLine(x, b.Top, x, b.Bottom, p1); c.DrawLine(x + 30, b.Top, x + 30, b.Bottom, p2); }
                    for (float y = b.Top; y < b.Bottom; y += 60) { c.DrawLine(b.Left, y, b.Right, y, p1); c.DrawLine(b.Left, y + 30, b.Right, y + 30, p2); }
                }
                break;
            case Pattern.Knit:
                // Two strokes meet at (x + 6, y + 12) to form one V stitch. Stitches are 12 wide
                // on a 26 spacing, which leaves 14 between columns.
                using (var p = Stroke(Alpha(pc, 0.9f), 3))
                    for (float x = b.Left; x < b.Right; x += 26)
                    for (float y = b.Top; y < b.Bottom; y += 22)
                    {
                        c.DrawLine(x, y, x + 6, y + 12, p);
                        c.DrawLine(x + 12, y, x + 6, y + 12, p);
                    }
                break;
            case Pattern.Hearts:
                // Hearts sit in straight columns, without the shift that staggers dots and stars.
                using (var p = Fill(Alpha(pc, 0.9f)))
                    for (float y = b.Top; y < b.Bottom; y += 60)
                    for (float x = b.Left; x < b.Right; x += 60)
                    {
                        using var h = HeartPath(new SKPoint(x, y), 12);
                        c.DrawPath(h, p);
                    }
                break;
            case Pattern.Stars:
                // Odd rows move by 35, half of the 70 spacing, as with the dots.
                using (var p = Fill(Alpha(pc, 0.9f)))
                    for (float y = b.Top; y < b.Bottom; y += 70)
                    for (float x = b.Left + (((int)((y - b.Top) / 70) & 1) * 35); x < b.Right; x += 70)
                    {
                        using var s = StarPath(new SKPoint(x, y), 10, 4.5f, 5);
                        c.DrawPath(s, p);
                    }
                break;
        }
    }

    /// <summary>
    /// The upper folds sit at fixed heights; in the front view one more follows the hem. With
    /// bottom at 500 it runs from y 440 to 500, so it stays on the cloth for short and long bodies
    /// alike.
    /// </summary>
    private void DrawFolds(SKCanvas c, float bottom)
    {
        using var p = Stroke(Alpha(Darker(look.Primary, 0.45f), 0.35f), 4);
        if (Back)
        {
            using var f = new SKPath();
            f.MoveTo(-60, 230); f.QuadTo(-40, 330, -50, 420);
            f.MoveTo(70, 240); f.QuadTo(50, 320, 56, 410);
            c.DrawPath(f, p);
        }
        else
        {
            using var f = new SKPath();
            f.MoveTo(-96, 290); f.QuadTo(-70, 330, -74, 400);
            f.MoveTo(96, 290); f.QuadTo(72, 340, 76, 410);
            f.MoveTo(-40, bottom - 60); f.QuadTo(-30, bottom - 20, -44, bottom);
            c.DrawPath(f, p);
        }
    }

    /// <summary>
    /// top and hem are y positions, while flare is half the hem's width. A pleats value above zero
    /// gives straight pleat lines; zero gives three loose folds.
    /// </summary>
    private void DrawSkirt(SKCanvas c, SKColor color, Pattern pattern, float top, float hem, float flare, int pleats = 0)
    {
        float waist = 90;
        // The points must go round in one direction: across the waist, down the right side, along
        // the hem from right to left, then up the left. For the sailor skirt (470, 760, 185) the
        // right side passes through about (152, 615).
        var pts = new List<SKPoint> { Pt(-waist, top), Pt(waist, top), Pt(flare * 0.82f, (top + hem) / 2), Pt(flare, hem) };
        int waves = 6;
        for (int i = 1; i < waves; i++)
        {
            float t = i / (float)waves;
            float x = flare - 2 * flare * t;
            // Odd points hang 14 lower, which ripples the hem. With flare 185 and hem 760, i = 1
            // gives about (123, 774) and i = 2 about (62, 760).
            pts.Add(Pt(x, hem + ((i & 1) == 1 ? 14 : 0)));
        }
        pts.Add(Pt(-flare, hem));
        pts.Add(Pt(-flare * 0.82f, (top + hem) / 2));
        using var path = Smooth(pts, true, 0.5f);
        FillGarment(c, path, color, pattern);
        if (pleats > 0)
        {
            using var pp = Stroke(Alpha(Darker(color, 0.5f), 0.6f), 3);
            // Starts at 1 because the edges already have an outline, so 9 pleats take 8 lines.
            // Each line joins the same fraction of waist and hem, which fans them out: the first
            // of 9 goes from x -70 to about -144.
            for (int i = 1; i < pleats; i++)
            {
                float t = i / (float)pleats;
                c.DrawLine(-waist + 2 * waist * t, top + 10, -flare + 2 * flare * t, hem + 4, pp);
            }
        }
        else
        {
            using var pp = Stroke(Alpha(Darker(color, 0.4f), 0.3f), 3);
            using var folds = new SKPath();
            folds.MoveTo(-50, top + 90); folds.QuadTo(-70, (top + hem) / 2 + 40, -96, hem - 6);
            folds.MoveTo(40, top + 110); folds.QuadTo(56, (top + hem) / 2 + 50, 80, hem - 10);
            folds.MoveTo(-4, top + 160); folds.QuadTo(0, hem - 80, 6, hem + 4);
            c.DrawPath(folds, pp);
        }
    }

    /// <summary>
    /// The waist starts at y 560 and the hoodie body reaches 640, so the upper 80 units are hidden
    /// as long as the shorts are painted first. The point at (0, 690) splits the two legs.
    /// </summary>
    private void DrawShorts(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(-118, 560);
        path.LineTo(118, 560);
        path.LineTo(128, 760);
        path.LineTo(12, 770);
        path.LineTo(0, 690);
        path.LineTo(-12, 770);
        path.LineTo(-128, 760);
        path.Close();
        FillGarment(c, path, look.Secondary, Pattern.None);
    }

    private void DrawDressDetails(SKCanvas c)
    {
        // waist ribbon; seen from behind it ends in a bow
        using (var band = Fill(look.Accent)) c.DrawRoundRect(new SKRect(-92, 430, 92, 462), 8, 8, band);
        // Dress and Sundress share the rear bow; from the front the Sundress stops at the band,
        // and the collar is for Dress alone.
        if (Back) DrawBow(c, new SKPoint(0, 446), 62, look.Accent);
        else if (look.Outfit == Outfit.Dress)
        {
            using var collar = new SKPath();
            collar.MoveTo(-30, 176);
            collar.QuadTo(-60, 230, -8, 232);
            collar.LineTo(0, 190);
            collar.LineTo(8, 232);
            collar.QuadTo(60, 230, 30, 176);
            collar.Close();
            using (var f = Fill(SKColors.White)) c.DrawPath(collar, f);
            using (var s = Stroke(Alpha(Darker(look.Primary, 0.5f), 0.7f), 3)) c.DrawPath(collar, s);
            // Painted last to cover the gap between the two collar halves.
            DrawBow(c, new SKPoint(0, 226), 34, look.Accent);
        }
    }

    /// <summary>
    /// Takes its collar colour from look.Secondary, the colour DrawTorso also gives the sailor
    /// skirt, so the two match.
    /// </summary>
    private void DrawSailorDetails(SKCanvas c)
    {
        var navy = look.Secondary;
        if (Back)
        {
            // the big square sailor collar is the tell-tale from behind
            using var col = new SKPath();
            col.MoveTo(-118, 188);
            col.LineTo(118, 188);
            col.LineTo(112, 330);
            col.LineTo(-112, 330);
            col.Close();
            using (var f = Fill(navy)) c.DrawPath(col, f);
            using var w = Stroke(SKColors.White, 5, SKStrokeCap.Butt);
            c.DrawLine(-100, 318, 100, 318, w);
            c.DrawLine(-100, 306, 100, 306, w);
            // The side trims end at y 318, on the lower horizontal line, so the corners join up.
            c.DrawLine(-100, 198, -100, 318, w);
            c.DrawLine(100, 198, 100, 318, w);
        }
        else
        {
            using var col = new SKPath();
            col.MoveTo(-40, 172);
            col.LineTo(-120, 196);
            col.LineTo(-116, 232);
            col.LineTo(0, 330);
            col.LineTo(116, 232);
            col.LineTo(120, 196);
            col.LineTo(40, 172);
            // This inner notch at y 250 makes the collar a V-shaped band whose outer point is at
            // 330. The bow centre at 290 lies midway and hides the place where the two sides meet.
            col.LineTo(0, 250);
            col.Close();
            using (var f = Fill(navy)) c.DrawPath(col, f);
            using var w = Stroke(SKColors.White, 4, SKStrokeCap.Butt);
            c.DrawLine(-106, 206, -8, 300, w);
            c.DrawLine(106, 206, 8, 300, w);
            DrawBow(c, new SKPoint(0, 290), 48, look.Accent, tails: true);
        }
    }

    private void DrawBlouseDetails(SKCanvas c)
    {
        if (Back) return;
        using var collar = new SKPath();
        collar.MoveTo(-34, 172);
        collar.LineTo(-74, 222);
        collar.LineTo(-4, 214);
        collar.LineTo(0, 190);
        collar.LineTo(4, 214);
        collar.LineTo(74, 222);
        collar.LineTo(34, 172);
        collar.Close();
        using (var f = Fill(Lighter(look.Primary, 0.5f))) c.DrawPath(collar, f);
        using (var s = Stroke(Alpha(Darker(look.Primary, 0.5f), 0.7f), 3)) c.DrawPath(collar, s);
        DrawBow(c, new SKPoint(0, 222), 40, look.AccessoryColor == SKColors.White ? look.Secondary : look.Secondary, tails: true);
        using var btn = Fill(Darker(look.Primary, 0.2f));
        // Buttons fall at y 290, 350 and 410, above the skirt top at 470.
        for (int i = 0; i < 3; i++) c.DrawCircle(0, 290 + i * 60, 5, btn);
    }

    private void DrawHoodieDetails(SKCanvas c)
    {
        var dark = Darker(look.Primary, 0.25f);
        if (Back)
        {
            using var hood = Smooth(new[] { Pt(-100, 184), Pt(100, 184), Pt(80, 300), Pt(0, 330), Pt(-80, 300) }, true, 0.8f);
            using (var f = Fill(Darker(look.Primary, 0.12f))) c.DrawPath(hood, f);
            using (var s = Stroke(Alpha(Darker(look.Primary, 0.5f), 0.8f), 3.5f)) c.DrawPath(hood, s);
        }
        else
        {
            using var hood = new SKPath();
            hood.MoveTo(-90, 180);
            hood.QuadTo(0, 260, 90, 180);
            // The collar is an open curve given body by a 16-unit stroke, so it needs no closed
            // shape.
            using (var s = Stroke(dark, 16)) c.DrawPath(hood, s);
            using var str = Stroke(look.Accent, 5);
            c.DrawLine(-22, 222, -26, 320, str);
            c.DrawLine(22, 222, 26, 320, str);
            // Left open on purpose of shape: without Close the stroke draws the two slanted sides
            // and the top, but no line along the bottom.
            using var pocket = new SKPath();
            pocket.MoveTo(-80, 560);
            pocket.LineTo(-60, 470);
            pocket.LineTo(60, 470);
            pocket.LineTo(80, 560);
            using var ps = Stroke(Alpha(Darker(look.Primary, 0.45f), 0.8f), 4);
            c.DrawPath(pocket, ps);
        }
        using var band = Fill(dark);
        // The band ends at 616 + 24 = 640 and has to move with the Hoodie bottom in DrawTorso. Its
        // half width of 134 fits the body that is not male, whose hem corner is 120 * 1.12 =
        // 134.4.
        c.DrawRect(-134, 616, 268, 24, band);
    }

    private void DrawSweaterDetails(SKCanvas c, float bottom)
    {
        var dark = Darker(look.Primary, 0.2f);
        using var rib = Fill(dark);
        // The ribbing is placed from bottom, so it follows the hem, and it reaches 2 units past it
        // to cover the body's outline.
        c.DrawRoundRect(new SKRect(-132, bottom - 30, 132, bottom + 2), 6, 6, rib);
        if (!Back)
        {
            using var neck = new SKPath();
            neck.MoveTo(-40, 172);
            neck.QuadTo(0, 215, 40, 172);
            using var s = Stroke(dark, 14);
            c.DrawPath(neck, s);
            // a shirt collar peeks out
            using var col = new SKPath();
            // Two separate closed triangles in one path; painted after the knitted neckline, they
            // lie on top of it.
            col.MoveTo(-34, 184); col.LineTo(-58, 214); col.LineTo(-6, 204); col.Close();
            col.MoveTo(34, 184); col.LineTo(58, 214); col.LineTo(6, 204); col.Close();
            using var f = Fill(SKColors.White);
            c.DrawPath(col, f);
        }
    }

    private void DrawCoatDetails(SKCanvas c)
    {
        var dark = Darker(look.Primary, 0.3f);
        if (Back)
        {
            using var seam = Stroke(Alpha(dark, 0.7f), 3);
            // Ends at 900, the Coat bottom set in DrawTorso, and has to change along with it.
            c.DrawLine(0, 200, 0, 900, seam);
            using var belt = Fill(dark);
            c.DrawRect(-96, 440, 192, 26, belt);
            return;
        }
        using var lap = new SKPath();
        lap.MoveTo(-36, 172); lap.LineTo(-96, 226); lap.LineTo(-30, 380); lap.LineTo(0, 250); lap.Close();
        lap.MoveTo(36, 172); lap.LineTo(96, 226); lap.LineTo(30, 380); lap.LineTo(0, 250); lap.Close();
        using (var f = Fill(Lighter(look.Primary, 0.1f))) c.DrawPath(lap, f);
        using (var s = Stroke(Alpha(dark, 0.9f), 3.5f)) c.DrawPath(lap, s);
        using var scarf = new SKPath();
        scarf.MoveTo(-50, 176); scarf.QuadTo(0, 232, 50, 176);
        // The scarf follows the lapels because it covers their upper ends; the hanging tail is a
        // separate rounded rectangle.
        using (var s = Stroke(look.Accent, 26)) c.DrawPath(scarf, s);
        using (var t = Fill(look.Accent)) c.DrawRoundRect(new SKRect(16, 196, 52, 330), 10, 10, t);
        using var btn = Fill(look.Secondary);
        // Three pairs at y 420, 500 and 580, below the lapel tips at 380.
        for (int i = 0; i < 3; i++) { c.DrawCircle(-34, 420 + i * 80, 8, btn); c.DrawCircle(34, 420 + i * 80, 8, btn); }
    }

    private void DrawYukata(SKCanvas c)
    {
        var outline = TorsoOutline(1330);
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            // Of the points TorsoOutline(1330) returns, this moves the hem corners, as the hip
            // point at y 590 stays. The corners go to x 124 on either side for both builds, which
            // gives a narrow, straight robe.
            if (p.Y > 600) outline[i] = new SKPoint(MathF.Sign(p.X) * 124, p.Y);
        }
        using var body = Smooth(outline, true, 0.6f);
        FillGarment(c, body, look.Primary, look.Pattern);
        if (!Back)
        {
            using var v = new SKPath();
            // The first edge runs on to y 420 and the other stops at 300, just past their crossing
            // near y 270, so one panel appears to lie over the other.
            v.MoveTo(-34, 174); v.LineTo(34, 420);
            v.MoveTo(34, 174); v.LineTo(-20, 300);
            using var s = Stroke(Lighter(look.Primary, 0.55f), 14, SKStrokeCap.Butt);
            c.DrawPath(v, s);
            using var hem = Stroke(Alpha(Darker(look.Primary, 0.5f), 0.8f), 4);
            c.DrawLine(30, 470, 46, 1330, hem);
        }
        using var obi = new SKPath();
        // Painted after the collar and the front edge, because it covers y 392 to 486 and so hides
        // where they end (420) and start (470).
        obi.AddRoundRect(new SKRect(-100, 392, 100, 486), 8, 8);
        FillGarment(c, obi, look.Secondary, Pattern.None);
        using var cord = Stroke(look.Accent, 6);
        c.DrawLine(-98, 440, 98, 440, cord);
        if (Back) DrawBow(c, new SKPoint(0, 440), 120, look.Secondary, tails: true);
    }

    private void DrawJacket(SKCanvas c)
    {
        // trousers
        using (var tr = new SKPath())
        {
            // The legs part at y 760, below the jacket's hem at 700, and the waist at 560
            // disappears under the jacket painted next.
            tr.MoveTo(-150, 560); tr.LineTo(150, 560); tr.LineTo(140, 1330); tr.LineTo(8, 1330); tr.LineTo(0, 760); tr.LineTo(-8, 1330); tr.LineTo(-140, 1330); tr.Close();
            FillGarment(c, tr, Darker(look.Secondary, 0.75f), Pattern.None);
        }
        var outline = TorsoOutline(700);
        using var body = Smooth(outline, true, 0.6f);
        FillGarment(c, body, look.Primary, Pattern.None);
        var dark = Darker(look.Primary, 0.4f);
        if (Back)
        {
            using var seam = Stroke(Alpha(dark, 0.8f), 3.5f);
            c.DrawLine(0, 190, 0, 700, seam);
            using var yoke = new SKPath();
            yoke.MoveTo(-170, 250); yoke.QuadTo(0, 280, 170, 250);
            c.DrawPath(yoke, seam);
            using var collar = Fill(Darker(look.Primary, 0.15f));
            c.DrawRoundRect(new SKRect(-62, 160, 62, 198), 14, 14, collar);
            // Shirt, tie, lapels and buttons belong to the front view.
            return;
        }
        using (var shirt = new SKPath())
        {
            shirt.MoveTo(-44, 170); shirt.LineTo(44, 170); shirt.LineTo(22, 700); shirt.LineTo(-22, 700); shirt.Close();
            using var f = Fill(look.Secondary);
            c.DrawPath(shirt, f);
        }
        using (var tie = new SKPath())
        {
            tie.MoveTo(-12, 196); tie.LineTo(12, 196); tie.LineTo(20, 440); tie.LineTo(0, 470); tie.LineTo(-20, 440); tie.Close();
            using var f = Fill(look.Accent);
            c.DrawPath(tie, f);
        }
        using var lap = new SKPath();
        lap.MoveTo(-46, 168); lap.LineTo(-120, 236); lap.LineTo(-40, 520); lap.LineTo(-28, 700);
        lap.LineTo(-180, 700); lap.LineTo(-190, 240); lap.Close();
        lap.MoveTo(46, 168); lap.LineTo(120, 236); lap.LineTo(40, 520); lap.LineTo(28, 700);
        lap.LineTo(180, 700); lap.LineTo(190, 240); lap.Close();
        // The front panels reach x 190, wider than the body, so they are clipped to its outline;
        // the clip also trims their stroke.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var f = Fill(look.Primary)) c.DrawPath(lap, f);
        using (var s = Stroke(Alpha(dark, 0.9f), 4)) c.DrawPath(lap, s);
        c.Restore();
        using var btn = Fill(dark);
        // Sits exactly on the panel's front edge, which runs from (-40, 520) to (-28, 700) and so
        // passes x -36 at y 580.
        c.DrawCircle(-36, 580, 7, btn);
        using var pocket = Stroke(Alpha(dark, 0.9f), 3.5f);
        c.DrawLine(-150, 560, -90, 560, pocket);
        c.DrawLine(150, 560, 90, 560, pocket);
    }
}
