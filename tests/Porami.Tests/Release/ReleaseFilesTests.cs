/*
 * Checks a release's parts: bundle paths rewritten to the platform tree that is present, release
 * settings applied to game settings, and icon files parsed back byte by byte. The settings and
 * icon tests write into a temporary folder that the constructor makes and Dispose deletes. xUnit
 * builds a new instance for each test case, so no case sees another's files.
 */
using System.Buffers.Binary;
using Porami.ContentBuilder.Resources;
using Porami.ContentServer;
using Porami.Game.Common;
using SkiaSharp;

namespace Porami.Tests.Release;

/// <summary>The pieces a release is made of: the shared bundle tree, the release's addresses, the desktop icons.</summary>
public sealed class ReleaseFilesTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-release-" + Guid.NewGuid().ToString("N"));

    public ReleaseFilesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An IOException, such as from a file still held open, leaves the folder behind instead of
        // failing a test whose checks are done.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    // the folder holds only the Android tree: the iOS addresses are answered from it
    [InlineData("/AssetBundle_v1.1/iOS/mainphoto", "Android", "/AssetBundle_v1.1/Android/mainphoto")]
    [InlineData("/AssetBundle_v1.1/iOS/", "Android", "/AssetBundle_v1.1/Android/")]
    // a folder with both trees, or without the shared one, is served as it is
    [InlineData("/AssetBundle_v1.1/iOS/mainphoto", "Android,iOS", null)]
    [InlineData("/AssetBundle_v1.1/iOS/mainphoto", "", null)]
    // nothing outside the bundles' folder, and no way up out of it
    [InlineData("/AssetBundle_v1.1/Android/mainphoto", "Android", null)]
    [InlineData("/other/iOS/mainphoto", "Android", null)]
    [InlineData("/AssetBundle_v1.1/../secret", "Android", null)]
    [InlineData("/AssetBundle_v1.1/..", "Android", null)]
    [InlineData("/AssetBundle_v1.1//mainphoto", "Android", null)]
    [InlineData(null, "Android", null)]
    public void One_platform_tree_answers_for_the_others(string? path, string present, string? expected)
    {
        // Dropping empty entries makes "" an empty list rather than a list of one empty name. Its
        // Contains answers which trees are present, so the test needs no bundle folder on disk.
        var platforms = present.Split(',', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, SharedPlatformTree.Rewrite(path, platforms.Contains));
    }

    [Theory]
    [InlineData("""{ "homepage": "https://studio.test/", "twitter": "https://x.test/s" }""", "https://studio.test/", "https://x.test/s", null, "")]
    [InlineData("""{ "contentUrl": "http://cdn.test/porami/" }""", null, null, "http://cdn.test/porami/", "")]
    // a bad entry is named and left out; the good ones still count
    [InlineData("""{ "homepage": "javascript:alert(1)", "twitter": "https://x.test/s" }""", null, "https://x.test/s", null, "\"homepage\" must be an http:// or https:// address")]
    [InlineData("""{ "homepage": 5 }""", null, null, null, "\"homepage\" must be")]
    [InlineData("""{ "homepgae": "https://studio.test/" }""", null, null, null, "unknown entry \"homepgae\"")]
    [InlineData("""[ "https://studio.test/" ]""", null, null, null, "is not a JSON object")]
    [InlineData("""{ "homepage": """, null, null, null, "cannot read")]
    public void Release_settings_set_what_they_name_and_report_what_they_cannot(string json, string? homepage, string? twitter, string? contentUrl, string logged)
    {
        File.WriteAllText(Path.Combine(dir, ReleaseSettings.FileName), json);
        // Capturing has to start before Read, or the lines Read logs would be missed.
        using var capture = new LogCapture();
        var release = ReleaseSettings.Read(dir);
        var settings = new GameSettings();
        var defaults = new GameSettings();
        release.ApplyTo(settings);
        // A null expectation means the built-in value stays: the refused javascript: address
        // leaves the homepage at its default while the good twitter entry beside it is applied.
        Assert.Equal(homepage ?? defaults.MakerHomepageUrl, settings.MakerHomepageUrl);
        Assert.Equal(twitter ?? defaults.MakerTwitterUrl, settings.MakerTwitterUrl);
        // No case names a blog, so a difference here would mean ApplyTo changed a setting the file
        // never mentioned.
        Assert.Equal(defaults.MakerBlogUrl, settings.MakerBlogUrl);
        Assert.Equal(contentUrl, release.ContentUrl);
        // A good file logs nothing about release settings; for a bad one, the complaint and the
        // folder must stand in the same line.
        if (logged.Length == 0) Assert.DoesNotContain(capture.Lines, l => l.Contains("release settings"));
        else Assert.Contains(capture.Lines, l => l.Contains(logged) && l.Contains(dir));
    }

    [Fact]
    public void Without_a_release_file_the_built_in_addresses_stay()
    {
        var settings = new GameSettings();
        ReleaseSettings.Read(dir).ApplyTo(settings);
        Assert.Equal(new GameSettings().MakerHomepageUrl, settings.MakerHomepageUrl);
    }

    [Fact]
    public void The_desktop_icons_come_in_every_size_each_drawn_at_its_size()
    {
        DesktopIcons.Write(dir);
        foreach (int size in DesktopIcons.HicolorSizes)
        {
            using var bmp = SKBitmap.Decode(Path.Combine(dir, "hicolor", $"{size}x{size}", "apps", "porami.png"));
            Assert.Equal((size, size), (bmp.Width, bmp.Height));
        }

        // .ico: a directory of PNG images whose sizes and offsets point at real PNGs
        var ico = File.ReadAllBytes(Path.Combine(dir, "porami.ico"));
        // The 6-byte header holds two reserved bytes, the type (1 for icons) and the number of
        // images.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var icoSizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Entry 0 starts at byte 6 and entry 1 at byte 22. Within an entry, the image's length
            // is at byte 8 and its offset in the file at byte 12; a range outside the file makes
            // the slice throw.
            var e = ico.AsSpan(6 + 16 * i, 16);
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            using var bmp = SKBitmap.Decode(ico.AsSpan(offset, length).ToArray());
            // The width has a single byte, which cannot hold 256, so the format writes 0 for it.
            Assert.Equal(e[0] == 0 ? 256 : e[0], bmp.Width);
            icoSizes.Add(bmp.Width);
        }
        Assert.Contains(16, icoSizes);
        Assert.Contains(256, icoSizes);

        // .icns: big-endian lengths that add up, each entry a PNG of its type's size
        var icns = File.ReadAllBytes(Path.Combine(dir, "porami.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var types = new Dictionary<string, int>();
        // Entries start after the 8 bytes of magic and total length. An entry's length counts its
        // own 8-byte header, so the picture takes length - 8 bytes and the next entry is length
        // bytes on. A length below 8 or past the end makes the slice throw, so the walk cannot run
        // for ever.
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            using var bmp = SKBitmap.Decode(icns.AsSpan(at + 8, length - 8).ToArray());
            types[type] = bmp.Width;
            at += length;
        }
        // A type that is missing fails the test as well, since the lookup throws.
        Assert.Equal(512, types["ic09"]);
        Assert.Equal(1024, types["ic10"]);
        Assert.Equal(16, types["icp4"]);
    }
}
