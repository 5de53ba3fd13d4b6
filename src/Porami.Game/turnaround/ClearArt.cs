using Porami.Game.Common;
using SkiaSharp;

namespace Porami.Game.Turnaround;

/// <summary>
/// Pictures and small helpers of the reveal scenes. Their windows fill in with a wipe, which a nine-slice
/// sprite cannot do, so the shared rounded panel is drawn once at the window's exact size instead.
/// </summary>
public static class ClearArt
{
    static readonly Dictionary<string, Sprite> cache = new();

    /// <summary>The shared rounded panel (same rim and gradient as every scene's windows) at a fixed size in
    /// canvas units, as a plain sprite that can be partly filled.</summary>
    public static Sprite Panel(int width, int height, UiSkin.Tone rim)
    {
        string key = $"{rim}-{width}x{height}";
        lock (cache)
        {
            if (cache.TryGetValue(key, out var done)) return done;
            var source = UiSkin.Panel(rim);
            var tex = source.Texture;
            var b = source.Border; // left, bottom, right, top
            var info = new SKImageInfo(tex.Width, tex.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var sheet = SKImage.FromPixelCopy(info, tex.Pixels);
            // The panel is one picture on a shared sheet.
            var r = source.Rect;
            using var image = sheet.Subset(new SKRectI((int)r.X, (int)r.Y, (int)r.XMax, (int)r.YMax));
            var centre = new SKRectI((int)b.X, (int)b.W, (int)r.Width - (int)b.Z, (int)r.Height - (int)b.Y);
            var texture = SkiaTextures.Render(width, height, c =>
            {
                using var paint = new SKPaint { IsAntialias = true };
                c.DrawImageNinePatch(image, centre, new SKRect(0, 0, width, height), SKFilterMode.Linear, paint);
            }, "clear-panel-" + key);
            var sprite = Sprite.Create(texture, "clear-panel-" + key);
            cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>A plain sprite of one world unit square (print borders and shadows are scaled from it).</summary>
    public static Sprite UnitSquare()
    {
        lock (cache)
        {
            if (cache.TryGetValue("unit", out var s)) return s;
            s = new Sprite(Texture.Solid(4, 4, Color.White, "clear-unit"), pixelsPerUnit: 4f, name: "clear-unit");
            cache["unit"] = s;
            return s;
        }
    }

    /// <summary>Sets the opacity of a picture or text, keeping its colour.</summary>
    public static void SetAlpha(Graphic? g, float alpha)
    {
        if (g != null) g.Color = g.Color.WithAlpha(alpha);
    }

    public static void SetAlpha(SpriteRenderer? r, float alpha)
    {
        if (r != null) r.Color = r.Color.WithAlpha(alpha);
    }
}
