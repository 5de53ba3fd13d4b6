using System.Numerics;

namespace Porami.Game.Quiz;

/// <summary>Scales the background so that it covers the whole view of the camera, whatever the window's shape.</summary>
public sealed class CoverScreen : Component
{
    public SpriteRenderer? renderer;

    protected override void LateUpdate()
    {
        var cam = Camera.Main(Engine);
        if (renderer?.Sprite == null || cam == null) return;
        float viewH = 2 * cam.OrthographicSize, viewW = viewH * Engine.ScreenWidth / Math.Max(1, Engine.ScreenHeight);
        var size = renderer.Sprite.WorldSize;
        float scale = MathF.Max(QuizSettings.BACKGROUND_SCALE, MathF.Max(viewH / size.Y, viewW / size.X) * 1.02f);
        Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
