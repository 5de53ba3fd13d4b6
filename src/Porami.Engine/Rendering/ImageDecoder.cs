using Porami.Engine.Core;
using SkiaSharp;

namespace Porami.Engine.Rendering;

/// <summary>
/// Reads pictures in two steps: the header first (size and kind, no pixels), so a picture that is too large or
/// cannot be whole is refused before its pixels are allocated; then the pixels, at a chosen size.
/// </summary>
public static class ImageDecoder
{
    public readonly record struct Header(int Width, int Height, bool IsPng);

    // Deflate cannot pack more than 1032 bytes into one, so a PNG smaller than its rows over that is cut short.
    const int DeflateMaxRatio = 1032;

    /// <summary>The picture's size from its header, or null (with the reason) when it is not one the game reads.</summary>
    public static Header? ReadHeader(ReadOnlySpan<byte> encoded, string name, out string? problem)
    {
        problem = null;
        try
        {
            using var data = SKData.CreateCopy(encoded);
            using var codec = SKCodec.Create(data);
            if (codec == null) { problem = "not a picture the game can read"; return null; }
            var info = codec.Info;
            if (info.Width <= 0 || info.Height <= 0) { problem = "has no size"; return null; }
            bool png = codec.EncodedFormat == SKEncodedImageFormat.Png;
            if (png)
            {
                // The smallest possible rows: one byte per pixel plus the filter byte of each row.
                long rows = (long)info.Height * (info.Width + 1);
                if (encoded.Length < rows / DeflateMaxRatio)
                {
                    problem = $"is {encoded.Length} bytes, too few for {info.Width}x{info.Height} pixels: cut short";
                    return null;
                }
            }
            return new Header(info.Width, info.Height, png);
        }
        catch (Exception ex)
        {
            problem = "unreadable header: " + ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Straight RGBA pixels at <paramref name="width"/> x <paramref name="height"/> (the picture's own size, or
    /// smaller to scale it down), or null with a log line when the picture does not decode whole.
    /// </summary>
    public static byte[]? DecodePixels(ReadOnlySpan<byte> encoded, int width, int height, string name)
    {
        try
        {
            using var data = SKData.CreateCopy(encoded);
            using var codec = SKCodec.Create(data);
            if (codec == null) { Log.Warn($"image '{name}' is not a picture the game can read"); return null; }
            var own = codec.Info;
            if (own.Width == width && own.Height == height) return DecodeAt(codec, width, height, name);

            // JPEG decodes straight at 1/2, 1/4 or 1/8; take the smallest of those still at least the target.
            var scaled = codec.GetScaledDimensions((float)Math.Max((double)width / own.Width, (double)height / own.Height));
            if (scaled.Width < width || scaled.Height < height) scaled = new SKSizeI(own.Width, own.Height);
            // A picture at least twice the target on both sides (a 4096 px photo for a screen) is read a band of
            // rows at a time into a copy reduced by a whole factor, never whole: a tenth of the memory or less.
            int factor = Math.Min(scaled.Width / width, scaled.Height / height);
            if (factor >= 2 && scaled == new SKSizeI(own.Width, own.Height))
            {
                int rw = (own.Width + factor - 1) / factor, rh = (own.Height + factor - 1) / factor;
                using var share = DecodeScratch.Take((long)rw * rh * 4 + (long)own.Width * factor * 4);
                using var reduced = new SKBitmap();
                if (!reduced.TryAllocPixels(new SKImageInfo(rw, rh, SKColorType.Rgba8888, SKAlphaType.Unpremul))) { Log.Warn($"image '{name}': no memory to decode {rw}x{rh}"); return null; }
                switch (BandReduce.Read(codec, factor, reduced))
                {
                    case SKCodecResult.Success: return ScaleInto(reduced, width, height, name);
                    case SKCodecResult.Unimplemented: break; // an interlaced PNG: read whole below
                    case var failed: Log.Warn($"image '{name}' failed to decode: {failed}"); return null;
                }
            }
            // The full-size source lives in native memory that is freed at once, not in a large managed array
            // that waits for a collection: decoding many thumbnails in a row then needs one source's room at a time.
            var sourceInfo = new SKImageInfo(scaled.Width, scaled.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var whole = DecodeScratch.Take(sourceInfo.BytesSize64);
            using var source = new SKBitmap();
            if (!source.TryAllocPixels(sourceInfo)) { Log.Warn($"image '{name}': no memory to decode {scaled.Width}x{scaled.Height}"); return null; }
            var decoded = codec.GetPixels(sourceInfo, source.GetPixels());
            if (decoded != SKCodecResult.Success) { Log.Warn($"image '{name}' failed to decode: {decoded}"); return null; }
            return ScaleInto(source, width, height, name);
        }
        catch (Exception ex)
        {
            Log.Warn($"image '{name}' failed to decode: {ex.Message}");
            return null;
        }
    }

    /// <summary>The source scaled to width x height with the Mitchell filter, as straight RGBA bytes.</summary>
    static byte[]? ScaleInto(SKBitmap source, int width, int height, string name)
    {
        var result = GC.AllocateUninitializedArray<byte>(width * height * 4);
        unsafe
        {
            fixed (byte* r = result)
            {
                using var to = new SKPixmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), (IntPtr)r);
                using var from = source.PeekPixels();
                if (!from.ScalePixels(to, new SKSamplingOptions(SKCubicResampler.Mitchell)))
                {
                    Log.Warn($"image '{name}' could not be scaled to {width}x{height}");
                    return null;
                }
            }
        }
        return result;
    }

    static unsafe byte[]? DecodeAt(SKCodec codec, int width, int height, string name)
    {
        var target = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The decoder fills every byte, so the buffer need not be cleared first.
        var pixels = GC.AllocateUninitializedArray<byte>(target.BytesSize);
        fixed (byte* p = pixels)
        {
            var result = codec.GetPixels(target, (IntPtr)p);
            if (result != SKCodecResult.Success)
            {
                // A picture that ends early would show its missing part as garbage: it is damaged, not drawn.
                Log.Warn($"image '{name}' failed to decode: {result}");
                return null;
            }
        }
        return pixels;
    }
}
