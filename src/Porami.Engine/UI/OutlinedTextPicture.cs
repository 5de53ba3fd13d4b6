using Porami.Engine.Core;
using Porami.Engine.Rendering;

namespace Porami.Engine.UI;

/// <summary>
/// A laid-out string with its outline copies, shadow and fill blended once on the CPU into one picture, so an
/// outlined caption is a single quad a frame instead of nine per glyph (each of which the rasterizer fills).
/// The picture is in the layout's pixels and placed so the fill lands where its glyph quads would.
/// </summary>
public sealed class OutlinedTextPicture
{
    /// <summary>One copy of the string: its offset in picture pixels (y down) and its colour, which every glyph
    /// takes when flat; otherwise a glyph with a markup colour keeps it (at the pass's opacity).</summary>
    public readonly record struct Pass(float Dx, float Dy, Color Color, bool Flat);

    OutlinedTextPicture(Texture texture, float left, float top, float pixelScale)
    {
        Texture = texture;
        Left = left;
        Top = top;
        PixelScale = pixelScale;
    }

    public Texture Texture { get; }
    /// <summary>Where the picture's top-left sits in layout units (origin top left, y down).</summary>
    public float Left { get; }
    public float Top { get; }
    public float PixelScale { get; }
    public float Width => Texture.Width / PixelScale;
    public float Height => Texture.Height / PixelScale;

    /// <summary>Blends the passes in order, as the window would draw them one over another; null when no glyph
    /// has pixels.</summary>
    public static OutlinedTextPicture? Make(TextLayoutResult layout, float pixelScale, IReadOnlyList<Pass> passes)
    {
        float p = pixelScale;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var g in layout.Glyphs)
        {
            if (g.W <= 0 || g.H <= 0) continue;
            foreach (var pass in passes)
            {
                minX = MathF.Min(minX, g.X * p + pass.Dx); maxX = MathF.Max(maxX, (g.X + g.W) * p + pass.Dx);
                minY = MathF.Min(minY, g.Y * p + pass.Dy); maxY = MathF.Max(maxY, (g.Y + g.H) * p + pass.Dy);
            }
        }
        if (minX > maxX) return null;
        int ox = (int)MathF.Floor(minX) - 1, oy = (int)MathF.Floor(minY) - 1;
        int w = (int)MathF.Ceiling(maxX) + 1 - ox, h = (int)MathF.Ceiling(maxY) + 1 - oy;
        if (w <= 0 || h <= 0 || w > Texture.MaxSide || h > Texture.MaxSide) return null;

        // Premultiplied, so blending copies in order is plain "over" and matches the window's own blending.
        var acc = new float[w * h * 4];
        foreach (var pass in passes)
            foreach (var g in layout.Glyphs)
            {
                if (g.W <= 0 || g.H <= 0) continue;
                var c = pass.Flat || g.Color is not Color rc ? pass.Color : rc.WithAlpha(rc.A * pass.Color.A);
                if (c.A <= 0) continue;
                Stamp(acc, w, h, g, (g.X * p + pass.Dx) - ox, (g.Y * p + pass.Dy) - oy, g.W * p, g.H * p, c);
            }

        var px = new byte[w * h * 4];
        for (int i = 0; i < acc.Length; i += 4)
        {
            float a = acc[i + 3];
            if (a <= 0) continue;
            px[i] = ToByte(acc[i] / a); px[i + 1] = ToByte(acc[i + 1] / a); px[i + 2] = ToByte(acc[i + 2] / a); px[i + 3] = ToByte(a);
        }
        return new OutlinedTextPicture(new Texture(w, h, px, "outlined text"), ox / p, oy / p, p);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Draws one glyph at (left, top) in picture pixels, sampled bilinearly like a quad on the GPU.</summary>
    static void Stamp(float[] acc, int w, int h, PlacedGlyph g, float left, float top, float footW, float footH, Color c)
    {
        var page = g.Glyph.Page;
        var src = page.Pixels;
        int pw = page.Width, ph = page.Height;
        var r = g.Glyph.Rect;
        // Glyph sizes are bucketed, so the atlas's pixels need not be the picture's one for one.
        float kx = r.Width / footW, ky = r.Height / footH;
        int x0 = Math.Max(0, (int)MathF.Floor(left)), x1 = Math.Min(w, (int)MathF.Ceiling(left + footW));
        int y0 = Math.Max(0, (int)MathF.Floor(top)), y1 = Math.Min(h, (int)MathF.Ceiling(top + footH));
        float cr = c.R * c.A, cg = c.G * c.A, cb = c.B * c.A;
        for (int y = y0; y < y1; y++)
        {
            float cy = y + 0.5f;
            if (cy < top || cy >= top + footH) continue;
            // Texel centres sit at half pixels, as the GPU's bilinear filter reads them.
            float sy = r.Y + (cy - top) * ky - 0.5f;
            int iy = (int)MathF.Floor(sy);
            float fy = sy - iy;
            for (int x = x0; x < x1; x++)
            {
                float cx = x + 0.5f;
                if (cx < left || cx >= left + footW) continue;
                float sx = r.X + (cx - left) * kx - 0.5f;
                int ix = (int)MathF.Floor(sx);
                float fx = sx - ix;
                float a00 = Texel(src, pw, ph, ix, iy), a10 = Texel(src, pw, ph, ix + 1, iy);
                float a01 = Texel(src, pw, ph, ix, iy + 1), a11 = Texel(src, pw, ph, ix + 1, iy + 1);
                float cov = (a00 * (1 - fx) + a10 * fx) * (1 - fy) + (a01 * (1 - fx) + a11 * fx) * fy;
                if (cov <= 0) continue;
                float sa = c.A * cov, keep = 1 - sa;
                int i = (y * w + x) * 4;
                acc[i] = cr * cov + acc[i] * keep;
                acc[i + 1] = cg * cov + acc[i + 1] * keep;
                acc[i + 2] = cb * cov + acc[i + 2] * keep;
                acc[i + 3] = sa + acc[i + 3] * keep;
            }
        }
    }

    static float Texel(byte[] src, int pw, int ph, int x, int y)
    {
        if ((uint)x >= (uint)pw || (uint)y >= (uint)ph) return 0;
        return src[y * pw + x] / 255f;
    }
}
