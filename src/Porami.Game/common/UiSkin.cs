using System.Numerics;
using SkiaSharp;

namespace Porami.Game.Common;

/// <summary>
/// The look shared by every scene's controls: pill buttons, rounded panels and round badges, drawn once
/// with SkiaSharp as nine-slice sprites, so every scene's buttons and windows match.
/// </summary>
public static class UiSkin
{
    /// <summary>
    /// The names become part of the cache keys. A tone added here also needs an arm in Colors, or
    /// it falls to the default and comes out white.
    /// </summary>
    public enum Tone { Pink, Coral, Sky, Mint, Lavender, Gold, Gray, White }

    static readonly Dictionary<string, Sprite> cache = new();
    // One shared sheet, so a screen's buttons, panels and badges draw in one batch.
    static readonly Porami.Engine.Rendering.SpriteAtlas sheet = new("ui");

    /// <summary>
    /// Pill and Circle use top and bottom for the gradient and edge for the outline; Panel takes
    /// only bottom, for its rim.
    /// </summary>
    public static (SKColor top, SKColor bottom, SKColor edge) Colors(Tone tone) => tone switch
    {
        Tone.Pink => (new SKColor(0xFF, 0x8F, 0xB8), new SKColor(0xF0, 0x55, 0x8E), new SKColor(0xC8, 0x3A, 0x70)),
        Tone.Coral => (new SKColor(0xFF, 0xA8, 0x8A), new SKColor(0xF4, 0x73, 0x5C), new SKColor(0xC9, 0x52, 0x40)),
        Tone.Sky => (new SKColor(0x8F, 0xCF, 0xFF), new SKColor(0x4A, 0x9C, 0xEE), new SKColor(0x2F, 0x75, 0xC0)),
        Tone.Mint => (new SKColor(0x8E, 0xE8, 0xC4), new SKColor(0x3C, 0xC0, 0x93), new SKColor(0x27, 0x93, 0x6E)),
        Tone.Lavender => (new SKColor(0xC9, 0xB0, 0xFF), new SKColor(0x93, 0x72, 0xE8), new SKColor(0x6E, 0x52, 0xBE)),
        Tone.Gold => (new SKColor(0xFF, 0xE0, 0x8A), new SKColor(0xF2, 0xB1, 0x34), new SKColor(0xC0, 0x84, 0x1C)),
        Tone.Gray => (new SKColor(0xC8, 0xC8, 0xD2), new SKColor(0x98, 0x98, 0xA8), new SKColor(0x74, 0x74, 0x84)),
        _ => (new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xF4, 0xF0, 0xF6), new SKColor(0xD8, 0xC8, 0xDA)),
    };

    /// <summary>The outline under a white label on a control of this tone: its rim's colour, darkened until white
    /// stands out from it as small text must (the pastel body alone is too light behind white).</summary>
    public static Color LabelOutline(Tone tone) => Contrast.DarkenedAgainst(Contrast.Of(Colors(tone).edge), Color.White, Contrast.SMALL_TEXT + 0.1);

    /// <summary>How wide that outline is, in layout units.</summary>
    public const float LABEL_OUTLINE_WIDTH = 1.5f;

    /// <summary>Gives a white label on a control of this tone its outline.</summary>
    public static Text OnTone(Text label, Tone tone)
    {
        label.OutlineColor = LabelOutline(tone);
        label.OutlineWidth = LABEL_OUTLINE_WIDTH;
        return label;
    }

    /// <summary>A glossy pill button, nine-slice.</summary>
    public static Sprite Pill(Tone tone) => Cached("pill-" + tone, () => Draw(240, 96, 44, (c, w, h) =>
    {
        var (top, bottom, edge) = Colors(tone);
        // The radius is half the body's height, so the ends are full half circles: at h = 96 the
        // body runs from y 2 to 88, 86 high, with radius 43. The left curve ends at x = 47, just
        // inside the 48 border, so stretching the middle leaves it round.
        var body = new SKRoundRect(new SKRect(4, 2, w - 4, h - 8), (h - 10) / 2f);
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 60), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        // Reaches y = 93, five below the body, so the shadow shows mainly under the button. It
        // must be painted before the fill, which covers the rest.
        c.DrawRoundRect(new SKRoundRect(new SKRect(6, 6, w - 6, h - 3), (h - 10) / 2f), shadow);
        using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 2), new SKPoint(0, h - 8), new[] { top, bottom }, SKShaderTileMode.Clamp) };
        c.DrawRoundRect(body, fill);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = edge };
        c.DrawRoundRect(body, stroke);
        using var gloss = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90) };
        // The highlight covers only the upper half, from y 7 to 44, and goes on last so that it
        // lightens the fill.
        c.DrawRoundRect(new SKRoundRect(new SKRect(14, 7, w - 14, h / 2f - 4), (h / 2f - 10) / 2f), gloss);
    }, new Vector4(48, 48, 48, 44)));

    /// <summary>A rounded white window with a soft shadow and a coloured rim, nine-slice.</summary>
    public static Sprite Panel(Tone rim = Tone.Pink) => Cached("panel-" + rim, () => Draw(160, 160, 40, (c, w, h) =>
    {
        var (_, bottom, _) = Colors(rim);
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 70), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
        c.DrawRoundRect(new SKRoundRect(new SKRect(10, 14, w - 10, h - 6), 30), shadow);
        // The corners must stay inside the nine-slice border. With radius 30 they end 38 from the
        // left and top and 42 from the bottom, while the smallest border is 44; a larger radius
        // needs larger borders.
        var body = new SKRoundRect(new SKRect(8, 8, w - 8, h - 12), 30);
        using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, h - 12), new[] { new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xFF, 0xF4, 0xF8) }, SKShaderTileMode.Clamp) };
        c.DrawRoundRect(body, fill);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = bottom };
        c.DrawRoundRect(body, stroke);
        using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = bottom.WithAlpha(90) };
        // Inset 8 from the body on each side. Its lower corners begin at y = 116, exactly 44 from
        // the bottom of the 160 picture.
        c.DrawRoundRect(new SKRoundRect(new SKRect(16, 16, w - 16, h - 20), 24), inner);
    }, new Vector4(44, 48, 44, 44)));

    /// <summary>A translucent dark rounded plate for captions over photos, nine-slice.</summary>
    public static Sprite Plate() => Cached("plate", () => Draw(96, 96, 32, (c, w, h) =>
    {
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(20, 12, 30, 170) };
        c.DrawRoundRect(new SKRoundRect(new SKRect(2, 2, w - 2, h - 2), 26), fill);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(255, 255, 255, 90) };
        c.DrawRoundRect(new SKRoundRect(new SKRect(3, 3, w - 3, h - 3), 25), stroke);
    }, new Vector4(32, 32, 32, 32)));

    /// <summary>The corner radius and the white band of a photo tile's frame, in pixels of its sprite (drawn
    /// about one to one on the layout).</summary>
    public const float TILE_RADIUS = 22, TILE_BAND = 10;

    /// <summary>How far a tile's photo lies inside its frame: enough that the frame's rounded band hides the
    /// photo's square corners.</summary>
    public const float TILE_INSET = 8;

    /// <summary>A white rounded band laid over a photo tile: its photo, drawn a little inside, gets rounded
    /// corners, as the locked tiles have.</summary>
    public static Sprite TileFrame() => Cached("tile-frame", () => Draw(96, 96, 0, (c, w, h) =>
    {
        using var path = new SKPath { FillType = SKPathFillType.EvenOdd };
        path.AddRoundRect(new SKRoundRect(new SKRect(1, 1, w - 1, h - 1), TILE_RADIUS));
        path.AddRoundRect(new SKRoundRect(new SKRect(TILE_BAND, TILE_BAND, w - TILE_BAND, h - TILE_BAND), TILE_RADIUS - TILE_BAND));
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawPath(path, fill);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(0xD8, 0xC8, 0xDA) };
        c.DrawRoundRect(new SKRoundRect(new SKRect(1.5f, 1.5f, w - 1.5f, h - 1.5f), TILE_RADIUS), rim);
    }, new Vector4(32, 32, 32, 32)));

    /// <summary>What a locked tile shows inside its frame: a light, slightly see-through card that keeps its
    /// mark readable over a busy backdrop.</summary>
    public static Sprite TileBack() => Cached("tile-back", () => Draw(64, 64, 0, (c, w, h) =>
    {
        using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { new SKColor(0xFF, 0xFF, 0xFF, 225), new SKColor(0xF3, 0xEA, 0xFF, 225) }, SKShaderTileMode.Clamp) };
        c.DrawRect(0, 0, w, h, fill);
    }, new Vector4(8, 8, 8, 8)));

    /// <summary>The keyboard's focus ring: a bright rounded outline with a dark edge, nine-slice, drawn around a button.</summary>
    public static Sprite FocusRing() => Cached("focus", () => Draw(96, 96, 36, (c, w, h) =>
    {
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = new SKColor(60, 30, 70, 200) };
        c.DrawRoundRect(new SKRoundRect(new SKRect(6, 6, w - 6, h - 6), 30), edge);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(255, 214, 64) };
        c.DrawRoundRect(new SKRoundRect(new SKRect(6, 6, w - 6, h - 6), 30), ring);
    }, new Vector4(36, 36, 36, 36)));

    /// <summary>A round badge (circle buttons, dots).</summary>
    public static Sprite Circle(Tone tone) => Cached("circle-" + tone, () => Draw(128, 128, 0, (c, w, h) =>
    {
        var (top, bottom, edge) = Colors(tone);
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 60), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        // Centred 3 lower than the badge with the same radius, so a crescent shows beneath it.
        c.DrawCircle(w / 2f, h / 2f + 3, w / 2f - 8, shadow);
        // The gradient spans the circle exactly: radius 56 around y = 64 gives 8 to 120.
        using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, h - 8), new[] { top, bottom }, SKShaderTileMode.Clamp) };
        c.DrawCircle(w / 2f, h / 2f, w / 2f - 8, fill);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = edge };
        c.DrawCircle(w / 2f, h / 2f, w / 2f - 8, stroke);
    }, Vector4.Zero));

    /// <summary>A soft round glow (particles, highlights).</summary>
    public static Sprite Glow() => Cached("glow", () => Draw(64, 64, 0, (c, w, h) =>
    {
        // The outer colour is white with zero alpha rather than transparent black, so the glow
        // fades out without turning grey.
        using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), w / 2f, new[] { SKColors.White, new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp) };
        c.DrawCircle(w / 2f, h / 2f, w / 2f, p);
    }, Vector4.Zero));

    /// <summary>A four-pointed sparkle star (particles).</summary>
    public static Sprite Star() => Cached("star", () => Draw(64, 64, 0, (c, w, h) =>
    {
        using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 20, new[] { new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp) };
        c.DrawCircle(32, 32, 20, glow);
        using var path = new SKPath();
        // Four curves join the tips at 2 and 62 on each axis. Their control points lie 3 from the
        // centre on both axes, which pulls the sides inwards and makes the arms thin.
        path.MoveTo(32, 2); path.QuadTo(35, 29, 62, 32); path.QuadTo(35, 35, 32, 62); path.QuadTo(29, 35, 2, 32); path.QuadTo(29, 29, 32, 2);
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawPath(path, p);
    }, Vector4.Zero));

    /// <summary>A plain white square (solid fills that should still be a sprite).</summary>
    public static Sprite White() => Cached("white", () => Sprite.Create(Texture.Solid(4, 4, Color.White, "white")));

    /// <summary>
    /// The key must name whatever changes the picture, since a hit returns the stored sprite
    /// without looking at the recipe. The recipe runs inside the lock, so two threads cannot draw
    /// the same key twice, and additions to the sheet made through here come one at a time. If it
    /// throws, nothing is stored and the next call tries again.
    /// </summary>
    static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var s)) cache[key] = s = make();
            return s;
        }
    }

    static Sprite Draw(int w, int h, int _, Action<SKCanvas, int, int> paint, Vector4 border)
    {
        // The callback receives the page and rectangle given to the picture, so the sprite refers
        // to the sheet and not to the texture just rendered.
        return sheet.Add(SkiaTextures.Render(w, h, c => paint(c, w, h), "ui"), (page, rect) => new Sprite(page, rect, name: "ui") { Border = border });
    }
}
