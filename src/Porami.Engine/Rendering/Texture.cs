using Porami.Engine.Core;
using SkiaSharp;

namespace Porami.Engine.Rendering;

/// <summary>
/// An image in memory as straight (non-premultiplied) RGBA bytes, or white with one alpha byte a pixel. The window backend uploads it when it
/// first draws it and again whenever <see cref="Version"/> changes; <see cref="Release"/> lets it free the
/// GPU copy. A picture made from its encoded file (<see cref="FromEncoded"/>) decodes its pixels when first
/// asked for them, or on a worker thread ahead of time, and may let them go again once they are on the GPU:
/// whoever reads <see cref="Pixels"/> later gets them decoded afresh.
/// </summary>
public sealed class Texture
{
    static int nextId;
    static readonly System.Collections.Concurrent.ConcurrentQueue<int> released = new();
    static readonly System.Collections.Concurrent.ConcurrentQueue<int> putAway = new();

    /// <summary>Largest side the game accepts for an image, to keep a bad file from eating memory.</summary>
    public const int MaxSide = 4096;

    public Texture(int width, int height, byte[] pixels, string name = "") : this(width, height, pixels, TextureFormat.Rgba32, name) { }

    public Texture(int width, int height, byte[] pixels, TextureFormat format, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture '{name}' has no size");
        if (pixels.Length != width * height * BytesPerPixelOf(format)) throw new ArgumentException($"texture '{name}' pixel buffer has the wrong length");
        Id = Interlocked.Increment(ref nextId);
        Width = width;
        Height = height;
        this.pixels = pixels;
        Format = format;
        Name = name;
    }

    Texture(int width, int height, ReadOnlyMemory<byte> encoded, string name)
    {
        Id = Interlocked.Increment(ref nextId);
        Width = width;
        Height = height;
        this.encoded = encoded;
        Name = name;
    }

