/*
 * Draws the program's fixed artwork with SkiaSharp, one method per picture. A painter takes a
 * transparent bitmap from NewBitmap, or a framed one from Window, draws on it from back to front
 * (shadow, body, gloss, rim, lettering) and returns it to the caller, who then owns it and
 * disposes it. Positions are pixels of the stated picture size, except in the painters that take a
 * size and work in shares of it. Scattered details come from an Rng made from a fixed text, so the
 * number and order of its calls decide where things land.
 */
using Porami.ContentBuilder.Art;
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;

namespace Porami.ContentBuilder.Resources;

/// <summary>
/// The pictures installed with the program: hearts, name plates, silhouettes, the remaining-count badges,
/// the quiz marks and the interface pieces (buttons, windows, icons).
/// </summary>
public static class BuiltInPainter
{
    /// <summary>
    /// Premultiplied alpha and a fully transparent start are what the painters count on: shadows,
    /// rounded corners and glows leave part of the bitmap undrawn or half covered, and that part
    /// must let the game's background through.
    /// </summary>
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    private static readonly SKColor Pink = Hex("#FF5C9A");
    private static readonly SKColor DeepPink = Hex("#D81B60");

    // ------------------------------------------------------------------ hearts

    public const int HeartWidth = 300, HeartHeight = 280;

    /// <summary>A heart filled from the bottom in proportion to the affinity, with the value written on it.</summary>
    public static SKBitmap Heart(int value)
    {
        // The value is meant to lie between 0 and 100; it is not clamped here, and it is lettered
        // as given.
        var bmp = NewBitmap(HeartWidth, HeartHeight);
        using var c = new SKCanvas(bmp);
        var centre = new SKPoint(150, 120);
        using var heart = Shapes.HeartPath(centre, 118);
        var b = heart.Bounds;
        // The shadow is the same outline moved 6 px down. Save and Restore keep that shift away
        // from the heart itself, which is drawn next over it.
        using (var sh = Soft(Alpha(SKColors.Black, 0.3f), 8)) { c.Save(); c.Translate(0, 6); c.DrawPath(heart, sh); c.Restore(); }
        using (var empty = Vertical(b.Top, b.Bottom, Hex("#FFFFFF"), Hex("#F4E6EC"))) c.DrawPath(heart, empty);
        // Surface of the filling, measured up from the bottom of the outline: 25 leaves it a
        // quarter of the height above the bottom, 0 at the bottom edge and 100 at the top.
        // Dividing by 100f matters, as a whole-number division would give 0 for everything below
        // 100.
        float fillTop = b.Bottom - b.Height * (value / 100f);
        c.Save();
        c.ClipPath(heart, SKClipOperation.Intersect, true);
        // The gradient spans the whole heart, not the filled part, so a given height has the same
        // colour at any value: a low filling shows the dark bottom colours and the light pink
        // appears as it nears the top.
        using (var fill = Vertical(b.Top, b.Bottom, Hex("#FF8DB8"), Hex("#FF3D7F"), Hex("#C2185B")))
            c.DrawRect(new SKRect(b.Left - 2, fillTop, b.Right + 2, b.Bottom + 2), fill);
        // An empty or a full heart has no surface to show, so the wave is left out at both ends.
        if (value > 0 && value < 100)
        {
            // a little wave on the surface of the filling
            using var wave = new SKPath();
            wave.MoveTo(b.Left, fillTop);
            // Six arcs of a sixth of the width each, bending up and down in turn. A quadratic
            // curve reaches halfway to its control point, so the 8 px offsets give waves 4 px
            // high.
            for (int i = 0; i < 6; i++) wave.QuadTo(b.Left + (i + 0.5f) * b.Width / 6, fillTop + ((i & 1) == 0 ? -8 : 8), b.Left + (i + 1) * b.Width / 6, fillTop);
            using var wp = Stroke(Alpha(SKColors.White, 0.7f), 4);
            c.DrawPath(wave, wp);
        }
        using (var gloss = Fill(Alpha(SKColors.White, 0.55f))) c.DrawOval(new SKRect(b.Left + 40, b.Top + 34, b.Left + 100, b.Top + 70), gloss);
        // Ends the clip before the rim is drawn: the 7 px stroke lies half outside the outline,
        // and that half would be cut away.
        c.Restore();
        using (var rim = Stroke(DeepPink, 7)) c.DrawPath(heart, rim);
        if (value == 100) PhotoComposerSparkle(c, new Rng("heart100"), bmp.Width, bmp.Height);
        // "100" has a third digit, so it is lettered a little smaller to stay within the heart.
        using var font = Fonts.Font(value == 100 ? 66 : 72);
        Fonts.Outlined(c, value.ToString(System.Globalization.CultureInfo.InvariantCulture), centre.X, centre.Y + 40, font, SKColors.White, DeepPink, 12);
        return bmp;
    }

    /// <summary>
    /// Scatters seven pale yellow four-pointed stars over a picture w wide and h high. It draws x,
    /// y and size from the caller's Rng in that order, so anything the caller draws from it later
    /// depends on these 21 calls.
    /// </summary>
    private static void PhotoComposerSparkle(SKCanvas c, Rng rng, int w, int h)
    {
        for (int i = 0; i < 7; i++)
        {
            // Centres keep 10 px from the top and the sides and 60 px from the bottom. On the 300
            // x 280 heart that is x from 10 to 290 and y from 10 to 220.
            using var st = Shapes.StarPath(new SKPoint(rng.Range(10, w - 10), rng.Range(10, h - 60)), rng.Range(8, 16), 3, 4);
            using var f = Fill(Hex("#FFF3B0"));
            c.DrawPath(st, f);
        }
    }

    // ------------------------------------------------------------------ name plates and silhouettes

    public const int PlateWidth = 600, PlateHeight = 140;

    /// <summary>The model list's plate: the same ribbon, taller, so that both lines are lettered large enough to read
    /// where the list shows it small (a fifth of the layout's width).</summary>
    public const int ListPlateHeight = 220;

    /// <summary>The list's plate is painted at the plate's width and kept at this one: the list shows it at most
    /// about 330 pixels wide (a 1440 px tall window), and its twelve plates share the picture sheet with the rest
    /// of the list; at the painted size they crowd it, and the list draws them a batch each.</summary>
    public const int ListPlateWidth = 400;

