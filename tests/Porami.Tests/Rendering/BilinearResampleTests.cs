namespace Porami.Tests.Rendering;

/// <summary>A copy sampled as the GPU's bilinear filter samples the whole picture.</summary>
public class BilinearResampleTests
{
    // One row of four grey texels (red channel carries the value; the others follow it).
    static byte[] Row(params byte[] values)
    {
        var rgba = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) { rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = values[i]; rgba[i * 4 + 3] = 255; }
        return rgba;
    }

    static byte[] Reds(byte[] rgba) => Enumerable.Range(0, rgba.Length / 4).Select(i => rgba[i * 4]).ToArray();

    public static TheoryData<string, int, float, float, byte[]> Rows => new()
    {
        // Texel for pixel at the picture's own place: the picture itself.
        { "its own size and place", 4, 0f, 1f, new byte[] { 0, 100, 200, 40 } },
        // Half the size: each pixel's centre falls between two texels, which it averages.
        { "halved", 2, 0f, 2f, new byte[] { 50, 120 } },
        // A quarter texel to the right: a quarter of the next texel mixed in, the last one clamped at the edge.
        { "a quarter texel over", 4, 0.25f, 1f, new byte[] { 25, 125, 160, 40 } },
        // Sampled left of the first texel's centre: the edge texel, not a wrap to the far side.
        { "before the edge", 2, -1f, 1f, new byte[] { 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_pixel_mixes_the_two_nearest_texels_by_distance_with_the_edges_clamped(string why, int width, float origin, float step, byte[] expected)
    {
        var result = BilinearResample.Resample(Row(0, 100, 200, 40), 4, 1, width, 1, origin, 0, step, 1);
        Assert.True(expected.SequenceEqual(Reds(result)), $"{why}: {string.Join(",", Reds(result))}");
        Assert.All(Enumerable.Range(0, width), i => Assert.Equal(255, result[i * 4 + 3]));
    }

    [Fact]
    public void Rows_mix_like_columns_and_transparency_is_filtered_straight()
    {
        // Two rows: opaque white over transparent black; halfway down, half of each.
        var rgba = new byte[] { 255, 255, 255, 255, 0, 0, 0, 0 };
        var result = BilinearResample.Resample(rgba, 1, 2, 1, 1, 0, 0, 1, 2);
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, result);
    }

    [Fact]
    public void A_resampled_copy_decodes_from_the_picture_on_a_worker_and_matches_it_at_its_own_size()
    {
        var png = ContentTestKit.TinyPng(3, 8, 6);
        var picture = Texture.FromEncoded(png, 8, 6, "p");
        var same = picture.ResampledAt(8, 6, 0, 0, 1, 1)!;
        Assert.Equal(picture.Pixels, same.Pixels);
        var half = picture.ResampledAt(4, 3, 0, 0, 2, 2)!;
        Assert.Equal(BilinearResample.Resample(picture.Pixels, 8, 6, 4, 3, 0, 0, 2, 2), half.Pixels);
        Assert.Null(new Texture(2, 2, new byte[16]).ResampledAt(1, 1, 0, 0, 2, 2));
    }
}
