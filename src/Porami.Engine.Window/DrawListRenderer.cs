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
        public Texture? Source;
        /// <summary>Rows uploaded so far; the texture is drawn once all are.</summary>
        public int RowsUp;
        public long LastDrawnFrame;
    }

    readonly Dictionary<int, GpuTexture> cache = new();
    readonly List<int> lateReleased = new();
    RectF? currentClip;
    int viewWidth, viewHeight;
    long frame;
    long uploadLeft;
    long sceneStartFrame = -1;
    bool sceneSwept = true;

    public int TextureCount => cache.Count;
    public long UploadedBytes { get; private set; }

    /// <summary>
    /// Pictures (those that can be decoded again) go up at most this many bytes a frame, so a scene whose photos
    /// all arrive at once spreads their upload over a few frames instead of one long one; a picture is drawn
    /// once it is wholly up.
    /// </summary>
    public long UploadBytesPerFrame { get; set; } = 4L << 20;

    /// <summary>
    /// The most the GPU copies of pictures may take together. Past it, the copies drawn longest ago are let go;
    /// one drawn again is decoded and uploaded afresh.
    /// </summary>
    public long PictureBudgetBytes { get; set; } = TextureBudget.Bytes;

    /// <summary>GPU bytes held now by pictures (not by glyph pages and built-in art).</summary>
    public long PictureBytes { get; private set; }

    /// <summary>Frees the GPU copies of textures the engine let go of.</summary>
    public void CollectReleased()
    {
        while (Texture.TryTakeReleased(out int id)) Drop(id);
        foreach (var id in lateReleased) Drop(id);
        lateReleased.Clear();
    }

    /// <summary>A new scene began: pictures the old one drew and the new one does not are let go soon after.</summary>
    public void SceneChanged()
    {
        sceneStartFrame = frame;
        sceneSwept = false;
    }

    void Drop(int id)
    {
        if (!cache.Remove(id, out var gpu)) return;
        Raylib.UnloadTexture(gpu.Handle);
        if (gpu.Source is { CanDropPixels: true }) PictureBytes -= gpu.Source.ByteSize;
    }

    // Called after a frame is drawn: what has not been drawn lately goes first when pictures are over budget,
    // and two frames into a new scene every texture it has not drawn goes (the handed-on ones it draws stay).
    // That covers the art a scene painted for itself too: nobody releases it, and its copy would stay for good.
    // Anything dropped and drawn again is uploaded again (a picture after decoding it afresh).
    void Trim()
    {
        if (!sceneSwept && frame >= sceneStartFrame + 2)
        {
            sceneSwept = true;
            // The change was seen after frame sceneStartFrame was drawn: whatever the new scene draws is newer.
            foreach (var (id, gpu) in cache.ToArray())
                if (gpu.LastDrawnFrame <= sceneStartFrame) Drop(id);
        }
        if (PictureBytes <= PictureBudgetBytes) return;
        foreach (var (id, gpu) in cache.Where(e => e.Value.Source is { CanDropPixels: true } && e.Value.LastDrawnFrame < frame)
                     .OrderBy(e => e.Value.LastDrawnFrame).ToArray())
        {
            if (PictureBytes <= PictureBudgetBytes) break;
            Drop(id);
        }
    }

    /// <summary>
    /// Clears the render target and draws the list into it; the render size is in pixels. With
    /// <paramref name="complete"/> (a screenshot) every picture is uploaded whole first, whatever the frame's share.
    /// </summary>
    public void Draw(DrawList list, int renderWidth, int renderHeight, bool complete = false)
    {
        frame++;
        uploadLeft = complete ? long.MaxValue : UploadBytesPerFrame;
        viewWidth = Math.Max(1, renderWidth);
        viewHeight = Math.Max(1, renderHeight);
        Rlgl.DrawRenderBatchActive();

        // Our own pixel projection, whatever raylib set up for its screen units: the list is in render
        // pixels, which is what keeps the picture crisp on HiDPI screens and after a resize.
        int listW = list.Width > 0 ? list.Width : viewWidth, listH = list.Height > 0 ? list.Height : viewHeight;
        Rlgl.Viewport(0, 0, viewWidth, viewHeight);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, listW, listH, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        // Mirrored and half-turned quads arrive with the other winding; both sides must show.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);

        var c = list.ClearColor;
        Rlgl.ClearColor(B(c.R), B(c.G), B(c.B), 255);
        Rlgl.ClearScreenBuffers();

        currentClip = null;
        Rlgl.DisableScissorTest();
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
            uint tex = q.Texture == null ? white : TextureId(q.Texture, complete);
            if (tex == NotYet) continue;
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
        if (currentClip != null) { Rlgl.DisableScissorTest(); currentClip = null; }
        Raylib.EndBlendMode();
        Trim();
    }

    void SetClip(RectF? clip, float sx, float sy)
    {
        // A scissor change applies to everything not yet drawn, so the batch goes out first.
        Rlgl.DrawRenderBatchActive();
        currentClip = clip;
        if (clip is not RectF r) { Rlgl.DisableScissorTest(); return; }
        int x0 = Math.Clamp((int)MathF.Round(r.X * sx), 0, viewWidth), x1 = Math.Clamp((int)MathF.Round(r.XMax * sx), 0, viewWidth);
        int y0 = Math.Clamp((int)MathF.Round(r.Y * sy), 0, viewHeight), y1 = Math.Clamp((int)MathF.Round(r.YMax * sy), 0, viewHeight);
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom.
        Rlgl.Scissor(x0, viewHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // A picture still decoding or going up: its quads are left out this frame.
    const uint NotYet = uint.MaxValue;

    uint TextureId(Texture t, bool complete)
    {
        if (cache.TryGetValue(t.Id, out var gpu))
        {
            gpu.LastDrawnFrame = frame;
            if (gpu.RowsUp < t.Height) return ContinueUpload(t, gpu, complete);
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
        bool picture = t.CanDropPixels;
        // A picture decodes on a worker thread; until it is done it is not drawn (a screenshot waits for it).
        if (picture && !complete && !t.PixelsReady()) return NotYet;
        uint id;
        t.TakeChangedRows(); // the whole picture goes up now
        if (picture)
        {
            id = Rlgl.LoadTexture(null, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        else
        {
            fixed (byte* p = t.Pixels) id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            UploadedBytes += t.Pixels.Length;
        }
        gpu = new GpuTexture
        {
            Handle = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Version = t.Version,
            Smooth = t.Smooth,
            Source = t,
            RowsUp = picture ? 0 : t.Height,
            LastDrawnFrame = frame,
        };
        if (id == 0)
        {
            Log.Warn($"texture '{t.Name}' ({t.Width}x{t.Height}) could not be uploaded; drawn as a plain colour");
            return Rlgl.GetTextureIdDefault();
        }
        Raylib.SetTextureWrap(gpu.Handle, TextureWrap.Clamp);
        ApplyFilter(gpu);
        cache[t.Id] = gpu;
        if (picture) PictureBytes += t.ByteSize;
        // Drawn after its release was already collected: drop the copy at the next collection.
        if (t.IsReleased) lateReleased.Add(t.Id);
        return picture ? ContinueUpload(t, gpu, complete) : id;
    }

    // Sends the next band of a picture's rows, as many as the frame's share allows (at least one row, so a
    // picture always makes progress); once all are up its pixels may go: the GPU has them.
    uint ContinueUpload(Texture t, GpuTexture gpu, bool complete)
    {
        if (uploadLeft <= 0 && !complete) return NotYet;
        int rowBytes = t.Width * 4;
        int rows = (int)Math.Clamp(uploadLeft / rowBytes, 1, t.Height - gpu.RowsUp);
        byte[] pixels = t.Pixels;
        fixed (byte* p = pixels)
            Rlgl.UpdateTexture(gpu.Handle.Id, 0, gpu.RowsUp, t.Width, rows, PixelFormat.UncompressedR8G8B8A8, p + (long)gpu.RowsUp * rowBytes);
        gpu.RowsUp += rows;
        uploadLeft -= (long)rows * rowBytes;
        UploadedBytes += (long)rows * rowBytes;
        if (gpu.RowsUp < t.Height) return NotYet;
        gpu.Version = t.Version;
        t.DropPixels();
        return gpu.Handle.Id;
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
