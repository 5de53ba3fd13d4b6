namespace Porami.Engine.Rendering;

/// <summary>
/// Samples a picture the way a GPU's bilinear filter does (the four nearest texels weighted by distance, edges
/// clamped), at one point a pixel of the result: a picture shown smaller than it is can then be drawn from the
/// result texel for pixel and look as it did drawn whole and filtered.
/// </summary>
public static class BilinearResample
{
    /// <summary>
    /// A <paramref name="width"/> x <paramref name="height"/> RGBA picture whose pixel (i, j) is the filtered sample of
    /// <paramref name="source"/> at texel coordinates (<paramref name="originX"/> + (i + 0.5) · <paramref name="stepX"/>,
    /// <paramref name="originY"/> + (j + 0.5) · <paramref name="stepY"/>), texel k's centre being at k + 0.5.
    /// </summary>
    public static byte[] Resample(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, int width, int height,
        float originX, float originY, float stepX, float stepY)
    {
        if (sourceWidth <= 0 || sourceHeight <= 0 || source.Length < sourceWidth * sourceHeight * 4)
            throw new ArgumentException("the source pixels do not match their size");
        var (cx0, cx1, wx) = Taps(width, sourceWidth, originX, stepX);
        var (ry0, ry1, wy) = Taps(height, sourceHeight, originY, stepY);
        var result = GC.AllocateUninitializedArray<byte>(width * height * 4);
        int stride = sourceWidth * 4;
        for (int j = 0; j < height; j++)
        {
            int top = ry0[j] * stride, bottom = ry1[j] * stride;
            float fy = wy[j];
            int o = j * width * 4;
            for (int i = 0; i < width; i++, o += 4)
            {
                int a = top + cx0[i] * 4, b = top + cx1[i] * 4, c = bottom + cx0[i] * 4, d = bottom + cx1[i] * 4;
                float fx = wx[i];
                for (int ch = 0; ch < 4; ch++)
                {
                    float upper = source[a + ch] + (source[b + ch] - source[a + ch]) * fx;
                    float lower = source[c + ch] + (source[d + ch] - source[c + ch]) * fx;
                    result[o + ch] = (byte)(upper + (lower - upper) * fy + 0.5f);
                }
            }
        }
        return result;
    }

    /// <summary>For each result column (or row): the two source columns (rows) it mixes and the second one's weight.</summary>
    static (int[] first, int[] second, float[] weight) Taps(int count, int sourceCount, float origin, float step)
    {
        var first = new int[count];
        var second = new int[count];
        var weight = new float[count];
        for (int i = 0; i < count; i++)
        {
            float at = origin + (i + 0.5f) * step - 0.5f;
            int k = (int)MathF.Floor(at);
            weight[i] = at - k;
            first[i] = Math.Clamp(k, 0, sourceCount - 1);
            second[i] = Math.Clamp(k + 1, 0, sourceCount - 1);
        }
        return (first, second, weight);
    }
}
