using SkiaSharp;

namespace Porami.Engine;

/// <summary>
/// An image in memory as straight (non-premultiplied) RGBA bytes. The window backend uploads it when it
/// first draws it and again whenever <see cref="Version"/> changes; <see cref="Release"/> lets it free the
/// GPU copy. A picture made from its encoded file (<see cref="FromEncoded"/>) decodes its pixels when first
/// asked for them, or on a worker thread ahead of time, and may let them go again once they are on the GPU:
/// whoever reads <see cref="Pixels"/> later gets them decoded afresh.
/// </summary>
public sealed class Texture
{
    static int nextId;
    static readonly System.Collections.Concurrent.ConcurrentQueue<int> released = new();

    /// <summary>Largest side the game accepts for an image, to keep a bad file from eating memory.</summary>
    public const int MaxSide = 4096;

    public Texture(int width, int height, byte[] pixels, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture '{name}' has no size");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"texture '{name}' pixel buffer has the wrong length");
        Id = Interlocked.Increment(ref nextId);
        Width = width;
        Height = height;
        this.pixels = pixels;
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

    readonly object gate = new();
    readonly ReadOnlyMemory<byte> encoded;
    volatile byte[]? pixels;
    Task<byte[]>? decoding;

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    /// <summary>Bytes the pixels take once decoded.</summary>
    public long ByteSize => (long)Width * Height * 4;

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

    byte[] DecodeNow() => ImageDecoder.DecodePixels(encoded.Span, Width, Height, Name) ?? new byte[Width * Height * 4];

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
