using System.Numerics;

namespace Porami.Game.Quiz;

/// <summary>Keeps the white border and the shadow of the print the size of the photo it holds; with no photo
/// there is no print.</summary>
public sealed class PhotoPrint : Component
{
    public SpriteRenderer? photo, border, shadow;

    protected override void LateUpdate()
    {
        if (photo == null) return;
        var size = photo.Sprite == null ? Vector2.Zero : photo.Bounds;
        foreach (var (r, extra) in new[] { (border, QuizSettings.PHOTO_BORDER), (shadow, QuizSettings.PHOTO_BORDER) })
        {
            if (r?.Sprite == null) continue;
            if (size == Vector2.Zero) { r.Transform.LocalScale = Vector3.Zero; continue; }
            var unit = r.Sprite.WorldSize;
            r.Transform.LocalScale = new Vector3((size.X + 2 * extra) / unit.X, (size.Y + 2 * extra) / unit.Y, 1);
        }
    }
}
