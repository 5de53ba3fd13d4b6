using Porami.Engine.Content;
using SkiaSharp;

namespace Porami.Tests.Content;

/// <summary>
/// Pictures that would eat memory are refused from their header, before their pixels are allocated; thumbnails
/// are decoded at the size they are drawn. The bundles are packed by the game's own writer.
/// </summary>
public sealed class HostileImageTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    static byte[] Png(int width, int height, SKColor colour)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(colour);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    static byte[] Jpeg(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 7), (byte)(y * 5), (byte)((x ^ y) * 3)));
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    static readonly Lazy<byte[]> Huge = new(() => Png(4096, 4096, SKColors.Pink));

    Bundle Pack(params (string name, byte[] bytes, string ext)[] images)
    {
        string folder = temp.Sub("images-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes, ext) in images) File.WriteAllBytes(Path.Combine(folder, name + ext), bytes);
        string file = temp.Sub("collection");
        BundleWriter.Write(folder, file);
        return Bundle.Open(file);
    }

    public static TheoryData<string, string, string> Refused => new()
    {
        // name, slot, what the log line says
        { "huge", "thumbnail", "larger than its place needs" },
        { "tooWide", "photo", "larger than its place needs" },
        { "cut", "any", "cut short" },
        { "cutJpeg", "photo", "failed to decode" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_picture_too_large_for_its_place_or_cut_short_is_refused_without_allocating_its_pixels(string name, string slot, string why)
    {
        byte[] jpeg = Jpeg(720, 1280);
        using var bundle = new BundleScope(Pack(
            ("huge", Huge.Value, ".png"),
            ("tooWide", Png(Texture.MaxSide + 1, 2, SKColors.Blue), ".png"),
            ("cut", Huge.Value[..257], ".png"),
            ("cutJpeg", jpeg[..(jpeg.Length / 2)], ".jpg")));
        var lines = new List<string>();
        void Listen(string line) { lock (lines) lines.Add(line); }
        Log.LineWritten += Listen;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sprite? sprite;
        try
        {
            sprite = bundle.Value.LoadSprite(name, slot switch
            {
                "thumbnail" => ImageSlot.Thumbnail(104, 104),
                "photo" => ImageSlot.Photo,
                _ => ImageSlot.Any,
            });
        }
        finally { Log.LineWritten -= Listen; }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(sprite);
        lock (lines) Assert.Contains(lines, l => l.Contains(name) && l.Contains(why));
        // A 4096 x 4096 picture is 64 MiB of pixels; the encoded bytes and the header are all that may be read.
        // (A JPEG cut in half is only found by decoding it: its 3.5 MiB of pixels are allowed.)
        Assert.True(allocated < (name == "cutJpeg" ? 8L << 20 : 2L << 20), $"{allocated} bytes allocated for {name}");
    }

    [Fact]
    public void A_thumbnail_is_decoded_at_the_size_it_is_drawn_keeping_its_shape()
    {
        using var bundle = new BundleScope(Pack(("thumb", Jpeg(240, 240), ".jpg"), ("wide", Png(400, 200, SKColors.Teal), ".png"), ("small", Png(60, 60, SKColors.Red), ".png")));
        var thumb = bundle.Value.LoadSprite("thumb", ImageSlot.Thumbnail(104, 104))!;
        Assert.Equal((104, 104), (thumb.Texture.Width, thumb.Texture.Height));
        Assert.Equal(104 * 104 * 4, thumb.Texture.Pixels.Length);
        var wide = bundle.Value.LoadSprite("wide", ImageSlot.Thumbnail(104, 104))!;
        Assert.Equal((104, 52), (wide.Texture.Width, wide.Texture.Height));
        var px = wide.Texture.Pixels;
        Assert.Equal((SKColors.Teal.Red, SKColors.Teal.Green, SKColors.Teal.Blue), (px[0], px[1], px[2]));
        // Smaller than its box: never scaled up.
        var small = bundle.Value.LoadSprite("small", ImageSlot.Thumbnail(104, 104))!;
        Assert.Equal((60, 60), (small.Texture.Width, small.Texture.Height));
    }

    // A screen photo keeps at least the screen's pixels on both sides (it covers the screen, it is not fitted
    // into it) and takes the same room in the world as the full-size picture would.
    [Theory]
    [InlineData(720, 1280, 540, 960, 540, 960)]   // the default window
    [InlineData(720, 1280, 1080, 1920, 720, 1280)] // a larger window: never scaled up
    [InlineData(720, 1280, 600, 960, 600, 1067)]  // a wider area: covered on the looser side
    [InlineData(400, 1280, 540, 960, 400, 1280)]  // narrower than the screen: left whole
    public void A_screen_photo_is_decoded_just_large_enough_to_cover_the_screen(int width, int height, int screenWidth, int screenHeight, int expectWidth, int expectHeight)
    {
        using var bundle = new BundleScope(Pack(("photo", Jpeg(width, height), ".jpg")));
        var full = bundle.Value.LoadSprite("photo")!;
        var photo = bundle.Value.LoadSprite("photo", ImageSlot.ScreenPhoto(screenWidth, screenHeight))!;
        Assert.Equal((expectWidth, expectHeight), (photo.Texture.Width, photo.Texture.Height));
        Assert.Equal(full.WorldSize.X, photo.WorldSize.X, 3);
        Assert.Equal(full.WorldSize.Y, photo.WorldSize.Y, 1);
    }

    /// <summary>A smooth picture with a transparent quarter: what a whole decode and a scale show plainly.</summary>
    static byte[] LargePng(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height), [SKColors.OrangeRed, SKColors.MediumSeaGreen], SKShaderTileMode.Clamp) })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawRect(0, 0, width, height, paint);
            canvas.DrawRect(0, 0, width / 2, height / 2, new SKPaint { BlendMode = SKBlendMode.Clear });
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Fact]
    public void A_4096_px_png_read_a_row_at_a_time_to_its_drawn_size_looks_as_if_decoded_whole_and_scaled()
    {
        byte[] png = LargePng(4096, 2048);
        var reduced = Porami.Engine.Rendering.ImageDecoder.DecodePixels(png, 512, 256, "large")!;
        using var whole = SKBitmap.Decode(png, new SKImageInfo(4096, 2048, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var expected = new SKBitmap(new SKImageInfo(512, 256, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.True(whole.ScalePixels(expected, new SKSamplingOptions(SKCubicResampler.Mitchell)));
        var want = expected.Bytes;
        int worst = 0;
        for (int i = 0; i < want.Length; i += 4)
        {
            // Colour counts only where the pixel shows; along the transparent quarter's edge, opacity may differ by a pixel's share.
            bool shown = want[i + 3] == 255 && reduced[i + 3] == 255;
            for (int c = shown ? 0 : 3; c < 4; c++) worst = Math.Max(worst, Math.Abs(want[i + c] - reduced[i + c]) * (c == 3 ? 1 : 4));
        }
        Assert.True(worst <= 4 * 8, $"differs by up to {worst / 4} levels");
        // Beside the transparent quarter the colour is the picture's own, not darkened by the transparent pixels.
        int edge = (128 * 512 + 257) * 4;
        Assert.Equal(want[edge], reduced[edge], 6f);
    }

    [Fact]
    public void Past_the_scenes_pixel_budget_a_picture_is_decoded_smaller_keeping_its_shape_and_its_place()
    {
        var budget = new Porami.Engine.Scene.ScenePictureBudget("test", 1_000_000);
        using var bundle = new BundleScope(Pack(("photo", LargePng(1600, 800), ".png")));
        var slot = ImageSlot.Drawn(1000, 1000) with { Budget = budget };
        var first = bundle.Value.LoadSprite("photo", slot)!;
        Assert.Equal((1000, 500), (first.Texture.Width, first.Texture.Height));
        var second = bundle.Value.LoadSprite("photo", slot)!;
        Assert.InRange((long)second.Texture.Width * second.Texture.Height, 480_000, 500_000);
        Assert.Equal(2.0, second.Texture.Width / (double)second.Texture.Height, 1);
        Assert.Equal(first.WorldSize.X, second.WorldSize.X, 2);
        // Spent: still a picture, at the floor.
        var third = bundle.Value.LoadSprite("photo", slot)!;
        Assert.InRange((long)third.Texture.Width * third.Texture.Height, Porami.Engine.Scene.ScenePictureBudget.FloorPixels * 9 / 10, Porami.Engine.Scene.ScenePictureBudget.FloorPixels);
        Assert.True(budget.Granted <= budget.Pixels + Porami.Engine.Scene.ScenePictureBudget.FloorPixels);
    }

    [Fact]
    public void The_writer_records_each_pictures_size_from_its_header()
    {
        string folder = temp.Sub("declared");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "photo.png"), Png(30, 20, SKColors.Blue));
        string file = temp.Sub("mainphoto");
        BundleWriter.Write(folder, file);
        var bundle = Bundle.Open(file);
        Assert.Equal((30, 20), (bundle.Describe("photo")!.Width, bundle.Describe("photo")!.Height));
        Assert.NotNull(bundle.LoadSprite("photo"));
        bundle.Unload(keepLoaded: false);
    }

    [Fact]
    public void Pixels_let_go_after_upload_come_back_the_same_when_read_again()
    {
        using var bundle = new BundleScope(Pack(("photo", Jpeg(72, 128), ".jpg")));
        var texture = bundle.Value.LoadSprite("photo")!.Texture;
        byte[] first = [.. texture.Pixels];
        Assert.True(texture.CanDropPixels);
        texture.DropPixels();
        Assert.False(texture.HasPixels);
        Assert.Equal(first, texture.Pixels);

        // Decoding ahead on a worker thread gives the same bytes.
        texture.DropPixels();
        texture.DecodeAhead();
        Assert.Equal(first, texture.Pixels);
    }

    sealed class BundleScope(Bundle bundle) : IDisposable
    {
        public Bundle Value { get; } = bundle;
        public void Dispose() => Value.Unload(keepLoaded: false);
    }
}
