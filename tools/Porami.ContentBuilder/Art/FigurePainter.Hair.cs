/*
 * Paints the hair in layers around the head and body. The front view uses DrawHairBehind for the
 * mass or tails at the back and DrawHairFront for the cap, bangs and face locks; DrawHairBackView
 * covers the view from behind. LongMass, PonyTail and TwinTail return new paths that the caller
 * disposes, FillHair colours and outlines them, and HairShine adds gloss afterwards. Hairstyle,
 * build and group id select the shapes, with x mirrored around 0.
 */
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;
using static Porami.ContentBuilder.Art.Shapes;

namespace Porami.ContentBuilder.Art;

/// <summary>The figure's hair, behind and in front of the head, and from the back.</summary>
public sealed partial class FigurePainter
{
    private enum Bangs { Zigzag, Blunt, Swept, Parted }

    /// <summary>
    /// Maps the group id to a fringe, with Zigzag for ids not listed. DrawHairFront ignores the
    /// result for male figures and uses Swept.
    /// </summary>
    private Bangs BangsStyle => look.GroupId switch
    {
        "A" or "F" or "I" => Bangs.Swept,
        "C" or "D" or "H" or "L" => Bangs.Blunt,
        "E" or "J" => Bangs.Parted,
        _ => Bangs.Zigzag,
    };

    /// <summary>
    /// Creates a paint the caller must dispose. top and bottom come from the path's own bounds, so
    /// short and long pieces both run through the full range from hair colour to shade.
    /// </summary>
    private SKPaint HairPaint(float top, float bottom) =>
        Linear(Pt(0, top), Pt(0, bottom), new[] { look.HairColor, Mix(look.HairColor, hairShade, 0.35f), hairShade }, new[] { 0f, 0.55f, 1f });

    private void FillHair(SKCanvas c, SKPath path, bool strands = true)
    {
        var b = path.Bounds;
        using (var p = HairPaint(b.Top, b.Bottom)) c.DrawPath(path, p);
        if (strands)
        {
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            // The seed is made from the group id and the position of the path, not from a clock,
            // so the same piece of hair asks for the same strands again. Adding or reordering
            // Range calls shifts the values that follow.
            var rng = new Rng(look.GroupId + b.Top + b.Left);
            using var ln = Stroke(Alpha(hairShade, 0.55f), 2.5f);
            for (int i = 0; i < 14; i++)
            {
                float x = b.Left + rng.Range(0, b.Width);
                using var s = new SKPath();
                s.MoveTo(x, b.Top + rng.Range(0, b.Height * 0.3f));
                // Strands begin in the top 30% of the bounds and finish in the bottom 20%, bending
                // at mid-height. They can leave the shape, which is why the clip is set first.
                s.QuadTo(x + rng.Range(-20, 20), b.MidY, x + rng.Range(-30, 30), b.Bottom - rng.Range(0, b.Height * 0.2f));
                c.DrawPath(s, ln);
            }
            c.Restore();
        }
        // Outlined after Restore so that the line keeps its full width and covers strand ends at
        // the edge.
        using var st = Stroke(Alpha(Darker(look.HairColor, 0.6f), 0.85f), 3.2f);
        c.DrawPath(path, st);
    }

