using System.Numerics;

namespace Porami.Game.Selection;

/// <summary>Scales a world picture so that it covers the whole view of the main camera, whatever the window.</summary>
public sealed class CoverCamera : Component
{
    protected override void LateUpdate()
    {
        var sr = Node.GetComponent<SpriteRenderer>();
        var cam = Camera.Main(Engine);
        if (sr?.Sprite == null || cam == null) return;
        float h = cam.OrthographicSize * 2;
        float w = h * Engine.ScreenWidth / MathF.Max(1, Engine.ScreenHeight);
        var size = sr.Sprite.WorldSize;
        float s = MathF.Max(h / size.Y, w / size.X);
        Transform.LocalScale = new Vector3(s, s, 1);
        var c = cam.Transform.Position;
        Transform.Position = new Vector3(c.X, c.Y, Transform.Position.Z);
    }
}
