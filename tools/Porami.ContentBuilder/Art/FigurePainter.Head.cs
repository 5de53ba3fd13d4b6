/*
 * Paints the face and ears in head units, centred on (0, 0) with y growing downwards. The front
 * view calls DrawFace inside WithHead, so the head tilt is already on the canvas; the back view
 * calls DrawEars alone. DrawFace works from back to front: ears, face, beard, blush, eyes and
 * brows, nose, mouth, glasses. It fixes the eye position once and hands it to DrawEye, DrawBrow
 * and DrawGlasses, which keeps them aligned. Expression and sex choose the variants, and every
 * canvas Save needs its Restore before the method returns.
 */
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;

namespace Porami.ContentBuilder.Art;

/// <summary>The figure's face: ears, eyes, brows, mouth, beard and glasses.</summary>
public sealed partial class FigurePainter
{
    private List<SKPoint> FaceOutline()
    {
        var right = look.Male
            ? new List<SKPoint> { Pt(0, -118), Pt(88, -92), Pt(100, -20), Pt(98, 40), Pt(80, 88), Pt(40, 114), Pt(0, 120) }
            : new List<SKPoint> { Pt(0, -118), Pt(86, -92), Pt(96, -24), Pt(92, 34), Pt(68, 80), Pt(30, 106), Pt(0, 112) };
        var pts = new List<SKPoint>(right);
        // The first and last points lie on the centre line, so they are left out of the mirrored
        // half; otherwise the crown and chin would appear twice in the smoothed curve. Seven
        // points plus five mirrored ones give twelve.
        pts.AddRange(Mirror(right.Skip(1).Take(right.Count - 2)));
        return pts;
    }

    private void DrawEars(SKCanvas c)
    {
        using var f = Fill(look.Skin);
        using var s = Stroke(Alpha(lineColor, 0.5f), 3);
        for (int side = -1; side <= 1; side += 2)
        {
            // The inner edge sits just inside the face outline (92 against 96 for a woman), so the
            // face painted afterwards covers the join. Each x offset is multiplied by side to
            // point outwards.
            float x = side * (look.Male ? 98 : 92);
            using var ear = Smooth(new[] { Pt(x, -10), Pt(x + side * 20, -4), Pt(x + side * 18, 36), Pt(x, 46) }, true, 0.8f);
            c.DrawPath(ear, f);
            c.DrawPath(ear, s);
        }
    }

    private void DrawFace(SKCanvas c)
    {
        DrawEars(c);
        using var face = Smooth(FaceOutline(), true, 0.85f);
        // The light centre is shifted up and to the left, which leaves the far cheek and jaw in
        // shade.
        using (var f = Radial(Pt(-20, -10), 150, new[] { Lighter(look.Skin, 0.25f), look.Skin, Mix(look.Skin, skinShade, 0.3f) }, new[] { 0f, 0.6f, 1f }))
            c.DrawPath(face, f);
        using (var s = Stroke(Alpha(lineColor, 0.6f), 3.2f)) c.DrawPath(face, s);

        // The beard goes on before the mouth, which lies at y 82 for a man and would otherwise be
        // covered.
        if (look.Beard) DrawBeard(c);
        float scale = look.Male ? 0.72f : 1f;
        float ey = look.Male ? 12 : 16;
        float ex = look.Male ? 40 : 42;

        // blush under the eyes
        if (!look.Male)
        {
            float blush = pose.Expression == Expression.Shy ? 0.75f : 0.42f;
            for (int s = -1; s <= 1; s += 2)
            {
                using var b = Radial(Pt(s * 56, 58), 30, new[] { Alpha(new SKColor(255, 120, 140), blush), Alpha(new SKColor(255, 120, 140), 0) });
                c.Save();
                // Squashing about the spot's own centre turns the circle into an ellipse 60 wide
                // and 36 high without moving it; the gradient shrinks with it.
                c.Scale(1, 0.6f, s * 56, 58);
                c.DrawCircle(s * 56, 58, 30, b);
                c.Restore();
                if (pose.Expression == Expression.Shy)
                {
                    using var ln = Stroke(Alpha(new SKColor(230, 90, 110), 0.6f), 2.2f);
                    // Three parallel strokes centred near s * 44. On the right they start at x 35,
                    // 44 and 53 and each rises 12 units while moving 6 to the right.
                    for (int i = 0; i < 3; i++) c.DrawLine(s * 44 + i * 9 - 9, 64, s * 44 + i * 9 - 3, 52, ln);
                }
            }
        }

        for (int s = -1; s <= 1; s += 2)
        {
            // Happy closes both eyes, while a wink closes only the one at positive x.
            bool closed = pose.Expression == Expression.Happy || (pose.Expression == Expression.Wink && s == 1);
            DrawEye(c, new SKPoint(s * ex, ey), s, scale, closed);
            DrawBrow(c, new SKPoint(s * ex, ey - (look.Male ? 40 : 46)), s);
        }

        // nose
        using (var n = Stroke(Alpha(skinShade, 0.95f), 3))
        {
            c.DrawLine(2, 54, -3, 62, n);
        }
        DrawMouth(c);
        if (look.Accessory == Accessory.Glasses) DrawGlasses(c, ex, ey);
    }