    /// <summary>The glossy band that says "anime hair".</summary>
    private void HairShine(SKCanvas c, SKPath clip, float y, float width)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var band = new SKPath();
        // width is a half width, and the band is a crescent: two curves share their end points at
        // y + 26, but their middles lie at y + 3 and y + 15, so it is 12 thick at the centre and
        // tapers to nothing.
        band.MoveTo(-width, y + 26);
        band.QuadTo(0, y - 20, width, y + 26);
        band.QuadTo(0, y + 4, -width, y + 26);
        band.Close();
        using (var soft = Soft(Alpha(hairLight, 0.7f), 3)) c.DrawPath(band, soft);
        using var arc = new SKPath();
        arc.MoveTo(-width * 0.55f, y + 14);
        arc.QuadTo(-width * 0.2f, y - 2, width * 0.1f, y + 2);
        using (var s2 = Stroke(Alpha(SKColors.White, 0.55f), 4)) c.DrawPath(arc, s2);
        c.Restore();
    }

    private bool LongHair => look.Hair is HairStyle.LongStraight or HairStyle.Wavy or HairStyle.HalfUp;

    /// <summary>
    /// Used as the y position near which the ends of a long mass settle, not as a distance from the
    /// crown.
    /// </summary>
    private float HairLength => look.Hair switch
    {
        HairStyle.LongStraight => 560,
        HairStyle.Wavy => 590,
        HairStyle.HalfUp => 480,
        HairStyle.Bob => 140,
        _ => 90,
    };

    private SKPath LongMass(float width, float length, bool wavy)
    {
        // width is a half width. Points go from the crown down the right side, along the tips from
        // right to left and back up the left side; any other order would make the outline cross
        // itself.
        var pts = new List<SKPoint> { Pt(0, -142), Pt(width * 0.74f, -104), Pt(width * 0.9f, -20) };
        int steps = 5;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            float y = -20 + (length - 20) * t;
            // Wavy hair moves even steps out by 16 and odd steps in by 10, while straight hair
            // just widens slowly. At width 124 the last straight point is at x 126.5.
            float x = width * (0.9f + 0.12f * t) + (wavy ? ((i & 1) == 0 ? 16 : -10) : 0);
            pts.Add(Pt(x, y));
        }
        // tips along the bottom
        int tips = 10;
        for (int i = 0; i <= tips; i++)
        {
            float t = i / (float)tips;
            float x = width * 1.02f * (1 - 2 * t);
            // Alternating offsets make pointed ends, and the last term lifts the corners. For
            // length 560 the first point is 560 + 6 - 30 = 536 and the fifth is 560 + 6 - 6 = 560.
            float y = length + ((i & 1) == 0 ? 6 : -16) - MathF.Abs(0.5f - t) * 60;
            pts.Add(Pt(x * 0.92f, y));
        }
        // Counts down so the path climbs back up, with the same parity test so that the waves
        // mirror the right side.
        for (int i = steps; i >= 1; i--)
        {
            float t = i / (float)steps;
            float y = -20 + (length - 20) * t;
            float x = width * (0.9f + 0.12f * t) + (wavy ? ((i & 1) == 0 ? 16 : -10) : 0);
            pts.Add(Pt(-x, y));
        }
        pts.Add(Pt(-width * 0.9f, -20));
        pts.Add(Pt(-width * 0.74f, -104));
        return Smooth(pts, true, 0.8f);
    }

    /// <summary>Hair that sits behind the body in the front view.</summary>
    private void DrawHairBehind(SKCanvas c)
    {
        // Styles without a case here, such as SideBraid, add nothing behind the body.
        switch (look.Hair)
        {
            case HairStyle.LongStraight:
            case HairStyle.HalfUp:
            case HairStyle.Wavy:
            {
                using var mass = LongMass(look.Hair == HairStyle.Wavy ? 140 : 124, HairLength, look.Hair == HairStyle.Wavy);
                FillHair(c, mass);
                break;
            }
            case HairStyle.Bob:
            {
                using var mass = Smooth(new[] { Pt(0, -142), Pt(112, -100), Pt(126, 20), Pt(120, 140), Pt(60, 150), Pt(-60, 150), Pt(-120, 140), Pt(-126, 20), Pt(-112, -100) }, true, 0.8f);
                FillHair(c, mass);
                break;
            }
            case HairStyle.Ponytail:
            {
                using var tail = PonyTail(front: true);
                FillHair(c, tail);
                break;
            }
            case HairStyle.TwinTails:
                for (int s = -1; s <= 1; s += 2)
                {
                    using var t = TwinTail(s);
                    FillHair(c, t);
                    // The width of 300 is measured from the centre line, because the tails reach x
                    // 200; the clip keeps the part of the band that crosses this tail.
                    HairShine(c, t, 40, 300);
                }
                break;
            case HairStyle.Buns:
                DrawBuns(c);
                break;
        }
    }

    private SKPath PonyTail(bool front)
    {
        if (front)
        {
            // In the front view the tail swings out to one side, x 58 and beyond being needed for
            // it to show past the head; from behind it hangs near the centre line down to y 440.
            return Smooth(new[] { Pt(60, -110), Pt(130, -90), Pt(160, 20), Pt(150, 200), Pt(124, 340), Pt(118, 200), Pt(110, 40), Pt(80, -40) }, true, 0.8f);
        }
        return Smooth(new[] { Pt(-34, -60), Pt(34, -60), Pt(60, 60), Pt(62, 220), Pt(40, 380), Pt(16, 440), Pt(4, 360), Pt(-20, 220), Pt(-44, 60) }, true, 0.8f);
    }

    /// <summary>
    /// s is -1 or 1 and mirrors the tail, which narrows to its tip at x 150, y 500.
    /// </summary>
    private SKPath TwinTail(int s) => Smooth(new[]
    {
        Pt(s * 88, -70), Pt(s * 150, -60), Pt(s * 196, 60), Pt(s * 200, 240), Pt(s * 178, 420), Pt(s * 150, 500), Pt(s * 148, 380),
        Pt(s * 140, 220), Pt(s * 118, 60), Pt(s * 92, -20),
    }, true, 0.8f);

    private void DrawBuns(SKCanvas c)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            using var bun = new SKPath();
            bun.AddCircle(s * 84, -112, 50);
            // Strand lines are switched off in favour of the swirl and highlight arcs, which use
            // the same centre, (84 * s, -112).
            FillHair(c, bun, strands: false);
            using var swirl = Stroke(Alpha(hairShade, 0.7f), 3);
            using var sw = new SKPath();
            sw.AddArc(new SKRect(s * 84 - 30, -142, s * 84 + 30, -82), 200, 220);
            c.DrawPath(sw, swirl);
            using var hl = Stroke(Alpha(hairLight, 0.8f), 7);
            using var a = new SKPath();
            a.AddArc(new SKRect(s * 84 - 38, -152, s * 84 + 38, -76), 210, 60);
            c.DrawPath(a, hl);
        }
    }

    private void DrawSideBraid(SKCanvas c, bool front)
    {
        // the braid hangs over her shoulder: viewer's left from the front, the same shoulder (viewer's right) from behind
        int s = front ? -1 : 1;
        var start = Pt(s * 84, 60);
        // Segments go from (92, 90) to (118, 390) on the chosen side. They are 64 tall but 50
        // apart, so each covers the bottom 14 units of the one before, and their half width
        // shrinks from 30 to 22.
        for (int i = 0; i < 7; i++)
        {
            float t = i / 6f;
            var p = Pt(s * (92 + 26 * t), 90 + i * 50);
            using var seg = new SKPath();
            seg.AddOval(new SKRect(p.X - 30 + t * 8, p.Y - 32, p.X + 30 - t * 8, p.Y + 32));
            FillHair(c, seg, strands: false);
            using var hl = Stroke(Alpha(hairLight, 0.7f), 5);
            c.DrawLine(p.X - 10, p.Y - 14, p.X + 6, p.Y - 4, hl);
        }
        using var tie = Fill(look.Accent);
        // Starts at y 420, just inside the last segment's lower end at 422, so no gap shows
        // between braid and tie.
        c.DrawRoundRect(new SKRect(s * 118 - 20, 420, s * 118 + 20, 438), 6, 6, tie);
        using var tip = Smooth(new[] { Pt(s * 118 - 16, 436), Pt(s * 118 + 16, 436), Pt(s * 124, 490), Pt(s * 112, 496) }, true, 0.8f);
        FillHair(c, tip, strands: false);
        _ = start;
    }

    private void DrawHairFront(SKCanvas c)
    {
        // cap over the skull down to the temples, with the bangs as its lower edge
        var pts = new List<SKPoint>();
        bool man = look.Male;
        float side = man ? 104 : 106;
        // How far the cap comes down at the temples: long hair and the bob reach y 60, other
        // styles 10, and male figures stop at -10.
        float sideLow = man ? -10 : (LongHair || look.Hair == HairStyle.Bob ? 60 : 10);
        // These points climb the left side, cross the crown and descend on the right. The bangs
        // must therefore continue from right to left to close the outline.
        pts.Add(Pt(-side, sideLow));
        pts.Add(Pt(-side - 8, -60));
        pts.Add(Pt(-side + 20, -126));
        pts.Add(Pt(0, -150));
        pts.Add(Pt(side - 20, -126));
        pts.Add(Pt(side + 8, -60));
        pts.Add(Pt(side, sideLow));
        // bangs along the forehead, right to left
        switch (man ? Bangs.Swept : BangsStyle)
        {
            case Bangs.Blunt:
                pts.AddRange(new[] { Pt(side - 14, -4), Pt(70, -18), Pt(40, -14), Pt(0, -16), Pt(-40, -14), Pt(-70, -18), Pt(-side + 14, -4) });
                break;
            case Bangs.Swept:
                // The male version keeps its hairline higher, between y -30 and -70, leaving more
                // forehead clear.
                if (man)
                    pts.AddRange(new[] { Pt(side - 10, -40), Pt(70, -66), Pt(30, -58), Pt(-10, -70), Pt(-50, -54), Pt(-80, -60), Pt(-side + 6, -30) });
                else
                    pts.AddRange(new[] { Pt(side - 10, 0), Pt(80, -10), Pt(56, -30), Pt(30, -12), Pt(0, -44), Pt(-30, -34), Pt(-60, -60), Pt(-side + 10, -40) });
                break;
            case Bangs.Parted:
                // The two points at y -94 form the parting, with hair falling away to either side.
                pts.AddRange(new[] { Pt(side - 8, 0), Pt(74, -24), Pt(36, -58), Pt(8, -94), Pt(-8, -94), Pt(-36, -58), Pt(-74, -24), Pt(-side + 8, 0) });
                break;
            default:
                pts.AddRange(new[] { Pt(side - 10, -4), Pt(72, -8), Pt(56, -40), Pt(38, -2), Pt(14, -44), Pt(-6, -4), Pt(-28, -42), Pt(-50, -2), Pt(-68, -36), Pt(-side + 10, -6) });
                break;
        }
        using var cap = Smooth(pts, true, 0.55f);
        // shadow the bangs cast on the forehead
        c.Save();
        // The same cap is painted 10 units lower in a blurred skin shade. The real cap then covers
        // most of it, leaving a strip below the bangs, so this has to come before FillHair.
        c.Translate(0, 10);
        using (var sh = Soft(Alpha(skinShade, 0.6f), 6)) c.DrawPath(cap, sh);
        c.Restore();
        FillHair(c, cap);
        HairShine(c, cap, -104, 100);

        if (man && look.Hair == HairStyle.ManShort)
        {
            using var spikes = Stroke(Alpha(hairShade, 0.8f), 3);
            for (int i = -3; i <= 3; i++) c.DrawLine(i * 24, -146, i * 28 + 6, -118, spikes);
        }

        // locks framing the face
        if (LongHair || look.Hair is HairStyle.Bob or HairStyle.TwinTails or HairStyle.Ponytail or HairStyle.Buns or HairStyle.SideBraid)
        {
            // The y position of the lock's tip. Long hair also turns its tip outward to x 124,
            // where the other styles end at 104.
            float len = LongHair ? 250 : look.Hair == HairStyle.Bob ? 130 : 90;
            for (int s = -1; s <= 1; s += 2)
            {
                using var lock_ = Smooth(new[]
                {
                    Pt(s * 104, -80), Pt(s * 118, -10), Pt(s * 114, len * 0.6f), Pt(s * (LongHair ? 124 : 104), len),
                    Pt(s * 92, len * 0.55f), Pt(s * 86, 20), Pt(s * 84, -60),
                }, true, 0.8f);
                FillHair(c, lock_, strands: false);
            }
        }
    }

    private void DrawHairBackView(SKCanvas c)
    {
        switch (look.Hair)
        {
            case HairStyle.LongStraight:
            case HairStyle.Wavy:
            case HairStyle.HalfUp:
            {
                using var mass = LongMass(look.Hair == HairStyle.Wavy ? 142 : 126, HairLength, look.Hair == HairStyle.Wavy);
                FillHair(c, mass);
                HairShine(c, mass, -96, 130);
                // A white accessory colour is replaced by the accent colour for this bow.
                if (look.Hair == HairStyle.HalfUp) DrawBow(c, new SKPoint(0, -40), 60, look.AccessoryColor == SKColors.White ? look.Accent : look.AccessoryColor);
                // The long mass already covers the back of the head from y -142 down, so the short
                // cap and its extras are skipped.
                return;
            }
        }
        // The y position of the cap's lower edge, which the offsets of +6 and -4 below make
        // slightly uneven.
        float nape = look.Hair == HairStyle.Bob ? 150 : (look.Male ? 64 : 84);
        float wide = look.Hair == HairStyle.Bob ? 128 : (look.Male ? 110 : 108);
        var cap = new List<SKPoint>
        {
            Pt(0, -150), Pt(wide * 0.78f, -118), Pt(wide, -30), Pt(wide * 0.96f, nape * 0.6f), Pt(wide * 0.6f, nape),
            Pt(wide * 0.22f, nape + 6), Pt(0, nape - 4), Pt(-wide * 0.22f, nape + 6), Pt(-wide * 0.6f, nape),
            Pt(-wide * 0.96f, nape * 0.6f), Pt(-wide, -30), Pt(-wide * 0.78f, -118),
        };
        using var capPath = Smooth(cap, true, 0.8f);
        // Buns are painted before the cap, so the cap overlaps their inner parts and they seem to
        // sit behind its edge.
        if (look.Hair == HairStyle.Buns) DrawBuns(c);
        FillHair(c, capPath);
        HairShine(c, capPath, -96, 110);
        if (look.Male)
        {
            using var tex = Stroke(Alpha(hairShade, 0.8f), 3);
            for (int i = -3; i <= 3; i++) c.DrawLine(i * 26, nape - 12, i * 28, nape - 40, tex);
        }
        switch (look.Hair)
        {
            case HairStyle.Ponytail:
            {
                using var tail = PonyTail(front: false);
                FillHair(c, tail);
                HairShine(c, tail, 40, 60);
                var tie = look.Accessory == Accessory.Scrunchie ? look.AccessoryColor : look.Accent;
                using var f = Fill(tie);
                // Follows the tail so that the oval, y -76 to -40, hides the tail's flat root at
                // -60.
                c.DrawOval(new SKRect(-40, -76, 40, -40), f);
                using var s = Stroke(Darker(tie, 0.35f), 3);
                c.DrawOval(new SKRect(-40, -76, 40, -40), s);
                break;
            }
            case HairStyle.TwinTails:
            {
                using var part = Stroke(Alpha(hairShade, 0.9f), 4);
                // The parting goes over the cap but before the tails, and stops 6 units short of
                // the nape, at y 78.
                c.DrawLine(0, -146, 0, nape - 6, part);
                for (int s = -1; s <= 1; s += 2)
                {
                    using var t = TwinTail(s);
                    FillHair(c, t);
                    HairShine(c, t, 40, 300);
                }
                break;
            }
        }
    }
}
