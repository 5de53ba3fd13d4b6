using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Scene;

namespace Porami.Engine.Rendering;

/// <summary>Where drawables put their quads; knows whether it is projecting world or canvas points.</summary>
public sealed class DrawContext
{
    internal DrawList List = null!;
    internal Camera? Camera;
    internal IDrawSpace? Canvas;
    internal RectF? Clip;

    public EngineRuntime Engine { get; internal set; } = null!;

    /// <summary>
    /// A canvas wins over a camera when both are set; with neither, x and y pass through as pixels.
    /// </summary>
    public Vector2 Project(Vector3 p)
        => Canvas != null ? Canvas.CanvasToDraw(p) : Camera != null ? Camera.WorldToDraw(p) : new Vector2(p.X, p.Y);

    public void AddWorldQuad(Sprite sprite, Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Color color)
        => AddQuad(sprite.Texture, Project(tl), Project(tr), Project(br), Project(bl), UvOf(sprite), color);

    public void AddQuad(Texture? tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, (Vector2 a, Vector2 b, Vector2 c, Vector2 d) uv, Color color)
    {
        if (color.A <= 0.001f) return;
        // A quad squashed to nothing (scale 0 hides things) is skipped.
        float area = MathF.Abs((p1.X - p0.X) * (p3.Y - p0.Y) - (p1.Y - p0.Y) * (p3.X - p0.X))
                   + MathF.Abs((p1.X - p2.X) * (p3.Y - p2.Y) - (p1.Y - p2.Y) * (p3.X - p2.X));
        // The sum is twice the quad's area, so the cutoff is 0.005 square pixels; absolute values
        // let mirrored quads through.
        if (area < 0.01f) return;
        List.Add(new DrawQuad { Texture = tex, P0 = p0, P1 = p1, P2 = p2, P3 = p3, T0 = uv.a, T1 = uv.b, T2 = uv.c, T3 = uv.d, Color = color, Clip = Clip });
    }

    /// <summary>Whether a quad with these corners lies wholly outside the current clip, so none of it would be drawn.</summary>
    public bool ClippedAway(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        if (Clip is not RectF c) return false;
        var box = RectF.Around(p0, p1, p2, p3);
        return box.XMax <= c.X || box.X >= c.XMax || box.YMax <= c.Y || box.Y >= c.YMax;
    }

    public static (Vector2, Vector2, Vector2, Vector2) UvOf(Sprite s) => UvOf(s.Texture, s.Rect);

    public static (Vector2, Vector2, Vector2, Vector2) UvOf(Texture t, RectF r)
    {
        // Texels 32 to 64 of a texture 128 wide give u 0.25 to 0.5.
        float u0 = r.X / t.Width, u1 = r.XMax / t.Width, v0 = r.Y / t.Height, v1 = r.YMax / t.Height;
        return (new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1));
    }
}