    /// <summary>
    /// Works in the eye's own coordinates, with the outer corner at positive x for both eyes. The
    /// outer Save has two exits, and each must restore it.
    /// </summary>
    private void DrawEye(SKCanvas c, SKPoint e, int side, float scale, bool closed)
    {
        var lash = Darker(look.HairColor, 0.75f);
        lash = Mix(lash, new SKColor(40, 20, 30), 0.6f);
        c.Save();
        c.Translate(e.X, e.Y);
        c.Scale(scale * side, scale);   // draw for the viewer-right eye, mirror for the other
        if (closed)
        {
            using var arc = new SKPath();
            arc.MoveTo(-24, 6);
            arc.QuadTo(0, -18, 26, 4);
            using var st = Stroke(lash, 6);
            c.DrawPath(arc, st);
            c.Restore();
            return;
        }
        // The mirrored scale would send the two irises opposite ways, so side cancels it: with
        // LookX 1 the left eye gets -5, which the mirror turns into a move to the right, like the
        // other eye.
        float glance = pose.LookX * side * 5;
        if (pose.Expression == Expression.Shy) glance = -pose.LookX * 0 + 6 * side * -1 * side;   // glance aside
        using var opening = new SKPath();
        opening.MoveTo(-24, -6);
        opening.CubicTo(-14, -26, 16, -28, 28, -12);
        opening.CubicTo(30, 6, 22, 28, 2, 30);
        opening.CubicTo(-16, 30, -26, 14, -24, -6);
        opening.Close();
        using (var white = Fill(SKColors.White)) c.DrawPath(opening, white);
        c.Save();
        // Keeps iris, pupil, shade and highlights inside the white. The inner Restore drops only
        // this clip and keeps the eye's transform, as the lid drawn next reaches x 38, past the
        // opening's corner at 28.
        c.ClipPath(opening, SKClipOperation.Intersect, true);
        // Lowers the upper lid for a relaxed look. At 9 the lid's middle drops by 9, the shadow
        // band ends at y -7 instead of -16, and the iris top moves down 4.5; the white itself
        // keeps its shape.
        float half = pose.Expression == Expression.Gentle || pose.Expression == Expression.Calm ? 9 : 0;
        var iris = new SKRect(-17 + glance, -20 + half * 0.5f, 19 + glance, 30);
        using (var g = Linear(Pt(0, iris.Top), Pt(0, iris.Bottom),
                   new[] { Darker(look.EyeColor, 0.6f), look.EyeColor, Lighter(look.EyeColor, 0.45f) }, new[] { 0f, 0.55f, 1f }))
            c.DrawOval(iris, g);
        using (var pupil = Fill(Darker(look.EyeColor, 0.8f))) c.DrawOval(new SKRect(-7 + glance, -6, 9 + glance, 16), pupil);
        using (var shade = Fill(Alpha(Darker(look.EyeColor, 0.7f), 0.5f))) c.DrawRect(-30, -30, 60, 14 + half, shade);
        using (var hl = Fill(SKColors.White))
        {
            c.DrawCircle(-6 + glance, -6, 7.5f, hl);
            c.DrawCircle(9 + glance, 15, 3.5f, hl);
        }
        c.Restore();
        // upper lash line with its outer flick
        using var lid = new SKPath();
        lid.MoveTo(-26, -4 + half);
        lid.CubicTo(-14, -26 + half, 16, -30 + half, 30, -12 + half * 0.6f);
        lid.LineTo(38, -4);
        using (var st = Stroke(lash, 6.5f)) c.DrawPath(lid, st);
        using (var lower = Stroke(Alpha(lash, 0.6f), 2.5f)) c.DrawLine(-6, 30, 16, 27, lower);
        c.Restore();
    }

    private void DrawBrow(SKCanvas c, SKPoint b, int side)
    {
        var col = Darker(look.HairColor, 0.3f);
        float lift = pose.Expression switch { Expression.Surprised => -8, Expression.Shy => 3, _ => 0 };
        using var brow = new SKPath();
        // The path starts at the end nearest the nose. When shy that end sits at +3 and the outer
        // one at +5, against +4 and +2 normally, so the brow slants up towards the middle.
        // Negative lift raises it.
        brow.MoveTo(b.X - side * 20, b.Y + 4 + lift + (pose.Expression == Expression.Shy ? -4 : 0));
        brow.QuadTo(b.X, b.Y - 6 + lift, b.X + side * 24, b.Y + 2 + lift);
        using var s = Stroke(col, look.Male ? 9 : 4.5f);
        c.DrawPath(brow, s);
    }

