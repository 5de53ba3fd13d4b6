using System.Numerics;
using Porami.Game.Common;
using Porami.Engine;
using Porami.Engine.UI;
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

/// <summary>
/// Lets a caption or a button label fade with the picture it belongs to. With <see cref="fillThreshold"/>
/// set, it stays hidden until the picture's wipe has nearly finished, so text never floats over a half-drawn
/// window.
/// </summary>
public sealed class ClearAlphaFollow : Component
{
    public Graphic? source;
    public float fillThreshold;
    Graphic? own;

    protected override void Start() => own = Node.GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        own ??= Node.GetComponent<Graphic>();
        if (own == null || source == null) return;
        float a = source.Color.A;
        if (fillThreshold > 0 && source is Image img && img.FillMethod != FillMethod.None)
            a *= Math.Clamp((img.FillAmount - fillThreshold) / (1 - fillThreshold), 0, 1);
        own.Color = own.Color.WithAlpha(a);
    }
}

/// <summary>Builds the world part shared by the reveal scenes: the dimmed still backdrop, the pivot "Axis"
/// with the background and the framed photo under it.</summary>
public static class ClearStage
{
    public sealed record Parts(Node Axis, SpriteRenderer Background, SpriteRenderer Photo, Node PhotoFrame);

    public static Parts Build(Porami.Engine.Engine e, Sprite? background)
    {
        var cam = Ui.Camera(e, ClearSettings.CAMERA_SIZE, ClearSettings.CameraBackground);
        cam.Node.AddComponent<StableAspect>();

        var backdrop = Ui.WorldSprite(e, "Backdrop", background, new Vector3(0, 0, 2), -10);
        backdrop.Transform.LocalScale = new Vector3(ClearSettings.BACKDROP_SCALE, ClearSettings.BACKDROP_SCALE, 1);
        backdrop.Color = ClearSettings.BackdropTint;

        var axis = e.CreateNode("Axis");
        var bg = Ui.WorldSprite(e, "BackGround", background, new Vector3(0, 0, 1), 0, axis);

        var frame = e.CreateNode("PhotoFrame", axis);
        frame.Transform.LocalPosition = ClearSettings.PhotoPosition;
        frame.Transform.LocalScale = new Vector3(ClearSettings.PHOTO_SCALE, ClearSettings.PHOTO_SCALE, 1);

        // The print: a soft shadow and a white border around the photo, sized for the 720 x 1280 photos.
        float w = 7.2f + 2 * ClearSettings.PHOTO_BORDER / ClearSettings.PHOTO_SCALE;
        float h = 12.8f + 2 * ClearSettings.PHOTO_BORDER / ClearSettings.PHOTO_SCALE;
        var shadow = Ui.WorldSprite(e, "PhotoShadow", ClearArt.UnitSquare(), ClearSettings.PhotoShadowOffset / ClearSettings.PHOTO_SCALE, 1, frame);
        shadow.Transform.LocalScale = new Vector3(w, h, 1);
        shadow.Color = new Color(0, 0, 0, ClearSettings.PHOTO_SHADOW_ALPHA);
        var border = Ui.WorldSprite(e, "PhotoBorder", ClearArt.UnitSquare(), Vector3.Zero, 2, frame);
        border.Transform.LocalScale = new Vector3(w, h, 1);

        var photo = Ui.WorldSprite(e, "Photo", null, Vector3.Zero, 3, frame);
        return new Parts(axis, bg, photo, frame);
    }
}
