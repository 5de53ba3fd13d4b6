using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;

namespace Porami.ContentBuilder.Art;

/// <summary>
/// Draws one person in figure units: head centre at (0, 0), the face about 210 units tall, the body going down
/// to y ≈ 1300. The caller places and scales the figure on the canvas.
/// </summary>
public sealed class FigurePainter
{
    private readonly ModelLook _l;
    private readonly Pose _p;
    private readonly SKColor _line;
    private readonly SKColor _skinShade;
    private readonly SKColor _hairShade;
    private readonly SKColor _hairLight;
    private readonly float _w;   // body width factor (men are broader)

    public FigurePainter(ModelLook look, Pose pose)
    {
        _l = look;
        _p = pose;
        _line = Mix(Darker(look.HairColor, 0.6f), new SKColor(70, 40, 40), 0.5f);
        _skinShade = Mix(look.Skin, new SKColor(225, 140, 130), 0.35f);
        _hairShade = Darker(look.HairColor, 0.38f);
        _hairLight = Lighter(look.HairColor, 0.45f);
        _w = look.Male ? 1.32f : 1f;
    }

    private bool Back => _p.View == View.Back;

    public void Draw(SKCanvas c)
    {
        c.Save();
        c.RotateDegrees(_p.Lean, 0, 700);
        if (Back) DrawBackView(c); else DrawFrontView(c);
        c.Restore();
    }

    // ------------------------------------------------------------------ views

    private void DrawFrontView(SKCanvas c)
    {
        var arms = ArmLayout();
        if (_p.Prop == Prop.Umbrella) DrawUmbrellaCanopy(c, arms);
        if (_p.Prop == Prop.Balloon) DrawBalloon(c, arms);
        WithHead(c, () => DrawHairBehind(c));
        DrawLegs(c);
        foreach (var a in arms) DrawArm(c, a, lowerOnly: false);
        DrawNeck(c);
        DrawTorso(c);
        if (_l.Hair == HairStyle.SideBraid) WithHead(c, () => DrawSideBraid(c, front: true));
        foreach (var a in arms.Where(a => !a.OverProp)) DrawArm(c, a, lowerOnly: true);
        WithHead(c, () =>
        {
            DrawFace(c);
            DrawHairFront(c);
            DrawAccessoryFront(c);
        });
        if (_p.Prop is { } prop && prop != Prop.Umbrella && prop != Prop.Balloon) DrawProp(c, prop, arms);
        foreach (var a in arms.Where(a => a.OverProp)) DrawArm(c, a, lowerOnly: true);
        if (_p.Arms == ArmPose.HeartHands) DrawHandHeart(c);
        if (_p.Prop == Prop.Umbrella) DrawUmbrellaHandle(c, arms);
    }

    private void DrawBackView(SKCanvas c)
    {
        var arms = ArmLayout();
        if (_l.Hair == HairStyle.SideBraid) WithHead(c, () => DrawSideBraid(c, front: false));
        DrawLegs(c);
        foreach (var a in arms) DrawArm(c, a, lowerOnly: false);
        DrawNeck(c);
        DrawTorso(c);
        foreach (var a in arms) DrawArm(c, a, lowerOnly: true);
        WithHead(c, () =>
        {
            DrawEars(c);
            DrawHairBackView(c);
            DrawAccessoryBack(c);
        });
    }

    private void WithHead(SKCanvas c, Action draw)
    {
        c.Save();
        c.RotateDegrees(_p.HeadTilt, 0, 150);
        draw();
        c.Restore();
    }

    // ------------------------------------------------------------------ body

    private static readonly SKPoint[] FemaleTorsoRight =
    {
        Pt(30, 168), Pt(112, 186), Pt(142, 214), Pt(134, 268), Pt(112, 330), Pt(86, 440), Pt(100, 520), Pt(116, 590),
    };

    private List<SKPoint> TorsoOutline(float bottom)
    {
        var right = FemaleTorsoRight.Where(p => p.Y < bottom - 20)
            .Select(p => new SKPoint(p.X * (_l.Male ? (p.Y < 300 ? 1.36f : 1.32f) : 1f), p.Y)).ToList();
        if (_l.Male) right[0] = new SKPoint(38, 172);
        right.Add(new SKPoint(right[^1].X + (bottom > 600 ? 4 : 2), bottom));
        var pts = new List<SKPoint>(right);
        pts.AddRange(Mirror(right));
        return pts;
    }

    private void DrawNeck(SKCanvas c)
    {
        float nw = _l.Male ? 36 : 26;
        using var neck = new SKPath();
        neck.MoveTo(-nw, 60);
        neck.LineTo(-nw - 2, 178);
        neck.QuadTo(0, 200, nw + 2, 178);
        neck.LineTo(nw, 60);
        neck.Close();
        using (var f = Fill(_l.Skin)) c.DrawPath(neck, f);
        if (!Back)
        {
            // the shadow the chin throws
            using var sh = new SKPath();
            sh.MoveTo(-nw, 86);
            sh.QuadTo(0, 140, nw, 86);
            sh.LineTo(nw, 70);
            sh.LineTo(-nw, 70);
            sh.Close();
            using var f = Fill(Alpha(_skinShade, 0.8f));
            c.DrawPath(sh, f);
        }
        using var s = Stroke(Alpha(_line, 0.55f), 3);
        c.DrawLine(-nw, 90, -nw - 2, 176, s);
        c.DrawLine(nw, 90, nw + 2, 176, s);
    }

    private void DrawLegs(SKCanvas c)
    {
        if (_l.Outfit == Outfit.Yukata) return;
        SKColor col = _l.Outfit switch
        {
            Outfit.Jacket => Darker(_l.Secondary, 0.75f),
            Outfit.Coat when !_l.Male => Mix(_l.Skin, new SKColor(60, 50, 60), 0.15f),
            _ => _l.Skin,
        };
        float spread = _l.Male ? 70 : 52;
        for (int s = -1; s <= 1; s += 2)
        {
            using var leg = Limb(Pt(s * spread, 640), _l.Male ? 62 : 48, Pt(s * (spread - 6), 1330), _l.Male ? 50 : 34);
            using (var f = Linear(Pt(s * (spread - 40), 0), Pt(s * (spread + 40), 0), new[] { col, Mix(col, _skinShade, 0.6f) }))
                c.DrawPath(leg, f);
            using var st = Stroke(Alpha(_line, 0.5f), 3);
            c.DrawPath(leg, st);
        }
    }

