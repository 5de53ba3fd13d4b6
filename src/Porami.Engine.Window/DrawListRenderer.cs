using System.Numerics;
using Porami.Engine.Rendering;
using Raylib_cs;

namespace Porami.Engine.Window;

/// <summary>
/// Draws a frame's draw list with rlgl: each quad as two triangles in screen pixels (origin top left),
/// straight-alpha blending, a scissor per clip rectangle, and a cache of GPU copies of the engine's
/// textures (uploaded on first use and again when their version changes).
/// Every call must come from the thread that opened the window.
/// </summary>
internal sealed unsafe class DrawListRenderer : IDisposable
{
    // OpenGL enums rlgl passes straight through.
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    sealed class GpuTexture
    {
        public Texture2D Handle;
        public int Version;
        public bool Smooth;
    }

    readonly Dictionary<int, GpuTexture> cache = new();
    readonly List<int> lateReleased = new();
    RectF? currentClip;
    int viewWidth, viewHeight;
    // The game's area inside the window; GL counts rows from the bottom of the window.
    int windowWidth, windowHeight, areaX, areaY;
    int GlAreaBottom => windowHeight - areaY - viewHeight;

    public int TextureCount => cache.Count;
    public long UploadedBytes { get; private set; }

    /// <summary>Frees the GPU copies of textures the engine let go of.</summary>
    public void CollectReleased()
    {
        while (Texture.TryTakeReleased(out int id)) Drop(id);
        foreach (var id in lateReleased) Drop(id);
        lateReleased.Clear();
    }

    void Drop(int id)
    {
        if (cache.Remove(id, out var gpu)) Raylib.UnloadTexture(gpu.Handle);
    }

    /// <summary>Clears the render target and draws the list into it; the render size is in pixels.</summary>
    public void Draw(DrawList list, int renderWidth, int renderHeight)
        => Draw(list, renderWidth, renderHeight, new Platform.GameArea(0, 0, renderWidth, renderHeight));

