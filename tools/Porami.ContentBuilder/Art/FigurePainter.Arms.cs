/*
 * Poses the two arms and paints them as tapered skin limbs with a sleeve and a hand on top.
 * ArmLayout turns the pose into shoulder, elbow and wrist points, and DrawArm paints one Arm at a
 * time, using HandPos, Lerp and Normal for its geometry and DrawHand to finish. Coordinates are in
 * figure space: x is 0 on the centre line, y grows downward, and Side mirrors x. DrawHandHeart
 * takes no Arm, so its fixed centre has to agree with the HeartHands wrists in ArmLayout.
 */
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;
using static Porami.ContentBuilder.Art.Shapes;

namespace Porami.ContentBuilder.Art;

/// <summary>The figure's arms and hands, laid out for the pose.</summary>
public sealed partial class FigurePainter
{
    /// <summary>
    /// Side must be -1 or 1 because it multiplies x positions and finger angles. OverProp holds the
    /// hand back until the lowerOnly pass, while HandHidden drops it from both passes.
    /// </summary>
    private sealed record Arm(int Side, SKPoint Shoulder, SKPoint Elbow, SKPoint Wrist, bool Behind, bool OverProp, bool Peace = false, bool HandHidden = false);

    private List<Arm> ArmLayout()
    {
        float sx = look.Male ? 186 : 136;
        float sy = look.Male ? 240 : 226;
        var arms = new List<Arm>();
        for (int s = -1; s <= 1; s += 2)
        {
            var sh = Pt(s * sx, sy);
            Arm relaxed = new(s, sh, Pt(s * (sx + 24), sy + 196), Pt(s * (sx + 4), sy + 368), false, false);
            // in the front view the figure's own raising hand is on the viewer's right unless mirrored
            int active = pose.OtherHand ? -1 : 1;
            // Guarded poses move the active side alone; the other side fails the guard and falls
            // through to relaxed. On a figure that is not male, a wave on side 1 puts the elbow at
            // (198, 356) and the wrist at (216, 116), which is higher because y grows downward.
            // HeartHands, HoldProp and Clasped use wrist points that ignore sx, so the hands meet
            // at the same spot for either build.
            Arm a = pose.Arms switch
            {
                ArmPose.Wave when s == active => new(s, sh, Pt(s * (sx + 62), sy + 130), Pt(s * (sx + 80), sy - 110), false, false),
                ArmPose.Peace when s == active => new(s, sh, Pt(s * (sx + 40), sy + 160), Pt(s * 118, 40), false, true, Peace: true),
                ArmPose.CheekTouch when s == active => new(s, sh, Pt(s * (sx + 20), sy + 190), Pt(s * 84, 96), false, true),
                ArmPose.HeartHands => new(s, sh, Pt(s * (sx + 24), sy + 170), Pt(s * 34, 300), false, true),
                ArmPose.HoldProp => new(s, sh, Pt(s * (sx + 20), sy + 190), Pt(s * 42, 400), false, true),
                ArmPose.Clasped => new(s, sh, Pt(s * (sx + 14), sy + 200), Pt(s * 30, 520), false, true),
                ArmPose.HandsBehind => new(s, sh, Pt(s * (sx + 12), sy + 196), Pt(s * (sx - 40), sy + 330), false, false, HandHidden: true),
                _ => relaxed,
            };
            arms.Add(a);
        }
        return arms;
    }

    /// <summary>
    /// DrawArm treats 1 as a full sleeve and 0 as a bare arm. A fraction is multiplied by 1.6 along
    /// the upper arm, so 0.45 ends the sleeve 72% of the way to the elbow.
    /// </summary>
    private float SleeveLength => look.Outfit switch
    {
        Outfit.Sundress => 0,
        Outfit.Dress or Outfit.Sailor or Outfit.BlouseSkirt => 0.45f,
        _ => 1,
    };

    private SKColor SleeveColor => look.Primary;