    /// <summary>The model list's plate at <see cref="ListPlateWidth"/>: painted as <see cref="NamePlate"/> paints
    /// it and scaled down, so its lettering keeps its proportions (<see cref="Lettering"/> is in painted pixels).</summary>
    public static SKBitmap ListNamePlate(string fullName, string keyName, SKColor accent)
    {
        using var painted = NamePlate(fullName, keyName, accent, list: true);
        // Keeps the proportions: 220 x 400 / 600 is 146.67, rounded to 147. The cast makes the
        // division a float one, so the fraction is there to be rounded.
        int h = (int)MathF.Round(painted.Height * (float)ListPlateWidth / painted.Width);
        var bmp = NewBitmap(ListPlateWidth, h);
        using var c = new SKCanvas(bmp);
        using var image = SKImage.FromBitmap(painted);
        // Shrinks the plate to two thirds with a cubic filter, which blends neighbouring pixels
        // and so keeps the thin outlines of the letters smooth.
        c.DrawImage(image, new SKRect(0, 0, painted.Width, painted.Height), new SKRect(0, 0, ListPlateWidth, h), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return bmp;
    }

    /// <summary>The sizes and baselines of a plate's two lines, her name and her romanised name, in picture pixels.</summary>
    public readonly record struct PlateLettering(float CentreX, float NameSize, float NameBaseline, float RomajiSize, float RomajiBaseline, float HeartY);

    /// <summary>The list's lines sit right of the middle: the list's heart covers the plate's left end.</summary>
    public static PlateLettering Lettering(string fullName, string keyName, bool list) => list
        ? new(318, Fonts.Fit(fullName, 400, 66), 102, Fonts.Fit(keyName.ToUpperInvariant(), 400, 54), 178, 78)
        : new(300, Fonts.Fit(fullName, 420, 48), 74, 30, 113, 70);

    /// <summary>Her name plate: her name over her romanised name on a ribbon in her colour. <paramref name="list"/>:
    /// the taller plate of the model list.</summary>
    public static SKBitmap NamePlate(string fullName, string keyName, SKColor accent, bool list = false)
    {
        // The two plates differ in height and in what Lettering returns; the ribbon, tails and
        // stitching follow from the bitmap's height, so both go through the same drawing steps.
        var bmp = NewBitmap(PlateWidth, list ? ListPlateHeight : PlateHeight);
        using var c = new SKCanvas(bmp);
        // The 40 px left free at each side are taken up by the tails, which reach x = 0 and x =
        // 600.
        var ribbon = new SKRect(40, 18, 560, bmp.Height - 18);
        var lettering = Lettering(fullName, keyName, list);
        // ribbon tails
        foreach (int s in new[] { -1, 1 })
        {
            // One outline serves both tails: s is -1 on the left and 1 on the right, and
            // multiplying the offsets by it mirrors the shape. The point 22 px out, between
            // corners 40 px out, cuts the notch in the end.
            float x = s < 0 ? ribbon.Left : ribbon.Right;
            using var tail = new SKPath();
            tail.MoveTo(x, ribbon.Top + 22);
            tail.LineTo(x - s * 0, ribbon.Bottom + 10);
            tail.LineTo(x + s * 40, ribbon.Bottom + 10);
            tail.LineTo(x + s * 22, (ribbon.Top + ribbon.Bottom) / 2 + 16);
            tail.LineTo(x + s * 40, ribbon.Top + 22);
            tail.Close();
            using var f = Fill(Darker(accent, 0.3f));
            c.DrawPath(tail, f);
        }
        // The shadow and the ribbon come after the tails, so the ribbon's edge covers the line
        // where the tails join it.
        using (var sh = Soft(Alpha(SKColors.Black, 0.3f), 6)) c.DrawRoundRect(new SKRect(ribbon.Left, ribbon.Top + 5, ribbon.Right, ribbon.Bottom + 5), 20, 20, sh);
        using (var f = Vertical(ribbon.Top, ribbon.Bottom, Lighter(accent, 0.35f), accent, Darker(accent, 0.2f))) c.DrawRoundRect(ribbon, 20, 20, f);
        // Dashes of 10 px with gaps of 6 px, set 10 px inside the ribbon, look like stitching.
        using (var st = Stroke(Alpha(SKColors.White, 0.85f), 3)) { st.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 6f }, 0); c.DrawRoundRect(new SKRect(ribbon.Left + 10, ribbon.Top + 10, ribbon.Right - 10, ribbon.Bottom - 10), 14, 14, st); }
        // The outlines stay dark enough under white however light her colour (a silver plate too).
        var ink = DarkEnoughUnderWhite(Darker(accent, 0.45f));
        using var font = Fonts.Font(lettering.NameSize);
        Fonts.Outlined(c, fullName, lettering.CentreX, lettering.NameBaseline, font, SKColors.White, ink, 7);
        using var small = Fonts.Font(lettering.RomajiSize, bold: true);
        Fonts.Outlined(c, keyName.ToUpperInvariant(), lettering.CentreX, lettering.RomajiBaseline, small, SKColors.White, ink, 5);
        // The two small hearts stand 222 px either side of the plate's middle at 300. They keep to
        // the ribbon and not to lettering.CentreX, which is 318 on the list's plate.
        using var heart = Shapes.HeartPath(new SKPoint(78, lettering.HeartY), 16);
        using var hp = Fill(SKColors.White);
        c.DrawPath(heart, hp);
        using var heart2 = Shapes.HeartPath(new SKPoint(522, lettering.HeartY), 16);
        c.DrawPath(heart2, hp);
        return bmp;
    }

    public const int SilhouetteWidth = 300, SilhouetteHeight = 360;

    /// <summary>Her figure as a dark shape with a question mark: the slot before she is met.</summary>
    public static SKBitmap Silhouette(ModelLook look)
    {
        var bmp = NewBitmap(SilhouetteWidth, SilhouetteHeight);
        using var c = new SKCanvas(bmp);
        var bounds = new SKRect(0, 0, SilhouetteWidth, SilhouetteHeight);
        // The figure gets a layer of its own, because the SrcIn step further down replaces colour
        // according to the alpha already in that layer.
        c.SaveLayer(bounds, null);
        c.Translate(150, 130);
        c.Scale(0.5f);
        new FigurePainter(look, new Pose { Expression = Expression.Calm }).Draw(c);
        // Undoes the shift and the half scale while the layer stays open, so the dark rectangle
        // below covers the whole picture in picture pixels.
        c.ResetMatrix();
        // SrcIn keeps the gradient where the figure has been drawn, in proportion to its alpha,
        // and leaves the rest transparent. The figure's own colours disappear and its outline
        // stays.
        using (var dark = Vertical(0, SilhouetteHeight, Hex("#4A4060"), Hex("#241C33"))) { dark.BlendMode = SKBlendMode.SrcIn; c.DrawRect(bounds, dark); }
        c.Restore();
        // The question mark waits until the layer has been merged, so it keeps its white instead
        // of being darkened with the figure.
        using var font = Fonts.Font(150);
        Fonts.Outlined(c, "?", 150, 190, font, SKColors.White, Alpha(Hex("#241C33"), 0.6f), 10);
        return bmp;
    }

    // ------------------------------------------------------------------ remaining turn-arounds

    public const int BadgeSize = 220;

    /// <summary>
    /// Draws the count n on a disc whose colour tells how many are left.
    /// </summary>
    public static SKBitmap RemainingBadge(int n)
    {
        var bmp = NewBitmap(BadgeSize, BadgeSize);
        using var c = new SKCanvas(bmp);
        float cx = BadgeSize / 2f;
        // Grey for 0, then red, orange and blue for 1 to 3; any other number, a negative one too,
        // gets green.
        var col = n switch { 0 => Hex("#9E9E9E"), 1 => Hex("#FF6B6B"), 2 => Hex("#FFA94D"), 3 => Hex("#4DABF7"), _ => Hex("#51CF66") };
        // The shadow reaches down to 110 + 6 + 96 = 212, which leaves 8 px of the 220 for its
        // blur. The bitmap is square, so cx serves as the middle in both directions.
        using (var sh = Soft(Alpha(SKColors.Black, 0.35f), 8)) c.DrawCircle(cx, cx + 6, 96, sh);
        using (var f = Radial(new SKPoint(cx - 30, cx - 40), 150, new[] { Lighter(col, 0.45f), col, Darker(col, 0.3f) })) c.DrawCircle(cx, cx, 96, f);
        // An 8 px stroke at radius 86 covers 82 to 90, so a 6 px edge of the coloured disc shows
        // outside the white ring.
        using (var r = Stroke(SKColors.White, 8)) c.DrawCircle(cx, cx, 86, r);
        using var small = Fonts.Font(34);
        Fonts.Outlined(c, "残り", cx, 72, small, SKColors.White, Darker(col, 0.4f), 6);
        using var big = Fonts.Font(110);
        Fonts.Outlined(c, n.ToString(System.Globalization.CultureInfo.InvariantCulture), cx, 178, big, SKColors.White, Darker(col, 0.45f), 10);
        return bmp;
    }

    // ------------------------------------------------------------------ quiz marks

    public const int MarkSize = 400;

    /// <summary>The red ring of a right answer with "正解" under it, or "CORRECT" in English.</summary>
    public static SKBitmap CorrectMark(bool english = false)
    {
        var bmp = NewBitmap(MarkSize, MarkSize);
        using var c = new SKCanvas(bmp);
        var red = Hex("#F03E3E");
        // A blurred 70 px stroke behind the 44 px ring stands out 13 px on either side before the
        // blur, which sets the ring off from whatever lies under the mark.
        using (var glow = Soft(Alpha(Hex("#FFC9C9"), 0.9f), 14)) { var g = Stroke(Alpha(Hex("#FFC9C9"), 0.9f), 70); g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12); c.DrawCircle(200, 190, 140, g); g.Dispose(); }
        using (var ring = Stroke(red, 44)) c.DrawCircle(200, 190, 140, ring);
        // The arc's box has the ring's centre (200, 190) and a radius of 130, inside the ring's
        // 118 to 162. Skia counts angles clockwise from the right, so 200 plus 70 degrees runs
        // over the upper left up to the top, where the light falls.
        using (var hl = Stroke(Alpha(SKColors.White, 0.5f), 8)) { using var a = new SKPath(); a.AddArc(new SKRect(70, 60, 330, 320), 200, 70); c.DrawPath(a, hl); }
        string word = english ? "CORRECT" : "正解";
        // The seven English letters go through Fonts.Fit with a width of 360, while the two
        // Japanese characters take the full size of 64.
        using var font = Fonts.Font(english ? Fonts.Fit(word, 360, 64) : 64);
        // Lettered last, since the word overlaps the lower part of the ring and its white outline
        // has to part the two.
        Fonts.Outlined(c, word, 200, 380, font, red, SKColors.White, 12);
        return bmp;
    }

    /// <summary>
    /// The counterpart of CorrectMark: a blue cross whose strokes meet at (200, 190), the centre of
    /// the red ring, so the two marks sit at the same place in their pictures.
    /// </summary>
    public static SKBitmap WrongMark()
    {
        var bmp = NewBitmap(MarkSize, MarkSize);
        using var c = new SKCanvas(bmp);
        var blue = Hex("#1C7ED6");
        using (var g = Stroke(Alpha(Hex("#D0EBFF"), 0.9f), 80, SKStrokeCap.Round))
        {
            // Both strokes of the blurred underlay are drawn before the cross itself; otherwise
            // the pale glow of the second would lie over the first blue stroke. At 80 px against
            // 48 it stands out 16 px on either side.
            g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12);
            c.DrawLine(80, 70, 320, 310, g);
            c.DrawLine(320, 70, 80, 310, g);
        }
        using (var x = Stroke(blue, 48, SKStrokeCap.Round))
        {
            c.DrawLine(80, 70, 320, 310, x);
            c.DrawLine(320, 70, 80, 310, x);
        }
        // Runs along the upper left arm, about 7 px off its middle line, and so stays well inside
        // the 48 px stroke.
        using (var hl = Stroke(Alpha(SKColors.White, 0.45f), 8, SKStrokeCap.Round)) c.DrawLine(96, 76, 160, 140, hl);
        return bmp;
    }

    // ------------------------------------------------------------------ interface pieces

    public static readonly (string Name, SKColor Color)[] ButtonColours =
    {
        ("pink", Hex("#FF6FA5")), ("blue", Hex("#4DABF7")), ("green", Hex("#51CF66")), ("orange", Hex("#FFA94D")),
        ("purple", Hex("#9775FA")), ("gray", Hex("#ADB5BD")), ("red", Hex("#FF6B6B")), ("yellow", Hex("#FCC419")),
    };

    public const int ButtonWidth = 480, ButtonHeight = 120;

    /// <summary>A pill button: rounded ends of constant radius, so it stretches well as nine slices.</summary>
    public static SKBitmap Button(SKColor col, bool pressed = false)
    {
        var bmp = NewBitmap(ButtonWidth, ButtonHeight);
        using var c = new SKCanvas(bmp);
        // The face is 100 px high, so a corner radius of 50 makes the ends half circles. The 14 px
        // left at the bottom hold the darker base, which reaches 8 px lower than the face.
        var r = new SKRect(8, 6, ButtonWidth - 8, ButtonHeight - 14);
        // Pressing moves the face 6 px down onto a base that stays put, so 2 px of the base remain
        // visible below it. The bitmap keeps its size, so swapping the two pictures does not move
        // the button.
        float dy = pressed ? 6 : 0;
        using (var base_ = Fill(Darker(col, 0.35f))) c.DrawRoundRect(new SKRect(r.Left, r.Top + 8, r.Right, r.Bottom + 8), 50, 50, base_);
        var top = new SKRect(r.Left, r.Top + dy, r.Right, r.Bottom + dy);
        using (var f = Vertical(top.Top, top.Bottom, Lighter(col, 0.3f), col, Darker(col, 0.08f))) c.DrawRoundRect(top, 50, 50, f);
        // The gloss covers the upper half of the face. Its box is 44 px high, less than two radii
        // of 30, so Skia shrinks the corners to 22 and the ends come out round.
        using (var gloss = Vertical(top.Top, top.MidY, Alpha(SKColors.White, 0.55f), Alpha(SKColors.White, 0.05f)))
            c.DrawRoundRect(new SKRect(top.Left + 18, top.Top + 6, top.Right - 18, top.MidY), 30, 30, gloss);
        // The radius shrinks with the inset, 50 - 4 = 46, which keeps the rim at an even distance
        // from the edge around the ends.
        using (var rim = Stroke(Alpha(SKColors.White, 0.9f), 4)) c.DrawRoundRect(new SKRect(top.Left + 4, top.Top + 4, top.Right - 4, top.Bottom - 4), 46, 46, rim);
        return bmp;
    }

    /// <summary>
    /// Draws the framed window that MissWindow, TutorialPanel and FinishWindow then draw their
    /// content on. A null title leaves out the band at the top; the frame is the same either way.
    /// </summary>
    public static SKBitmap Window(int w, int h, SKColor accent, string? title)
    {
        var bmp = NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        // The margin is widest at the bottom, 22 px, because the shadow is drawn 8 px lower than
        // the window and then blurred.
        var r = new SKRect(16, 14, w - 16, h - 22);
        using (var sh = Soft(Alpha(SKColors.Black, 0.35f), 12)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 8, r.Right, r.Bottom + 8), 36, 36, sh);
        using (var f = Vertical(r.Top, r.Bottom, Hex("#FFFFFF"), Hex("#FFF4F8"))) c.DrawRoundRect(r, 36, 36, f);
        // An 8 px stroke set 4 px in has its outer side exactly on the window's edge; its radius
        // of 32 is the window's 36 less the inset.
        using (var b = Stroke(accent, 8)) c.DrawRoundRect(new SKRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - 4), 32, 32, b);
        using (var b2 = Stroke(Alpha(accent, 0.35f), 3)) c.DrawRoundRect(new SKRect(r.Left + 16, r.Top + 16, r.Right - 16, r.Bottom - 16), 22, 22, b2);
        if (title != null)
        {
            // The band is 340 px wide whatever w is and rises 4 px above the window's top edge,
            // covering the frame there. It runs from y = 10 to y = 84.
            var band = new SKRect(w / 2f - 170, r.Top - 4, w / 2f + 170, r.Top + 70);
            using (var f = Vertical(band.Top, band.Bottom, Lighter(accent, 0.2f), accent)) c.DrawRoundRect(band, 30, 30, f);
            float size = Fonts.Fit(title, band.Width - 40, 46);
            using var font = Fonts.Font(size);
            // Text is placed by its baseline, so it goes about a third of its size below the
            // band's middle to look centred: at size 46 that is 47 + 16.56 = 63.56.
            Fonts.Outlined(c, title, w / 2f, band.MidY + size * 0.36f, font, SKColors.White, Darker(accent, 0.4f), 7);
        }
        return bmp;
    }

    /// <summary>
    /// A plainer relative of Window, with no title and no double frame. The white is a tenth
    /// transparent, so the background shows faintly through the panel.
    /// </summary>
    public static SKBitmap Panel(int w, int h)
    {
        var bmp = NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        var r = new SKRect(12, 10, w - 12, h - 16);
        using (var sh = Soft(Alpha(SKColors.Black, 0.28f), 10)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 6, r.Right, r.Bottom + 6), 28, 28, sh);
        using (var f = Fill(Alpha(SKColors.White, 0.9f))) c.DrawRoundRect(r, 28, 28, f);
        using (var b = Stroke(Alpha(Hex("#E0C3D0"), 1f), 3)) c.DrawRoundRect(r, 28, 28, b);
        return bmp;
    }

    /// <summary>
    /// The sound button in its two states: pink with sound waves when on, grey with a small cross
    /// when off. The disc, rim and speaker are shared, so the picture does not jump when the state
    /// changes.
    /// </summary>
    public static SKBitmap Speaker(bool on)
    {
        var bmp = NewBitmap(128, 128);
        using var c = new SKCanvas(bmp);
        var col = on ? Pink : Hex("#868E96");
        // The gradient's centre lies up and to the left of the disc's, which makes the disc look
        // lit from that side.
        using (var f = Radial(new SKPoint(50, 44), 90, new[] { Lighter(col, 0.4f), col })) c.DrawCircle(64, 64, 58, f);
        using (var rim = Stroke(SKColors.White, 5)) c.DrawCircle(64, 64, 54, rim);
        using var body = new SKPath();
        body.MoveTo(34, 52); body.LineTo(50, 52); body.LineTo(70, 34); body.LineTo(70, 94); body.LineTo(50, 76); body.LineTo(34, 76); body.Close();
        using (var w = Fill(SKColors.White)) c.DrawPath(body, w);
        using var s = Stroke(SKColors.White, 6);
        if (on)
        {
            // Starting at -50 and sweeping 100 degrees puts the arc evenly around the direction
            // straight right, so both waves open away from the speaker at its mid height, y = 64.
            using var a1 = new SKPath(); a1.AddArc(new SKRect(60, 46, 88, 82), -50, 100); c.DrawPath(a1, s);
            using var a2 = new SKPath(); a2.AddArc(new SKRect(56, 34, 104, 94), -50, 100); c.DrawPath(a2, s);
        }
        else
        {
            // The cross fills the space the waves would take and is centred on the same height.
            c.DrawLine(80, 50, 100, 78, s);
            c.DrawLine(100, 50, 80, 78, s);
        }
        return bmp;
    }

    /// <summary>
    /// A pink round button with a chevron pointing right or left.
    /// </summary>
    public static SKBitmap Arrow(bool right)
    {
        var bmp = NewBitmap(128, 128);
        using var c = new SKCanvas(bmp);
        using (var sh = Soft(Alpha(SKColors.Black, 0.3f), 5)) c.DrawCircle(64, 68, 56, sh);
        using (var f = Radial(new SKPoint(50, 44), 90, new[] { Lighter(Pink, 0.4f), Pink })) c.DrawCircle(64, 64, 56, f);
        using (var rim = Stroke(SKColors.White, 5)) c.DrawCircle(64, 64, 52, rim);
        using var p = new SKPath();
        // The two shapes mirror each other about x = 64: 52 becomes 76 and 84 becomes 44. The path
        // is left open, so stroking it gives a chevron and not a triangle.
        if (right) { p.MoveTo(52, 36); p.LineTo(84, 64); p.LineTo(52, 92); }
        else { p.MoveTo(76, 36); p.LineTo(44, 64); p.LineTo(76, 92); }
        using var s = Stroke(SKColors.White, 14);
        c.DrawPath(p, s);
        return bmp;
    }

    public static SKBitmap BackButton()
    {
        var bmp = NewBitmap(200, 110);
        using var c = new SKCanvas(bmp);
        // The button is 88 px high with a radius of 44, so its ends are half circles. The larger
        // margin below, 14 px, holds the shadow.
        var r = new SKRect(8, 8, 192, 96);
        using (var sh = Soft(Alpha(SKColors.Black, 0.3f), 5)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 5, r.Right, r.Bottom + 5), 44, 44, sh);
        using (var f = Vertical(r.Top, r.Bottom, Hex("#FFFFFF"), Hex("#FFE3EE"))) c.DrawRoundRect(r, 44, 44, f);
        using (var b = Stroke(Pink, 5)) c.DrawRoundRect(r, 44, 44, b);
        using var p = new SKPath();
        // The chevron's tip lies at y = 52, halfway down the button, and the lettering starts to
        // the right of it.
        p.MoveTo(58, 30); p.LineTo(34, 52); p.LineTo(58, 74);
        using (var s = Stroke(Pink, 10)) c.DrawPath(p, s);
        using var font = Fonts.Font(34);
        Fonts.Outlined(c, "もどる", 118, 64, font, DeepPink, SKColors.White, 0);
        return bmp;
    }

    /// <summary>
    /// A white five-pointed star over a soft glow. Measures are shares of size, so it looks alike
    /// at any size: at 64 the points reach 30.4 px from the middle, just short of the edge.
    /// </summary>
    public static SKBitmap Star(int size)
    {
        var bmp = NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        float h = size / 2f;
        using (var g = Soft(Alpha(SKColors.White, 0.6f), size * 0.08f)) c.DrawCircle(h, h, size * 0.2f, g);
        using var st = Shapes.StarPath(new SKPoint(h, h), h * 0.95f, h * 0.28f, 5);
        using var f = Fill(SKColors.White);
        c.DrawPath(st, f);
        return bmp;
    }

    /// <summary>
    /// Differs from Star in its four points and much thinner waist, 0.12 of the half size against
    /// 0.28, and in a glow that fills the picture.
    /// </summary>
    public static SKBitmap Sparkle(int size)
    {
        var bmp = NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        float h = size / 2f;
        // The glow reaches zero alpha exactly at the picture's edge, so no border shows where the
        // bitmap ends.
        using (var g = Radial(new SKPoint(h, h), h, new[] { Alpha(SKColors.White, 0.8f), Alpha(SKColors.White, 0) })) c.DrawCircle(h, h, h, g);
        using var st = Shapes.StarPath(new SKPoint(h, h), h * 0.95f, h * 0.12f, 4);
        using var f = Fill(SKColors.White);
        c.DrawPath(st, f);
        return bmp;
    }

    public static SKBitmap SoftDot(int size)
    {
        var bmp = NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        float h = size / 2f;
        // The middle stop makes the dot fall off faster near its centre than an even fade would:
        // alpha is down to a half at 0.4 of the radius. At size 64 that is 12.8 px from the
        // middle, with nothing left at 32.
        using var g = Radial(new SKPoint(h, h), h, new[] { SKColors.White, Alpha(SKColors.White, 0.5f), Alpha(SKColors.White, 0) }, new[] { 0f, 0.4f, 1f });
        c.DrawCircle(h, h, h, g);
        return bmp;
    }

    /// <summary>The game's icon for the window and the desktop menu: a white heart on a rounded pink tile.</summary>
    public static SKBitmap AppIcon(int size)
    {
        var bmp = NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        // Corner radius and margin follow the size: a 256 px icon has corners of about 56 px and a
        // margin of about 10.
        float r = size * 0.22f, pad = size * 0.04f;
        var tile = new SKRect(pad, pad, size - pad, size - pad);
        using (var fill = Vertical(tile.Top, tile.Bottom, Hex("#FF8DB8"), Hex("#FF3D7F"), Hex("#C2185B"))) c.DrawRoundRect(tile, r, r, fill);
        // The heart's centre sits slightly above the middle, at 0.47 of the height, which leaves
        // room for the shadow falling below it.
        using var hp = Shapes.HeartPath(new SKPoint(size / 2f, size * 0.47f), size * 0.3f);
        using (var sh = Soft(Alpha(SKColors.Black, 0.25f), size / 40f)) { c.Save(); c.Translate(0, size / 50f); c.DrawPath(hp, sh); c.Restore(); }
        using (var f = Fill(SKColors.White)) c.DrawPath(hp, f);
        return bmp;
    }

    /// <summary>
    /// A bare white heart without shadow or rim, filling most of a square picture.
    /// </summary>
    public static SKBitmap HeartParticle(int size)
    {
        var bmp = NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        using var hp = Shapes.HeartPath(new SKPoint(size / 2f, size / 2f), size * 0.4f);
        using var f = Fill(SKColors.White);
        c.DrawPath(hp, f);
        return bmp;
    }

    /// <summary>The name in large letters over a band with its kana, or in English with what the game is.</summary>
    public static SKBitmap TitleLogo() => TitleLogo(english: false);

    /// <summary>
    /// Draws the word in four passes from one starting point, then the heart, the stars and the
    /// band with its second line. The language changes that second line and nothing else.
    /// </summary>
    public static SKBitmap TitleLogo(bool english)
    {
        var bmp = NewBitmap(640, 300);
        using var c = new SKCanvas(bmp);
        using var big = new SKFont(Fonts.Bold, 150) { Edging = SKFontEdging.Antialias };
        string word = "Porami";
        // The measured width centres the word and also places the heart after its last letter.
        // With a width of 500 the word would start at x = 70 and the heart's centre would be at
        // 586.
        float width = big.MeasureText(word);
        float x = 320 - width / 2, y = 160;
        using (var sh = new SKPaint { Color = Alpha(Hex("#6A1B4D"), 0.5f), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) })
            c.DrawText(word, x + 6, y + 10, SKTextAlign.Left, big, sh);
        // The outlines are stacked from wide to narrow. Half of a stroke lies outside the letters,
        // so 22 px of white shows 11 px out and the 8 px of pink covers the inner 4, leaving a
        // white edge of 7.
        using (var o = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeJoin = SKStrokeJoin.Round })
            c.DrawText(word, x, y, SKTextAlign.Left, big, o);
        using (var o2 = new SKPaint { Color = DeepPink, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeJoin = SKStrokeJoin.Round })
            c.DrawText(word, x, y, SKTextAlign.Left, big, o2);
        // The fill comes last and hides the inner halves of both strokes, so the letters keep
        // their true thickness.
        using (var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - 110), new SKPoint(0, y + 10), new[] { Hex("#FFB3D1"), Hex("#FF5C9A"), Hex("#C2185B") }, null, SKShaderTileMode.Clamp) })
            c.DrawText(word, x, y, SKTextAlign.Left, big, f);
        using (var hp = Shapes.HeartPath(new SKPoint(x + width + 16, y - 110), 26))
        using (var f = Fill(Hex("#FF3D7F"))) { c.DrawPath(hp, f); using var s = Stroke(SKColors.White, 5); c.DrawPath(hp, s); }
        // Passing 250 instead of the full 300 keeps the stars' centres at y = 190 or higher, above
        // the band's top at 196.
        PhotoComposerSparkle(c, new Rng("logo"), 640, 250);
        var band = new SKRect(170, 196, 470, 270);
        using (var f = Vertical(band.Top, band.Bottom, Hex("#FF8DB8"), DeepPink)) c.DrawRoundRect(band, 36, 36, f);
        using (var s = Stroke(SKColors.White, 5)) c.DrawRoundRect(band, 36, 36, s);
        string under = english ? "PHOTO COLLECTION" : "ポラミ";
        // The English line is fitted to 260 px, which leaves 20 px at either side of the 300 px
        // band.
        using var kana = Fonts.Font(english ? Fonts.Fit(under, 260, 52) : 52);
        Fonts.Outlined(c, under, 320, english ? 246 : 252, kana, SKColors.White, Darker(DeepPink, 0.3f), 6);
        return bmp;
    }

    public static SKBitmap TitleBackground()
    {
        var bmp = NewBitmap(720, 1280);
        using var c = new SKCanvas(bmp);
        using (var bg = Vertical(0, 1280, Hex("#FFD6E7"), Hex("#FFC1D9"), Hex("#C9B6FF"))) c.DrawRect(0, 0, 720, 1280, bg);
        // One Rng feeds the light spots, the snapshots and the hearts in turn. Adding or removing
        // a call moves everything drawn after it.
        var rng = new Rng("title");
        ScenePainter.Bokeh(c, 720, 1280, rng, 40, new[] { SKColors.White, Hex("#FFE3F0"), Hex("#E5DBFF") }, 0, 1280, 20, 90, 0.5f);
        // tilted snapshots scattered on the table, each a tiny back view of one of the models
        for (int i = 0; i < 6; i++)
        {
            // Takes every second group, at indexes 0, 2, 4, 6, 8 and 10, so the six snapshots show
            // six different models.
            var look = Looks.For(Looks.FemaleGroups[i * 2 % 12], "n");
            // Two columns and three rows: i % 2 picks the column and the whole-number division i /
            // 2 the row. For i = 3 that is (580, 620) before the random shift of up to 30 px.
            float px = 140 + (i % 2) * 440 + rng.Range(-30, 30), py = 240 + (i / 2) * 380 + rng.Range(-30, 30);
            c.Save();
            // Turns about the snapshot's own centre, so paper, shadow and photo tilt together. The
            // outer Save holds this turn and the inner one the photo's clip and scale.
            c.RotateDegrees(rng.Range(-16, 16), px, py);
            using (var sh = Soft(Alpha(SKColors.Black, 0.3f), 10)) c.DrawRect(px - 110, py - 130 + 8, 220, 270, sh);
            using (var paper = Fill(SKColors.White)) c.DrawRect(px - 110, py - 130, 220, 270, paper);
            c.Save();
            // The photo is 192 x 202 px on a paper of 220 x 270, which leaves a border of 14 px at
            // the top and sides and 54 px at the bottom, as on an instant print.
            c.ClipRect(new SKRect(px - 96, py - 116, px + 96, py + 86));
            c.Translate(px - 96, py - 116);
            // Lets the scene and the figure be painted as if 720 px wide. The scene's 760 px of
            // height become about 202.7, just enough to fill the 202 px opening.
            c.Scale(192f / 720f);
            ScenePainter.Paint(c, look.Setting, look.TimeOfDay, 720, 760, look.GroupId + "title");
            c.Translate(360, 420);
            c.Scale(0.98f);
            new FigurePainter(look, new Pose { View = View.Back }).Draw(c);
            c.Restore();
            c.Restore();
        }
        // A white veil, strongest halfway down, softens the snapshots so that what the title
        // screen shows over them stands out. The hearts come later and keep their full strength.
        using (var veil = Vertical(0, 1280, Alpha(SKColors.White, 0.1f), Alpha(SKColors.White, 0.45f), Alpha(SKColors.White, 0.1f))) c.DrawRect(0, 0, 720, 1280, veil);
        using var hf = Fill(Alpha(SKColors.White, 0.8f));
        for (int i = 0; i < 18; i++)
        {
            using var h = Shapes.HeartPath(new SKPoint(rng.Range(0, 720), rng.Range(0, 1280)), rng.Range(8, 22));
            c.DrawPath(h, hf);
        }
        return bmp;
    }

    public static SKBitmap MissWindow()
    {
        // Window has finished with its own canvas by now; a second canvas on the same bitmap draws
        // over the frame.
        var bmp = Window(600, 380, Hex("#4DABF7"), "ミス！");
        using var c = new SKCanvas(bmp);
        using var font = Fonts.Font(46);
        Fonts.Outlined(c, "振り向いてもらえなかった…", 300, 200, Fonts.Font(Fonts.Fit("振り向いてもらえなかった…", 500, 40)), Hex("#1864AB"), SKColors.White, 0);
        using var hp = Shapes.HeartPath(new SKPoint(300, 280), 34);
        using var f = Fill(Hex("#A5D8FF"));
        c.DrawPath(hp, f);
        using var crack = Stroke(SKColors.White, 6);
        using var cp = new SKPath();
        // A zigzag from y = 252 to y = 310 through the heart centred at (300, 280), in white,
        // makes it look broken.
        cp.MoveTo(300, 252); cp.LineTo(290, 272); cp.LineTo(308, 286); cp.LineTo(296, 310);
        c.DrawPath(cp, crack);
        return bmp;
    }

    /// <summary>
    /// The how-to-play window: a picture of the tap at the top and the rules below it, lettered in
    /// Japanese.
    /// </summary>
    public static SKBitmap TutorialPanel()
    {
        var bmp = Window(640, 900, Pink, "あそびかた");
        using var c = new SKCanvas(bmp);
        // a glowing target with a finger about to tap it
        using (var g = Radial(new SKPoint(320, 330), 150, new[] { Alpha(Hex("#FFF3B0"), 0.9f), Alpha(Hex("#FFB3D1"), 0.5f), Alpha(Hex("#FFB3D1"), 0) }, new[] { 0f, 0.5f, 1f })) c.DrawCircle(320, 330, 150, g);
        using (var ring = Stroke(Pink, 10)) c.DrawCircle(320, 330, 70, ring);
        using (var finger = Fill(Hex("#FBE3D3")))
        {
            // The finger points at the target from the lower right. Its tip lies about 92 px from
            // the target's centre, close to the ring of radius 70, and it is thicker at the far
            // end, which makes it seem to come towards the target.
            using var fp = Paint.Limb(new SKPoint(380, 400), 26, new SKPoint(470, 540), 36);
            c.DrawPath(fp, finger);
            using var s = Stroke(Hex("#B07A6A"), 4);
            c.DrawPath(fp, s);
        }
        // The time limit and the number of misses are plain text here and read from no setting, so
        // a change to those rules in the game needs a change here as well.
        string[] lines = { "動く光をタップして", "彼女を振り向かせよう！", "", "制限時間は7.5秒", "ミスは3回まで" };
        float y = 600;
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                using var f = Fonts.Font(Fonts.Fit(line, 540, 44));
                Fonts.Outlined(c, line, 320, y, f, Hex("#AD1457"), SKColors.White, 0);
            }
            // The step is taken for the empty line too, and that makes the gap: the baselines are
            // 600, 656, 768 and 824, with 712 left blank.
            y += 56;
        }
        return bmp;
    }

    public static SKBitmap GameOver()
    {
        var bmp = NewBitmap(640, 320);
        using var c = new SKCanvas(bmp);
        using var big = Fonts.Font(110);
        // A blurred black copy 10 px lower lies under the lettering. Both are centred on x = 320,
        // so they line up whatever the width of the font.
        using (var sh = new SKPaint { Color = Alpha(SKColors.Black, 0.45f), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) })
            c.DrawText("GAME OVER", 320, 170, SKTextAlign.Center, big, sh);
        Fonts.Outlined(c, "GAME OVER", 320, 160, big, Hex("#FFE066"), Hex("#5F3DC4"), 16);
        using var small = Fonts.Font(44);
        Fonts.Outlined(c, "ゲームオーバー", 320, 250, small, SKColors.White, Hex("#5F3DC4"), 8);
        return bmp;
    }

    public static SKBitmap FinishWindow()
    {
        var bmp = Window(600, 380, Hex("#FCC419"), "おしまい");
        using var c = new SKCanvas(bmp);
        using var big = Fonts.Font(96);
        Fonts.Outlined(c, "FINISH!", 300, 230, big, Hex("#FF6FA5"), SKColors.White, 10);
        // The stars are scattered after the lettering and may lie on it. The height of 340 in
        // place of 380 keeps their centres at y = 280 or higher, clear of the frame at the bottom.
        PhotoComposerSparkle(c, new Rng("finish"), 600, 340);
        return bmp;
    }

    /// <summary>
    /// A 640 x 100 strip for the game itself, with its name on the left and a slogan on the right.
    /// </summary>
    public static SKBitmap AdBanner()
    {
        var bmp = NewBitmap(640, 100);
        using var c = new SKCanvas(bmp);
        using (var f = Linear(new SKPoint(0, 0), new SKPoint(640, 0), new[] { Hex("#FF6FA5"), Hex("#9775FA") })) c.DrawRect(0, 0, 640, 100, f);
        ScenePainter.Bokeh(c, 640, 100, new Rng("ad"), 10, new[] { SKColors.White }, 0, 100, 8, 30, 0.3f);
        using var logo = Fonts.Font(44);
        Fonts.Outlined(c, "Porami", 110, 66, logo, SKColors.White, Hex("#AD1457"), 6);
        string text = "彼女を振り向かせよう！今すぐプレイ";
        // The slogan is fitted to 400 px around x = 420, so it should keep between 220 and 620,
        // clear of the name centred at 110.
        using var f2 = Fonts.Font(Fonts.Fit(text, 400, 30));
        Fonts.Outlined(c, text, 420, 62, f2, SKColors.White, Alpha(Hex("#5F3DC4"), 0.8f), 5);
        using var border = Stroke(Alpha(SKColors.White, 0.8f), 4);
        // The rectangle is set 2 px in because half of the 4 px stroke lies outside it; its outer
        // side then falls exactly on the banner's edge.
        c.DrawRect(2, 2, 636, 96, border);
        return bmp;
    }

    /// <summary>The tap target of the turn-around: a glowing ring on transparency.</summary>
    public static SKBitmap TapArea()
    {
        var bmp = NewBitmap(256, 256);
        using var c = new SKCanvas(bmp);
        // Alpha falls to zero at the radius of 128, half the picture's width, so the glow fades
        // out before the edge and the square bitmap does not show.
        using (var glow = Radial(new SKPoint(128, 128), 128, new[] { Alpha(Hex("#FFF9DB"), 0.95f), Alpha(Hex("#FFD43B"), 0.55f), Alpha(Hex("#FF8DB8"), 0.25f), Alpha(Hex("#FF8DB8"), 0) }, new[] { 0f, 0.35f, 0.7f, 1f }))
            c.DrawCircle(128, 128, 128, glow);
        using (var ring = Stroke(Alpha(SKColors.White, 0.95f), 8)) c.DrawCircle(128, 128, 74, ring);
        // The white ring covers radii 70 to 78 and the pink one 86 to 90, so 8 px of glow remain
        // between them.
        using (var ring2 = Stroke(Alpha(Hex("#FF5C9A"), 0.8f), 4)) c.DrawCircle(128, 128, 88, ring2);
        using var hp = Shapes.HeartPath(new SKPoint(128, 128), 30);
        using var f = Fill(Alpha(SKColors.White, 0.95f));
        c.DrawPath(hp, f);
        return bmp;
    }

    /// <summary>The selection scene's background: a soft stage with a pedestal for the carousel.</summary>
    /// <param name="backdrop">A studio's 720 x 1280 picture in place of the drawn gradient; the lights and the
    /// stage are drawn over it all the same.</param>
    public static SKBitmap SelectionBackground(SKBitmap? backdrop = null)
    {
        var bmp = NewBitmap(720, 1280);
        using var c = new SKCanvas(bmp);
        // A studio picture is stretched to 720 x 1280 whatever its own proportions. It is not
        // disposed here and stays the caller's.
        if (backdrop != null) c.DrawBitmap(backdrop, new SKRect(0, 0, 720, 1280));
        else using (var bg = Vertical(0, 1280, Hex("#2B1A4A"), Hex("#6A3D8F"), Hex("#F3A5C8"))) c.DrawRect(0, 0, 720, 1280, bg);
        var rng = new Rng("c_0001");
        // spotlights from above onto the carousel
        SKColor[] cols = { Hex("#FFD6E7"), Hex("#D0BFFF"), Hex("#FFF3BF") };
        for (int i = 0; i < 3; i++)
        {
            // The beams leave the top edge at x = 120, 360 and 600 and widen to one shared base,
            // from 100 to 620 at y = 900, where the stage begins.
            float x = 120 + i * 240;
            using var beam = Linear(new SKPoint(x, 0), new SKPoint(360, 900), new[] { Alpha(cols[i], 0.45f), Alpha(cols[i], 0) });
            // Screen can lighten what is below but not darken it, so the beams add up where they
            // cross and work over a studio's backdrop as well as over the gradient.
            beam.BlendMode = SKBlendMode.Screen;
            using var p = new SKPath();
            p.MoveTo(x - 16, 0); p.LineTo(x + 16, 0); p.LineTo(360 + 260, 900); p.LineTo(360 - 260, 900); p.Close();
            c.DrawPath(p, beam);
        }
        // Drawn before the stage, so light spots that fall low in the picture end up behind it.
        ScenePainter.Bokeh(c, 720, 1280, rng, 40, new[] { Hex("#FFB3D1"), Hex("#E5DBFF"), SKColors.White }, 0, 1280, 14, 70, 0.45f);
        // round stage
        using (var shadow = Soft(Alpha(Hex("#1A0F2E"), 0.6f), 30)) c.DrawOval(new SKRect(40, 960, 680, 1150), shadow);
        using (var top = Vertical(900, 1080, Hex("#FFFFFF"), Hex("#F8D7E8"), Hex("#E6A8CB"))) c.DrawOval(new SKRect(60, 900, 660, 1080), top);
        using (var rim = Stroke(Hex("#FF8DB8"), 6)) c.DrawOval(new SKRect(60, 900, 660, 1080), rim);
        // The white glow is centred on the stage, but the flat oval cuts it off above and below
        // while it fades towards the sides.
        using (var glow = Radial(new SKPoint(360, 990), 300, new[] { Alpha(SKColors.White, 0.7f), Alpha(SKColors.White, 0) })) c.DrawOval(new SKRect(120, 930, 600, 1050), glow);
        using var star = Fill(Alpha(SKColors.White, 0.9f));
        for (int i = 0; i < 36; i++)
        {
            // The stars stay at y = 800 or higher, which keeps them off the stage that starts at
            // 900.
            using var s = Shapes.StarPath(new SKPoint(rng.Range(0, 720), rng.Range(0, 800)), rng.Range(3, 9), 1.5f, 4);
            c.DrawPath(s, star);
        }
        return bmp;
    }
}
