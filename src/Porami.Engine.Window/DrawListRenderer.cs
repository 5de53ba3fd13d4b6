using System.Numerics;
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
    // The game's area inside the window; GL counts rows from the bottom of the window.
    int windowWidth, windowHeight, areaX, areaY;
    int GlAreaBottom => windowHeight - areaY - viewHeight;
    long frame;
    long uploadLeft;
    long sceneStartFrame = -1;
    bool sceneSwept = true;

    public int TextureCount => cache.Count;
    long ownUploads;
    /// <summary>Bytes handed to the GPU so far.</summary>
    public long UploadedBytes => ownUploads + sheet.UploadedBytes;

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
        while (Texture.TryTakePutAway(out int id)) Drop(id);
        foreach (var id in lateReleased) Drop(id);
        lateReleased.Clear();
    }

    /// <summary>A new scene began: pictures the old one drew and the new one does not are let go soon after.</summary>
    public void SceneChanged()
    {
        sceneStartFrame = frame;
        sceneSwept = false;
        sheet.SceneChanged();
    }

    void Drop(int id)
    {
        sheet.Release(id);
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

    /// <summary>Figures of the last <see cref="Draw"/>.</summary>
    public int LastBatches { get; private set; }
    public int LastTextureSwitches { get; private set; }
    public int LastQuads { get; private set; }
    public int LastCulled { get; private set; }

    readonly WindowBackdrop backdrop = new();
    readonly BackdropSides sideFill = new();
    readonly Func<Texture, uint> overlayTexture;
    uint shownSidesTexture;
    readonly SidesPicture keptSides = new();
    uint keptSidesTexture;
    Platform.GameArea keptSidesArea;

    /// <summary>The blurred copy of this frame's backdrop, or 0 when there is none (or its picture is not up yet):
    /// the sides are then drawn in its tint alone.</summary>
    uint SidesTexture(bool complete)
    {
        if (backdrop.Picture is not { } picture) return 0;
        uint id = TextureId(picture, complete, out _);
        if (id == NotYet || id == Rlgl.GetTextureIdDefault()) return 0;
        return sideFill.Blurred(picture, id, backdrop.Uv0, backdrop.Uv1, windowHeight,
            () => { if (cache.TryGetValue(picture.Id, out var gpu)) ApplyFilter(gpu); });
    }

    readonly DrawPlan plan = new();
    readonly GpuSheet sheet = new();
    readonly Func<DrawQuad, Texture?> onSheet;
    readonly Func<Texture?, bool> drawable;

    /// <summary>Whether a batch of this texture is drawn this frame rather than left out until its picture is up.</summary>
    bool WillDraw(Texture? t)
    {
        if (t == null || t == sheet.Key || !t.CanDropPixels) return true;
        return cache.TryGetValue(t.Id, out var gpu) && gpu.RowsUp >= t.Height && gpu.Handle.Width == t.Width && gpu.Handle.Height == t.Height;
    }

    /// <param name="keepFrames">Frames are kept and drawn only where they changed; without, each is drawn
    /// whole into the back buffer and swapped.</param>
    public DrawListRenderer(bool keepFrames = true)
    {
        onSheet = q => sheet.Holds(q) ? sheet.Key : null;
        overlayTexture = t =>
        {
            uint id = TextureId(t, true, out _);
            return id == NotYet ? Rlgl.GetTextureIdDefault() : id;
        };
        drawable = WillDraw;
        this.keepFrames = keepFrames;
        subBuffer = keepFrames ? SubBufferPresent.TryOpen() : null;
    }

    readonly bool keepFrames;

    /// <summary>Screens' worth of pixels the last frame filled with quads (copying the kept picture to the
    /// window and clearing are not counted).</summary>
    public float LastScreensCovered(int width, int height) => DrawPlanner.ScreensCovered(filled, width, height);
    /// <summary>How many damaged areas the last frame drew, or -1 when it drew the whole frame.</summary>
    public int LastDamagedAreas { get; private set; }

    readonly FrameDamage damage = new();
    readonly List<RectF> damaged = new(), pending = new();
    readonly DrawPlan partPlan = new();
    readonly List<DrawQuad> filled = new();
    readonly KeptFrame target = new();
    readonly SubBufferPresent? subBuffer;
    readonly List<RectF> toShow = new();
    readonly List<(int x, int y, int w, int h)> copies = new();
    bool showWhole;
    const int SettleFrames = 30;
    /// <summary>Copies to the window are joined while that copies at most this share of the window more.</summary>
    const float CopySlackShare = 0.125f;
    int settling;
    // Whether the last frame went to the window by a swap (which leaves the back buffer undefined), and
    // whether this one does.
    bool keptBySwap = true, swapping = true;
    long plannedAt;
    /// <summary>Pictures whose upload finished, and how many had when the frame was last planned.</summary>
    int picturesUp, picturesUpAtPlan;
    int keptWidth, keptHeight;
    Platform.GameArea keptArea;
    Shader alphaShader;
    bool alphaShaderTried, alphaShaderOk;

    // Glyph pages hold one alpha byte a pixel; this draws them as white with that alpha, tinted.
    const string AlphaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0, 1.0, 1.0, texture(texture0, fragTexCoord).r) * colDiffuse * fragColor; }
        """;

    // Most quads are drawn untinted (white, fully opaque colour): a shader that only samples their picture
    // gives the same bytes (its colour factors are exactly one) for less of the software rasterizer's time
    // per pixel.
    const string UntintedFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;
    Shader untintedShader;
    bool untintedTried, untintedOk;

    bool UntintedShader() => CompileOnce(UntintedFragment, ref untintedShader, ref untintedTried, ref untintedOk,
        "window: the untinted picture shader did not compile; every quad is drawn with the tinting one");

    /// <summary>Compiles a fragment shader the first time it is asked for; whether it is there to use.</summary>
    static bool CompileOnce(string fragment, ref Shader shader, ref bool tried, ref bool ok, string failure)
    {
        if (tried) return ok;
        tried = true;
        var fs = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* f = fs) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)f);
        ok = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!ok) Log.Warn(failure);
        return ok;
    }

    /// <summary>Whether every quad of the batch is drawn in plain white at full opacity.</summary>
    static bool Untinted(ReadOnlySpan<DrawQuad> quads, DrawBatch b)
    {
        for (int i = b.Start; i < b.Start + b.Count; i++)
        {
            var c = quads[i].Color;
            if (c.R != 1f || c.G != 1f || c.B != 1f || c.A != 1f) return false;
        }
        return true;
    }

    /// <summary>Makes now what the first frame would otherwise make as it draws: the picture sheet and the two
    /// shaders. The window calls it while the engine is still being built on another thread.</summary>
    public void Prepare()
    {
        sheet.Prepare();
        AlphaShader();
        UntintedShader();
    }

    bool AlphaShader() => CompileOnce(AlphaFragment, ref alphaShader, ref alphaShaderTried, ref alphaShaderOk,
        "window: the one-channel glyph shader did not compile; glyph pages go up as RGBA");

    /// <summary>Clears the render target and draws the list into it; the render size is in pixels.
    /// <paramref name="asListed"/> draws every quad in list order with blending, as planning would not
    /// (to check that the plan shows the same picture).
    /// With <paramref name="complete"/> (a screenshot) every picture is uploaded whole first, whatever the frame's share.</summary>
    public void Draw(DrawList list, int renderWidth, int renderHeight, bool asListed = false, bool complete = false)
        => Draw(list, renderWidth, renderHeight, new Platform.GameArea(0, 0, renderWidth, renderHeight), asListed, complete);

    /// <summary>Fills the window with the bar colour and draws the list into the game's area of it.
    /// The frame is drawn onto the picture of the frame before (kept off screen and copied to the window, or
    /// kept in the back buffer when only parts of it are shown), so a frame that differs from the last only
    /// in places is drawn only there (each such area cleared and drawn with every quad that reaches into it);
    /// <paramref name="whole"/> draws all of it anyway.</summary>
    public void Draw(DrawList list, int renderWidth, int renderHeight, Platform.GameArea area, bool asListed = false, bool complete = false, bool whole = false)
    {
        frame++;
        uploadLeft = complete ? long.MaxValue : UploadBytesPerFrame;
        // A complete frame goes up whole: its pictures are decoded before it is planned, so the plan knows what
        // each covers, as the plan of the next frame will.
        if (complete) DecodePictures(list);
        viewWidth = Math.Max(1, area.Width);
        viewHeight = Math.Max(1, area.Height);
        windowWidth = Math.Max(1, renderWidth);
        windowHeight = Math.Max(1, renderHeight);
        areaX = area.X;
        areaY = area.Y;
        Rlgl.DrawRenderBatchActive();
        // The sides' picture is made before the frame's target is bound: making it binds targets of its own.
        bool bars = areaX > 0 || areaY > 0 || viewWidth < windowWidth || viewHeight < windowHeight;
        bool sidesChanged = bars && backdrop.Update(list);
        uint sidesTexture = bars ? SidesTexture(complete) : 0;
        bool fresh, retained;
        // After the window opens or changes size, frames are drawn whole and swapped until the size has held
        // for a while: the GL library learns of a new size only as it draws, and showing a part of a buffer
        // it has not resized yet is an error that ends the process.
        if (windowWidth != keptWidth || windowHeight != keptHeight) settling = SettleFrames;
        else if (settling > 0) settling--;
        swapping = subBuffer == null || settling > 0;
        if (!swapping)
        {
            // The back buffer itself keeps the frame: it is never swapped.
            fresh = keptBySwap;
            retained = true;
        }
        else if (keepFrames && subBuffer == null) retained = target.Bind(windowWidth, windowHeight, out fresh);
        else { retained = false; fresh = true; }
        keptBySwap = swapping;
        keptWidth = windowWidth;
        keptHeight = windowHeight;
        if (fresh) damage.Forget();

        bool inParts = retained && !asListed && !whole && keptArea == area && damage.Compare(list, damaged);
        if (inParts) foreach (var r in pending) FrameDamage.AddArea(damaged, r, FrameDamage.AreaPrice(list.Width, list.Height));
        pending.Clear();
        // Nothing changed: nothing to plan or draw. (Planned now and then all the same, which tells the
        // picture sheet that what it holds is still shown.)
        // A picture that went up since the last plan may be planned otherwise now that its pixels are known
        // (cut down to its content, or covering what is under it): that frame is planned.
        bool unchanged = inParts && damaged.Count == 0 && picturesUp == picturesUpAtPlan
            && System.Diagnostics.Stopwatch.GetElapsedTime(plannedAt).TotalSeconds < 0.25;
        int sheetMoves = sheet.Moves;
        if (unchanged) { plan.Quads.Clear(); plan.Batches.Clear(); }
        else if (asListed) DrawAsListed(list, plan);
        else
        {
            sheet.NextFrame();
            DrawPlanner.Plan(list, plan, onSheet);
            plannedAt = System.Diagnostics.Stopwatch.GetTimestamp();
            picturesUpAtPlan = picturesUp;
            // Where the planner shaped a quad otherwise than last frame, the same list draws other bytes.
            if (inParts && !damage.AddReshapedChanges(plan, list.Width, list.Height, damaged)) inParts = false;
            damage.RememberReshaped(plan);
        }
        // Pictures that moved on the sheet are drawn anew wherever they show: the whole frame, as it is rare.
        if (sheet.Moves != sheetMoves) inParts = false;
        LastBatches = LastTextureSwitches = LastQuads = 0;
        LastCulled = unchanged ? 0 : plan.Culled;
        LastDamagedAreas = inParts ? damaged.Count : -1;
        filled.Clear();

        Rlgl.DisableScissorTest();
        // Nothing is drawn with depth, so a clear must leave the depth buffer alone: with depth writes on,
        // each clear also rewrites the depth bits of every pixel while keeping its stencil bits, which the
        // software GL does pixel by pixel, and which cost more than drawing the frame itself.
        Rlgl.DisableDepthMask();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        // The window beside a letterboxed game area shows the scene's backdrop continued, drawn again when it
        // changed or the frame is drawn whole.
        bool sidesDrawn = bars && (!inParts || sidesChanged || sidesTexture != shownSidesTexture);
        if (!bars || sidesChanged || sidesTexture != keptSidesTexture || area != keptSidesArea)
        {
            keptSides.Forget();
            keptSidesTexture = sidesTexture;
            keptSidesArea = area;
        }
        if (sidesDrawn)
        {
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, windowWidth, windowHeight, 0, 0, 1));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Span<RectF> sides = stackalloc RectF[4];
            int n = WindowBackdrop.Bars(windowWidth, windowHeight, area, sides);
            var cover = sidesTexture != 0 ? backdrop.CoverRect(windowWidth, windowHeight) : new RectF(0, 0, windowWidth, windowHeight);
            // Drawn into the window, the sides are copied from the picture kept of them since the backdrop last
            // changed: a frame drawn whole into a swapped back buffer does not fill them again (an off-screen
            // kept frame draws them itself, only when they change).
            if (!(retained && swapping) && keptSides.Ready(windowWidth, windowHeight))
            {
                if (!keptSides.Holds)
                {
                    keptSides.BeginDrawing(windowWidth, windowHeight);
                    BackdropSides.Draw(sidesTexture, cover, backdrop.Tint, sides[..n], windowHeight, backdrop.Overlays, overlayTexture, rowsFromTop: true);
                    keptSides.EndDrawing(windowWidth, windowHeight);
                }
                keptSides.CopyTo(windowHeight, sides[..n]);
            }
            else BackdropSides.Draw(sidesTexture, cover, backdrop.Tint, sides[..n], windowHeight, backdrop.Overlays, overlayTexture);
            Rlgl.DisableScissorTest();
            shownSidesTexture = sidesTexture;
            if (inParts && !swapping)
                for (int i = 0; i < n; i++) toShow.Add(new RectF(sides[i].X, windowHeight - sides[i].YMax, sides[i].Width, sides[i].Height));
        }

        // Our own pixel projection, whatever raylib set up for its screen units: the list is in render
        // pixels, which is what keeps the picture crisp on HiDPI screens and after a resize.
        int listW = list.Width > 0 ? list.Width : viewWidth, listH = list.Height > 0 ? list.Height : viewHeight;
        Rlgl.Viewport(areaX, GlAreaBottom, viewWidth, viewHeight);
        BeginListDrawing(listW, listH);
        float sx = viewWidth / (float)listW, sy = viewHeight / (float)listH;
        var c = list.ClearColor;
        Rlgl.ClearColor(B(c.R), B(c.G), B(c.B), 255);
        Rlgl.EnableScissorTest();
        var screen = new RectF(0, 0, listW, listH);
        if (!inParts)
        {
            // An area an opaque quad paints over whole (the scene's backdrop) needs no clear first.
            if (!OpaqueCover.Covers(plan, screen, screen, 1, drawable))
            {
                // The clear keeps to the area: a scissor bounds it, the viewport does not.
                Rlgl.Scissor(areaX, GlAreaBottom, viewWidth, viewHeight);
                Rlgl.ClearScreenBuffers();
            }
            DrawPlanned(plan, complete, sx, sy, untinted: !asListed);
        }
        else
        {
            foreach (var part in damaged)
            {
                if (OpaqueCover.Covers(plan, part, screen, 1, drawable)) continue;
                SetClip(part, sx, sy);
                Rlgl.ClearScreenBuffers();
            }
            DrawPlanner.Restrict(plan, damaged, partPlan);
            DrawPlanned(partPlan, complete, sx, sy, untinted: true);
        }
        Rlgl.DisableScissorTest();
        currentClip = null;
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Raylib.EndBlendMode();
        if (!swapping)
        {
            if (inParts)
                foreach (var part in damaged)
                {
                    var (x, y, w, h) = PixelRect(part, sx, sy);
                    toShow.Add(new RectF(x, y, w, h));
                }
            else showWhole = true;
        }
        else if (retained) target.Present(windowWidth, windowHeight);
        // The listed frame is a check's picture, not one to build the next frame on.
        if (asListed || !retained) damage.Forget(); else damage.Remember(list);
        keptArea = retained && !asListed ? area : default;
        Trim();
    }

    void DecodePictures(DrawList list)
    {
        foreach (var q in list.Quads)
            if (q.Texture is { CanDropPixels: true, HasPixels: false } t && !(cache.TryGetValue(t.Id, out var g) && g.RowsUp >= t.Height))
                _ = t.Pixels;
    }

    /// <summary>Draws a plan's batches in order into the bound target, each with its clip; with
    /// <paramref name="untinted"/>, batches of untinted pictures with the shader that only samples them (the
    /// frame drawn as listed, a check's reference, keeps the one shader).</summary>
    void DrawPlanned(DrawPlan drawn, bool complete, float sx, float sy, bool untinted)
    {
        currentClip = null;
        // Quads without a clip of their own still keep to the area.
        Rlgl.Scissor(areaX, GlAreaBottom, viewWidth, viewHeight);
        uint white = Rlgl.GetTextureIdDefault();
        var quads = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(drawn.Quads);
        bool blending = true;
        // 0: the default shader, 1: glyph pages', 2: untinted pictures'.
        int shader = 0;
        Texture? lastTexture = null;
        foreach (var batch in drawn.Batches)
        {
            if (batch.Clip is RectF clip && (clip.Width <= 0 || clip.Height <= 0)) continue;
            bool packed = batch.Texture == sheet.Key;
            uint tex = batch.Texture == null ? white : packed ? sheet.Id : TextureId(batch.Texture, complete, out _);
            // A picture still decoding or going up is left out this frame, and its place drawn again once it is up.
            if (tex == NotYet) { LeftOut(drawn, batch); continue; }
            if (batch.Clip != currentClip) SetClip(batch.Clip, sx, sy);
            // Opaque quads replace what is under them: no blending, which is cheaper to fill.
            if (batch.Opaque == blending)
            {
                Rlgl.DrawRenderBatchActive();
                if (batch.Opaque) Rlgl.DisableColorBlend(); else Rlgl.EnableColorBlend();
                blending = !batch.Opaque;
            }
            int want = batch.Texture == null ? 0
                : batch.Texture.Format == TextureFormat.Alpha8 ? (alphaShaderOk ? 1 : 0)
                : untinted && Untinted(quads, batch) && UntintedShader() ? 2 : 0;
            if (want != shader)
            {
                if (want == 0) Raylib.EndShaderMode(); else Raylib.BeginShaderMode(want == 1 ? alphaShader : untintedShader);
                shader = want;
            }
            LastBatches++;
            if (LastBatches == 1 || batch.Texture != lastTexture) LastTextureSwitches++;
            lastTexture = batch.Texture;
            LastQuads += batch.Count;
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = batch.Start; i < batch.Start + batch.Count; i++)
            {
                var q = quads[i];
                filled.Add(q);
                if (packed) { q.T0 = sheet.Map(q.Texture, q.T0); q.T1 = sheet.Map(q.Texture, q.T1); q.T2 = sheet.Map(q.Texture, q.T2); q.T3 = sheet.Map(q.Texture, q.T3); }
                Rlgl.Color4ub(B(q.Color.R), B(q.Color.G), B(q.Color.B), B(q.Color.A));
                // rlgl splits a quad into (0,1,2) and (0,2,3), which is how the list's corners are meant.
                Rlgl.TexCoord2f(q.T0.X, q.T0.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
                Rlgl.TexCoord2f(q.T1.X, q.T1.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
                Rlgl.TexCoord2f(q.T2.X, q.T2.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
                Rlgl.TexCoord2f(q.T3.X, q.T3.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (shader != 0) Raylib.EndShaderMode();
        if (!blending) Rlgl.EnableColorBlend();
    }

    /// <summary>Remembers where a batch that could not be drawn yet would have drawn, to draw it there later.</summary>
    void LeftOut(DrawPlan drawn, DrawBatch batch)
    {
        RectF? box = null;
        for (int i = batch.Start; i < batch.Start + batch.Count; i++)
        {
            var b = DrawPlanner.Bounds(drawn.Quads[i]);
            if (batch.Clip is RectF clip) b = DrawPlanner.Intersect(b, clip);
            if (b.Width <= 0 || b.Height <= 0) continue;
            box = box is RectF u ? Union(u, b) : b;
        }
        if (box is RectF r)
        {
            float x0 = MathF.Floor(r.X) - 2, y0 = MathF.Floor(r.Y) - 2, x1 = MathF.Ceiling(r.XMax) + 2, y1 = MathF.Ceiling(r.YMax) + 2;
            pending.Add(new RectF(x0, y0, x1 - x0, y1 - y0));
        }
    }

    static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    /// <summary>One batch per quad, in list order, all blended: what the list says, with no planning.</summary>
    static void DrawAsListed(DrawList list, DrawPlan into)
    {
        into.Quads.Clear();
        into.Batches.Clear();
        into.Reshaped.Clear();
        foreach (var q in list.Quads)
        {
            into.Batches.Add(new DrawBatch(into.Quads.Count, 1, q.Texture, false, q.Clip));
            into.Quads.Add(q);
        }
    }

    void SetClip(RectF? clip, float sx, float sy)
    {
        // A scissor change applies to everything not yet drawn, so the batch goes out first.
        Rlgl.DrawRenderBatchActive();
        currentClip = clip;
        if (clip is not RectF r) { Rlgl.Scissor(areaX, GlAreaBottom, viewWidth, viewHeight); return; }
        var (x, y, w, h) = PixelRect(r, sx, sy);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    /// <summary>A rectangle of the list in window pixels, rows counted from the bottom as GL does.</summary>
    (int x, int y, int w, int h) PixelRect(RectF r, float sx, float sy)
    {
        int x0 = Math.Clamp((int)MathF.Round(r.X * sx), 0, viewWidth), x1 = Math.Clamp((int)MathF.Round(r.XMax * sx), 0, viewWidth);
        int y0 = Math.Clamp((int)MathF.Round(r.Y * sy), 0, viewHeight), y1 = Math.Clamp((int)MathF.Round(r.YMax * sy), 0, viewHeight);
        return (areaX + x0, GlAreaBottom + viewHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Puts what was drawn since the last call on screen (instead of raylib's end of drawing, which
    /// swaps): with a kept back buffer only the areas drawn, else the whole buffer swapped.</summary>
    public void Present()
    {
        if (subBuffer == null || swapping) { Raylib.EndDrawing(); subBuffer?.ForgetSize(); toShow.Clear(); showWhole = false; return; }
        Rlgl.DrawRenderBatchActive();
        if (showWhole) { toShow.Clear(); toShow.Add(new RectF(0, 0, windowWidth, windowHeight)); subBuffer.ForgetSize(); }
        FrameDamage.JoinCopies(toShow, CopySlackShare * windowWidth * windowHeight);
        copies.Clear();
        foreach (var r in toShow) copies.Add(((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height));
        subBuffer.Show(copies);
        showWhole = false;
        toShow.Clear();
        Raylib.PollInputEvents();
    }

    /// <summary>The next <see cref="Present"/> shows the whole frame, in case the window system lost it.</summary>
    public void ShowWholeNext() => showWhole = true;

    // A picture still decoding or going up: its quads are left out this frame.
    const uint NotYet = uint.MaxValue;

    uint TextureId(Texture t, bool complete, out bool alpha8)
    {
        // One-channel pages go up as they are when the glyph shader runs, else widened to RGBA.
        alpha8 = t.Format == TextureFormat.Alpha8 && AlphaShader();
        if (cache.TryGetValue(t.Id, out var gpu) && (gpu.Handle.Width != t.Width || gpu.Handle.Height != t.Height))
        {
            // A page that grew goes up again whole.
            cache.Remove(t.Id);
            Raylib.UnloadTexture(gpu.Handle);
            gpu = null;
        }
        if (gpu != null)
        {
            gpu.LastDrawnFrame = frame;
            if (gpu.RowsUp < t.Height) return ContinueUpload(t, gpu, complete);
            if (gpu.Version != t.Version)
            {
                // Only the rows that changed go up (a new glyph touches a few rows of a page).
                var (top, bottom) = t.TakeChangedRows();
                Upload(t, alpha8, top, bottom, (p, format) => Rlgl.UpdateTexture(gpu.Handle.Id, 0, top, t.Width, bottom - top, format, p));
                gpu.Version = t.Version;
            }
            if (gpu.Smooth != t.Smooth) { gpu.Smooth = t.Smooth; ApplyFilter(gpu); }
            return gpu.Handle.Id;
        }
        bool picture = t.CanDropPixels;
        // A picture decodes on a worker thread; until it is done it is not drawn (a screenshot waits for it).
        if (picture && !complete && !t.PixelsReady()) return NotYet;
        uint id = 0;
        t.TakeChangedRows(); // the whole picture goes up now
        var pf = alpha8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
        if (picture) id = Rlgl.LoadTexture(null, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        else Upload(t, alpha8, 0, t.Height, (p, format) => id = Rlgl.LoadTexture(p, t.Width, t.Height, format, 1));
        gpu = new GpuTexture
        {
            Handle = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = pf },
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
        ownUploads += (long)rows * rowBytes;
        if (gpu.RowsUp < t.Height) return NotYet;
        gpu.Version = t.Version;
        picturesUp++;
        // What the draw planner wants to know of the picture is worked out while its pixels are here.
        t.Coverage();
        t.DropPixels();
        return gpu.Handle.Id;
    }

    delegate void UploadRows(void* pixels, PixelFormat format);

    /// <summary>Hands rows [top, bottom) of the texture to <paramref name="upload"/> in the format it goes up in.</summary>
    void Upload(Texture t, bool alpha8, int top, int bottom, UploadRows upload)
    {
        int rows = Math.Max(0, bottom - top);
        if (t.Format == TextureFormat.Rgba32 || alpha8)
        {
            int rowBytes = t.Width * t.BytesPerPixel;
            fixed (byte* p = t.Pixels) upload(p + (long)top * rowBytes, alpha8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8);
            ownUploads += (long)rows * rowBytes;
            return;
        }
        var rgba = new byte[t.Width * rows * 4];
        var src = t.Pixels;
        for (int i = 0, o = top * t.Width; i < rgba.Length; i += 4, o++) { rgba[i] = rgba[i + 1] = rgba[i + 2] = 255; rgba[i + 3] = src[o]; }
        fixed (byte* p = rgba) upload(p, PixelFormat.UncompressedR8G8B8A8);
        ownUploads += rgba.Length;
    }

    static void ApplyFilter(GpuTexture gpu) => Raylib.SetTextureFilter(gpu.Handle, gpu.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);

    readonly DrawPlan picturePlan = new();

    /// <summary>Draws the list alone, whole, into a picture of its own of this size (the game's picture as it is
    /// shared, whatever the window's shape), and gives its pixels, top row first. Touches neither the window
    /// nor the frame kept for the next one.</summary>
    public byte[] DrawPicture(DrawList list, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var rt = Raylib.LoadRenderTexture(width, height);
        if (rt.Id == 0) throw new InvalidOperationException($"no {width}x{height} picture could be made to draw into");
        var saved = (viewWidth, viewHeight, windowWidth, windowHeight, areaX, areaY, uploadLeft);
        try
        {
            viewWidth = windowWidth = width;
            viewHeight = windowHeight = height;
            areaX = areaY = 0;
            uploadLeft = long.MaxValue;
            DrawPlanner.Plan(list, picturePlan, onSheet);
            Rlgl.EnableFramebuffer(rt.Id);
            Rlgl.DisableDepthMask();
            Rlgl.Viewport(0, 0, width, height);
            int listW = list.Width > 0 ? list.Width : width, listH = list.Height > 0 ? list.Height : height;
            BeginListDrawing(listW, listH);
            var c = list.ClearColor;
            Rlgl.ClearColor(B(c.R), B(c.G), B(c.B), 255);
            Rlgl.DisableScissorTest();
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableScissorTest();
            var filledBefore = filled.Count;
            DrawPlanned(picturePlan, complete: true, width / (float)listW, height / (float)listH, untinted: true);
            filled.RemoveRange(filledBefore, filled.Count - filledBefore);
            Rlgl.DisableScissorTest();
            Raylib.EndBlendMode();
            return ReadPixels(width, height);
        }
        finally
        {
            Rlgl.DisableFramebuffer();
            (viewWidth, viewHeight, windowWidth, windowHeight, areaX, areaY, uploadLeft) = saved;
            Rlgl.Viewport(0, 0, windowWidth, windowHeight);
            currentClip = null;
            Raylib.UnloadRenderTexture(rt);
        }
    }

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
        target.Dispose();
        sheet.Dispose();
        sideFill.Dispose();
        keptSides.Dispose();
        if (alphaShaderOk) Raylib.UnloadShader(alphaShader);
        if (untintedOk) Raylib.UnloadShader(untintedShader);
        foreach (var gpu in cache.Values) Raylib.UnloadTexture(gpu.Handle);
        cache.Clear();
    }

    /// <summary>The GL state a list is drawn in: its own pixels as the projection (whatever raylib set up for its
    /// screen units), no depth, both windings (mirrored and half-turned quads arrive with the other one), and
    /// alpha blended so that what is drawn into a picture keeps its coverage.</summary>
    static void BeginListDrawing(int listW, int listH)
    {
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, listW, listH, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }
}
