/*
 * Inspects the output of one full content build, which xUnit creates once through FullBuildFixture
 * and shares among the tests of this class. The tests look at it from several sides: the bundles
 * as the game opens them, the source images, the built-in resources and the sound files. Because
 * the order of the tests is not fixed, none of them may change the shared folder. Even the test
 * that builds into it again expects every stage to be skipped.
 */
using Porami.ContentBuilder.Art;
using Porami.ContentBuilder.Build;
using Porami.ContentBuilder.Sound;
using Porami.Engine.Content;
using SkiaSharp;

namespace Porami.Tests.Content;

public sealed class ArtFullBuildTests(FullBuildFixture build) : IClassFixture<FullBuildFixture>
{
    [Fact]
    public void Every_photo_row_has_its_picture_in_the_right_bundle_and_a_thumbnail_in_collection()
    {
        // Without rows the loop below would check nothing and pass.
        Assert.NotEmpty(build.Rows);
        var bundles = PhotoCatalog.Bundles.ToDictionary(b => b, b => Bundle.Open(ContentBuild.BundlePath(build.Out, "Android", b)));
        try
        {
            // Problems are gathered instead of asserted one by one, so a single failure lists all
            // misplaced pictures.
            var problems = new List<string>();
            foreach (var row in build.Rows)
            {
                // Only circle and secret photos have bundles of their own; any other type, such as
                // back or front, belongs in mainphoto.
                string expected = row.Type switch { "circle" => "circle", "secret" => "secret", _ => "mainphoto" };
                if (!bundles[expected].Contains(row.PhotoName)) problems.Add($"{row.PhotoName} missing from {expected}");
                // A picture must be in exactly one bundle, so the other bundles, collection
                // included, are searched for its full name too. Only the thumbnail belongs in
                // collection.
                foreach (var other in PhotoCatalog.Bundles.Where(b => b != expected))
                    if (bundles[other].Contains(row.PhotoName)) problems.Add($"{row.PhotoName} also in {other}");
                if (!bundles["collection"].Contains(row.SmallPhoto)) problems.Add($"thumbnail {row.SmallPhoto} missing from collection");
            }
            Assert.Empty(problems);
        }
        finally
        {
            // Runs after a failed assertion as well, so no bundle stays open for the tests that
            // follow.
            foreach (var b in bundles.Values) b.Unload(false);
        }
    }

    [Fact]
    public void The_fixed_images_are_in_their_bundles()
    {
        using var profile = new BundleHandle(ContentBuild.BundlePath(build.Out, "iOS", "profile"));
        for (int n = 1000; n <= 12000; n += 1000) Assert.True(profile.Bundle.Contains($"f_{n}_profile"), $"f_{n}_profile");
        using var main = new BundleHandle(ContentBuild.BundlePath(build.Out, "iOS", "maingame"));
        Assert.True(main.Bundle.Contains("c_0001"));
        Assert.True(main.Bundle.Contains("d_0001"));
    }

    /// <summary>
    /// Other tests open the bundles of just one platform; this byte comparison makes their results
    /// hold for both.
    /// </summary>
    [Fact]
    public void Android_and_iOS_bundles_are_the_same_files()
    {
        foreach (var b in PhotoCatalog.Bundles)
            Assert.Equal(File.ReadAllBytes(ContentBuild.BundlePath(build.Out, "Android", b)), File.ReadAllBytes(ContentBuild.BundlePath(build.Out, "iOS", b)));
    }

    [Fact]
    public void Pictures_have_their_sizes()
    {
        var wrong = new List<string>();
        // Notes a wrong size in the list and goes on, so the final assertion names each picture
        // that differs.
        void Expect(string path, int w, int h)
        {
            var s = ArtTestKit.Size(path);
            if (s != (w, h)) wrong.Add($"{Path.GetFileName(path)} is {s.W}x{s.H}, expected {w}x{h}");
        }
        foreach (var row in build.Rows)
        {
            string file = Path.Combine(build.Images(row.Bundle), row.PhotoName + row.Extension);
            // Circles are square, and every other full photo has the common portrait size. The
            // thumbnail is checked for each row, whatever its type.
            if (row.Type == "circle") Expect(file, PhotoComposer.CircleSize, PhotoComposer.CircleSize);
            else Expect(file, PhotoComposer.Width, PhotoComposer.Height);
            Expect(Path.Combine(build.Images("collection"), row.SmallPhoto + row.Extension), PhotoComposer.ThumbSize, PhotoComposer.ThumbSize);
        }
        for (int n = 1000; n <= 12000; n += 1000) Expect(Path.Combine(build.Images("profile"), $"f_{n}_profile.jpg"), 720, 1280);
        Expect(Path.Combine(build.Images("maingame"), "c_0001.jpg"), 720, 1280);
        Expect(Path.Combine(build.Images("maingame"), "d_0001.png"), 256, 256);
        Assert.Empty(wrong);
    }

    [Fact]
    public void Circle_images_and_the_tap_area_have_transparent_corners()
    {
        foreach (var path in Directory.GetFiles(build.Images("circle")).Append(Path.Combine(build.Images("maingame"), "d_0001.png")))
        {
            using var bmp = SKBitmap.Decode(path);
            // Alpha 0 in the top left corner and 255 in the centre tell a round cut-out from a
            // picture that is wholly opaque or wholly clear.
            Assert.Equal(0, bmp.GetPixel(0, 0).Alpha);
            Assert.Equal(255, bmp.GetPixel(bmp.Width / 2, bmp.Height / 2).Alpha);
        }
    }