    /// <summary>
    /// One arm in two passes: the whole arm behind the body (so the shoulder tucks under the torso), then,
    /// after the body, again only from the elbow down, so forearm and hand can come in front of it.
    /// </summary>
    private void DrawArm(SKCanvas c, Arm a, bool lowerOnly)
    {
        float r0 = look.Male ? 40 : 30, r1 = look.Male ? 34 : 24, r2 = look.Male ? 27 : 18;
        using var upper = Limb(a.Shoulder, r0, a.Elbow, r1);
        using var lower = Limb(a.Elbow, r1, a.Wrist, r2);
        // Op gives null when the union fails. The fallback is a copy of upper, so the two using
        // variables do not dispose the same path.
        using var arm = upper.Op(lower, SKPathOp.Union) ?? new SKPath(upper);
        var hand = HandPos(a);
        if (lowerOnly)
        {
            c.Save();
            // The second pass repaints the same full arm through this clip, so it lands exactly on
            // the first. The region is 16 wider than the limb at the elbow and 26 wider at the far
            // end, leaving room for sleeve and outline, and it runs 15% beyond the wrist.
            using var region = Limb(a.Elbow, r1 + 16, Lerp(a.Elbow, a.Wrist, 1.15f), r2 + 26);
            c.ClipPath(region, SKClipOperation.Intersect, true);
        }
        using (var skinFill = Fill(look.Skin)) c.DrawPath(arm, skinFill);
        using (var skinLine = Stroke(Alpha(lineColor, 0.55f), 3)) c.DrawPath(arm, skinLine);

        float sleeve = SleeveLength;
        bool yukata = look.Outfit == Outfit.Yukata;
        var sc = SleeveColor;
        if (sleeve >= 1)
        {
            float cuff = yukata ? 1.9f : 1.15f;
            // Stopping at 90% of the forearm leaves the skin painted earlier visible at the wrist.
            var wristIn = Lerp(a.Elbow, a.Wrist, 0.9f);
            using var su = Limb(a.Shoulder, r0 + 4, a.Elbow, r1 + 4);
            using var sl = yukata ? Limb(a.Elbow, r1 + 10, wristIn, r2 * cuff + 8) : Limb(a.Elbow, r1 + 4, wristIn, r2 * cuff);
            using var sleevePath = su.Op(sl, SKPathOp.Union) ?? new SKPath(su);
            FillGarment(c, sleevePath, sc, yukata ? look.Pattern : Pattern.None);
            if (look.Outfit is Outfit.Sweater or Outfit.Hoodie or Outfit.Coat or Outfit.Jacket)
            {
                using var cuffP = Stroke(Darker(sc, 0.22f), look.Male ? 14 : 11, SKStrokeCap.Round);
                var n = Normal(a.Elbow, a.Wrist);
                float rr = r2 * cuff - 3;
                c.DrawLine(wristIn.X - n.X * rr, wristIn.Y - n.Y * rr, wristIn.X + n.X * rr, wristIn.Y + n.Y * rr, cuffP);
            }
        }
        else if (sleeve > 0)
        {
            // With a relaxed arm from (136, 226) to (160, 422), a 0.45 sleeve ends near (153,
            // 367).
            var mid = Lerp(a.Shoulder, a.Elbow, sleeve * 1.6f);
            using var su = Limb(a.Shoulder, r0 + 5, mid, r0 + 2);
            FillGarment(c, su, sc, Pattern.None);
            if (look.Outfit == Outfit.Sailor)
            {
                using var band = Stroke(look.Secondary, 6, SKStrokeCap.Butt);
                var n = Normal(a.Shoulder, a.Elbow);
                c.DrawLine(mid.X - n.X * (r0 + 1), mid.Y - n.Y * (r0 + 1), mid.X + n.X * (r0 + 1), mid.Y + n.Y * (r0 + 1), band);
            }
        }
        if (lowerOnly) c.Restore();
        // The hand comes after Restore, otherwise the forearm clip could cut off raised fingers.
        // An OverProp hand waits for the second pass; other visible hands are drawn in whichever
        // pass runs.
        if (!a.HandHidden && (lowerOnly || !a.OverProp)) DrawHand(c, a, hand);
    }

    /// <summary>
    /// Unit vector at right angles to a-b, used to lay bands across a limb. The 0.001 floor avoids
    /// dividing by zero, so coincident points give a zero vector.
    /// </summary>
    private static SKPoint Normal(SKPoint a, SKPoint b)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y, d = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
        return new SKPoint(-dy / d, dx / d);
    }

    /// <summary>
    /// t is not clamped: DrawArm passes 1.15 to reach beyond the wrist.
    /// </summary>
    private static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>
    /// Pushes the palm centre 18 units past the wrist along the forearm, so the hand follows the
    /// arm's direction.
    /// </summary>
    private static SKPoint HandPos(Arm a)
    {
        float dx = a.Wrist.X - a.Elbow.X, dy = a.Wrist.Y - a.Elbow.Y, d = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
        return new SKPoint(a.Wrist.X + dx / d * 18, a.Wrist.Y + dy / d * 18);
    }

    private void DrawHand(SKCanvas c, Arm a, SKPoint hand)
    {
        float r = look.Male ? 30 : 21;
        using var f = Fill(look.Skin);
        using var s = Stroke(Alpha(lineColor, 0.6f), 3);
        using var palm = Smooth(new[]
        {
            Pt(hand.X - r, hand.Y - r * 0.6f), Pt(hand.X, hand.Y - r * 1.05f), Pt(hand.X + r, hand.Y - r * 0.6f),
            Pt(hand.X + r * 0.9f, hand.Y + r * 0.7f), Pt(hand.X, hand.Y + r * 1.15f), Pt(hand.X - r * 0.9f, hand.Y + r * 0.7f),
        }, true, 0.9f);
        c.DrawPath(palm, f);
        c.DrawPath(palm, s);
        if (a.Peace)
        {
            // two raised fingers
            for (int i = 0; i < 2; i++)
            {
                // Angles are in degrees with -90 pointing straight up. On side 1 the fingers lean
                // to -112 and -86, so they spread into a V.
                float ang = Rad(-100 + (i == 0 ? -12 : 14) * a.Side);
                var tip = new SKPoint(hand.X + MathF.Cos(ang) * r * 2.4f + (i - 0.5f) * 10, hand.Y + MathF.Sin(ang) * r * 2.4f);
                using var finger = Limb(new SKPoint(hand.X + (i - 0.5f) * 14, hand.Y - r * 0.5f), 8, tip, 6.5f);
                c.DrawPath(finger, f);
                c.DrawPath(finger, s);
            }
        }
        else
        {
            using var k = Stroke(Alpha(lineColor, 0.35f), 2);
            c.DrawLine(hand.X - r * 0.5f, hand.Y + r * 0.2f, hand.X + r * 0.5f, hand.Y + r * 0.2f, k);
        }
    }

    private void DrawHandHeart(SKCanvas c)
    {
        using var h = HeartPath(new SKPoint(0, 300), 40);
        using var glow = Soft(Alpha(new SKColor(255, 120, 170), 0.6f), 12);
        c.DrawPath(h, glow);
        using var f = Linear(Pt(0, 260), Pt(0, 340), new[] { new SKColor(255, 150, 190), new SKColor(240, 60, 120) });
        c.DrawPath(h, f);
        using var hl = Fill(Alpha(SKColors.White, 0.7f));
        c.DrawCircle(-18, 280, 7, hl);
    }
}
