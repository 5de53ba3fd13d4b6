using System.Numerics;
using Porami.Engine.Core;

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