    /// <summary>
    /// A picture that decodes from <paramref name="encoded"/> at <paramref name="width"/> x <paramref name="height"/>
    /// (its own size or smaller) when its pixels are first wanted. The size must come from the picture's header.
    /// </summary>
    public static Texture FromEncoded(ReadOnlyMemory<byte> encoded, int width, int height, string name)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentException($"texture '{name}' has an unusable size {width}x{height}");
        return new Texture(width, height, encoded, name);
    }

    /// <summary>
    /// The same picture as a GPU's bilinear filter shows it in <paramref name="width"/> x <paramref name="height"/>
    /// pixels, pixel (i, j) sampling it at texel coordinates (<paramref name="originX"/> + (i + 0.5) · <paramref name="stepX"/>,
    /// <paramref name="originY"/> + (j + 0.5) · <paramref name="stepY"/>) (see <see cref="BilinearResample"/>), decoding on a
    /// worker thread from now on; null for a picture that was not made from its encoded file. Drawn texel for
    /// pixel, unfiltered, it shows the same pixels as the whole picture drawn there filtered.
    /// </summary>
    public Texture? ResampledAt(int width, int height, float originX, float originY, float stepX, float stepY, string? name = null)
    {
        if (!CanDropPixels || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
        var copy = new Texture(width, height, encoded, name ?? $"{Name}@{width}x{height}")
        {
            resampling = new Resampling(Width, Height, originX, originY, stepX, stepY),
        };
        copy.DecodeAhead();
        return copy;
    }

    /// <summary>A copy's source size and where its pixels sample the source.</summary>
    sealed record Resampling(int SourceWidth, int SourceHeight, float OriginX, float OriginY, float StepX, float StepY);
    Resampling? resampling;

    readonly object gate = new();
    readonly ReadOnlyMemory<byte> encoded;
    volatile byte[]? pixels;
    Task<byte[]>? decoding;

    public int Id { get; }
    public int Width { get; }
    public int Height { get; private set; }
    public string Name { get; }

    public TextureFormat Format { get; }
    public int BytesPerPixel => BytesPerPixelOf(Format);

    /// <summary>Bytes the pixels take once decoded.</summary>
    public long ByteSize => (long)Width * Height * BytesPerPixel;

    /// <summary>Whether the pixels are in memory now (reading <see cref="Pixels"/> would not decode).</summary>
    public bool HasPixels => pixels != null;

    /// <summary>Whether the pixels can be let go and decoded again when wanted.</summary>
    public bool CanDropPixels => !encoded.IsEmpty;

    /// <summary>
    /// The pixels, decoded now if they are not in memory (waiting for a decode already running). A picture
    /// that does not decode whole reads as fully transparent, with a log line.
    /// </summary>
    public byte[] Pixels
    {
        get
        {
            var p = pixels;
            if (p != null) return p;
            Task<byte[]>? running;
            lock (gate) running = decoding;
            if (running != null) return running.GetAwaiter().GetResult();
            // Nobody is decoding: do it here rather than wait on a worker thread for it.
            byte[] decoded = DecodeNow();
            lock (gate) return pixels ??= decoded;
        }
    }

    /// <summary>Starts decoding on a worker thread, so a later read of <see cref="Pixels"/> finds them ready.</summary>
    public void DecodeAhead()
    {
        if (pixels == null && CanDropPixels) DecodeTask();
    }

    /// <summary>True once the pixels are in memory; starts a decode in the background when they are not.</summary>
    public bool PixelsReady()
    {
        if (pixels != null) return true;
        if (!CanDropPixels) return true;
        var task = DecodeTask();
        if (!task.IsCompleted) return false;
        _ = task.Result;
        return true;
    }

    Task<byte[]> DecodeTask()
    {
        lock (gate)
        {
            if (pixels is byte[] ready) return Task.FromResult(ready);
            if (decoding != null) return decoding;
            decoding = Task.Run(() =>
            {
                byte[] result = DecodeNow();
                lock (gate)
                {
                    pixels ??= result;
                    decoding = null;
                    return pixels;
                }
            });
            return decoding;
        }
    }

    /// <summary>Hands in pixels decoded elsewhere (of this texture's size).</summary>
    public void SetDecoded(byte[] decoded)
    {
        if (decoded.Length != Width * Height * 4) throw new ArgumentException($"texture '{Name}' pixel buffer has the wrong length");
        lock (gate) pixels ??= decoded;
    }

    byte[] DecodeNow()
    {
        if (resampling is not { } r) return ImageDecoder.DecodePixels(encoded.Span, Width, Height, Name) ?? new byte[Width * Height * 4];
        var whole = ImageDecoder.DecodePixels(encoded.Span, r.SourceWidth, r.SourceHeight, Name);
        if (whole == null) return new byte[Width * Height * 4];
        return BilinearResample.Resample(whole, r.SourceWidth, r.SourceHeight, Width, Height, r.OriginX, r.OriginY, r.StepX, r.StepY);
    }

    /// <summary>Lets the pixels go when they can be decoded again (the GPU holds its own copy).</summary>
    public void DropPixels()
    {
        if (!CanDropPixels) return;
        lock (gate)
        {
            if (decoding == null) pixels = null;
        }
    }
    public int Version { get; private set; }

    static int BytesPerPixelOf(TextureFormat f) => f == TextureFormat.Alpha8 ? 1 : 4;

    /// <summary>Makes the picture taller, keeping its rows (a glyph page that filled up grows instead of
    /// starting at its largest size). The new rows come from <paramref name="pixels"/>, which already holds
    /// the old ones at the top.</summary>
    public void Grow(int height, byte[] pixels)
    {
        if (height < Height || pixels.Length != Width * height * BytesPerPixel) throw new ArgumentException($"texture '{Name}' cannot grow to {Width}x{height}");
        lock (gate)
        {
            this.pixels = pixels;
            Height = height;
            dirtyTop = 0;
            dirtyBottom = height;
            Version++;
        }
    }

    (int version, bool opaque, RectF content)? coverage;

    /// <summary>Whether every pixel is fully opaque (what is under such a picture never shows), and the
    /// smallest pixel rectangle holding every pixel that is not fully transparent; both as of the current
    /// <see cref="Version"/>, worked out once per version.</summary>
    public (bool Opaque, RectF Content) Coverage()
    {
        var c = coverage;
        if (c is { } k && k.version == Version) return (k.opaque, k.content);
        // A picture not decoded yet is not decoded here, on the drawing thread: until its pixels are in, it
        // counts as covering nothing and filling its whole rectangle (not remembered).
        if (CanDropPixels && !HasPixels) { DecodeAhead(); return (false, new RectF(0, 0, Width, Height)); }
        int version = Version;
        var (opaque, content) = Measure();
        coverage = (version, opaque, content);
        return (opaque, content);
    }

    /// <summary>Photos are opaque: this settles them at memory speed.</summary>
    static bool AllOpaque(byte[] rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var mask = new System.Numerics.Vector<uint>(alpha);
        int i = 0, n = System.Numerics.Vector<uint>.Count;
        for (; i + n <= words.Length; i += n)
            if (!System.Numerics.Vector.EqualsAll(new System.Numerics.Vector<uint>(words.Slice(i, n)) & mask, mask)) return false;
        for (; i < words.Length; i++)
            if ((words[i] & alpha) != alpha) return false;
        return true;
    }

    readonly Dictionary<(int x0, int y0, int x1, int y1), bool> opaqueParts = new();
    int opaquePartsVersion = -1;

    /// <summary>Whether every pixel in columns [x0, x1) and rows [y0, y1) is fully opaque (a nine-slice
    /// panel's middle is, though its rounded corners are not). Answers are kept per version.</summary>
    public bool IsOpaqueIn(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Clamp(x0, 0, Width); x1 = Math.Clamp(x1, 0, Width); y0 = Math.Clamp(y0, 0, Height); y1 = Math.Clamp(y1, 0, Height);
        if (x1 <= x0 || y1 <= y0) return false;
        if (Format != TextureFormat.Rgba32) return false;
        if (CanDropPixels && !HasPixels) return false;
        lock (opaqueParts)
        {
            if (opaquePartsVersion != Version) { opaqueParts.Clear(); opaquePartsVersion = Version; }
            if (opaqueParts.TryGetValue((x0, y0, x1, y1), out bool known)) return known;
            // A picture keeps few distinct parts (its slices); past that, stop remembering.
            if (opaqueParts.Count > 256) opaqueParts.Clear();
            var px = Pixels;
            bool opaque = true;
            for (int y = y0; y < y1 && opaque; y++)
                for (int i = (y * Width + x0) * 4 + 3, end = (y * Width + x1) * 4; i < end; i += 4)
                    if (px[i] != 255) { opaque = false; break; }
            opaqueParts[(x0, y0, x1, y1)] = opaque;
            return opaque;
        }
    }

    (bool, RectF) Measure()
    {
        var px = Pixels;
        if (Format == TextureFormat.Rgba32 && AllOpaque(px)) return (true, new RectF(0, 0, Width, Height));
        int bpp = BytesPerPixel, stride = Width * bpp, off = bpp - 1;
        bool opaque = true;
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
        {
            int row = y * stride + off;
            int first = -1, last = -1;
            for (int x = 0; x < Width; x++)
            {
                byte a = px[row + x * bpp];
                if (a != 255) opaque = false;
                if (a != 0) { if (first < 0) first = x; last = x; }
            }
            if (first < 0) continue;
            if (first < x0) x0 = first;
            if (last > x1) x1 = last;
            if (y < y0) y0 = y;
            y1 = y;
        }
        return (opaque, x1 < 0 ? default : new RectF(x0, y0, x1 - x0 + 1, y1 - y0 + 1));
    }
    public bool IsReleased { get; private set; }

    /// <summary>Smooth (bilinear) sampling; glyph atlases and photos want it.</summary>
    public bool Smooth { get; set; } = true;

    int dirtyTop = int.MaxValue, dirtyBottom = -1;

    /// <summary>The whole picture changed.</summary>
    public void MarkChanged() => MarkChanged(0, Height);

    /// <summary>Rows [top, bottom) changed; the backend re-uploads just that band.</summary>
    public void MarkChanged(int top, int bottom)
    {
        lock (gate)
        {
            dirtyTop = Math.Max(0, Math.Min(dirtyTop, top));
            dirtyBottom = Math.Min(Height, Math.Max(dirtyBottom, bottom));
            Version++;
        }
    }

    /// <summary>The band of rows changed since the last call (the whole picture if nothing narrower is known).</summary>
    public (int top, int bottom) TakeChangedRows()
    {
        lock (gate)
        {
            var band = dirtyBottom > dirtyTop ? (dirtyTop, dirtyBottom) : (0, Height);
            dirtyTop = int.MaxValue;
            dirtyBottom = -1;
            return band;
        }
    }

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        released.Enqueue(Id);
    }

    /// <summary>GPU copies the backend may drop now.</summary>
    public static bool TryTakeReleased(out int id) => released.TryDequeue(out id);

    /// <summary>
    /// The picture stays in use but will not be drawn for a while (a panel closed for good, as far as anyone
    /// knows): the backend lets its GPU copy go. Drawn again, it is decoded and uploaded afresh, as on its first
    /// showing. Only a picture that can decode its pixels again gives anything back.
    /// </summary>
    public void PutAway()
    {
        if (CanDropPixels && !IsReleased) putAway.Enqueue(Id);
    }

    /// <summary>GPU copies of pictures put away, which the backend may drop now.</summary>
    public static bool TryTakePutAway(out int id) => putAway.TryDequeue(out id);

    public static Texture Solid(int width, int height, Color color, string name = "solid")
    {
        var px = new byte[width * height * 4];
        byte r = (byte)(color.R * 255), g = (byte)(color.G * 255), b = (byte)(color.B * 255), a = (byte)(color.A * 255);
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture(width, height, px, name);
    }

    /// <summary>Decodes a PNG or JPEG. Gives null (and a log line) for anything that does not decode or is too large.</summary>
    public static Texture? Decode(ReadOnlySpan<byte> encoded, string name)
    {
        var header = ImageDecoder.ReadHeader(encoded, name, out string? problem);
        if (header is not ImageDecoder.Header h) { Log.Warn($"image '{name}' {problem}"); return null; }
        if (h.Width > MaxSide || h.Height > MaxSide)
        {
            Log.Warn($"image '{name}' is {h.Width}x{h.Height}, larger than {MaxSide} px: not loaded");
            return null;
        }
        var pixels = ImageDecoder.DecodePixels(encoded, h.Width, h.Height, name);
        return pixels == null ? null : new Texture(h.Width, h.Height, pixels, name);
    }

    /// <summary>
    /// A PNG or JPEG read from its header only, decoding on a worker thread from now on (<see cref="DecodeAhead"/>);
    /// its pixels may go once they are on the GPU. Null (and a log line) for anything <see cref="Decode"/> refuses
    /// by its header.
    /// </summary>
    public static Texture? DecodeLater(ReadOnlyMemory<byte> encoded, string name)
    {
        var header = ImageDecoder.ReadHeader(encoded.Span, name, out string? problem);
        if (header is not ImageDecoder.Header h) { Log.Warn($"image '{name}' {problem}"); return null; }
        if (h.Width > MaxSide || h.Height > MaxSide)
        {
            Log.Warn($"image '{name}' is {h.Width}x{h.Height}, larger than {MaxSide} px: not loaded");
            return null;
        }
        var texture = FromEncoded(encoded, h.Width, h.Height, name);
        texture.DecodeAhead();
        return texture;
    }

    /// <summary>Encodes to PNG (screenshots, tests).</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bmp.GetPixels(), rgba.Length);
        using var img = SKImage.FromBitmap(bmp);
        using var png = img.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    public override string ToString() => $"Texture({Name} {Width}x{Height})";
}
