using System.Numerics;
using Porami.Engine.Core;

namespace Porami.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot; world size is its pixel size divided by PixelsPerUnit.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    /// <summary>Pixel rectangle in the texture, origin top left.</summary>
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero means a plain stretch.</summary>
    public Vector4 Border { get; init; }

    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public static Sprite Create(Texture texture, string? name = null) => new(texture, name: name);

    public override string ToString() => $"Sprite({Name})";
}
