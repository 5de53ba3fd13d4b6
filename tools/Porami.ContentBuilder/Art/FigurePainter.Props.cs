/*
 * Paints held objects around the hand positions that HandPos gives for the arms. DrawProp places
 * its objects at the midpoint of two hands, whereas the umbrella and balloon hang from the single
 * highest hand and have their own methods. The umbrella is split into canopy and handle so that a
 * caller can draw them at different depths; both must receive the same arms to line up. Colours
 * come mainly from look, and y grows downward, so negative offsets lie above the hand.
 */
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;
using static Porami.ContentBuilder.Art.Shapes;

namespace Porami.ContentBuilder.Art;

/// <summary>What the figure holds.</summary>
public sealed partial class FigurePainter
{
    /// <summary>
    /// Averages the first two hands and ignores further ones; fewer than two arms makes the
    /// indexing throw. Hands at (-40, 100) and (60, 120) give (10, 110).
    /// </summary>
    private SKPoint PropCentre(List<Arm> arms)
    {
        var hs = arms.Select(HandPos).ToList();
        return new SKPoint((hs[0].X + hs[1].X) / 2, (hs[0].Y + hs[1].Y) / 2);
    }

    /// <summary>
    /// The centre is worked out before the switch, so two arms are needed even for a prop that has
    /// no case here and draws nothing.
    /// </summary>
    private void DrawProp(SKCanvas c, Prop prop, List<Arm> arms)
    {
        var at = PropCentre(arms);
        switch (prop)
        {
            case Prop.Drink:
            {
                var cup = new SKRect(at.X - 36, at.Y - 80, at.X + 36, at.Y + 36);
                using var body = new SKPath();
                // The cup narrows by 8 on each side, from 72 wide at the rim to 56 at the base.
                body.MoveTo(cup.Left, cup.Top); body.LineTo(cup.Right, cup.Top); body.LineTo(cup.Right - 8, cup.Bottom); body.LineTo(cup.Left + 8, cup.Bottom); body.Close();
                using (var f = Linear(Pt(cup.Left, 0), Pt(cup.Right, 0), new[] { new SKColor(250, 248, 244), new SKColor(222, 214, 206) })) c.DrawPath(body, f);
                // The band is a plain rectangle inset by 5, while the tapering side has moved in
                // about 6.3 at the band's lower edge. The small overhang is hidden by the 3-wide
                // outline, which therefore has to be drawn afterwards.
                using (var f = Fill(look.Accent)) c.DrawRect(cup.Left + 5, cup.Top + 34, cup.Width - 10, 58, f);
                using (var s = Stroke(Darker(look.Accent, 0.3f), 3)) c.DrawPath(body, s);
                using (var lid = Fill(Lighter(look.Accent, 0.3f))) c.DrawRoundRect(new SKRect(cup.Left - 6, cup.Top - 14, cup.Right + 6, cup.Top + 4), 6, 6, lid);
                using (var straw = Stroke(look.Accent, 8)) c.DrawLine(at.X + 10, cup.Top - 12, at.X + 26, cup.Top - 62, straw);
                using (var logo = HeartPath(Pt(at.X, cup.Top + 64), 12)) using (var f = Fill(SKColors.White)) c.DrawPath(logo, f);
                break;
            }
            case Prop.Bouquet:
            {
                using var wrap = new SKPath();
                wrap.MoveTo(at.X - 70, at.Y - 70); wrap.LineTo(at.X + 70, at.Y - 70); wrap.LineTo(at.X + 10, at.Y + 90); wrap.LineTo(at.X - 10, at.Y + 90); wrap.Close();
                using (var f = Fill(Lighter(look.Accent, 0.55f))) c.DrawPath(wrap, f);
                using (var s = Stroke(Darker(look.Accent, 0.2f), 3)) c.DrawPath(wrap, s);
                // The flowers' places and sizes depend on this name and on the order of the Range
                // calls, x, y, then size. Adding or moving a call changes the arrangement.
                var rng = new Rng(look.Name("bouquet"));
                SKColor[] cols = { look.Accent, Lighter(look.Accent, 0.4f), new(255, 255, 255), new(255, 200, 220) };
                // Flowers go on after the wrap so that they cover its top edge at -70; their
                // centres fall between 120 and 56 above the hands. Nine flowers over four colours
                // use the accent three times and the others twice.
                for (int i = 0; i < 9; i++)
                    DrawFlower(c, Pt(at.X + rng.Range(-60, 60), at.Y - 80 + rng.Range(-40, 24)), rng.Range(20, 28), cols[i % cols.Length], new SKColor(255, 220, 90));
                DrawBow(c, Pt(at.X, at.Y + 30), 46, look.Secondary);
                break;
            }
            case Prop.Book:
            {
                var r = new SKRect(at.X - 80, at.Y - 110, at.X + 80, at.Y + 20);
                using (var f = Fill(Darker(look.Accent, 0.1f))) c.DrawRoundRect(r, 6, 6, f);
                // The page strip is 8 high and starts 10 above the bottom, which leaves 2 of cover
                // showing beneath it.
                using (var f = Fill(new SKColor(250, 245, 230))) c.DrawRect(r.Left + 4, r.Bottom - 10, r.Width - 8, 8, f);
                using (var s = Stroke(Darker(look.Accent, 0.45f), 3)) c.DrawRoundRect(r, 6, 6, s);
                using (var t = Stroke(Lighter(look.Accent, 0.6f), 4)) { c.DrawLine(r.Left + 30, r.Top + 34, r.Right - 30, r.Top + 34, t); c.DrawLine(r.Left + 40, r.Top + 52, r.Right - 40, r.Top + 52, t); }
                break;
            }
            case Prop.IceCream:
            {
                using var cone = new SKPath();
                cone.MoveTo(at.X - 34, at.Y - 40); cone.LineTo(at.X + 34, at.Y - 40); cone.LineTo(at.X, at.Y + 60); cone.Close();
                using (var f = Fill(new SKColor(222, 170, 100))) c.DrawPath(cone, f);
                using (var s = Stroke(new SKColor(170, 110, 60), 2.5f))
                {
                    // The crossing lines stay inside the cone: at y - 30 it is about 30 wide on
                    // each side of the centre against 24 here, and at y + 30 about 10.2 against
                    // 10.
                    c.DrawLine(at.X - 24, at.Y - 30, at.X + 10, at.Y + 30, s);
                    c.DrawLine(at.X + 24, at.Y - 30, at.X - 10, at.Y + 30, s);
                    c.DrawPath(cone, s);
                }
                // Scoops are stacked from the bottom up, each covering the top of the one before.
                // The first spans 88 to 16 above the hands and so hides the cone's rim at 40.
                using (var f = Fill(new SKColor(255, 190, 210))) c.DrawCircle(at.X, at.Y - 52, 36, f);
                using (var f = Fill(new SKColor(250, 245, 220))) c.DrawCircle(at.X + 4, at.Y - 96, 30, f);
                using (var f = Fill(new SKColor(220, 40, 60))) c.DrawCircle(at.X + 8, at.Y - 130, 10, f);
                break;
            }
            case Prop.Camera:
            {
                var r = new SKRect(at.X - 70, at.Y - 60, at.X + 70, at.Y + 30);
                using (var f = Fill(new SKColor(60, 60, 70))) c.DrawRoundRect(r, 14, 14, f);
                // The full-width band covers 20 to 50 below the top, clear of the 14-radius
                // corners; moved closer to either end, its square corners would stick out of the
                // body.
                using (var f = Fill(look.Accent)) c.DrawRect(r.Left, r.Top + 20, r.Width, 30, f);
                using (var f = Fill(new SKColor(30, 30, 40))) c.DrawCircle(at.X, at.Y - 14, 30, f);
                using (var f = Radial(Pt(at.X - 8, at.Y - 22), 26, new[] { new SKColor(120, 160, 220), new SKColor(20, 30, 60) })) c.DrawCircle(at.X, at.Y - 14, 22, f);
                using (var f = Fill(Alpha(SKColors.White, 0.8f))) c.DrawCircle(at.X - 8, at.Y - 22, 5, f);
                break;
            }
            case Prop.Gift:
            {
                var r = new SKRect(at.X - 64, at.Y - 80, at.X + 64, at.Y + 30);
                using (var f = Fill(look.Accent)) c.DrawRoundRect(r, 6, 6, f);
                // Both ribbons are drawn before the outline, so that the box edge runs unbroken
                // over their ends.
                using (var f = Fill(SKColors.White)) { c.DrawRect(at.X - 10, r.Top, 20, r.Height, f); c.DrawRect(r.Left, at.Y - 34, r.Width, 20, f); }
                using (var s = Stroke(Darker(look.Accent, 0.4f), 3)) c.DrawRoundRect(r, 6, 6, s);
                DrawBow(c, Pt(at.X, r.Top - 6), 60, SKColors.White);
                break;
            }
            case Prop.Fan:
            {
                // The handle comes first because its upper end, about 60 from the disc's centre,
                // lies within the radius of 66 and should be covered.
                using (var h = Stroke(new SKColor(160, 110, 60), 10)) c.DrawLine(at.X, at.Y + 40, at.X + 10, at.Y - 40, h);
                using (var f = Fill(Lighter(look.Secondary, 0.5f))) c.DrawCircle(at.X + 14, at.Y - 100, 66, f);
                DrawFlower(c, Pt(at.X + 14, at.Y - 100), 34, look.Accent, SKColors.White);
                using (var s = Stroke(Darker(look.Secondary, 0.3f), 3)) c.DrawCircle(at.X + 14, at.Y - 100, 66, s);
                break;
            }
            case Prop.Cat:
            {
                var fur = new SKColor(245, 200, 140);
                using var f = Fill(fur);
                using var s = Stroke(new SKColor(150, 100, 60), 3);
                c.DrawOval(new SKRect(at.X - 70, at.Y - 40, at.X + 70, at.Y + 50), f);
                c.DrawOval(new SKRect(at.X - 70, at.Y - 40, at.X + 70, at.Y + 50), s);
                using var head = new SKPath();
                head.AddCircle(at.X, at.Y - 70, 46);
                head.MoveTo(at.X - 44, at.Y - 84); head.LineTo(at.X - 36, at.Y - 134); head.LineTo(at.X - 8, at.Y - 110); head.Close();
                head.MoveTo(at.X + 44, at.Y - 84); head.LineTo(at.X + 36, at.Y - 134); head.LineTo(at.X + 8, at.Y - 110); head.Close();
                c.DrawPath(head, f);
                c.DrawPath(head, s);
                using var eye = Stroke(new SKColor(60, 40, 30), 4);
                // Angles run clockwise from the right, so 200 plus a sweep of 140 passes over the
                // top of the box and gives an upward arch, a closed eye.
                using var e1 = new SKPath(); e1.AddArc(new SKRect(at.X - 26, at.Y - 82, at.X - 8, at.Y - 66), 200, 140); c.DrawPath(e1, eye);
                using var e2 = new SKPath(); e2.AddArc(new SKRect(at.X + 8, at.Y - 82, at.X + 26, at.Y - 66), 200, 140); c.DrawPath(e2, eye);
                using var nose = Fill(new SKColor(240, 130, 140)); c.DrawCircle(at.X, at.Y - 60, 5, nose);
                break;
            }
        }
    }