    private void DrawTorso(SKCanvas c)
    {
        switch (_l.Outfit)
        {
            case Outfit.Jacket: DrawJacket(c); return;
            case Outfit.Yukata: DrawYukata(c); return;
        }

        // lower garment first, so the top overlaps its waistband
        switch (_l.Outfit)
        {
            case Outfit.Hoodie: DrawShorts(c); break;
            case Outfit.Coat: break;
            case Outfit.Dress:
            case Outfit.Sundress: DrawSkirt(c, _l.Primary, _l.Pattern, 440, 790, 200); break;
            case Outfit.Sailor: DrawSkirt(c, _l.Secondary, Pattern.None, 470, 760, 185, pleats: 9); break;
            default: DrawSkirt(c, _l.Secondary, _l.Outfit == Outfit.BlouseSkirt ? _l.Pattern : Pattern.None, 470, 770, 190, pleats: 7); break;
        }

        float bottom = _l.Outfit switch
        {
            Outfit.Hoodie => 640,
            Outfit.Coat => 900,
            Outfit.Sweater => 560,
            Outfit.Dress or Outfit.Sundress => 470,
            Outfit.Sailor => 520,
            _ => 500,
        };
        var outline = TorsoOutline(bottom);
        if (_l.Outfit == Outfit.Coat)
        {
            // coat flares below the waist
            for (int i = 0; i < outline.Count; i++)
            {
                var p = outline[i];
                if (p.Y > 460) outline[i] = new SKPoint(p.X * (1 + (p.Y - 460) / 900f), p.Y);
            }
        }
        if (_l.Outfit == Outfit.Sweater || _l.Outfit == Outfit.Hoodie)
        {
            // loose knit sits a little wider at the waist
            for (int i = 0; i < outline.Count; i++)
            {
                var p = outline[i];
                if (p.Y > 380) outline[i] = new SKPoint(p.X * 1.12f, p.Y);
            }
        }
        using var body = Smooth(outline, true, 0.7f);
        Pattern pat = _l.Outfit is Outfit.Dress or Outfit.Sundress or Outfit.Sweater ? _l.Pattern : Pattern.None;
        FillGarment(c, body, _l.Primary, pat);

        if (_l.Outfit == Outfit.Sundress && !Back)
        {
            // bare shoulders above the neckline, straps over them
            using var skin = new SKPath();
            skin.MoveTo(-112, 186);
            skin.QuadTo(0, 150, 112, 186);
            skin.LineTo(128, 210);
            skin.QuadTo(0, 280, -128, 210);
            skin.Close();
            using (var f = Fill(_l.Skin)) c.DrawPath(skin, f);
            using var neckline = new SKPath();
            neckline.MoveTo(-118, 214);
            neckline.QuadTo(0, 300, 118, 214);
            using (var st = Stroke(Darker(_l.Primary, 0.25f), 4)) c.DrawPath(neckline, st);
            using var strap = Stroke(_l.Accent, 10);
            c.DrawLine(-78, 182, -84, 236, strap);
            c.DrawLine(78, 182, 84, 236, strap);
        }
        else if (_l.Outfit == Outfit.Sundress && Back)
        {
            using var skin = new SKPath();
            skin.MoveTo(-112, 186);
            skin.QuadTo(0, 150, 112, 186);
            skin.LineTo(128, 214);
            skin.QuadTo(0, 250, -128, 214);
            skin.Close();
            using (var f = Fill(_l.Skin)) c.DrawPath(skin, f);
            using var strap = Stroke(_l.Accent, 10);
            c.DrawLine(-78, 182, -60, 232, strap);
            c.DrawLine(78, 182, 60, 232, strap);
        }

        DrawFolds(c, bottom);

        switch (_l.Outfit)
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

    private void FillGarment(SKCanvas c, SKPath path, SKColor color, Pattern pattern)
    {
        var b = path.Bounds;
        using (var f = Linear(Pt(b.Left, b.Top), Pt(b.Right, b.Bottom),
                   new[] { Lighter(color, 0.12f), color, Darker(color, 0.18f) }, new[] { 0f, 0.5f, 1f }))
            c.DrawPath(path, f);
        if (pattern != Pattern.None)
        {
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            DrawPattern(c, b, pattern, color);
            c.Restore();
        }
        // soft side shading gives the cloth some roundness
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var sh = Linear(Pt(b.Left, 0), Pt(b.Right, 0),
                   new[] { Alpha(Darker(color, 0.5f), 0.35f), SKColors.Transparent, SKColors.Transparent, Alpha(Darker(color, 0.5f), 0.45f) },
                   new[] { 0f, 0.22f, 0.72f, 1f }))
            c.DrawRect(b, sh);
        c.Restore();
        using var st = Stroke(Alpha(Darker(color, 0.55f), 0.9f), 3.5f);
        c.DrawPath(path, st);
    }

