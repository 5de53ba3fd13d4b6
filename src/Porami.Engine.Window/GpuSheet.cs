using Raylib_cs;

namespace Porami.Engine.Window;

/// <summary>
/// One large GPU texture that small pictures are packed into when they are first drawn, so that a list of
/// icons, portraits and badges, each its own texture to the game, draws from one texture in few batches.
/// Each picture gets a two-pixel ring of its edge pixels, so smooth sampling inside it sees what it would
/// on a texture of its own. When the sheet is full, further pictures keep textures of their own, until half
/// of what was packed has been let go or left undrawn for a second, or a new scene finds it full of pictures
/// it does not draw that take at least the room its own need: then the sheet starts over and packs again as
/// pictures are drawn.
/// Every call must come from the window's GL thread.
/// </summary>
internal sealed unsafe class GpuSheet : IDisposable
{
    public const int Size = 2048;
    const int Ring = 2;
    /// <summary>Pictures up to this many pixels (and this long a side) are packed.</summary>
    const int MaxArea = 512 * 512, MaxSide = 640;

    sealed class Slot
    {
        public int X, Y, W, H, Version;
        public double LastUsed;
    }

    /// <summary>A row of the sheet: pictures of about its height go side by side in it.</summary>
    sealed class Shelf { public int Y, Height, X; }

    readonly Dictionary<int, Slot> slots = new();
    readonly List<Shelf> shelves = new();
    uint id;
    bool full;
    int top;
    long packedArea, releasedArea;
    double frame, startedAt;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Seconds a picture may go undrawn before a full sheet may start over without it.</summary>
    const double Unused = 1.0;

    /// <summary>Called once for every frame drawn, before planning.</summary>
    public void NextFrame()
    {
        // Pictures of a new scene found the sheet full in the frame before (the whole frame has marked what it
        // draws by now): it starts over when what that scene has not drawn would make room for them. Within a
        // scene a start waits for half of the sheet to go unused, so two screens that do not fit together do not
        // repack every frame; a new scene is done with the old one's pictures, and would otherwise draw its own
        // from textures of their own, one batch each, until they went.
        if (!startOver && refused.Count > 0 && StaleInScene() >= RefusedArea()) startOver = true;
        refused.Clear();
        frame = clock.Elapsed.TotalSeconds;
        if (startOver) StartOver();
    }

    bool startOver;
    double sceneBegan = double.NegativeInfinity;
    /// <summary>Pictures that found the sheet full in this frame of a scene that has not started the sheet over.</summary>
    readonly Dictionary<int, long> refused = new();

    /// <summary>A new scene began: the pictures on the sheet it does not draw may make room for its own at once.</summary>
    public void SceneChanged() => sceneBegan = clock.Elapsed.TotalSeconds;

    /// <summary>Counts the times pictures were put in places on the sheet they did not hold before (packed,
    /// or the sheet started over): a quad drawn from another place may round its sampling differently.</summary>
    public int Moves { get; private set; }

    /// <summary>Stands for the sheet in draw plans: quads packed here batch together.</summary>
    public Texture Key { get; } = new(1, 1, new byte[4], "gpu-sheet");

    public uint Id => id;
    public long UploadedBytes { get; private set; }

    /// <summary>Whether quads of this texture can draw from the sheet (packing it now if it fits).</summary>
    public bool Holds(in DrawQuad q)
    {
        // A plain colour draws from the sheet's own white, so it joins the batch of the pictures around it
        // (a ribbon under a packed icon) instead of switching to the default texture and back.
        var t = q.Texture ?? white;
        if (t.Format != TextureFormat.Rgba32 || !t.Smooth || t.IsReleased) return false;
        // Coordinates outside the picture would need its own clamping, which the ring gives for two pixels only.
        if (q.Texture != null && (!Inside(q.T0) || !Inside(q.T1) || !Inside(q.T2) || !Inside(q.T3))) return false;
        if (slots.TryGetValue(t.Id, out var slot))
        {
            if (slot.Version != t.Version && (!t.CanDropPixels || t.PixelsReady()))
            {
                // Changed pixels are decoded on a worker like any picture's; until they are in, the old ones show.
                Put(t, slot.X, slot.Y);
                slot.Version = t.Version;
                if (t.CanDropPixels) { t.Coverage(); t.DropPixels(); }
            }
            slot.LastUsed = frame;
            return true;
        }
        if (t.Width > MaxSide || t.Height > MaxSide || t.Width * t.Height > MaxArea) return false;
        // A picture still decoding is not waited for here; its own texture path leaves it out until it is ready.
        if (t.CanDropPixels && !t.PixelsReady()) return false;
        // A full sheet holding mostly pictures of earlier screens starts over (not more than once in a while,
        // so two screens that do not fit together do not pack and repack every frame).
        // (Between frames: quads planned this frame may already be on it.)
        if (full && frame - startedAt > 2 * Unused && MostlyUnused()) startOver = true;
        if (full && startedAt < sceneBegan) refused[t.Id] = (long)(t.Width + 2 * Ring) * (t.Height + 2 * Ring);
        if (full) return false;
        int cw = t.Width + 2 * Ring, ch = t.Height + 2 * Ring;
        // The lowest shelf it fits that wastes at most a third of its height, else a new shelf.
        Shelf? shelf = null;
        foreach (var sh in shelves)
            if (sh.Height >= ch && sh.Height * 2 <= ch * 3 && sh.X + cw <= Size && (shelf == null || sh.Height < shelf.Height)) shelf = sh;
        if (shelf == null)
        {
            if (top + ch > Size) { full = true; return false; }
            shelf = new Shelf { Y = top, Height = ch };
            shelves.Add(shelf);
            top += ch;
        }
        if (id == 0 && !Create()) { full = true; return false; }
        Put(t, shelf.X, shelf.Y);
        // The sheet holds the picture now; what the planner wants of it is worked out before its pixels go.
        if (t.CanDropPixels) { t.Coverage(); t.DropPixels(); }
        Moves++;
        slots[t.Id] = new Slot { X = shelf.X, Y = shelf.Y, W = t.Width, H = t.Height, Version = t.Version, LastUsed = frame };
        packedArea += (long)t.Width * t.Height;
        shelf.X += cw;
        return true;
    }