    private void DrawMouth(SKCanvas c)
    {
        var lip = new SKColor(200, 80, 90);
        float my = look.Male ? 82 : 78;
        switch (pose.Expression)
        {
            case Expression.Happy:
            // The guard belongs to the wink label only: a happy man still gets this open mouth,
            // but a winking man falls through to the plain smile in default.
            case Expression.Wink when !look.Male:
            {
                using var m = new SKPath();
                m.MoveTo(-18, my - 4);
                m.QuadTo(0, my - 1, 18, my - 4);
                m.QuadTo(14, my + 20, 0, my + 20);
                m.QuadTo(-14, my + 20, -18, my - 4);
                m.Close();
                using (var f = Fill(new SKColor(170, 50, 70))) c.DrawPath(m, f);
                c.Save();
                c.ClipPath(m, SKClipOperation.Intersect, true);
                // The tongue reaches 6 units below the mouth's lowest point at my + 20, so the
                // clip trims it to the lip. The outline is stroked after the Restore to keep its
                // full width.
                using (var t = Fill(new SKColor(250, 130, 140))) c.DrawOval(new SKRect(-12, my + 8, 12, my + 26), t);
                c.Restore();
                using (var s = Stroke(Darker(lip, 0.4f), 2.5f)) c.DrawPath(m, s);
                break;
            }
            case Expression.Surprised:
            {
                using var f = Fill(new SKColor(170, 50, 70));
                c.DrawOval(new SKRect(-8, my - 4, 8, my + 12), f);
                break;
            }
            case Expression.Shy:
            {
                using var m = new SKPath();
                m.MoveTo(-12, my);
                m.QuadTo(-6, my - 5, 0, my);
                m.QuadTo(6, my + 5, 12, my);
                using var s = Stroke(Darker(lip, 0.2f), 3);
                c.DrawPath(m, s);
                break;
            }
            default:
            {
                using var m = new SKPath();
                float w = look.Male ? 20 : 15;
                m.MoveTo(-w, my - 2);
                // A quadratic curve goes halfway to its control point, so the middle dips 2.5
                // below the corners when calm and 5.5 otherwise.
                m.QuadTo(0, my + (pose.Expression == Expression.Calm ? 3 : 9), w, my - 2);
                using var s = Stroke(Darker(lip, look.Male ? 0.4f : 0.15f), 3.2f);
                c.DrawPath(m, s);
                break;
            }
        }
    }

    private void DrawBeard(SKCanvas c)
    {
        var col = Alpha(Darker(look.HairColor, 0.1f), 0.92f);
        using var beard = new SKPath();
        // Coordinates are fixed to the male face: the sides start at 98, and the lower edge
        // reaches y 132, past the chin at 120. The second half of the path returns along the inner
        // edge, leaving the cheeks bare.
        beard.MoveTo(-98, 10);
        beard.QuadTo(-96, 90, -50, 118);
        beard.QuadTo(0, 146, 50, 118);
        beard.QuadTo(96, 90, 98, 10);
        beard.LineTo(84, 20);
        beard.QuadTo(70, 70, 40, 76);
        beard.QuadTo(0, 64, -40, 76);
        beard.QuadTo(-70, 70, -84, 20);
        beard.Close();
        using var f = Fill(col);
        c.DrawPath(beard, f);
        using var mous = new SKPath();
        mous.MoveTo(-34, 76);
        mous.QuadTo(0, 56, 34, 76);
        mous.QuadTo(0, 68, -34, 76);
        // At the centre the two curves are only 6 apart, at y 66 and 72, so a stroke 9 wide closes
        // the gap without a fill.
        using var ms = Stroke(col, 9);
        c.DrawPath(mous, ms);
        using var tex = Stroke(Alpha(Darker(look.HairColor, 0.5f), 0.5f), 2);
        // Hair strokes fan out and climb with the jaw: the middle one runs from (0, 96) to (0,
        // 116), the last from (64, 84) to (72, 100).
        for (int i = -4; i <= 4; i++) c.DrawLine(i * 16, 96 + MathF.Abs(i) * -3, i * 18, 116 - MathF.Abs(i) * 4, tex);
    }

    /// <summary>
    /// Called from DrawFace, so the front hair painted next falls over the frames and the back view
    /// has none.
    /// </summary>
    private void DrawGlasses(SKCanvas c, float ex, float ey)
    {
        using var s = Stroke(look.AccessoryColor, 4);
        using var lens = Fill(Alpha(SKColors.White, 0.12f));
        for (int side = -1; side <= 1; side += 2)
        {
            var r = new SKRect(side * ex - 30, ey - 28, side * ex + 30, ey + 32);
            c.DrawRoundRect(r, 16, 16, lens);
            c.DrawRoundRect(r, 16, 16, s);
        }
        // Joins the inner rims, from -12 to 12 when ex is 42.
        c.DrawLine(-ex + 30, ey - 6, ex - 30, ey - 6, s);
    }
}
