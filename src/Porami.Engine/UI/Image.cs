using System.Numerics;
using Porami.Engine.Rendering;
using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>A sprite (or a plain colour) stretched over its rect, optionally filled only in part.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>Fraction shown, 0..1 (horizontal fills from the left, vertical from the bottom, radial clockwise from the top).</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Keep the sprite's aspect inside the rect instead of stretching.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Draw nine-slice using the sprite's border.</summary>
    public bool Sliced { get; set; }

    /// <summary>Sets the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Rect.Size = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }

    public override void Draw(DrawContext ctx)
    {
        var (x0, y0, x1, y1) = RectBounds();
        if (PreserveAspect && Sprite != null)
        {
            float w = x1 - x0, h = y1 - y0, sa = Sprite.Rect.Width / Sprite.Rect.Height;
            if (w / h > sa) { float nw = h * sa; x0 += (w - nw) / 2; x1 = x0 + nw; }
            else { float nh = w / sa; y0 += (h - nh) / 2; y1 = y0 + nh; }
        }
        float fill = Math.Clamp(FillAmount, 0, 1);
        if (FillMethod != FillMethod.None && fill <= 0) return;
        if (Sliced && Sprite != null && Sprite.Border != Vector4.Zero) { DrawSliced(ctx, x0, y0, x1, y1); return; }
        switch (FillMethod)
        {
            case FillMethod.Horizontal: Part(ctx, x0, y0, x0 + (x1 - x0) * fill, y1, 0, 0, fill, 1); break;
            case FillMethod.Vertical: Part(ctx, x0, y0, x1, y0 + (y1 - y0) * fill, 0, 0, 1, fill); break;
            case FillMethod.Radial360: DrawRadial(ctx, x0, y0, x1, y1, fill); break;
            default: Part(ctx, x0, y0, x1, y1, 0, 0, 1, 1); break;
        }
    }

    /// <summary>Draws the part of the rect [x0,x1]x[y0,y1] showing the sprite fraction [u0,u1]x[v0,v1] (v up).</summary>
    void Part(DrawContext ctx, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var (tl, tr, br, bl) = LocalCorners(x0, y0, x1, y1);
        var uv = SpriteUv(u0, v0, u1, v1);
        ctx.AddQuad(Sprite?.Texture, ctx.Project(tl), ctx.Project(tr), ctx.Project(br), ctx.Project(bl), uv, DrawColor);
    }

    (Vector2, Vector2, Vector2, Vector2) SpriteUv(float u0, float v0, float u1, float v1)
    {
        if (Sprite == null) return (Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        var t = Sprite.Texture; var r = Sprite.Rect;
        float U(float u) => (r.X + u * r.Width) / t.Width;
        float V(float v) => (r.Y + (1 - v) * r.Height) / t.Height; // texture rows run downwards
        return (new(U(u0), V(v1)), new(U(u1), V(v1)), new(U(u1), V(v0)), new(U(u0), V(v0)));
    }

    void DrawSliced(DrawContext ctx, float x0, float y0, float x1, float y1)
    {
        var s = Sprite!;
        var b = s.Border; // left, bottom, right, top in pixels
        float w = x1 - x0, h = y1 - y0;
        // Borders keep their pixel size in canvas units, shrunk when the rect is too small for them.
        float k = MathF.Min(1, MathF.Min(w / MathF.Max(1, b.X + b.Z), h / MathF.Max(1, b.Y + b.W)));
        float[] xs = { x0, x0 + b.X * k, x1 - b.Z * k, x1 };
        float[] ys = { y0, y0 + b.Y * k, y1 - b.W * k, y1 };
        float[] us = { 0, b.X / s.Rect.Width, 1 - b.Z / s.Rect.Width, 1 };
        float[] vs = { 0, b.Y / s.Rect.Height, 1 - b.W / s.Rect.Height, 1 };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j])
                    Part(ctx, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
    }

    void DrawRadial(DrawContext ctx, float x0, float y0, float x1, float y1, float fill)
    {
        // Clockwise from 12 o'clock in eighth-turn wedges; each wedge is a quad with two corners at the centre side.
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        float end = fill * MathF.Tau;
        const int steps = 32;
        var m = Transform.WorldMatrix;
        for (int i = 0; i < steps; i++)
        {
            float a0 = i * MathF.Tau / steps;
            if (a0 >= end) break;
            float a1 = MathF.Min(end, (i + 1) * MathF.Tau / steps);
            Vector2 E(float a)
            {
                // Point on the rect's edge in the direction a (0 = up, clockwise).
                float dx = MathF.Sin(a), dy = MathF.Cos(a);
                float tx = dx == 0 ? float.MaxValue : (dx > 0 ? (x1 - cx) / dx : (x0 - cx) / dx);
                float ty = dy == 0 ? float.MaxValue : (dy > 0 ? (y1 - cy) / dy : (y0 - cy) / dy);
                float t = MathF.Min(tx, ty);
                return new Vector2(cx + dx * t, cy + dy * t);
            }
            var e0 = E(a0); var e1 = E(a1);
            Vector2 UvAt(Vector2 p) => new((p.X - x0) / (x1 - x0), (p.Y - y0) / (y1 - y0));
            var pts = new[] { new Vector2(cx, cy), e0, e1, new Vector2(cx, cy) };
            var uvs = SpriteUv(0, 0, 1, 1);
            Vector2 Map(Vector2 uv) // bilinear in the sprite's rect
            {
                var top = Vector2.Lerp(uvs.Item1, uvs.Item2, uv.X);
                var bottom = Vector2.Lerp(uvs.Item4, uvs.Item3, uv.X);
                return Vector2.Lerp(bottom, top, uv.Y);
            }
            Vector2 P(Vector2 p) => ctx.Project(Vector3.Transform(new Vector3(p, 0), m));
            ctx.AddQuad(Sprite?.Texture, P(pts[0]), P(pts[1]), P(pts[2]), P(pts[3]),
                (Map(UvAt(pts[0])), Map(UvAt(pts[1])), Map(UvAt(pts[2])), Map(UvAt(pts[3]))), DrawColor);
        }
    }
}
