using SkiaSharp;

namespace Porami.Engine.Rendering;

/// <summary>
/// Reads a picture row by row into a copy a whole factor smaller on each side, each pixel the average of its
/// factor x factor block (weighted by opacity, so a transparent corner does not darken the edge beside it).
/// Only one row of the full-size picture is ever in memory.
/// </summary>
public static class BandReduce
{
    /// <summary>Fills <paramref name="into"/> (RGBA, ceil(size / factor) on each side); Unimplemented when the
    /// picture cannot be read row by row from the top (an interlaced PNG), to be read whole instead.</summary>
    public static unsafe SKCodecResult Read(SKCodec codec, int factor, SKBitmap into)
    {
        var own = codec.Info;
        int w = own.Width, h = own.Height, rw = into.Width, rh = into.Height;
        if (rw != (w + factor - 1) / factor || rh != (h + factor - 1) / factor) throw new ArgumentException("the reduced copy has the wrong size");
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var started = codec.StartScanlineDecode(info);
        if (started != SKCodecResult.Success) return started == SKCodecResult.InvalidConversion ? started : SKCodecResult.Unimplemented;
        if (codec.ScanlineOrder != SKCodecScanlineOrder.TopDown) return SKCodecResult.Unimplemented;

        var row = new byte[w * 4];
        var sums = new long[rw * 4];
        byte* dst = (byte*)into.GetPixels();
        int dstStride = into.RowBytes;
        fixed (byte* src = row)
        {
            for (int ry = 0; ry < rh; ry++)
            {
                Array.Clear(sums);
                int rows = Math.Min(factor, h - ry * factor);
                for (int r = 0; r < rows; r++)
                {
                    if (codec.GetScanlines((IntPtr)src, 1, row.Length) != 1) return SKCodecResult.IncompleteInput;
                    for (int x = 0, cx = 0, left = factor; x < w; x++)
                    {
                        byte* p = src + x * 4;
                        long a = p[3];
                        int s = cx * 4;
                        sums[s] += p[0] * a; sums[s + 1] += p[1] * a; sums[s + 2] += p[2] * a; sums[s + 3] += a;
                        if (--left == 0) { cx++; left = factor; }
                    }
                }
                byte* o = dst + (long)ry * dstStride;
                for (int cx = 0; cx < rw; cx++)
                {
                    int cols = Math.Min(factor, w - cx * factor);
                    long n = (long)cols * rows, a = sums[cx * 4 + 3];
                    byte* q = o + cx * 4;
                    q[3] = (byte)((a + n / 2) / n);
                    if (a == 0) { q[0] = q[1] = q[2] = 0; continue; }
                    q[0] = (byte)((sums[cx * 4] + a / 2) / a);
                    q[1] = (byte)((sums[cx * 4 + 1] + a / 2) / a);
                    q[2] = (byte)((sums[cx * 4 + 2] + a / 2) / a);
                }
            }
        }
        return SKCodecResult.Success;
    }
}
