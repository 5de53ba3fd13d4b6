/*
 * Draws the finished photos of a model as bitmaps, and cuts carousel circles and thumbnails from
 * pictures. Render paints the setting, places the figure with Figure, adds what the photo type
 * calls for and finishes with Atmosphere; "circle" goes to RenderCircle, which crops a back view
 * through CircleFrame. Each step paints over the one before, so the order of calls decides what
 * covers or tints what. Random placement comes from generators seeded with the picture's name. The
 * bitmaps returned are new and belong to the caller.
 */
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;

namespace Porami.ContentBuilder.Art;

/// <summary>
/// Composes the photos of one model variant: the setting, the figure in a pose chosen for the photo type,
/// light that ties the two together, and the finishing touches (message cards, hearts, the gold frame).
/// </summary>
public static class PhotoComposer
{
    /// <summary>
    /// The drawing helpers read Width and Height directly instead of asking the canvas, so a canvas
    /// passed to them has to be of this size.
    /// </summary>
    public const int Width = 720;
    public const int Height = 1280;
    public const int CircleSize = 512;
    public const int ThumbSize = 240;

    /// <summary>Where the figure's head sits and how large she is drawn, per shot.</summary>
    private readonly record struct Shot(float X, float Y, float Scale);

    /// <summary>
    /// Shared by "back", "return" and the carousel circle, so she keeps her place and size between
    /// them. The crop in RenderCircle is set by hand to this position and has to move with it.
    /// </summary>
    private static readonly Shot Full = new(360, 420, 0.98f);

    /// <summary>
    /// Each name needs a branch in Render, which throws on names it does not know; "circle" is
    /// handled before the switch.
    /// </summary>
    public static readonly string[] PhotoTypes =
        { "back", "return", "front", "message0", "message50", "message100", "free1", "free2", "backGround", "circle", "secret" };

    /// <summary>The photo types with words painted on them: they are drawn once more in English ("_en").</summary>
    public static bool HasWords(string type) => type is "message0" or "message50" or "message100";

    /// <summary>The name of the English drawing of a picture with words, beside the Japanese one.</summary>
    public static string EnglishName(string name) => name + "_en";