    private void DrawPattern(SKCanvas c, SKRect b, Pattern pattern, SKColor baseColor)
    {
        var pc = _l.PatternColor;
        switch (pattern)
        {
            case Pattern.Stripes:
                using (var p = Stroke(Alpha(pc, 0.85f), 14, SKStrokeCap.Butt))
                    for (float y = b.Top; y < b.Bottom; y += 44) c.DrawLine(b.Left - 20, y, b.Right + 20, y + 10, p);
                break;
            case Pattern.Dots:
                using (var p = Fill(Alpha(pc, 0.9f)))
                    for (float y = b.Top; y < b.Bottom; y += 46)
                    for (float x = b.Left + (((int)((y - b.Top) / 46) & 1) * 23); x < b.Right; x += 46) c.DrawCircle(x, y, 8, p);
                break;
            case Pattern.Floral:
                for (float y = b.Top + 20; y < b.Bottom; y += 90)
                for (float x = b.Left + (((int)((y - b.Top) / 90) & 1) * 45); x < b.Right + 40; x += 90)
                    DrawFlower(c, new SKPoint(x, y), 18, Alpha(pc, 0.92f), Alpha(_l.Accent, 0.95f));
                break;
            case Pattern.Plaid:
                using (var p1 = Stroke(Alpha(pc, 0.55f), 16, SKStrokeCap.Butt))
                using (var p2 = Stroke(Alpha(Lighter(baseColor, 0.6f), 0.35f), 4, SKStrokeCap.Butt))
                {
                    for (float x = b.Left; x < b.Right; x += 60) { c.DrawLine(x, b.Top, x, b.Bottom, p1); c.DrawLine(x + 30, b.Top, x + 30, b.Bottom, p2); }
                    for (float y = b.Top; y < b.Bottom; y += 60) { c.DrawLine(b.Left, y, b.Right, y, p1); c.DrawLine(b.Left, y + 30, b.Right, y + 30, p2); }
                }
                break;
            case Pattern.Knit:
                using (var p = Stroke(Alpha(pc, 0.9f), 3))
                    for (float x = b.Left; x < b.Right; x += 26)
                    for (float y = b.Top; y < b.Bottom; y += 22)
                    {
                        c.DrawLine(x, y, x + 6, y + 12, p);
                        c.DrawLine(x + 12, y, x + 6, y + 12, p);
                    }
                break;
            case Pattern.Hearts:
                using (var p = Fill(Alpha(pc, 0.9f)))
                    for (float y = b.Top; y < b.Bottom; y += 60)
                    for (float x = b.Left; x < b.Right; x += 60)
                    {
                        using var h = HeartPath(new SKPoint(x, y), 12);
                        c.DrawPath(h, p);
                    }
                break;
            case Pattern.Stars:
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

    private void DrawFolds(SKCanvas c, float bottom)
    {
        using var p = Stroke(Alpha(Darker(_l.Primary, 0.45f), 0.35f), 4);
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

    private void DrawSkirt(SKCanvas c, SKColor color, Pattern pattern, float top, float hem, float flare, int pleats = 0)
    {
        float waist = 90;
        var pts = new List<SKPoint> { Pt(-waist, top), Pt(waist, top), Pt(flare * 0.82f, (top + hem) / 2), Pt(flare, hem) };
        int waves = 6;
        for (int i = 1; i < waves; i++)
        {
            float t = i / (float)waves;
            float x = flare - 2 * flare * t;
            pts.Add(Pt(x, hem + ((i & 1) == 1 ? 14 : 0)));
        }
        pts.Add(Pt(-flare, hem));
        pts.Add(Pt(-flare * 0.82f, (top + hem) / 2));
        using var path = Smooth(pts, true, 0.5f);
        FillGarment(c, path, color, pattern);
        if (pleats > 0)
        {
            using var pp = Stroke(Alpha(Darker(color, 0.5f), 0.6f), 3);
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
        FillGarment(c, path, _l.Secondary, Pattern.None);
    }

    private void DrawDressDetails(SKCanvas c)
    {
        // waist ribbon; seen from behind it ends in a bow
        using (var band = Fill(_l.Accent)) c.DrawRoundRect(new SKRect(-92, 430, 92, 462), 8, 8, band);
        if (Back) DrawBow(c, new SKPoint(0, 446), 62, _l.Accent);
        else if (_l.Outfit == Outfit.Dress)
        {
            using var collar = new SKPath();
            collar.MoveTo(-30, 176);
            collar.QuadTo(-60, 230, -8, 232);
            collar.LineTo(0, 190);
            collar.LineTo(8, 232);
            collar.QuadTo(60, 230, 30, 176);
            collar.Close();
            using (var f = Fill(SKColors.White)) c.DrawPath(collar, f);
            using (var s = Stroke(Alpha(Darker(_l.Primary, 0.5f), 0.7f), 3)) c.DrawPath(collar, s);
            DrawBow(c, new SKPoint(0, 226), 34, _l.Accent);
        }
    }

    private void DrawSailorDetails(SKCanvas c)
    {
        var navy = _l.Secondary;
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
            col.LineTo(0, 250);
            col.Close();
            using (var f = Fill(navy)) c.DrawPath(col, f);
            using var w = Stroke(SKColors.White, 4, SKStrokeCap.Butt);
            c.DrawLine(-106, 206, -8, 300, w);
            c.DrawLine(106, 206, 8, 300, w);
            DrawBow(c, new SKPoint(0, 290), 48, _l.Accent, tails: true);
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
        using (var f = Fill(Lighter(_l.Primary, 0.5f))) c.DrawPath(collar, f);
        using (var s = Stroke(Alpha(Darker(_l.Primary, 0.5f), 0.7f), 3)) c.DrawPath(collar, s);
        DrawBow(c, new SKPoint(0, 222), 40, _l.AccessoryColor == SKColors.White ? _l.Secondary : _l.Secondary, tails: true);
        using var btn = Fill(Darker(_l.Primary, 0.2f));
        for (int i = 0; i < 3; i++) c.DrawCircle(0, 290 + i * 60, 5, btn);
    }

    private void DrawHoodieDetails(SKCanvas c)
    {
        var dark = Darker(_l.Primary, 0.25f);
        if (Back)
        {
            using var hood = Smooth(new[] { Pt(-100, 184), Pt(100, 184), Pt(80, 300), Pt(0, 330), Pt(-80, 300) }, true, 0.8f);
            using (var f = Fill(Darker(_l.Primary, 0.12f))) c.DrawPath(hood, f);
            using (var s = Stroke(Alpha(Darker(_l.Primary, 0.5f), 0.8f), 3.5f)) c.DrawPath(hood, s);
        }
        else
        {
            using var hood = new SKPath();
            hood.MoveTo(-90, 180);
            hood.QuadTo(0, 260, 90, 180);
            using (var s = Stroke(dark, 16)) c.DrawPath(hood, s);
            using var str = Stroke(_l.Accent, 5);
            c.DrawLine(-22, 222, -26, 320, str);
            c.DrawLine(22, 222, 26, 320, str);
            using var pocket = new SKPath();
            pocket.MoveTo(-80, 560);
            pocket.LineTo(-60, 470);
            pocket.LineTo(60, 470);
            pocket.LineTo(80, 560);
            using var ps = Stroke(Alpha(Darker(_l.Primary, 0.45f), 0.8f), 4);
            c.DrawPath(pocket, ps);
        }
        using var band = Fill(dark);
        c.DrawRect(-134, 616, 268, 24, band);
    }

    private void DrawSweaterDetails(SKCanvas c, float bottom)
    {
        var dark = Darker(_l.Primary, 0.2f);
        using var rib = Fill(dark);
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
            col.MoveTo(-34, 184); col.LineTo(-58, 214); col.LineTo(-6, 204); col.Close();
            col.MoveTo(34, 184); col.LineTo(58, 214); col.LineTo(6, 204); col.Close();
            using var f = Fill(SKColors.White);
            c.DrawPath(col, f);
        }
    }

    private void DrawCoatDetails(SKCanvas c)
    {
        var dark = Darker(_l.Primary, 0.3f);
        if (Back)
        {
            using var seam = Stroke(Alpha(dark, 0.7f), 3);
            c.DrawLine(0, 200, 0, 900, seam);
            using var belt = Fill(dark);
            c.DrawRect(-96, 440, 192, 26, belt);
            return;
        }
        using var lap = new SKPath();
        lap.MoveTo(-36, 172); lap.LineTo(-96, 226); lap.LineTo(-30, 380); lap.LineTo(0, 250); lap.Close();
        lap.MoveTo(36, 172); lap.LineTo(96, 226); lap.LineTo(30, 380); lap.LineTo(0, 250); lap.Close();
        using (var f = Fill(Lighter(_l.Primary, 0.1f))) c.DrawPath(lap, f);
        using (var s = Stroke(Alpha(dark, 0.9f), 3.5f)) c.DrawPath(lap, s);
        using var scarf = new SKPath();
        scarf.MoveTo(-50, 176); scarf.QuadTo(0, 232, 50, 176);
        using (var s = Stroke(_l.Accent, 26)) c.DrawPath(scarf, s);
        using (var t = Fill(_l.Accent)) c.DrawRoundRect(new SKRect(16, 196, 52, 330), 10, 10, t);
        using var btn = Fill(_l.Secondary);
        for (int i = 0; i < 3; i++) { c.DrawCircle(-34, 420 + i * 80, 8, btn); c.DrawCircle(34, 420 + i * 80, 8, btn); }
    }

    private void DrawYukata(SKCanvas c)
    {
        var outline = TorsoOutline(1330);
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            if (p.Y > 600) outline[i] = new SKPoint(MathF.Sign(p.X) * 124, p.Y);
        }
        using var body = Smooth(outline, true, 0.6f);
        FillGarment(c, body, _l.Primary, _l.Pattern);
        if (!Back)
        {
            using var v = new SKPath();
            v.MoveTo(-34, 174); v.LineTo(34, 420);
            v.MoveTo(34, 174); v.LineTo(-20, 300);
            using var s = Stroke(Lighter(_l.Primary, 0.55f), 14, SKStrokeCap.Butt);
            c.DrawPath(v, s);
            using var hem = Stroke(Alpha(Darker(_l.Primary, 0.5f), 0.8f), 4);
            c.DrawLine(30, 470, 46, 1330, hem);
        }
        using var obi = new SKPath();
        obi.AddRoundRect(new SKRect(-100, 392, 100, 486), 8, 8);
        FillGarment(c, obi, _l.Secondary, Pattern.None);
        using var cord = Stroke(_l.Accent, 6);
        c.DrawLine(-98, 440, 98, 440, cord);
        if (Back) DrawBow(c, new SKPoint(0, 440), 120, _l.Secondary, tails: true);
    }

    private void DrawJacket(SKCanvas c)
    {
        // trousers
        using (var tr = new SKPath())
        {
            tr.MoveTo(-150, 560); tr.LineTo(150, 560); tr.LineTo(140, 1330); tr.LineTo(8, 1330); tr.LineTo(0, 760); tr.LineTo(-8, 1330); tr.LineTo(-140, 1330); tr.Close();
            FillGarment(c, tr, Darker(_l.Secondary, 0.75f), Pattern.None);
        }
        var outline = TorsoOutline(700);
        using var body = Smooth(outline, true, 0.6f);
        FillGarment(c, body, _l.Primary, Pattern.None);
        var dark = Darker(_l.Primary, 0.4f);
        if (Back)
        {
            using var seam = Stroke(Alpha(dark, 0.8f), 3.5f);
            c.DrawLine(0, 190, 0, 700, seam);
            using var yoke = new SKPath();
            yoke.MoveTo(-170, 250); yoke.QuadTo(0, 280, 170, 250);
            c.DrawPath(yoke, seam);
            using var collar = Fill(Darker(_l.Primary, 0.15f));
            c.DrawRoundRect(new SKRect(-62, 160, 62, 198), 14, 14, collar);
            return;
        }
        using (var shirt = new SKPath())
        {
            shirt.MoveTo(-44, 170); shirt.LineTo(44, 170); shirt.LineTo(22, 700); shirt.LineTo(-22, 700); shirt.Close();
            using var f = Fill(_l.Secondary);
            c.DrawPath(shirt, f);
        }
        using (var tie = new SKPath())
        {
            tie.MoveTo(-12, 196); tie.LineTo(12, 196); tie.LineTo(20, 440); tie.LineTo(0, 470); tie.LineTo(-20, 440); tie.Close();
            using var f = Fill(_l.Accent);
            c.DrawPath(tie, f);
        }
        using var lap = new SKPath();
        lap.MoveTo(-46, 168); lap.LineTo(-120, 236); lap.LineTo(-40, 520); lap.LineTo(-28, 700);
        lap.LineTo(-180, 700); lap.LineTo(-190, 240); lap.Close();
        lap.MoveTo(46, 168); lap.LineTo(120, 236); lap.LineTo(40, 520); lap.LineTo(28, 700);
        lap.LineTo(180, 700); lap.LineTo(190, 240); lap.Close();
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var f = Fill(_l.Primary)) c.DrawPath(lap, f);
        using (var s = Stroke(Alpha(dark, 0.9f), 4)) c.DrawPath(lap, s);
        c.Restore();
        using var btn = Fill(dark);
        c.DrawCircle(-36, 580, 7, btn);
        using var pocket = Stroke(Alpha(dark, 0.9f), 3.5f);
        c.DrawLine(-150, 560, -90, 560, pocket);
        c.DrawLine(150, 560, 90, 560, pocket);
    }

    // ------------------------------------------------------------------ arms

    private sealed record Arm(int Side, SKPoint Shoulder, SKPoint Elbow, SKPoint Wrist, bool Behind, bool OverProp, bool Peace = false, bool HandHidden = false);

    private List<Arm> ArmLayout()
    {
        float sx = _l.Male ? 186 : 136;
        float sy = _l.Male ? 240 : 226;
        var arms = new List<Arm>();
        for (int s = -1; s <= 1; s += 2)
        {
            var sh = Pt(s * sx, sy);
            Arm relaxed = new(s, sh, Pt(s * (sx + 24), sy + 196), Pt(s * (sx + 4), sy + 368), false, false);
            // in the front view the figure's own raising hand is on the viewer's right unless mirrored
            int active = _p.OtherHand ? -1 : 1;
            Arm a = _p.Arms switch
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

    private float SleeveLength => _l.Outfit switch
    {
        Outfit.Sundress => 0,
        Outfit.Dress or Outfit.Sailor or Outfit.BlouseSkirt => 0.45f,
        _ => 1,
    };

    private SKColor SleeveColor => _l.Primary;

    /// <summary>
    /// One arm in two passes: the whole arm behind the body (so the shoulder tucks under the torso), then,
    /// after the body, again only from the elbow down, so forearm and hand can come in front of it.
    /// </summary>
    private void DrawArm(SKCanvas c, Arm a, bool lowerOnly)
    {
        float r0 = _l.Male ? 40 : 30, r1 = _l.Male ? 34 : 24, r2 = _l.Male ? 27 : 18;
        using var upper = Limb(a.Shoulder, r0, a.Elbow, r1);
        using var lower = Limb(a.Elbow, r1, a.Wrist, r2);
        using var arm = upper.Op(lower, SKPathOp.Union) ?? new SKPath(upper);
        var hand = HandPos(a);
        if (lowerOnly)
        {
            c.Save();
            using var region = Limb(a.Elbow, r1 + 16, Lerp(a.Elbow, a.Wrist, 1.15f), r2 + 26);
            c.ClipPath(region, SKClipOperation.Intersect, true);
        }
        using (var skinFill = Fill(_l.Skin)) c.DrawPath(arm, skinFill);
        using (var skinLine = Stroke(Alpha(_line, 0.55f), 3)) c.DrawPath(arm, skinLine);

        float sleeve = SleeveLength;
        bool yukata = _l.Outfit == Outfit.Yukata;
        var sc = SleeveColor;
        if (sleeve >= 1)
        {
            float cuff = yukata ? 1.9f : 1.15f;
            var wristIn = Lerp(a.Elbow, a.Wrist, 0.9f);
            using var su = Limb(a.Shoulder, r0 + 4, a.Elbow, r1 + 4);
            using var sl = yukata ? Limb(a.Elbow, r1 + 10, wristIn, r2 * cuff + 8) : Limb(a.Elbow, r1 + 4, wristIn, r2 * cuff);
            using var sleevePath = su.Op(sl, SKPathOp.Union) ?? new SKPath(su);
            FillGarment(c, sleevePath, sc, yukata ? _l.Pattern : Pattern.None);
            if (_l.Outfit is Outfit.Sweater or Outfit.Hoodie or Outfit.Coat or Outfit.Jacket)
            {
                using var cuffP = Stroke(Darker(sc, 0.22f), _l.Male ? 14 : 11, SKStrokeCap.Round);
                var n = Normal(a.Elbow, a.Wrist);
                float rr = r2 * cuff - 3;
                c.DrawLine(wristIn.X - n.X * rr, wristIn.Y - n.Y * rr, wristIn.X + n.X * rr, wristIn.Y + n.Y * rr, cuffP);
            }
        }
        else if (sleeve > 0)
        {
            var mid = Lerp(a.Shoulder, a.Elbow, sleeve * 1.6f);
            using var su = Limb(a.Shoulder, r0 + 5, mid, r0 + 2);
            FillGarment(c, su, sc, Pattern.None);
            if (_l.Outfit == Outfit.Sailor)
            {
                using var band = Stroke(_l.Secondary, 6, SKStrokeCap.Butt);
                var n = Normal(a.Shoulder, a.Elbow);
                c.DrawLine(mid.X - n.X * (r0 + 1), mid.Y - n.Y * (r0 + 1), mid.X + n.X * (r0 + 1), mid.Y + n.Y * (r0 + 1), band);
            }
        }
        if (lowerOnly) c.Restore();
        if (!a.HandHidden && (lowerOnly || !a.OverProp)) DrawHand(c, a, hand);
    }

    private static SKPoint Normal(SKPoint a, SKPoint b)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y, d = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
        return new SKPoint(-dy / d, dx / d);
    }

    private static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    private static SKPoint HandPos(Arm a)
    {
        float dx = a.Wrist.X - a.Elbow.X, dy = a.Wrist.Y - a.Elbow.Y, d = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
        return new SKPoint(a.Wrist.X + dx / d * 18, a.Wrist.Y + dy / d * 18);
    }

    private void DrawHand(SKCanvas c, Arm a, SKPoint hand)
    {
        float r = _l.Male ? 30 : 21;
        using var f = Fill(_l.Skin);
        using var s = Stroke(Alpha(_line, 0.6f), 3);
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
                float ang = Rad(-100 + (i == 0 ? -12 : 14) * a.Side);
                var tip = new SKPoint(hand.X + MathF.Cos(ang) * r * 2.4f + (i - 0.5f) * 10, hand.Y + MathF.Sin(ang) * r * 2.4f);
                using var finger = Limb(new SKPoint(hand.X + (i - 0.5f) * 14, hand.Y - r * 0.5f), 8, tip, 6.5f);
                c.DrawPath(finger, f);
                c.DrawPath(finger, s);
            }
        }
        else
        {
            using var k = Stroke(Alpha(_line, 0.35f), 2);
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

    // ------------------------------------------------------------------ head

    private List<SKPoint> FaceOutline()
    {
        var right = _l.Male
            ? new List<SKPoint> { Pt(0, -118), Pt(88, -92), Pt(100, -20), Pt(98, 40), Pt(80, 88), Pt(40, 114), Pt(0, 120) }
            : new List<SKPoint> { Pt(0, -118), Pt(86, -92), Pt(96, -24), Pt(92, 34), Pt(68, 80), Pt(30, 106), Pt(0, 112) };
        var pts = new List<SKPoint>(right);
        pts.AddRange(Mirror(right.Skip(1).Take(right.Count - 2)));
        return pts;
    }

    private void DrawEars(SKCanvas c)
    {
        using var f = Fill(_l.Skin);
        using var s = Stroke(Alpha(_line, 0.5f), 3);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (_l.Male ? 98 : 92);
            using var ear = Smooth(new[] { Pt(x, -10), Pt(x + side * 20, -4), Pt(x + side * 18, 36), Pt(x, 46) }, true, 0.8f);
            c.DrawPath(ear, f);
            c.DrawPath(ear, s);
        }
    }

    private void DrawFace(SKCanvas c)
    {
        DrawEars(c);
        using var face = Smooth(FaceOutline(), true, 0.85f);
        using (var f = Radial(Pt(-20, -10), 150, new[] { Lighter(_l.Skin, 0.25f), _l.Skin, Mix(_l.Skin, _skinShade, 0.3f) }, new[] { 0f, 0.6f, 1f }))
            c.DrawPath(face, f);
        using (var s = Stroke(Alpha(_line, 0.6f), 3.2f)) c.DrawPath(face, s);

        if (_l.Beard) DrawBeard(c);
        float scale = _l.Male ? 0.72f : 1f;
        float ey = _l.Male ? 12 : 16;
        float ex = _l.Male ? 40 : 42;

        // blush under the eyes
        if (!_l.Male)
        {
            float blush = _p.Expression == Expression.Shy ? 0.75f : 0.42f;
            for (int s = -1; s <= 1; s += 2)
            {
                using var b = Radial(Pt(s * 56, 58), 30, new[] { Alpha(new SKColor(255, 120, 140), blush), Alpha(new SKColor(255, 120, 140), 0) });
                c.Save();
                c.Scale(1, 0.6f, s * 56, 58);
                c.DrawCircle(s * 56, 58, 30, b);
                c.Restore();
                if (_p.Expression == Expression.Shy)
                {
                    using var ln = Stroke(Alpha(new SKColor(230, 90, 110), 0.6f), 2.2f);
                    for (int i = 0; i < 3; i++) c.DrawLine(s * 44 + i * 9 - 9, 64, s * 44 + i * 9 - 3, 52, ln);
                }
            }
        }

        for (int s = -1; s <= 1; s += 2)
        {
            bool closed = _p.Expression == Expression.Happy || (_p.Expression == Expression.Wink && s == 1);
            DrawEye(c, new SKPoint(s * ex, ey), s, scale, closed);
            DrawBrow(c, new SKPoint(s * ex, ey - (_l.Male ? 40 : 46)), s);
        }

        // nose
        using (var n = Stroke(Alpha(_skinShade, 0.95f), 3))
        {
            c.DrawLine(2, 54, -3, 62, n);
        }
        DrawMouth(c);
        if (_l.Accessory == Accessory.Glasses) DrawGlasses(c, ex, ey);
    }

    private void DrawEye(SKCanvas c, SKPoint e, int side, float scale, bool closed)
    {
        var lash = Darker(_l.HairColor, 0.75f);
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
        float look = _p.LookX * side * 5;
        if (_p.Expression == Expression.Shy) look = -_p.LookX * 0 + 6 * side * -1 * side;   // glance aside
        using var opening = new SKPath();
        opening.MoveTo(-24, -6);
        opening.CubicTo(-14, -26, 16, -28, 28, -12);
        opening.CubicTo(30, 6, 22, 28, 2, 30);
        opening.CubicTo(-16, 30, -26, 14, -24, -6);
        opening.Close();
        using (var white = Fill(SKColors.White)) c.DrawPath(opening, white);
        c.Save();
        c.ClipPath(opening, SKClipOperation.Intersect, true);
        float half = _p.Expression == Expression.Gentle || _p.Expression == Expression.Calm ? 9 : 0;
        var iris = new SKRect(-17 + look, -20 + half * 0.5f, 19 + look, 30);
        using (var g = Linear(Pt(0, iris.Top), Pt(0, iris.Bottom),
                   new[] { Darker(_l.EyeColor, 0.6f), _l.EyeColor, Lighter(_l.EyeColor, 0.45f) }, new[] { 0f, 0.55f, 1f }))
            c.DrawOval(iris, g);
        using (var pupil = Fill(Darker(_l.EyeColor, 0.8f))) c.DrawOval(new SKRect(-7 + look, -6, 9 + look, 16), pupil);
        using (var shade = Fill(Alpha(Darker(_l.EyeColor, 0.7f), 0.5f))) c.DrawRect(-30, -30, 60, 14 + half, shade);
        using (var hl = Fill(SKColors.White))
        {
            c.DrawCircle(-6 + look, -6, 7.5f, hl);
            c.DrawCircle(9 + look, 15, 3.5f, hl);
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
        var col = Darker(_l.HairColor, 0.3f);
        float lift = _p.Expression switch { Expression.Surprised => -8, Expression.Shy => 3, _ => 0 };
        using var brow = new SKPath();
        brow.MoveTo(b.X - side * 20, b.Y + 4 + lift + (_p.Expression == Expression.Shy ? -4 : 0));
        brow.QuadTo(b.X, b.Y - 6 + lift, b.X + side * 24, b.Y + 2 + lift);
        using var s = Stroke(col, _l.Male ? 9 : 4.5f);
        c.DrawPath(brow, s);
    }

    private void DrawMouth(SKCanvas c)
    {
        var lip = new SKColor(200, 80, 90);
        float my = _l.Male ? 82 : 78;
        switch (_p.Expression)
        {
            case Expression.Happy:
            case Expression.Wink when !_l.Male:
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
                float w = _l.Male ? 20 : 15;
                m.MoveTo(-w, my - 2);
                m.QuadTo(0, my + (_p.Expression == Expression.Calm ? 3 : 9), w, my - 2);
                using var s = Stroke(Darker(lip, _l.Male ? 0.4f : 0.15f), 3.2f);
                c.DrawPath(m, s);
                break;
            }
        }
    }

    private void DrawBeard(SKCanvas c)
    {
        var col = Alpha(Darker(_l.HairColor, 0.1f), 0.92f);
        using var beard = new SKPath();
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
        using var ms = Stroke(col, 9);
        c.DrawPath(mous, ms);
        using var tex = Stroke(Alpha(Darker(_l.HairColor, 0.5f), 0.5f), 2);
        for (int i = -4; i <= 4; i++) c.DrawLine(i * 16, 96 + MathF.Abs(i) * -3, i * 18, 116 - MathF.Abs(i) * 4, tex);
    }

    private void DrawGlasses(SKCanvas c, float ex, float ey)
    {
        using var s = Stroke(_l.AccessoryColor, 4);
        using var lens = Fill(Alpha(SKColors.White, 0.12f));
        for (int side = -1; side <= 1; side += 2)
        {
            var r = new SKRect(side * ex - 30, ey - 28, side * ex + 30, ey + 32);
            c.DrawRoundRect(r, 16, 16, lens);
            c.DrawRoundRect(r, 16, 16, s);
        }
        c.DrawLine(-ex + 30, ey - 6, ex - 30, ey - 6, s);
    }

    // ------------------------------------------------------------------ hair

    private enum Bangs { Zigzag, Blunt, Swept, Parted }

    private Bangs BangsStyle => _l.GroupId switch
    {
        "A" or "F" or "I" => Bangs.Swept,
        "C" or "D" or "H" or "L" => Bangs.Blunt,
        "E" or "J" => Bangs.Parted,
        _ => Bangs.Zigzag,
    };

    private SKPaint HairPaint(float top, float bottom) =>
        Linear(Pt(0, top), Pt(0, bottom), new[] { _l.HairColor, Mix(_l.HairColor, _hairShade, 0.35f), _hairShade }, new[] { 0f, 0.55f, 1f });

    private void FillHair(SKCanvas c, SKPath path, bool strands = true)
    {
        var b = path.Bounds;
        using (var p = HairPaint(b.Top, b.Bottom)) c.DrawPath(path, p);
        if (strands)
        {
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            var rng = new Rng(_l.GroupId + b.Top + b.Left);
            using var ln = Stroke(Alpha(_hairShade, 0.55f), 2.5f);
            for (int i = 0; i < 14; i++)
            {
                float x = b.Left + rng.Range(0, b.Width);
                using var s = new SKPath();
                s.MoveTo(x, b.Top + rng.Range(0, b.Height * 0.3f));
                s.QuadTo(x + rng.Range(-20, 20), b.MidY, x + rng.Range(-30, 30), b.Bottom - rng.Range(0, b.Height * 0.2f));
                c.DrawPath(s, ln);
            }
            c.Restore();
        }
        using var st = Stroke(Alpha(Darker(_l.HairColor, 0.6f), 0.85f), 3.2f);
        c.DrawPath(path, st);
    }

    /// <summary>The glossy band that says "anime hair".</summary>
    private void HairShine(SKCanvas c, SKPath clip, float y, float width)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var band = new SKPath();
        band.MoveTo(-width, y + 26);
        band.QuadTo(0, y - 20, width, y + 26);
        band.QuadTo(0, y + 4, -width, y + 26);
        band.Close();
        using (var soft = Soft(Alpha(_hairLight, 0.7f), 3)) c.DrawPath(band, soft);
        using var arc = new SKPath();
        arc.MoveTo(-width * 0.55f, y + 14);
        arc.QuadTo(-width * 0.2f, y - 2, width * 0.1f, y + 2);
        using (var s2 = Stroke(Alpha(SKColors.White, 0.55f), 4)) c.DrawPath(arc, s2);
        c.Restore();
    }

