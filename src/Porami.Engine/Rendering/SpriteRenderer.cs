using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Scene;

namespace Porami.Engine.Rendering;

/// <summary>Draws a sprite in the world as a quad that follows its node's full 3D transform.</summary>
public sealed class SpriteRenderer : Component, Rendering.IWorldDrawable
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Higher draws later (in front); equal orders fall back to distance from the camera.</summary>
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }

    int Rendering.IWorldDrawable.SortingOrder => SortingOrder;

    void Rendering.IWorldDrawable.Draw(Rendering.DrawContext ctx)
    {
        if (Sprite == null || Color.A <= 0) return;
        var size = Sprite.WorldSize;
        float x0 = -Sprite.Pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -Sprite.Pivot.Y * size.Y, y1 = y0 + size.Y;
        if (FlipX) (x0, x1) = (-x0, -x1);
        var m = Transform.WorldMatrix;
        ctx.AddWorldQuad(Sprite,
            Vector3.Transform(new Vector3(x0, y1, 0), m), Vector3.Transform(new Vector3(x1, y1, 0), m),
            Vector3.Transform(new Vector3(x1, y0, 0), m), Vector3.Transform(new Vector3(x0, y0, 0), m), Color);
    }

    /// <summary>World-space size of the sprite as drawn (scale included).</summary>
    public Vector2 Bounds
    {
        get
        {
            if (Sprite == null) return Vector2.Zero;
            var s = Transform.LossyScale;
            return new Vector2(Sprite.WorldSize.X * MathF.Abs(s.X), Sprite.WorldSize.Y * MathF.Abs(s.Y));
        }
    }
}