    /// <summary>
    /// Shared by canopy and handle so that both start from the same point. The height is fixed; x
    /// follows the hand at 45 %, which keeps the umbrella closer to the figure's centre, so a hand
    /// at x = 100 gives 45.
    /// </summary>
    private static SKPoint UmbrellaTop(SKPoint hand) => new(hand.X * 0.45f, -360);

    private void DrawUmbrellaCanopy(SKCanvas c, List<Arm> arms)
    {
        // The smallest Y is the highest wrist. The handle and the balloon choose their arm in the
        // same way, and the list must not be empty.
        var hand = HandPos(arms.MinBy(a => a.Wrist.Y)!);
        var top = UmbrellaTop(hand);
        c.Save();
        // Tips the canopy towards the hand's side by 16 degrees about a point 200 below the top; a
        // hand at exactly x = 0 gives no tilt.
        c.RotateDegrees(MathF.Sign(hand.X) * 16, top.X, top.Y + 200);
        float r = 330;
        using var canopy = new SKPath();
        canopy.MoveTo(top.X - r, top.Y + 120);
        canopy.CubicTo(top.X - r * 0.9f, top.Y - 90, top.X + r * 0.9f, top.Y - 90, top.X + r, top.Y + 120);
        int ribs = 6;
        // The dome curve ends at the right rim, so the scallops run right to left to close the
        // outline. With r = 330 each is 110 wide: i = 5 ends at top.X + 220 and i = 0 back at the
        // starting point. Their middles rise 20 above the rim.
        for (int i = ribs - 1; i >= 0; i--)
        {
            float x = top.X - r + i * (2 * r / ribs);
            canopy.QuadTo(x + r / ribs, top.Y + 80, x, top.Y + 120);
        }
        canopy.Close();
        using (var f = Radial(Pt(top.X, top.Y - 40), r * 1.1f, new[] { Lighter(look.Accent, 0.55f), look.Accent, Darker(look.Accent, 0.25f) })) c.DrawPath(canopy, f);
        using (var s = Stroke(Darker(look.Accent, 0.4f), 4)) c.DrawPath(canopy, s);
        using var ribP = Stroke(Alpha(Darker(look.Accent, 0.4f), 0.5f), 3);
        // Uses the same spacing as the scallops, so each line meets a scallop point; six scallops
        // have seven ends, hence the <=. The lines start near the dome's crest, which lies about
        // 37 above top.Y.
        for (int i = 0; i <= ribs; i++) c.DrawLine(top.X, top.Y - 40, top.X - r + i * (2 * r / ribs), top.Y + 120, ribP);
        using (var tip = Fill(Darker(look.Accent, 0.4f))) c.DrawCircle(top.X, top.Y - 44, 8, tip);
        c.Restore();
    }