    static bool Inside(System.Numerics.Vector2 uv) => uv.X >= 0 && uv.X <= 1 && uv.Y >= 0 && uv.Y <= 1;

    readonly Texture white = Texture.Solid(4, 4, Porami.Engine.Core.Color.White, "sheet white");

    /// <summary>A packed picture's coordinates on the sheet; for a plain colour (null), the middle of the white,
    /// where smooth sampling reads white alone, so the quad shows its colour exactly.</summary>
    public System.Numerics.Vector2 Map(Texture? t, System.Numerics.Vector2 uv)
    {
        if (t == null) uv = new(0.5f, 0.5f);
        var s = slots[(t ?? white).Id];
        return new((s.X + Ring + uv.X * s.W) / Size, (s.Y + Ring + uv.Y * s.H) / Size);
    }

    /// <summary>The engine let go of a texture; true if it was on the sheet.</summary>
    public bool Release(int textureId)
    {
        if (!slots.Remove(textureId, out var s)) return false;
        releasedArea += (long)s.W * s.H;
        if (full && releasedArea * 2 >= packedArea) startOver = true;
        return true;
    }

    /// <summary>Area packed that the current scene has not drawn, or that was let go.</summary>
    long StaleInScene()
    {
        long stale = releasedArea;
        foreach (var sl in slots.Values) if (sl.LastUsed < sceneBegan) stale += (long)sl.W * sl.H;
        return stale;
    }

    long RefusedArea()
    {
        long area = 0;
        foreach (var a in refused.Values) area += a;
        return area;
    }

    bool MostlyUnused()
    {
        long stale = 0;
        foreach (var sl in slots.Values) if (frame - sl.LastUsed > Unused) stale += (long)sl.W * sl.H;
        return (stale + releasedArea) * 2 >= packedArea;
    }

    void StartOver()
    {
        startOver = false;
        Moves++;
        startedAt = frame;
        slots.Clear();
        full = false;
        shelves.Clear();
        top = 0;
        packedArea = releasedArea = 0;
    }

    /// <summary>Makes the sheet now rather than when the first picture is packed.</summary>
    public void Prepare()
    {
        if (id == 0 && !full && !Create()) full = true;
    }

    bool Create()
    {
        // No pixels go up now: every picture brings its own ring, and the GL's copy of parts never written stays
        // untouched memory, which costs nothing until a picture lands there.
        id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) { Log.Warn("window: the shared picture sheet could not be made; pictures keep their own textures"); return false; }
        var handle = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureWrap(handle, TextureWrap.Clamp);
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>Uploads the picture with its ring of repeated edge pixels at (x, y).</summary>
    void Put(Texture t, int x, int y)
    {
        t.TakeChangedRows();
        int w = t.Width, h = t.Height, cw = w + 2 * Ring, ch = h + 2 * Ring;
        var src = t.Pixels;
        var block = new byte[cw * ch * 4];
        for (int row = 0; row < ch; row++)
        {
            int sy = Math.Clamp(row - Ring, 0, h - 1);
            int o = row * cw * 4;
            Array.Copy(src, sy * w * 4, block, o + Ring * 4, w * 4);
            for (int r = 0; r < Ring; r++)
            {
                Array.Copy(src, sy * w * 4, block, o + r * 4, 4);
                Array.Copy(src, (sy * w + w - 1) * 4, block, o + (Ring + w + r) * 4, 4);
            }
        }
        fixed (byte* p = block) Rlgl.UpdateTexture(id, x, y, cw, ch, PixelFormat.UncompressedR8G8B8A8, p);
        UploadedBytes += block.Length;
    }

    public void Dispose()
    {
        if (id != 0) Rlgl.UnloadTexture(id);
        id = 0;
        slots.Clear();
    }
}
