using System.Numerics;

namespace Porami.Engine.Rendering;

/// <summary>
/// One textured quad in screen pixels (origin top left), corners in the order top-left, top-right,
/// bottom-right, bottom-left of the source image; UVs 0..1 with v down. A null texture is a plain colour.
/// </summary>
public struct DrawQuad
{
    public Texture? Texture;
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public Color Color;
    /// <summary>Scissor rectangle in screen pixels, or null.</summary>
    public RectF? Clip;
}

/// <summary>Everything one frame draws, back to front.</summary>
public sealed class DrawList
{
    public readonly List<DrawQuad> Quads;

    public DrawList() => Quads = new();

    /// <summary>Room for this many quads from the start (a frame's list is about as long as the last).</summary>
    public DrawList(int capacity) => Quads = new(Math.Max(0, capacity));

    public Color ClearColor = Color.Black;
    public int Width;
    public int Height;

    public void Add(in DrawQuad q) => Quads.Add(q);
}