    private void DrawUmbrellaHandle(SKCanvas c, List<Arm> arms)
    {
        var hand = HandPos(arms.MinBy(a => a.Wrist.Y)!);
        var top = UmbrellaTop(hand);
        using var h = Stroke(new SKColor(120, 80, 50), 9);
        // The shaft starts 46 below the hand so that it passes through the grip, and the hook
        // continues from that same point. It is drawn without the canopy's rotation.
        c.DrawLine(hand.X + 2, hand.Y + 46, top.X + 8, top.Y - 20, h);
        using var hook = new SKPath();
        hook.MoveTo(hand.X + 2, hand.Y + 46);
        hook.QuadTo(hand.X + 6, hand.Y + 76, hand.X - 20, hand.Y + 70);
        c.DrawPath(hook, h);
    }

    private void DrawBalloon(SKCanvas c, List<Arm> arms)
    {
        var hand = HandPos(arms.MinBy(a => a.Wrist.Y)!);
        // Only x follows the hand; the height is fixed, so a lower hand gets a longer string.
        var at = new SKPoint(hand.X + 80, -260);
        using var str = Stroke(Alpha(SKColors.White, 0.9f), 2.5f);
        using var sp = new SKPath();
        sp.MoveTo(hand.X, hand.Y);
        // The control point shares its x with the upper end, so the string leaves the hand at a
        // slant and arrives vertically. For a hand at y = 100 it sits at y = -80, halfway to the
        // heart's centre.
        sp.QuadTo(hand.X + 80, (hand.Y + at.Y) / 2, at.X, at.Y + 80);
        c.DrawPath(sp, str);
        // The heart is painted after the string so that it covers any part they share, and the
        // highlight goes on last.
        using var heart = HeartPath(at, 90);
        using (var f = Radial(Pt(at.X - 30, at.Y - 40), 140, new[] { Lighter(look.Accent, 0.5f), look.Accent, Darker(look.Accent, 0.3f) })) c.DrawPath(heart, f);
        using var hl = Fill(Alpha(SKColors.White, 0.55f));
        c.DrawOval(new SKRect(at.X - 60, at.Y - 50, at.X - 30, at.Y - 10), hl);
    }
}
