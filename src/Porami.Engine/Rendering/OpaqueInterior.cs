using System.Runtime.CompilerServices;

namespace Porami.Engine.Rendering;

/// <summary>
/// The largest rectangle of fully opaque pixels inside a part of a picture: a rounded panel or a name plate
/// is not opaque as a whole, but its body hides what is under it all the same. Worked out once per picture
/// version and part (a picture keeps few distinct parts: its slices and sprites).
/// </summary>
public static class OpaqueInterior
{
    /// <summary>Larger parts are not searched: photos are opaque as a whole, and a big translucent picture
    /// would cost a frame's time to measure.</summary>
    const int MaxTexels = 512 * 512;
    const int MaxParts = 256;

    sealed class Known
    {
        public int Version = -1;
        public readonly Dictionary<(int, int, int, int), (int x0, int y0, int x1, int y1)> Parts = new();
    }

    static readonly ConditionalWeakTable<Texture, Known> known = new();

    /// <summary>The opaque rectangle [x0, x1) x [y0, y1) of pixels within columns [x0, x1) and rows [y0, y1)
    /// with the most pixels, or null when there is none (or the part is too big, or the pixels are not in).</summary>
    public static (int x0, int y0, int x1, int y1)? Find(Texture t, int x0, int y0, int x1, int y1)
    {
        x0 = Math.Clamp(x0, 0, t.Width); x1 = Math.Clamp(x1, 0, t.Width); y0 = Math.Clamp(y0, 0, t.Height); y1 = Math.Clamp(y1, 0, t.Height);
        if (x1 <= x0 || y1 <= y0 || (long)(x1 - x0) * (y1 - y0) > MaxTexels) return null;
        if (t.Format != TextureFormat.Rgba32) return null;
        var k = known.GetValue(t, _ => new Known());
        lock (k)
        {
            if (k.Version != t.Version) { k.Parts.Clear(); k.Version = t.Version; }
            // Measured while the pixels were in (before the upload let them go), it still holds.
            if (k.Parts.TryGetValue((x0, y0, x1, y1), out var r)) return r.x1 > r.x0 ? r : null;
            if (t.CanDropPixels && !t.HasPixels) return null;
            if (k.Parts.Count >= MaxParts) k.Parts.Clear();
            r = Largest(t.Pixels, t.Width, x0, y0, x1, y1);
            k.Parts[(x0, y0, x1, y1)] = r;
            return r.x1 > r.x0 ? r : null;
        }
    }

    /// <summary>Row by row, the run of opaque pixels above each column makes a histogram; the largest
    /// rectangle under it, over all rows, is the answer (a stack finds each row's in one pass).</summary>
    static (int, int, int, int) Largest(byte[] px, int width, int x0, int y0, int x1, int y1)
    {
        int w = x1 - x0;
        var heights = new int[w + 1];
        var stack = new int[w + 1];
        long best = 0;
        (int, int, int, int) found = default;
        for (int y = y0; y < y1; y++)
        {
            int row = (y * width + x0) * 4 + 3;
            for (int i = 0; i < w; i++) heights[i] = px[row + i * 4] == 255 ? heights[i] + 1 : 0;
            heights[w] = 0;
            int top = 0;
            for (int i = 0; i <= w; i++)
            {
                while (top > 0 && heights[stack[top - 1]] >= heights[i])
                {
                    int h = heights[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    long area = (long)h * (i - left);
                    if (area > best) { best = area; found = (x0 + left, y + 1 - h, x0 + i, y + 1); }
                }
                stack[top++] = i;
            }
        }
        return found;
    }
}