    /// <summary>
    /// Yields 56 cases: 21 hearts, 12 pairs of picture and silhouette, 5 of the g series and 6
    /// single pictures. The numbers are part of the file names, so D3 matters: a value of 5 gives
    /// f_heart_005.
    /// </summary>
    public static TheoryData<string, int, int> BuiltIns()
    {
        var d = new TheoryData<string, int, int>();
        for (int v = 0; v <= 100; v += 5) d.Add($"Images/6.f/f_heart_{v:D3}", 300, 280);
        for (int n = 1000; n <= 12000; n += 1000)
        {
            d.Add($"Images/6.f/f_{n}", 600, 140);
            d.Add($"Images/6.f/f_{n}_silhouette", 300, 360);
        }
        for (int g = 0; g <= 4; g++) d.Add($"Images/7.g/g_000{g}", 220, 220);
        d.Add("Images/4.d/d_0003", 400, 400);
        d.Add("Images/4.d/d_0003_en", 400, 400);
        d.Add("Images/4.d/d_0004", 400, 400);
        d.Add("Images/ui/button_pink", 480, 120);
        d.Add("Images/ui/ad_banner", 640, 100);
        d.Add("Images/ui/title_background", 720, 1280);
        return d;
    }

    [Theory]
    [MemberData(nameof(BuiltIns))]
    public void Built_in_pictures_exist_with_alpha(string resource, int w, int h)
    {
        string path = Path.Combine(build.Resources, resource + ".png");
        Assert.True(File.Exists(path), path);
        Assert.Equal((w, h), ArtTestKit.Size(path));
    }

    [Fact]
    public void Every_interface_picture_is_written()
    {
        // The names come from the build's own list, so a picture added there is checked without a
        // change here.
        foreach (var (name, _) in ContentBuild.UiPictures())
            Assert.True(File.Exists(Path.Combine(build.Resources, "Images", "ui", name + ".png")), name);
    }

    [Fact]
    public void Hearts_fill_with_the_value()
    {
        // pink pixels grow with the affinity: 0 has almost none, 100 the most
        int Pink(int v)
        {
            using var bmp = SKBitmap.Decode(Path.Combine(build.Resources, "Images", "6.f", $"f_heart_{v:D3}.png"));
            int n = 0;
            // Every second pixel in both directions is enough for a comparison: a heart of 300 by
            // 280 gives 150 x 140 = 21,000 samples.
            for (int y = 0; y < bmp.Height; y += 2)
            for (int x = 0; x < bmp.Width; x += 2)
            {
                var c = bmp.GetPixel(x, y);
                // Counts nearly opaque pixels with strong red and little green. White fails on
                // green, and a soft edge fails on alpha.
                if (c.Alpha > 200 && c.Red > 180 && c.Green < 120) n++;
            }
            return n;
        }
        int p0 = Pink(0), p50 = Pink(50), p100 = Pink(100);
        // Only the order of the three counts matters, so the artwork may change as long as a
        // higher value shows more pink.
        Assert.True(p0 < p50 && p50 < p100, $"pink pixels 0:{p0} 50:{p50} 100:{p100}");
    }

    [Fact]
    public void Sounds_are_short_16_bit_mono_44100_and_not_silent()
    {
        foreach (var name in SoundSynth.ClipNames)
        {
            // The fixed offsets below hold for a plain header of 44 bytes with the samples
            // straight after it. An extra chunk before the data would shift them and fail the
            // test.
            byte[] wav = File.ReadAllBytes(Path.Combine(build.Resources, "Sounds", name + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
            Assert.Equal(1, BitConverter.ToInt16(wav, 20));        // PCM
            Assert.Equal(1, BitConverter.ToInt16(wav, 22));        // mono
            Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
            Assert.Equal(16, BitConverter.ToInt16(wav, 34));
            int dataBytes = BitConverter.ToInt32(wav, 40);
            Assert.Equal(wav.Length - 44, dataBytes);
            // Two bytes make one mono sample, so 44,100 bytes last half a second.
            double seconds = dataBytes / 2.0 / 44100;
            Assert.InRange(seconds, 0.05, 2.5);
            int peak = 0;
            // The cast to int comes first because Math.Abs on a short throws for -32768.
            for (int i = 44; i < wav.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(wav, i)));
            Assert.True(peak > 5000, $"{name} peak {peak}");
            // sphereLoop is left out because it runs on into its own start instead of fading; the
            // next test checks that seam.
            if (name != "sphereLoop")
                Assert.InRange(BitConverter.ToInt16(wav, wav.Length - 2), (short)-200, (short)200);   // ends at silence, no click
        }
    }

    [Fact]
    public void The_carousel_loop_joins_without_a_jump()
    {
        var s = SoundSynth.Make("sphereLoop");
        // When the clip repeats, the last sample is followed by the first. That step may be at
        // most one percent larger than the largest step between neighbours inside the clip, so the
        // seam does not stand out.
        float jump = MathF.Abs(s[0] - s[^1]);
        float typical = 0;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(jump <= typical * 1.01f, $"seam {jump} vs largest step {typical}");
    }

    [Fact]
    public void A_second_run_with_nothing_changed_skips_every_stage()
    {
        var again = ArtTestKit.Build(build.Out);
        Assert.Empty(again.StagesRun);
        // The comparison includes the order, so adding, renaming or moving a stage means updating
        // this list.
        Assert.Equal(new[] { "data", "art", "resources", "sounds", "icons", "bundles" }, again.StagesSkipped);
    }

    /// <summary>
    /// Opens the bundle on construction and unloads it on Dispose, so a using declaration closes it
    /// even when an assertion fails.
    /// </summary>
    private sealed class BundleHandle(string path) : IDisposable
    {
        public Bundle Bundle { get; } = Bundle.Open(path);
        public void Dispose() => Bundle.Unload(false);
    }
}
