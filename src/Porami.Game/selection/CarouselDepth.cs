using System.Numerics;
using Porami.Engine.Collision;
using Porami.Game.Common;
using SkiaSharp;

namespace Porami.Game.Selection;

/// <summary>
/// Makes the ring of photos read as depth under the flat camera: photos farther back are drawn smaller,
/// higher (as if seen from slightly above) and darker, and behind the nearer ones (the renderer sorts by
/// depth). Only the pictures move; the photo nodes, their scale and their colliders stay where the
/// carousel put them, so the confirmation ray and the enlargement are untouched.
/// </summary>
public sealed class CarouselDepth : Component
{
    public Node?[] photos = new Node?[5];
    public float radius = SelectionSettings.CAROUSEL_RADIUS;
    public float photoSize = SelectionSettings.PHOTO_SIZE;

    protected override void LateUpdate()
    {
        float centreZ = Transform.Position.Z;
        foreach (var photo in photos)
        {
            if (photo == null || photo.IsDestroyed) continue;
            var picture = photo.Find("Picture");
            var sr = picture?.GetComponent<SpriteRenderer>();
            if (picture == null || sr == null) continue;
            var p = photo.Transform.Position;
            // Only the front half of the ring can be chosen: with the front empty (mid-turn) the centre ray
            // would otherwise pick the photo at the back, seen through the gap.
            if (photo.GetComponent<Collider>() is { } collider) collider.Enabled = p.Z - centreZ < 0;
            // 1 in front, 0 at the back.
            float near = Math.Clamp((radius - (p.Z - centreZ)) / (2 * radius), 0f, 1f);
            float fit = sr.Sprite == null ? 1f : photoSize / MathF.Max(0.01f, sr.Sprite.WorldSize.Y);
            float depthScale = SelectionSettings.DEPTH_MIN_SCALE + (1 - SelectionSettings.DEPTH_MIN_SCALE) * near;
            picture.Transform.LocalScale = new Vector3(fit * depthScale, fit * depthScale, 1);
            var lift = (1 - near) * 2 * radius * SelectionSettings.DEPTH_LIFT;
            picture.Transform.Position = new Vector3(p.X, p.Y + lift, p.Z);

            var shade = picture.Find("Shade")?.GetComponent<SpriteRenderer>();
            if (shade?.Sprite != null)
            {
                float k = sr.Sprite == null ? 0 : sr.Sprite.WorldSize.Y / shade.Sprite.WorldSize.Y;
                shade.Transform.LocalScale = new Vector3(k, k, 1);
                // Just in front of its own photo, far less than the gap to any other photo.
                shade.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
                shade.Color = new Color(0.08f, 0.02f, 0.12f, SelectionSettings.DEPTH_SHADE * (1 - near));
            }
        }
    }

    /// <summary>A dark disc the size of a circle photo, laid over the photos at the back.</summary>
    public static Sprite ShadeDisc() => shadeDisc ??= Sprite.Create(SkiaTextures.Render(256, 256, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawCircle(128, 128, 124, p);
    }, "carousel-shade"));

    static Sprite? shadeDisc;
}