    private bool LongHair => _l.Hair is HairStyle.LongStraight or HairStyle.Wavy or HairStyle.HalfUp;

    private float HairLength => _l.Hair switch
    {
        HairStyle.LongStraight => 560,
        HairStyle.Wavy => 590,
        HairStyle.HalfUp => 480,
        HairStyle.Bob => 140,
        _ => 90,
    };

    private SKPath LongMass(float width, float length, bool wavy)
    {
        var pts = new List<SKPoint> { Pt(0, -142), Pt(width * 0.74f, -104), Pt(width * 0.9f, -20) };
        int steps = 5;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            float y = -20 + (length - 20) * t;
            float x = width * (0.9f + 0.12f * t) + (wavy ? ((i & 1) == 0 ? 16 : -10) : 0);
            pts.Add(Pt(x, y));
        }
        // tips along the bottom
        int tips = 10;
        for (int i = 0; i <= tips; i++)
        {
            float t = i / (float)tips;
            float x = width * 1.02f * (1 - 2 * t);
            float y = length + ((i & 1) == 0 ? 6 : -16) - MathF.Abs(0.5f - t) * 60;
            pts.Add(Pt(x * 0.92f, y));
        }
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
        switch (_l.Hair)
        {
            case HairStyle.LongStraight:
            case HairStyle.HalfUp:
            case HairStyle.Wavy:
            {
                using var mass = LongMass(_l.Hair == HairStyle.Wavy ? 140 : 124, HairLength, _l.Hair == HairStyle.Wavy);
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
            return Smooth(new[] { Pt(60, -110), Pt(130, -90), Pt(160, 20), Pt(150, 200), Pt(124, 340), Pt(118, 200), Pt(110, 40), Pt(80, -40) }, true, 0.8f);
        }
        return Smooth(new[] { Pt(-34, -60), Pt(34, -60), Pt(60, 60), Pt(62, 220), Pt(40, 380), Pt(16, 440), Pt(4, 360), Pt(-20, 220), Pt(-44, 60) }, true, 0.8f);
    }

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
            FillHair(c, bun, strands: false);
            using var swirl = Stroke(Alpha(_hairShade, 0.7f), 3);
            using var sw = new SKPath();
            sw.AddArc(new SKRect(s * 84 - 30, -142, s * 84 + 30, -82), 200, 220);
            c.DrawPath(sw, swirl);
            using var hl = Stroke(Alpha(_hairLight, 0.8f), 7);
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
        for (int i = 0; i < 7; i++)
        {
            float t = i / 6f;
            var p = Pt(s * (92 + 26 * t), 90 + i * 50);
            using var seg = new SKPath();
            seg.AddOval(new SKRect(p.X - 30 + t * 8, p.Y - 32, p.X + 30 - t * 8, p.Y + 32));
            FillHair(c, seg, strands: false);
            using var hl = Stroke(Alpha(_hairLight, 0.7f), 5);
            c.DrawLine(p.X - 10, p.Y - 14, p.X + 6, p.Y - 4, hl);
        }
        using var tie = Fill(_l.Accent);
        c.DrawRoundRect(new SKRect(s * 118 - 20, 420, s * 118 + 20, 438), 6, 6, tie);
        using var tip = Smooth(new[] { Pt(s * 118 - 16, 436), Pt(s * 118 + 16, 436), Pt(s * 124, 490), Pt(s * 112, 496) }, true, 0.8f);
        FillHair(c, tip, strands: false);
        _ = start;
    }

    private void DrawHairFront(SKCanvas c)
    {
        // cap over the skull down to the temples, with the bangs as its lower edge
        var pts = new List<SKPoint>();
        bool man = _l.Male;
        float side = man ? 104 : 106;
        float sideLow = man ? -10 : (LongHair || _l.Hair == HairStyle.Bob ? 60 : 10);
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
                if (man)
                    pts.AddRange(new[] { Pt(side - 10, -40), Pt(70, -66), Pt(30, -58), Pt(-10, -70), Pt(-50, -54), Pt(-80, -60), Pt(-side + 6, -30) });
                else
                    pts.AddRange(new[] { Pt(side - 10, 0), Pt(80, -10), Pt(56, -30), Pt(30, -12), Pt(0, -44), Pt(-30, -34), Pt(-60, -60), Pt(-side + 10, -40) });
                break;
            case Bangs.Parted:
                pts.AddRange(new[] { Pt(side - 8, 0), Pt(74, -24), Pt(36, -58), Pt(8, -94), Pt(-8, -94), Pt(-36, -58), Pt(-74, -24), Pt(-side + 8, 0) });
                break;
            default:
                pts.AddRange(new[] { Pt(side - 10, -4), Pt(72, -8), Pt(56, -40), Pt(38, -2), Pt(14, -44), Pt(-6, -4), Pt(-28, -42), Pt(-50, -2), Pt(-68, -36), Pt(-side + 10, -6) });
                break;
        }
        using var cap = Smooth(pts, true, 0.55f);
        // shadow the bangs cast on the forehead
        c.Save();
        c.Translate(0, 10);
        using (var sh = Soft(Alpha(_skinShade, 0.6f), 6)) c.DrawPath(cap, sh);
        c.Restore();
        FillHair(c, cap);
        HairShine(c, cap, -104, 100);

        if (man && _l.Hair == HairStyle.ManShort)
        {
            using var spikes = Stroke(Alpha(_hairShade, 0.8f), 3);
            for (int i = -3; i <= 3; i++) c.DrawLine(i * 24, -146, i * 28 + 6, -118, spikes);
        }

        // locks framing the face
        if (LongHair || _l.Hair is HairStyle.Bob or HairStyle.TwinTails or HairStyle.Ponytail or HairStyle.Buns or HairStyle.SideBraid)
        {
            float len = LongHair ? 250 : _l.Hair == HairStyle.Bob ? 130 : 90;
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
        switch (_l.Hair)
        {
            case HairStyle.LongStraight:
            case HairStyle.Wavy:
            case HairStyle.HalfUp:
            {
                using var mass = LongMass(_l.Hair == HairStyle.Wavy ? 142 : 126, HairLength, _l.Hair == HairStyle.Wavy);
                FillHair(c, mass);
                HairShine(c, mass, -96, 130);
                if (_l.Hair == HairStyle.HalfUp) DrawBow(c, new SKPoint(0, -40), 60, _l.AccessoryColor == SKColors.White ? _l.Accent : _l.AccessoryColor);
                return;
            }
        }
        float nape = _l.Hair == HairStyle.Bob ? 150 : (_l.Male ? 64 : 84);
        float wide = _l.Hair == HairStyle.Bob ? 128 : (_l.Male ? 110 : 108);
        var cap = new List<SKPoint>
        {
            Pt(0, -150), Pt(wide * 0.78f, -118), Pt(wide, -30), Pt(wide * 0.96f, nape * 0.6f), Pt(wide * 0.6f, nape),
            Pt(wide * 0.22f, nape + 6), Pt(0, nape - 4), Pt(-wide * 0.22f, nape + 6), Pt(-wide * 0.6f, nape),
            Pt(-wide * 0.96f, nape * 0.6f), Pt(-wide, -30), Pt(-wide * 0.78f, -118),
        };
        using var capPath = Smooth(cap, true, 0.8f);
        if (_l.Hair == HairStyle.Buns) DrawBuns(c);
        FillHair(c, capPath);
        HairShine(c, capPath, -96, 110);
        if (_l.Male)
        {
            using var tex = Stroke(Alpha(_hairShade, 0.8f), 3);
            for (int i = -3; i <= 3; i++) c.DrawLine(i * 26, nape - 12, i * 28, nape - 40, tex);
        }
        switch (_l.Hair)
        {
            case HairStyle.Ponytail:
            {
                using var tail = PonyTail(front: false);
                FillHair(c, tail);
                HairShine(c, tail, 40, 60);
                var tie = _l.Accessory == Accessory.Scrunchie ? _l.AccessoryColor : _l.Accent;
                using var f = Fill(tie);
                c.DrawOval(new SKRect(-40, -76, 40, -40), f);
                using var s = Stroke(Darker(tie, 0.35f), 3);
                c.DrawOval(new SKRect(-40, -76, 40, -40), s);
                break;
            }
            case HairStyle.TwinTails:
            {
                using var part = Stroke(Alpha(_hairShade, 0.9f), 4);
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

    // ------------------------------------------------------------------ accessories

    private void DrawAccessoryFront(SKCanvas c)
    {
        var col = _l.AccessoryColor;
        switch (_l.Accessory)
        {
            case Accessory.Ribbon:
                if (_l.Hair == HairStyle.TwinTails) { DrawBow(c, Pt(-112, -78), 56, col); DrawBow(c, Pt(112, -78), 56, col); }
                else DrawBow(c, Pt(74, -124), 60, col);
                break;
            case Accessory.Flower: DrawFlower(c, Pt(-82, -104), 26, col, _l.Accent == col ? SKColors.White : Lighter(col, 0.6f)); break;
            case Accessory.Hairpin:
                using (var p = Stroke(col, 7))
                {
                    c.DrawLine(46, -70, 84, -86, p);
                    c.DrawLine(50, -54, 88, -70, p);
                }
                using (var st = StarPath(Pt(92, -92), 12, 5, 5))
                using (var f = Fill(col)) c.DrawPath(st, f);
                break;
            case Accessory.Headband:
            {
                using var band = new SKPath();
                band.MoveTo(-108, -36);
                band.CubicTo(-96, -150, 96, -150, 108, -36);
                using var s = Stroke(col, 14);
                c.DrawPath(band, s);
                using var s2 = Stroke(Alpha(Darker(col, 0.3f), 0.7f), 2);
                c.DrawPath(band, s2);
                break;
            }
            case Accessory.Beret: DrawBeret(c, col); break;
            case Accessory.Scrunchie:
                if (_l.Hair == HairStyle.Ponytail)
                {
                    using var f = Fill(col);
                    c.DrawOval(new SKRect(70, -116, 116, -84), f);
                }
                break;
        }
    }

    private void DrawAccessoryBack(SKCanvas c)
    {
        var col = _l.AccessoryColor;
        switch (_l.Accessory)
        {
            case Accessory.Ribbon:
                if (_l.Hair == HairStyle.TwinTails) { DrawBow(c, Pt(-112, -78), 56, col); DrawBow(c, Pt(112, -78), 56, col); }
                else if (_l.Hair != HairStyle.HalfUp) DrawBow(c, Pt(-74, -124), 60, col);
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
        c.RotateDegrees(-12, 0, -130);
        using var f = Radial(Pt(-20, -150), 120, new[] { Lighter(col, 0.2f), col, Darker(col, 0.3f) });
        c.DrawOval(new SKRect(-126, -186, 116, -112), f);
        using var s = Stroke(Darker(col, 0.45f), 3);
        c.DrawOval(new SKRect(-126, -186, 116, -112), s);
        using var stem = Fill(Darker(col, 0.3f));
        c.DrawRect(-4, -200, 8, 16, stem);
        c.Restore();
    }

    public static void DrawBow(SKCanvas c, SKPoint at, float size, SKColor col, bool tails = false)
    {
        float s = size / 2;
        using var f = Linear(Pt(at.X, at.Y - s), Pt(at.X, at.Y + s), new[] { Lighter(col, 0.2f), col, Darker(col, 0.25f) });
        using var line = Stroke(Darker(col, 0.45f), 2.5f);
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
            float r = (i & 1) == 0 ? outer : inner;
            float a = Rad(-90 + i * 180f / points);
            var pt = new SKPoint(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    // ------------------------------------------------------------------ props

    private SKPoint PropCentre(List<Arm> arms)
    {
        var hs = arms.Select(HandPos).ToList();
        return new SKPoint((hs[0].X + hs[1].X) / 2, (hs[0].Y + hs[1].Y) / 2);
    }

    private void DrawProp(SKCanvas c, Prop prop, List<Arm> arms)
    {
        var at = PropCentre(arms);
        switch (prop)
        {
            case Prop.Drink:
            {
                var cup = new SKRect(at.X - 36, at.Y - 80, at.X + 36, at.Y + 36);
                using var body = new SKPath();
                body.MoveTo(cup.Left, cup.Top); body.LineTo(cup.Right, cup.Top); body.LineTo(cup.Right - 8, cup.Bottom); body.LineTo(cup.Left + 8, cup.Bottom); body.Close();
                using (var f = Linear(Pt(cup.Left, 0), Pt(cup.Right, 0), new[] { new SKColor(250, 248, 244), new SKColor(222, 214, 206) })) c.DrawPath(body, f);
                using (var f = Fill(_l.Accent)) c.DrawRect(cup.Left + 5, cup.Top + 34, cup.Width - 10, 58, f);
                using (var s = Stroke(Darker(_l.Accent, 0.3f), 3)) c.DrawPath(body, s);
                using (var lid = Fill(Lighter(_l.Accent, 0.3f))) c.DrawRoundRect(new SKRect(cup.Left - 6, cup.Top - 14, cup.Right + 6, cup.Top + 4), 6, 6, lid);
                using (var straw = Stroke(_l.Accent, 8)) c.DrawLine(at.X + 10, cup.Top - 12, at.X + 26, cup.Top - 62, straw);
                using (var logo = HeartPath(Pt(at.X, cup.Top + 64), 12)) using (var f = Fill(SKColors.White)) c.DrawPath(logo, f);
                break;
            }
            case Prop.Bouquet:
            {
                using var wrap = new SKPath();
                wrap.MoveTo(at.X - 70, at.Y - 70); wrap.LineTo(at.X + 70, at.Y - 70); wrap.LineTo(at.X + 10, at.Y + 90); wrap.LineTo(at.X - 10, at.Y + 90); wrap.Close();
                using (var f = Fill(Lighter(_l.Accent, 0.55f))) c.DrawPath(wrap, f);
                using (var s = Stroke(Darker(_l.Accent, 0.2f), 3)) c.DrawPath(wrap, s);
                var rng = new Rng(_l.Name("bouquet"));
                SKColor[] cols = { _l.Accent, Lighter(_l.Accent, 0.4f), new(255, 255, 255), new(255, 200, 220) };
                for (int i = 0; i < 9; i++)
                    DrawFlower(c, Pt(at.X + rng.Range(-60, 60), at.Y - 80 + rng.Range(-40, 24)), rng.Range(20, 28), cols[i % cols.Length], new SKColor(255, 220, 90));
                DrawBow(c, Pt(at.X, at.Y + 30), 46, _l.Secondary);
                break;
            }
            case Prop.Book:
            {
                var r = new SKRect(at.X - 80, at.Y - 110, at.X + 80, at.Y + 20);
                using (var f = Fill(Darker(_l.Accent, 0.1f))) c.DrawRoundRect(r, 6, 6, f);
                using (var f = Fill(new SKColor(250, 245, 230))) c.DrawRect(r.Left + 4, r.Bottom - 10, r.Width - 8, 8, f);
                using (var s = Stroke(Darker(_l.Accent, 0.45f), 3)) c.DrawRoundRect(r, 6, 6, s);
                using (var t = Stroke(Lighter(_l.Accent, 0.6f), 4)) { c.DrawLine(r.Left + 30, r.Top + 34, r.Right - 30, r.Top + 34, t); c.DrawLine(r.Left + 40, r.Top + 52, r.Right - 40, r.Top + 52, t); }
                break;
            }
            case Prop.IceCream:
            {
                using var cone = new SKPath();
                cone.MoveTo(at.X - 34, at.Y - 40); cone.LineTo(at.X + 34, at.Y - 40); cone.LineTo(at.X, at.Y + 60); cone.Close();
                using (var f = Fill(new SKColor(222, 170, 100))) c.DrawPath(cone, f);
                using (var s = Stroke(new SKColor(170, 110, 60), 2.5f))
                {
                    c.DrawLine(at.X - 24, at.Y - 30, at.X + 10, at.Y + 30, s);
                    c.DrawLine(at.X + 24, at.Y - 30, at.X - 10, at.Y + 30, s);
                    c.DrawPath(cone, s);
                }
                using (var f = Fill(new SKColor(255, 190, 210))) c.DrawCircle(at.X, at.Y - 52, 36, f);
                using (var f = Fill(new SKColor(250, 245, 220))) c.DrawCircle(at.X + 4, at.Y - 96, 30, f);
                using (var f = Fill(new SKColor(220, 40, 60))) c.DrawCircle(at.X + 8, at.Y - 130, 10, f);
                break;
            }
            case Prop.Camera:
            {
                var r = new SKRect(at.X - 70, at.Y - 60, at.X + 70, at.Y + 30);
                using (var f = Fill(new SKColor(60, 60, 70))) c.DrawRoundRect(r, 14, 14, f);
                using (var f = Fill(_l.Accent)) c.DrawRect(r.Left, r.Top + 20, r.Width, 30, f);
                using (var f = Fill(new SKColor(30, 30, 40))) c.DrawCircle(at.X, at.Y - 14, 30, f);
                using (var f = Radial(Pt(at.X - 8, at.Y - 22), 26, new[] { new SKColor(120, 160, 220), new SKColor(20, 30, 60) })) c.DrawCircle(at.X, at.Y - 14, 22, f);
                using (var f = Fill(Alpha(SKColors.White, 0.8f))) c.DrawCircle(at.X - 8, at.Y - 22, 5, f);
                break;
            }
            case Prop.Gift:
            {
                var r = new SKRect(at.X - 64, at.Y - 80, at.X + 64, at.Y + 30);
                using (var f = Fill(_l.Accent)) c.DrawRoundRect(r, 6, 6, f);
                using (var f = Fill(SKColors.White)) { c.DrawRect(at.X - 10, r.Top, 20, r.Height, f); c.DrawRect(r.Left, at.Y - 34, r.Width, 20, f); }
                using (var s = Stroke(Darker(_l.Accent, 0.4f), 3)) c.DrawRoundRect(r, 6, 6, s);
                DrawBow(c, Pt(at.X, r.Top - 6), 60, SKColors.White);
                break;
            }
            case Prop.Fan:
            {
                using (var h = Stroke(new SKColor(160, 110, 60), 10)) c.DrawLine(at.X, at.Y + 40, at.X + 10, at.Y - 40, h);
                using (var f = Fill(Lighter(_l.Secondary, 0.5f))) c.DrawCircle(at.X + 14, at.Y - 100, 66, f);
                DrawFlower(c, Pt(at.X + 14, at.Y - 100), 34, _l.Accent, SKColors.White);
                using (var s = Stroke(Darker(_l.Secondary, 0.3f), 3)) c.DrawCircle(at.X + 14, at.Y - 100, 66, s);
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
                using var e1 = new SKPath(); e1.AddArc(new SKRect(at.X - 26, at.Y - 82, at.X - 8, at.Y - 66), 200, 140); c.DrawPath(e1, eye);
                using var e2 = new SKPath(); e2.AddArc(new SKRect(at.X + 8, at.Y - 82, at.X + 26, at.Y - 66), 200, 140); c.DrawPath(e2, eye);
                using var nose = Fill(new SKColor(240, 130, 140)); c.DrawCircle(at.X, at.Y - 60, 5, nose);
                break;
            }
        }
    }

    private static SKPoint UmbrellaTop(SKPoint hand) => new(hand.X * 0.45f, -360);

    private void DrawUmbrellaCanopy(SKCanvas c, List<Arm> arms)
    {
        var hand = HandPos(arms.MinBy(a => a.Wrist.Y)!);
        var top = UmbrellaTop(hand);
        c.Save();
        c.RotateDegrees(MathF.Sign(hand.X) * 16, top.X, top.Y + 200);
        float r = 330;
        using var canopy = new SKPath();
        canopy.MoveTo(top.X - r, top.Y + 120);
        canopy.CubicTo(top.X - r * 0.9f, top.Y - 90, top.X + r * 0.9f, top.Y - 90, top.X + r, top.Y + 120);
        int ribs = 6;
        for (int i = ribs - 1; i >= 0; i--)
        {
            float x = top.X - r + i * (2 * r / ribs);
            canopy.QuadTo(x + r / ribs, top.Y + 80, x, top.Y + 120);
        }
        canopy.Close();
        using (var f = Radial(Pt(top.X, top.Y - 40), r * 1.1f, new[] { Lighter(_l.Accent, 0.55f), _l.Accent, Darker(_l.Accent, 0.25f) })) c.DrawPath(canopy, f);
        using (var s = Stroke(Darker(_l.Accent, 0.4f), 4)) c.DrawPath(canopy, s);
        using var ribP = Stroke(Alpha(Darker(_l.Accent, 0.4f), 0.5f), 3);
        for (int i = 0; i <= ribs; i++) c.DrawLine(top.X, top.Y - 40, top.X - r + i * (2 * r / ribs), top.Y + 120, ribP);
        using (var tip = Fill(Darker(_l.Accent, 0.4f))) c.DrawCircle(top.X, top.Y - 44, 8, tip);
        c.Restore();
    }

    private void DrawUmbrellaHandle(SKCanvas c, List<Arm> arms)
    {
        var hand = HandPos(arms.MinBy(a => a.Wrist.Y)!);
        var top = UmbrellaTop(hand);
        using var h = Stroke(new SKColor(120, 80, 50), 9);
        c.DrawLine(hand.X + 2, hand.Y + 46, top.X + 8, top.Y - 20, h);
        using var hook = new SKPath();
        hook.MoveTo(hand.X + 2, hand.Y + 46);
        hook.QuadTo(hand.X + 6, hand.Y + 76, hand.X - 20, hand.Y + 70);
        c.DrawPath(hook, h);
    }

    private void DrawBalloon(SKCanvas c, List<Arm> arms)
    {
        var hand = HandPos(arms.MinBy(a => a.Wrist.Y)!);
        var at = new SKPoint(hand.X + 80, -260);
        using var str = Stroke(Alpha(SKColors.White, 0.9f), 2.5f);
        using var sp = new SKPath();
        sp.MoveTo(hand.X, hand.Y);
        sp.QuadTo(hand.X + 80, (hand.Y + at.Y) / 2, at.X, at.Y + 80);
        c.DrawPath(sp, str);
        using var heart = HeartPath(at, 90);
        using (var f = Radial(Pt(at.X - 30, at.Y - 40), 140, new[] { Lighter(_l.Accent, 0.5f), _l.Accent, Darker(_l.Accent, 0.3f) })) c.DrawPath(heart, f);
        using var hl = Fill(Alpha(SKColors.White, 0.55f));
        c.DrawOval(new SKRect(at.X - 60, at.Y - 50, at.X - 30, at.Y - 10), hl);
    }
}