    /// <summary>
    /// The english flag only changes the words on the message cards. The size is Width x Height,
    /// except for "circle", which comes back as a CircleSize square.
    /// </summary>
    public static SKBitmap Render(ModelLook look, string type, bool english = false)
    {
        if (type == "circle") return RenderCircle(look);
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Black);
        // The seed holds the photo type but not the language, so the Japanese and English drawings
        // of a message start from the same seed.
        string seed = look.Name(type);
        // This seed leaves the photo type out, so the setting gets the same one in all photos of a
        // variant.
        ScenePainter.Paint(c, look.Setting, look.TimeOfDay, Width, Height, look.GroupId + look.Variant);
        switch (type)
        {
            case "back": Figure(c, look, new Pose { View = View.Back, Arms = BackArms(look) }, Full); break;
            case "return": Figure(c, look, new Pose { View = View.Front, Arms = BackArms(look), Expression = look.Male ? Expression.Calm : Expression.Smile, LookX = 0.2f }, Full); break;
            case "front": Front(c, look); break;
            case "message0":
                Figure(c, look, new Pose { Expression = Expression.Shy, Arms = ArmPose.Clasped, HeadTilt = 5, LookX = -0.6f }, new Shot(360, 470, 1.5f));
                // The card comes after the figure, and after the hearts where there are any, so
                // nothing of them covers the words.
                MessageCard(c, look, 0, seed, english);
                break;
            case "message50":
                Figure(c, look, new Pose { Expression = Expression.Smile, Arms = ArmPose.HeartHands, HeadTilt = -6 }, new Shot(360, 380, 1.18f));
                FloatingHearts(c, new Rng(seed), 8);
                MessageCard(c, look, 1, seed, english);
                break;
            case "message100":
                Figure(c, look, new Pose { Expression = Expression.Happy, Arms = ArmPose.Peace, HeadTilt = 8 }, new Shot(360, 470, 1.45f));
                FloatingHearts(c, new Rng(seed), 16);
                MessageCard(c, look, 2, seed, english);
                break;
            case "free1":
                Figure(c, look, new Pose { Expression = Expression.Smile, Arms = PropArms(look.Prop1), Prop = look.Prop1, HeadTilt = -4, Lean = 2 }, new Shot(380, 400, 1.08f));
                break;
            case "free2":
                Figure(c, look, new Pose { Expression = Expression.Wink, Arms = PropArms(look.Prop2), Prop = look.Prop2, HeadTilt = 7, Lean = -3, OtherHand = true }, new Shot(340, 430, 1.22f));
                break;
            case "secret": Secret(c, look, seed); break;
            case "backGround": Atmosphere(c, look, seed, strong: false); break;
            default: throw new ArgumentException($"unknown photo type '{type}'", nameof(type));
        }
        // The two exceptions have already called Atmosphere themselves: "secret" needs it in the
        // middle of its own steps, and a second pass would double the haze and vignette.
        if (type != "backGround" && type != "secret") Atmosphere(c, look, seed, strong: false);
        return bmp;
    }

    /// <summary>
    /// Men are decided first, so the group letters only matter for the women.
    /// </summary>
    private static ArmPose BackArms(ModelLook look) => look.Male ? ArmPose.Down : look.GroupId switch
    {
        "B" or "G" or "I" or "K" => ArmPose.HandsBehind,
        _ => ArmPose.Down,
    };

    /// <summary>
    /// Only the arms are chosen here; the prop itself reaches the painter through Pose.Prop.
    /// </summary>
    private static ArmPose PropArms(Prop prop) => prop switch
    {
        Prop.Umbrella or Prop.Balloon => ArmPose.Wave,
        _ => ArmPose.HoldProp,
    };

    private static void Front(SKCanvas c, ModelLook look)
    {
        if (look.Male)
        {
            Figure(c, look, new Pose { Expression = Expression.Smile, Arms = ArmPose.Wave, HeadTilt = -4 }, new Shot(360, 430, 1.1f));
            return;
        }
        Figure(c, look, new Pose { Expression = Expression.Happy, Arms = ArmPose.Wave, HeadTilt = -5, Lean = 1 }, new Shot(360, 420, 1.12f));
    }

    /// <summary>
    /// The shot moves and scales the canvas, so FigurePainter draws in its own units around an
    /// origin that lands on shot.X, shot.Y.
    /// </summary>
    private static void Figure(SKCanvas c, ModelLook look, Pose pose, Shot shot)
    {
        // draw her on her own layer, so the light of the place can touch only her
        var bounds = new SKRect(0, 0, Width, Height);
        c.SaveLayer(bounds, null);
        // a soft shadow on the setting behind her
        c.Save();
        c.Translate(shot.X + 18 * shot.Scale, shot.Y + 14 * shot.Scale);
        c.Scale(shot.Scale);
        c.Restore();
        c.Save();
        c.Translate(shot.X, shot.Y);
        c.Scale(shot.Scale);
        new FigurePainter(look, pose).Draw(c);
        c.Restore();
        // light from the setting's glow: warm on one side, cooler shadow on the other (only on her pixels)
        var light = ScenePainter.LightOf(look.Setting);
        // Runs from the top left corner to (720, 768): the setting's light fades out by 45% of the
        // way, then a violet shade grows, stronger at night. Beyond the end point the last colour
        // carries on.
        using (var rim = Linear(Pt(0, 0), Pt(Width, Height * 0.6f),
                   new[] { Alpha(light, 0.28f), Alpha(light, 0.0f), Alpha(new SKColor(60, 40, 110), ScenePainter.IsNight(look.Setting) ? 0.32f : 0.12f) },
                   new[] { 0f, 0.45f, 1f }))
        {
            // SrcATop keeps the alpha already in the layer, so empty pixels stay empty. Drawn
            // straight onto the opaque setting, the same rectangle would tint the whole photo.
            rim.BlendMode = SKBlendMode.SrcATop;
            c.DrawRect(bounds, rim);
        }
        // Closes the layer and lays the lit figure over the setting.
        c.Restore();
    }

    /// <summary>Vignette, haze and a few foreground bokeh: the finish that makes it read as a photo. The
    /// carousel's small round photos go without the bokeh: on them the blobs lie over her as stains.</summary>
    private static void Atmosphere(SKCanvas c, ModelLook look, string seed, bool strong, bool bokeh = true)
    {
        // A generator of its own, so changing the number of hearts or sparkles does not move the
        // bokeh.
        var rng = new Rng(seed + "atmo");
        var light = ScenePainter.LightOf(look.Setting);
        using (var haze = Radial(Pt(Width * 0.3f, Height * 0.15f), Width * 1.1f, new[] { Alpha(light, 0.22f), Alpha(light, 0) }))
        {
            // Screen can only brighten, so the haze lifts the dark parts without greying the light
            // ones.
            haze.BlendMode = SKBlendMode.Screen;
            c.DrawRect(0, 0, Width, Height, haze);
        }
        if (bokeh) ScenePainter.Bokeh(c, Width, Height, rng, 6, new[] { Lighter(light, 0.3f), SKColors.White }, 0, Height, 30, 80, strong ? 0.4f : 0.22f);
        // The radius is 960 and the first 60% stays clear, so darkening starts 576 px from the
        // centre. A bottom corner is about 791 px away and gets roughly 0.25 alpha at the normal
        // strength; the full value lies outside the picture.
        using var vig = Radial(Pt(Width / 2f, Height * 0.45f), Height * 0.75f,
            new[] { SKColors.Transparent, SKColors.Transparent, Alpha(new SKColor(20, 10, 30), strong ? 0.7f : 0.45f) }, new[] { 0f, 0.6f, 1f });
        c.DrawRect(0, 0, Width, Height, vig);
    }

    /// <summary>
    /// The outer index is the message level 0 to 2. EnglishMessages must keep the same shape and
    /// order, because one index picks the line from either table.
    /// </summary>
    private static readonly string[][] Messages =
    {
        new[] { "はじめまして！", "よろしくね", "見つけてくれてありがとう" },
        new[] { "いつもありがとう♪", "また会えたね！", "一緒だと楽しいな" },
        new[] { "ずっと一緒にいてね", "大好きだよ！", "これからもよろしくね♡" },
    };

    // The same words in English, line for line, so each model says the same thing in both languages.
    private static readonly string[][] EnglishMessages =
    {
        new[] { "Nice to meet you!", "Glad we met", "Thanks for finding me" },
        new[] { "Thank you, as always ♪", "We meet again!", "It's fun with you" },
        new[] { "Stay with me forever", "I love you!", "Here's to us ♡" },
    };

    private static void MessageCard(SKCanvas c, ModelLook look, int level, string seed, bool english)
    {
        var rng = new Rng(seed + "card");
        var lines = (english ? EnglishMessages : Messages)[level];
        // The level shifts the choice, so one model does not take the same column on each card: a
        // quotient of 4 gives the second line at level 0 and the third at level 1.
        string text = lines[(Looks.ImageNumber(look.GroupId) / 1000 + level) % lines.Length];
        float cx = Width / 2f, cy = Height - 170;
        c.Save();
        // Everything up to the last Restore is drawn in this tilted frame, so border, tape, words
        // and heart turn with the card.
        c.RotateDegrees(rng.Range(-4, 4), cx, cy);
        var card = new SKRect(cx - 300, cy - 74, cx + 300, cy + 74);
        using (var sh = Soft(Alpha(SKColors.Black, 0.35f), 14)) c.DrawRoundRect(card.Left + 6, card.Top + 10, card.Width, card.Height, 22, 22, sh);
        using (var f = Vertical(card.Top, card.Bottom, new SKColor(255, 252, 245), new SKColor(255, 240, 232))) c.DrawRoundRect(card, 22, 22, f);
        using (var border = Stroke(Alpha(look.Accent, 0.9f), 5)) c.DrawRoundRect(new SKRect(card.Left + 10, card.Top + 10, card.Right - 10, card.Bottom - 10), 16, 16, border);
        // tape holding the card
        using (var tape = Fill(Alpha(Lighter(look.Secondary, 0.4f), 0.8f)))
        {
            c.Save();
            // A further turn for the tape alone, about a point on the card's top edge; the inner
            // Restore takes it back before the words are drawn.
            c.RotateDegrees(-8, card.Left + 60, card.Top);
            c.DrawRect(card.Left + 20, card.Top - 16, 90, 32, tape);
            c.Restore();
        }
        // Leaves 60 px free on each side, so the words get 480 px; Fit starts at 58 and steps down
        // by one until they fit, giving up near 8.
        float size = Fonts.Fit(text, card.Width - 120, 58);
        using var font = Fonts.Font(size);
        // DrawText takes a baseline and not a middle, so the text is lowered by about a third of
        // its size to look centred: 21 px at size 58.
        Fonts.Outlined(c, text, cx, cy + size * 0.36f, font, Darker(look.Accent, 0.35f), SKColors.White, 6);
        using var heart = Shapes.HeartPath(Pt(card.Right - 44, card.Top + 40), 16);
        using var hp = Fill(new SKColor(255, 90, 140));
        c.DrawPath(heart, hp);
        c.Restore();
    }

    /// <summary>
    /// Scatters n hearts over the upper 70% of the photo: centres stay above y = 896, clear of the
    /// message card, which starts near 1036.
    /// </summary>
    private static void FloatingHearts(SKCanvas c, Rng rng, int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Three numbers are drawn per heart in a fixed order; adding or swapping a draw moves
            // the hearts that follow.
            float x = rng.Range(40, Width - 40), y = rng.Range(80, Height * 0.7f), r = rng.Range(12, 34);
            using var h = Shapes.HeartPath(Pt(x, y), r);
            using var glow = Soft(Alpha(new SKColor(255, 120, 170), 0.5f), r * 0.5f);
            c.DrawPath(h, glow);
            // Even and odd hearts alternate between a strong and a pale pink.
            using var f = Fill(Alpha(i % 2 == 0 ? new SKColor(255, 110, 160) : new SKColor(255, 180, 210), 0.9f));
            c.DrawPath(h, f);
        }
    }

    /// <summary>
    /// Expects the setting to be on the canvas already. Room light comes first, then the figure,
    /// then the overlays that should shine over her.
    /// </summary>
    private static void Secret(SKCanvas c, ModelLook look, string seed)
    {
        var rng = new Rng(seed);
        // dramatic light: the room falls dark around a warm spotlight
        using (var dark = Fill(Alpha(new SKColor(15, 5, 30), 0.55f))) c.DrawRect(0, 0, Width, Height, dark);
        // Centred near (360, 461) behind her, and drawn after the dark veil so that it lifts only
        // the middle out of it.
        using (var spot = Radial(Pt(Width * 0.5f, Height * 0.36f), Width * 0.85f,
                   new[] { Alpha(new SKColor(255, 225, 170), 0.75f), Alpha(new SKColor(255, 170, 120), 0.25f), SKColors.Transparent }, new[] { 0f, 0.5f, 1f }))
        {
            spot.BlendMode = SKBlendMode.Screen;
            c.DrawRect(0, 0, Width, Height, spot);
        }
        Figure(c, look, new Pose { Expression = Expression.Gentle, Arms = ArmPose.CheekTouch, HeadTilt = -9, LookX = 0.3f, OtherHand = true }, new Shot(360, 500, 1.42f));
        // Placed before the rays, sparkles and frame, so the strong vignette does not dull them.
        Atmosphere(c, look, seed, strong: true);
        // god rays
        for (int i = 0; i < 5; i++)
        {
            // The feet of the five rays stand at 72, 216, 360, 504 and 648; each ray widens from
            // 40 px at the top to 120 px at the bottom.
            float x = Width * (0.1f + i * 0.2f);
            // The gradient follows the ray's own slant, so it fades to nothing at its foot.
            using var ray = Linear(Pt(Width * 0.5f, 0), Pt(x, Height), new[] { Alpha(new SKColor(255, 236, 180), 0.28f), SKColors.Transparent });
            ray.BlendMode = SKBlendMode.Screen;
            using var p = new SKPath();
            p.MoveTo(Width * 0.5f - 20, -10); p.LineTo(Width * 0.5f + 20, -10); p.LineTo(x + 60, Height); p.LineTo(x - 60, Height); p.Close();
            c.DrawPath(p, ray);
        }
        Sparkles(c, rng, 46, new SKColor(255, 236, 160));
        GoldFrame(c, new SKRect(0, 0, Width, Height), 34);
        // a small ribbon banner at the bottom
        var banner = new SKRect(Width / 2f - 170, Height - 120, Width / 2f + 170, Height - 62);
        using (var f = Vertical(banner.Top, banner.Bottom, new SKColor(200, 30, 70), new SKColor(140, 10, 40))) c.DrawRoundRect(banner, 12, 12, f);
        using (var s = Stroke(new SKColor(255, 215, 120), 4)) c.DrawRoundRect(banner, 12, 12, s);
        using var font = Fonts.Font(34);
        Fonts.Outlined(c, "SPECIAL ♡ " + look.KeyName, Width / 2f, banner.MidY + 12, font, new SKColor(255, 240, 200), new SKColor(120, 0, 30), 5);
    }

    /// <summary>
    /// Scatters n four-pointed stars with a glow beneath each. Centres may fall anywhere in the
    /// photo area, so stars can be cut off at the edges.
    /// </summary>
    public static void Sparkles(SKCanvas c, Rng rng, int n, SKColor col)
    {
        for (int i = 0; i < n; i++)
        {
            float x = rng.Range(0, Width), y = rng.Range(0, Height), r = rng.Range(6, 22);
            using var glow = Soft(Alpha(col, 0.55f), r * 0.6f);
            c.DrawCircle(x, y, r * 0.6f, glow);
            using var star = Shapes.StarPath(Pt(x, y), r, r * 0.22f, 4);
            using var f = Fill(Alpha(SKColors.White, 0.95f));
            c.DrawPath(star, f);
        }
    }

    /// <summary>
    /// The band lies inside r and is t thick; corner radii and ornaments scale with t, while line
    /// widths stay fixed.
    /// </summary>
    public static void GoldFrame(SKCanvas c, SKRect r, float t)
    {
        var gold = new[] { new SKColor(255, 240, 170), new SKColor(214, 162, 60), new SKColor(255, 226, 130), new SKColor(150, 100, 30), new SKColor(255, 236, 160) };
        using var outer = new SKPath();
        outer.AddRect(r);
        outer.AddRoundRect(new SKRect(r.Left + t, r.Top + t, r.Right - t, r.Bottom - t), t * 0.6f, t * 0.6f, SKPathDirection.CounterClockwise);
        // Points inside the inner rectangle lie within both contours, an even count, so they stay
        // unfilled and the photo shows through.
        outer.FillType = SKPathFillType.EvenOdd;
        using (var f = Linear(Pt(r.Left, r.Top), Pt(r.Right, r.Bottom), gold)) c.DrawPath(outer, f);
        using (var inner = Stroke(new SKColor(120, 80, 20), 3)) c.DrawRoundRect(new SKRect(r.Left + t, r.Top + t, r.Right - t, r.Bottom - t), t * 0.6f, t * 0.6f, inner);
        using (var hl = Stroke(Alpha(SKColors.White, 0.7f), 2)) c.DrawRect(new SKRect(r.Left + 5, r.Top + 5, r.Right - 5, r.Bottom - 5), hl);
        // corner ornaments
        foreach (var (x, y) in new[] { (r.Left + t, r.Top + t), (r.Right - t, r.Top + t), (r.Left + t, r.Bottom - t), (r.Right - t, r.Bottom - t) })
        {
            // The gradient centre sits 4 px up and left of the ball, which puts the highlight off
            // centre and makes it look round.
            using var orb = Radial(Pt(x - 4, y - 4), t, new[] { new SKColor(255, 250, 210), new SKColor(220, 160, 50), new SKColor(140, 90, 20) });
            c.DrawCircle(x, y, t * 0.75f, orb);
            using var st = Shapes.StarPath(Pt(x, y), t * 0.5f, t * 0.16f, 4);
            using var f = Fill(SKColors.White);
            c.DrawPath(st, f);
        }
    }

    /// <summary>The carousel photo: her back view, framed in a circle on a transparent square.</summary>
    public static SKBitmap RenderCircle(ModelLook look)
    {
        // Only a working picture: CircleFrame draws the 660 px square around her head into a
        // bitmap of its own, so this one can be disposed on return.
        using var full = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(full))
        {
            ScenePainter.Paint(c, look.Setting, look.TimeOfDay, Width, Height, look.GroupId + look.Variant);
            Figure(c, look, new Pose { View = View.Back, Arms = BackArms(look) }, Full);
            Atmosphere(c, look, look.Name("circle"), strong: false, bokeh: false);
        }
        // frame her head and shoulders
        return CircleFrame(full, new SKRect(360 - 330, 200, 360 + 330, 860), RingColour(look));
    }

    /// <summary>The inner ring of a candidate: her accent colour, a cool grey for the men.</summary>
    public static SKColor RingColour(ModelLook look) => look.Male ? new SKColor(120, 140, 170) : look.Accent;

    /// <summary>
    /// A carousel candidate: the square <paramref name="src"/> of a picture cut round, with its shadow, gloss and
    /// rings, on a transparent square of <see cref="CircleSize"/>.
    /// </summary>
    public static SKBitmap CircleFrame(SKBitmap picture, SKRect src, SKColor ring)
    {
        // The source should be square, since it is stretched onto a square and any other shape
        // would be distorted.
        var bmp = new SKBitmap(new SKImageInfo(CircleSize, CircleSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var cc = new SKCanvas(bmp);
        cc.Clear(SKColors.Transparent);
        // The radius is 242; the 14 px margin leaves room for the blurred shadow, which sits 5 px
        // lower.
        float cx = CircleSize / 2f, r = CircleSize / 2f - 14;
        // Has to come before the clip, which would cut away the part that shows outside the
        // circle.
        using (var shadow = Soft(Alpha(SKColors.Black, 0.45f), 8)) cc.DrawCircle(cx, cx + 5, r, shadow);
        cc.Save();
        using var clip = new SKPath();
        clip.AddCircle(cx, cx, r);
        cc.ClipPath(clip, SKClipOperation.Intersect, true);
        // The factor is source size over drawn size: 660 / 484 is about 1.36 for the carousel
        // photo, so it is sampled with the bicubic filter.
        using (var img = SKImage.FromBitmap(picture))
            cc.DrawImage(img, src, new SKRect(cx - r, cx - r, cx + r, cx + r), Sampling(src.Width / (2 * r)));
        using (var gloss = Linear(Pt(0, 0), Pt(0, CircleSize), new[] { Alpha(SKColors.White, 0.22f), SKColors.Transparent, Alpha(SKColors.Black, 0.15f) }))
            cc.DrawCircle(cx, cx, r, gloss);
        // Lifts the clip, because the white ring reaches 1 px beyond it.
        cc.Restore();
        // Covers radii 233 to 243 and so hides the cut edge at 242; the coloured ring fills 229 to
        // 233 and meets it without a gap.
        using (var ring1 = Stroke(SKColors.White, 10)) cc.DrawCircle(cx, cx, r - 4, ring1);
        using (var ring2 = Stroke(ring, 4)) cc.DrawCircle(cx, cx, r - 11, ring2);
        return bmp;
    }

    /// <summary>Bicubic for sizes near the source's; from mipmaps when a picture shrinks to less than half, where
    /// a cubic filter alone would skip pixels and shimmer.</summary>
    public static SKSamplingOptions Sampling(float shrink) =>
        shrink > 2 ? new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear) : new SKSamplingOptions(SKCubicResampler.Mitchell);

    /// <summary>The collection thumbnail of a photo: a square around her face, or the middle of a background;
    /// with <paramref name="focusY"/> (a fraction of the height) the square is centred on that height instead.</summary>
    public static SKBitmap Thumbnail(SKBitmap photo, string type, float? focusY = null)
    {
        var bmp = new SKBitmap(new SKImageInfo(ThumbSize, ThumbSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.White);
        SKRect src;
        // A square picture, such as a carousel circle, is taken whole, and type and focusY are
        // ignored.
        if (photo.Width == photo.Height) src = new SKRect(0, 0, photo.Width, photo.Height);
        else
        {
            float side = MathF.Min(photo.Width, photo.Height);
            // A given focusY overrides the type: on a 720 x 1280 photo 0.3 gives 384 - 360 = 24.
            // The fixed offsets are pixels and suit that photo size; a background starts at 280.
            float top = focusY is float fy ? fy * photo.Height - side / 2 : type switch
            {
                "backGround" => (photo.Height - side) / 2,
                "message0" or "message100" or "secret" => 110,
                _ => 120,
            };
            // Keeps the square inside the picture, here 0 to 560, when focusY lies near the top or
            // bottom.
            top = Math.Clamp(top, 0, photo.Height - side);
            src = new SKRect((photo.Width - side) / 2, top, (photo.Width + side) / 2, top + side);
        }
        using var img = SKImage.FromBitmap(photo);
        c.DrawImage(img, src, new SKRect(0, 0, ThumbSize, ThumbSize), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return bmp;
    }
}
