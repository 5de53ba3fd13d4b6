using System.Numerics;
using Raylib_cs;
using Color = Porami.Engine.Core.Color;

namespace Porami.Engine.Window;

/// <summary>
/// Draws the window's sides beside the game's area (<see cref="WindowBackdrop"/>): the backdrop's picture
/// shrunk step by step to a small copy (each step averages four pixels into one, so the copy is blurred) and
/// that copy drawn smoothly over the sides, dimmed. The copy is made once per backdrop, so a frame whose
/// backdrop did not change draws the same sides to the pixel.
/// Every call must come from the window's GL thread.
/// </summary>
internal sealed unsafe class BackdropSides : IDisposable
{
    readonly List<RenderTexture2D> steps = new();
    RenderTexture2D blurred;
    (int id, int version, Vector2 uv0, Vector2 uv1, int height) made = (-1, -1, default, default, 0);

    /// <summary>The blurred copy of the picture's part for a window this tall, made now when it is not yet; 0
    /// when it cannot be made.</summary>
    public uint Blurred(Texture picture, uint pictureId, Vector2 uv0, Vector2 uv1, int windowHeight, Action restoreFilter)
    {
        var key = (picture.Id, picture.Version, uv0, uv1, windowHeight);
        if (made == key && blurred.Id != 0) return blurred.Texture.Id;
        Release();
        // The copy's height is such that one of its pixels spans the blur's reach on the window.
        int targetH = Math.Max(4, (int)MathF.Round(1f / WindowBackdrop.BlurShare));
        float partW = MathF.Abs(uv1.X - uv0.X) * picture.Width, partH = MathF.Abs(uv1.Y - uv0.Y) * picture.Height;
        if (partW < 1 || partH < 1) return 0;
        int w = Math.Max(1, (int)partW), h = Math.Max(1, (int)partH);
        uint source = pictureId;
        // The first step reads the picture itself (v down), later ones a step before (drawn upside down in GL terms).
        Vector2 s0 = uv0, s1 = uv1;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(new Texture2D { Id = pictureId }, TextureFilter.Bilinear);
        while (true)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            bool last = nh <= targetH;
            if (last) { nw = Math.Max(1, (int)MathF.Round(w * targetH / (float)h)); nh = targetH; }
            var rt = Raylib.LoadRenderTexture(nw, nh);
            if (rt.Id == 0) { restoreFilter(); Release(); return 0; }
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            steps.Add(rt);
            Rlgl.EnableFramebuffer(rt.Id);
            Rlgl.Viewport(0, 0, nw, nh);
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, nw, nh, 0, 0, 1));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.DisableColorBlend();
            Rlgl.DisableScissorTest();
            Rlgl.SetTexture(source);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(s0.X, s0.Y); Rlgl.Vertex2f(0, 0);
            Rlgl.TexCoord2f(s0.X, s1.Y); Rlgl.Vertex2f(0, nh);
            Rlgl.TexCoord2f(s1.X, s1.Y); Rlgl.Vertex2f(nw, nh);
            Rlgl.TexCoord2f(s1.X, s0.Y); Rlgl.Vertex2f(nw, 0);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableColorBlend();
            Rlgl.DisableFramebuffer();
            source = rt.Texture.Id;
            s0 = new Vector2(0, 1);
            s1 = new Vector2(1, 0);
            w = nw;
            h = nh;
            if (last) break;
        }
        restoreFilter();
        blurred = steps[^1];
        steps.RemoveAt(steps.Count - 1);
        foreach (var rt in steps) Raylib.UnloadRenderTexture(rt);
        steps.Clear();
        made = key;
        return blurred.Texture.Id;
    }

    /// <summary>Draws the blurred copy (or, with <paramref name="texture"/> 0, the tint alone) over the rectangle
    /// <paramref name="cover"/> of the window, seen only through <paramref name="bars"/>; then the overlays over the
    /// bars. The target must be bound, with a projection in window pixels; scissor rectangles count rows from the
    /// bottom of a window <paramref name="windowHeight"/> tall, or with <paramref name="rowsFromTop"/> from its top
    /// (a target drawn upside down in GL terms).</summary>
    public static void Draw(uint texture, RectF cover, Color tint, ReadOnlySpan<RectF> bars, int windowHeight,
                            IReadOnlyList<DrawQuad> overlays, Func<Texture, uint> overlayTexture, bool rowsFromTop = false)
    {
        uint white = Rlgl.GetTextureIdDefault();
        Rlgl.EnableScissorTest();
        foreach (var bar in bars)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Scissor((int)bar.X, rowsFromTop ? (int)bar.Y : windowHeight - (int)bar.YMax, (int)bar.Width, (int)bar.Height);
            Rlgl.DisableColorBlend();
            Rlgl.SetTexture(texture != 0 ? texture : white);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(B(tint.R), B(tint.G), B(tint.B), 255);
            // The copy lies upside down in GL terms: its top is at v = 1.
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(cover.X, cover.Y);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(cover.X, cover.YMax);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(cover.XMax, cover.YMax);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(cover.XMax, cover.Y);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            foreach (var o in overlays)
            {
                uint id = o.Texture != null ? overlayTexture(o.Texture) : white;
                Rlgl.SetTexture(id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(B(o.Color.R), B(o.Color.G), B(o.Color.B), B(o.Color.A));
                Rlgl.TexCoord2f(o.T0.X, o.T0.Y); Rlgl.Vertex2f(bar.X, bar.Y);
                Rlgl.TexCoord2f(o.T3.X, o.T3.Y); Rlgl.Vertex2f(bar.X, bar.YMax);
                Rlgl.TexCoord2f(o.T2.X, o.T2.Y); Rlgl.Vertex2f(bar.XMax, bar.YMax);
                Rlgl.TexCoord2f(o.T1.X, o.T1.Y); Rlgl.Vertex2f(bar.XMax, bar.Y);
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.SetTexture(0);
    }

    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    void Release()
    {
        if (blurred.Id != 0) Raylib.UnloadRenderTexture(blurred);
        blurred = default;
        foreach (var rt in steps) Raylib.UnloadRenderTexture(rt);
        steps.Clear();
        made = (-1, -1, default, default, 0);
    }

    public void Dispose() => Release();
}