    /// <summary>Fills the window with the bar colour and draws the list into the game's area of it.</summary>
    public void Draw(DrawList list, int renderWidth, int renderHeight, Platform.GameArea area)
    {
        viewWidth = Math.Max(1, area.Width);
        viewHeight = Math.Max(1, area.Height);
        windowWidth = Math.Max(1, renderWidth);
        windowHeight = Math.Max(1, renderHeight);
        areaX = area.X;
        areaY = area.Y;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        var bar = Platform.GameArea.BarColor;
        Rlgl.ClearColor(B(bar.R), B(bar.G), B(bar.B), 255);
        Rlgl.ClearScreenBuffers();

        // Our own pixel projection, whatever raylib set up for its screen units: the list is in render
        // pixels, which is what keeps the picture crisp on HiDPI screens and after a resize.
        int listW = list.Width > 0 ? list.Width : viewWidth, listH = list.Height > 0 ? list.Height : viewHeight;
        Rlgl.Viewport(areaX, GlAreaBottom, viewWidth, viewHeight);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, listW, listH, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        // Mirrored and half-turned quads arrive with the other winding; both sides must show.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);

        // The clear keeps to the area: a scissor bounds it, the viewport does not.
        var c = list.ClearColor;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(areaX, GlAreaBottom, viewWidth, viewHeight);
        Rlgl.ClearColor(B(c.R), B(c.G), B(c.B), 255);
        Rlgl.ClearScreenBuffers();

        currentClip = null;
        // Quads without a clip of their own still keep to the area.
        Rlgl.Scissor(areaX, GlAreaBottom, viewWidth, viewHeight);
        float sx = viewWidth / (float)listW, sy = viewHeight / (float)listH;
        uint white = Rlgl.GetTextureIdDefault();

        var quads = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Quads);
        // Quads with the same texture share one begin/end; rlgl splits its batch by itself when it fills up.
        uint openTexture = 0;
        bool open = false;
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (q.Clip != currentClip)
            {
                if (open) { Rlgl.End(); open = false; }
                SetClip(q.Clip, sx, sy);
            }
            if (q.Clip is RectF clip && (clip.Width <= 0 || clip.Height <= 0)) continue;
            uint tex = q.Texture == null ? white : TextureId(q.Texture);
            if (!open || tex != openTexture)
            {
                if (open) Rlgl.End();
                Rlgl.SetTexture(tex);
                Rlgl.Begin(DrawMode.Quads);
                open = true;
                openTexture = tex;
            }
            Rlgl.Color4ub(B(q.Color.R), B(q.Color.G), B(q.Color.B), B(q.Color.A));
            // rlgl splits a quad into (0,1,2) and (0,2,3), which is how the list's corners are meant.
            Rlgl.TexCoord2f(q.T0.X, q.T0.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
            Rlgl.TexCoord2f(q.T1.X, q.T1.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
            Rlgl.TexCoord2f(q.T2.X, q.T2.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
            Rlgl.TexCoord2f(q.T3.X, q.T3.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        currentClip = null;
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Raylib.EndBlendMode();
    }

    void SetClip(RectF? clip, float sx, float sy)
    {
        // A scissor change applies to everything not yet drawn, so the batch goes out first.
        Rlgl.DrawRenderBatchActive();
        currentClip = clip;
        if (clip is not RectF r) { Rlgl.Scissor(areaX, GlAreaBottom, viewWidth, viewHeight); return; }
        int x0 = Math.Clamp((int)MathF.Round(r.X * sx), 0, viewWidth), x1 = Math.Clamp((int)MathF.Round(r.XMax * sx), 0, viewWidth);
        int y0 = Math.Clamp((int)MathF.Round(r.Y * sy), 0, viewHeight), y1 = Math.Clamp((int)MathF.Round(r.YMax * sy), 0, viewHeight);
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom.
        Rlgl.Scissor(areaX + x0, GlAreaBottom + viewHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    uint TextureId(Texture t)
    {
        if (cache.TryGetValue(t.Id, out var gpu))
        {
            if (gpu.Version != t.Version)
            {
                // Only the rows that changed go up (a new glyph touches a few rows of a 2048-pixel page).
                var (top, bottom) = t.TakeChangedRows();
                int rowBytes = t.Width * 4;
                fixed (byte* p = t.Pixels)
                    Rlgl.UpdateTexture(gpu.Handle.Id, 0, top, t.Width, bottom - top, PixelFormat.UncompressedR8G8B8A8, p + (long)top * rowBytes);
                gpu.Version = t.Version;
                UploadedBytes += (long)(bottom - top) * rowBytes;
            }
            if (gpu.Smooth != t.Smooth) { gpu.Smooth = t.Smooth; ApplyFilter(gpu); }
            return gpu.Handle.Id;
        }
        uint id;
        t.TakeChangedRows(); // the whole picture goes up now
        fixed (byte* p = t.Pixels) id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        UploadedBytes += t.Pixels.Length;
        gpu = new GpuTexture
        {
            Handle = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Version = t.Version,
            Smooth = t.Smooth,
        };
        if (id == 0)
        {
            Log.Warn($"texture '{t.Name}' ({t.Width}x{t.Height}) could not be uploaded; drawn as a plain colour");
            return Rlgl.GetTextureIdDefault();
        }
        Raylib.SetTextureWrap(gpu.Handle, TextureWrap.Clamp);
        ApplyFilter(gpu);
        cache[t.Id] = gpu;
        // Drawn after its release was already collected: drop the copy at the next collection.
        if (t.IsReleased) lateReleased.Add(t.Id);
        return id;
    }

    static void ApplyFilter(GpuTexture gpu) => Raylib.SetTextureFilter(gpu.Handle, gpu.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);

    /// <summary>Reads the back buffer (top row first) as RGBA bytes with full opacity.</summary>
    public static byte[] ReadPixels(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        byte* data = Rlgl.ReadScreenPixels(width, height);
        if (data == null) throw new InvalidOperationException("the screen could not be read");
        try
        {
            var rgba = new byte[width * height * 4];
            new ReadOnlySpan<byte>(data, rgba.Length).CopyTo(rgba);
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            return rgba;
        }
        finally { Raylib.MemFree(data); }
    }

    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        foreach (var gpu in cache.Values) Raylib.UnloadTexture(gpu.Handle);
        cache.Clear();
    }
}
