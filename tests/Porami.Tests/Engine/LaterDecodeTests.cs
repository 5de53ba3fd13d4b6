/*
 * Compares decoding a picture at once with decoding it later on a worker thread. Both ways must
 * give the same size and pixels, and both must refuse the same files. Pictures are encoded in
 * memory by Encode, so no image files are needed.
 */
using SkiaSharp;

namespace Porami.Tests.Engine;

/// <summary>Built-in pictures in the window are read from their header and decoded on a worker thread.</summary>
public sealed class LaterDecodeTests
{
    static byte[] Encode(int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(width, height);
        // Each channel varies with position, so swapped rows, columns or channels would show up.
        // The byte casts wrap: at x = 39, 39 * 9 = 351 becomes 95.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 9), (byte)(y * 4), (byte)((x ^ y) * 5), (byte)(255 - x)));
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void A_picture_decoded_later_has_the_pixels_of_one_decoded_at_once_and_can_let_them_go(SKEncodedImageFormat format)
    {
        byte[] file = Encode(40, 24, format);
        var now = Texture.Decode(file, "now")!;
        var later = Texture.DecodeLater(file, "later")!;

        Assert.Equal((now.Width, now.Height), (later.Width, later.Height));
        Assert.True(later.CanDropPixels);
        // Polls until the worker is done, since the size is known before the pixels are. The limit
        // only keeps a stuck worker from hanging the run.
        Assert.True(SpinWait.SpinUntil(later.PixelsReady, TimeSpan.FromSeconds(60)), "the worker never decoded it");
        Assert.Equal(now.Pixels, later.Pixels);
        later.DropPixels();
        Assert.False(later.HasPixels);
        // Read again, it is decoded afresh.
        Assert.Equal(now.Pixels, later.Pixels);
    }

    public static TheoryData<string, byte[]> Refused => new()
    {
        { "not a picture", "just text, no picture"u8.ToArray() },
        { "larger than the game takes", Encode(Texture.MaxSide + 1, 1, SKEncodedImageFormat.Png) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void What_a_decode_at_once_refuses_by_its_header_is_refused_before_any_pixels(string why, byte[] file)
    {
        Assert.Null(Texture.Decode(file, why));
        Assert.Null(Texture.DecodeLater(file, why));
    }
}
