/*
 * Runs the artwork build from a studio folder, where manifest.json names the user's own
 * photographs, and checks what comes out. Each test draws plain coloured images with Photo, writes
 * the manifest with Manifest, then calls ArtTestKit.Build or StudioManifest.Load on the folder.
 * The good cases read back the photo database, the SQL script and the bundles. The bad cases
 * expect a StudioManifestException, or exit code 2 from the command line. xUnit makes a new
 * instance for each test case, so the two scratch folders are not shared.
 */
using Porami.ContentBuilder.Build;
using Porami.ContentBuilder.Studio;
using Porami.Engine.Content;
using SkiaSharp;

namespace Porami.Tests.Content;

public sealed class ArtStudioTests : IDisposable
{
    private readonly string studioDir = ArtTestKit.TempDir("studio");
    private readonly string outDir = ArtTestKit.TempDir("studio-out");

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that has already gone, or
        // still has an open file in it, does not turn a passing test into a failing one. Each
        // folder has its own try so that trouble with the first does not skip the second.
        try { Directory.Delete(studioDir, true); } catch (IOException) { }
        try { Directory.Delete(outDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The extension in the name does not choose the encoding: a caller that asks for a .png name
    /// must also pass the Png format, or it gets JPEG bytes. The name may hold subfolders, which
    /// are created on the way.
    /// </summary>
    private void Photo(string name, int w, int h, SKColor colour, SKEncodedImageFormat format = SKEncodedImageFormat.Jpeg)
    {
        using var bmp = new SKBitmap(w, h);
        bmp.Erase(colour);
        using var data = bmp.Encode(format, 90);
        string path = Path.Combine(studioDir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data.ToArray());
    }

    private void Manifest(string json) => File.WriteAllText(Path.Combine(studioDir, StudioManifest.FileName), json);

    [Fact]
    public void Two_photographs_become_bundles_and_photo_rows()
    {
        // Neither side is 240 and the picture is not square, so the 240 by 240 thumbnail checked
        // at the end cannot be a plain copy of this photograph.
        Photo("shots/back.jpg", 300, 500, SKColors.Teal);
        Photo("shots/circle.png", 200, 200, SKColors.Orange, SKEncodedImageFormat.Png);
        Photo("shots/circle_thumb.png", 64, 64, SKColors.Red, SKEncodedImageFormat.Png);
        // circle first in the manifest: the rows must still come out in slot order
        Manifest("""
        {
          "photos": [
            { "group": "A", "variant": "normal", "type": "circle", "file": "shots/circle.png", "thumbnail": "shots/circle_thumb.png" },
            { "group": "A", "variant": "n", "type": "back", "file": "shots/back.jpg" }
          ]
        }
        """);
        var report = ArtTestKit.Build(outDir, studio: studioDir);

        // Each row is joined with bars to compare all six columns at once. The photo name is built
        // from group, short variant and type, so A, normal and back give A_n_back, and the
        // thumbnail adds _s. The manifest spells the variant once as "normal" and once as "n";
        // both must be stored as "normal".
        var rows = Db.Rows(Path.Combine(ContentBuild.InstallData(outDir), "photo.db"),
            "SELECT photoName, groupId, groupType, type, collection, smallPhoto FROM photoTable").Select(r => string.Join("|", r));
        Assert.Equal(new[] { "A_n_back|A|normal|back|0|A_n_back_s", "A_n_circle|A|normal|circle|0|A_n_circle_s" }, rows);
        string sql = File.ReadAllText(Path.Combine(outDir, "studio", "photoTable.sql"));
        Assert.Contains("'A_n_back'", sql);
        Assert.Contains("'A_n_circle'", sql);

        var main = Bundle.Open(ContentBuild.BundlePath(outDir, "Android", "mainphoto"));
        var circle = Bundle.Open(ContentBuild.BundlePath(outDir, "Android", "circle"));
        var collection = Bundle.Open(ContentBuild.BundlePath(outDir, "Android", "collection"));
        try
        {
            // The photo type decides the bundle: the back goes to mainphoto and the circle to its
            // own, while thumbnails of both end up in collection.
            Assert.Equal(new[] { "A_n_back" }, main.Names.ToArray());
            Assert.Equal(new[] { "A_n_circle" }, circle.Names.ToArray());
            Assert.Equal(new[] { "A_n_back_s", "A_n_circle_s" }, collection.Names.Order().ToArray());
            // the studio's bytes are packed as they are
            Assert.Equal(File.ReadAllBytes(Path.Combine(studioDir, "shots", "back.jpg")), main.LoadImageBytes("A_n_back"));
            Assert.Equal(File.ReadAllBytes(Path.Combine(studioDir, "shots", "circle_thumb.png")), collection.LoadImageBytes("A_n_circle_s"));
            // a thumbnail made when none was given
            using var thumb = SKBitmap.Decode(collection.LoadImageBytes("A_n_back_s"));
            Assert.Equal(240, thumb.Width);
            Assert.Equal(240, thumb.Height);
        }
        finally
        {
            // The bundles are let go even when an assertion fails, and before Dispose tries to
            // delete the folder they were opened from.
            main.Unload(false);
            circle.Unload(false);
            collection.Unload(false);
        }
        // An incomplete set is allowed: the build finishes, but a warning has the quoted word
        // "return", which neither manifest entry uses as its type.
        Assert.Contains(report.Warnings, w => w.Contains("\"return\""));
    }

    [Fact]
    public void An_oversized_photograph_is_scaled_down_for_the_game()
    {
        // Both sides start above 2048, so the size check passes only if the picture really was
        // resized. The _s_ in B_s_front stands for the special variant here and is not the
        // thumbnail ending.
        Photo("huge.jpg", 4200, 6000, SKColors.Pink);
        Manifest("""{ "photos": [ { "group": "B", "variant": "special", "type": "front", "file": "huge.jpg" } ] }""");
        ArtTestKit.Build(outDir, studio: studioDir);
        var size = ArtTestKit.Size(Path.Combine(ContentBuild.ImagesDir(outDir), "mainphoto", "B_s_front.jpg"));
        Assert.True(size.W <= 2048 && size.H <= 2048, $"{size.W}x{size.H}");
    }

    [Fact]
    public void Generate_missing_fills_every_other_row_with_artwork()
    {
        Photo("back.jpg", 300, 500, SKColors.Teal);
        Manifest("""{ "generateMissing": true, "photos": [ { "group": "L", "variant": "normal", "type": "back", "file": "back.jpg" } ] }""");
        var manifest = StudioManifest.Load(studioDir);
        var rows = manifest.Rows();
        // Compares names in order as well as content: the one supplied photograph must take its
        // usual place among the canonical rows and not come first or appear twice. Only the
        // planned rows are checked; nothing is built.
        Assert.Equal(PhotoCatalog.Canonical().Select(r => r.PhotoName), rows.Select(r => r.PhotoName));
    }

    /// <summary>
    /// Pairs a manifest with a fragment its error message must contain. Each entry breaks one rule
    /// and is otherwise valid, so the fragment shows which check fired. In the duplicate case
    /// "normal" and "n" name the same photo, and the message points at the earlier entry by its
    /// index, counted from zero.
    /// </summary>
    public static TheoryData<string, string> BadManifests() => new()
    {
        { "{ \"photos\": [ ", "not valid JSON" },
        { "[]", "top level must be an object" },
        { "{ \"photos\": [] }", "\"photos\" is empty" },
        { "{ \"photo\": [] }", "unknown key \"photo\"" },
        { "{ \"photos\": [ { \"group\": \"A\", \"variant\": \"normal\", \"type\": \"bak\", \"file\": \"ok.jpg\" } ] }", "type \"bak\"" },
        { "{ \"photos\": [ { \"group\": \"Z\", \"variant\": \"normal\", \"type\": \"back\", \"file\": \"ok.jpg\" } ] }", "group \"Z\"" },
        { "{ \"photos\": [ { \"group\": \"A\", \"variant\": \"odd\", \"type\": \"back\", \"file\": \"ok.jpg\" } ] }", "variant \"odd\"" },
        { "{ \"photos\": [ { \"group\": \"MA\", \"variant\": \"normal\", \"type\": \"back\", \"file\": \"ok.jpg\" } ] }", "only have the special variant" },
        { "{ \"photos\": [ { \"group\": \"MA\", \"variant\": \"special\", \"type\": \"secret\", \"file\": \"ok.jpg\" } ] }", "no \"secret\" photo" },
        { "{ \"photos\": [ { \"group\": \"A\", \"variant\": \"normal\", \"type\": \"back\" } ] }", "\"file\" is missing" },
        { "{ \"photos\": [ { \"group\": \"A\", \"variant\": \"normal\", \"type\": \"back\", \"file\": \"nothere.jpg\" } ] }", "does not exist" },
        { "{ \"photos\": [ { \"group\": \"A\", \"variant\": \"normal\", \"type\": \"back\", \"file\": \"../outside.jpg\" } ] }", "outside the studio folder" },
        { "{ \"photos\": [ { \"group\": \"A\", \"variant\": \"normal\", \"type\": \"back\", \"file\": \"/etc/passwd\" } ] }", "must be relative" },
        { "{ \"photos\": [ { \"group\": \"A\", \"variant\": \"normal\", \"type\": \"back\", \"file\": \"notes.txt\" } ] }", "not an image" },
        { "{ \"photos\": [ { \"group\": \"A\", \"variant\": \"normal\", \"type\": \"back\", \"file\": \"ok.jpg\" }, { \"group\": \"A\", \"variant\": \"n\", \"type\": \"back\", \"file\": \"ok.jpg\" } ] }", "already given by photos[0]" },
        { "{ \"photos\": [ { \"group\": \"A\", \"variant\": \"normal\", \"type\": \"back\", \"file\": \"ok.jpg\" } ], \"images\": [ { \"name\": \"c_0002\", \"file\": \"ok.jpg\" } ] }", "name \"c_0002\"" },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void A_bad_manifest_is_refused_with_a_clear_message(string json, string expected)
    {
        // These three files really exist, so the entries naming them fail for the rule under test
        // and not because nothing was found. The parent of the studio folder is where
        // ../outside.jpg leads.
        Photo("ok.jpg", 64, 64, SKColors.Blue);
        File.WriteAllText(Path.Combine(studioDir, "notes.txt"), "not a picture");
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(studioDir)!, "outside.jpg"), "x");
        Manifest(json);
        var ex = Assert.Throws<StudioManifestException>(() => ArtTestKit.Build(outDir, studio: studioDir));
        Assert.Contains(expected, ex.Message);
        // nothing half-built is left looking finished
        Assert.False(File.Exists(ContentBuild.BundlePath(outDir, "Android", "mainphoto")));
    }

    [Fact]
    public void A_studio_folder_without_a_manifest_is_refused()
    {
        // TempDir has already created the folder, so what is refused is an empty folder, not a
        // missing one.
        var ex = Assert.Throws<StudioManifestException>(() => StudioManifest.Load(studioDir));
        Assert.Contains("no manifest.json", ex.Message);
    }

    [Fact]
    public void The_command_line_reports_a_bad_manifest_and_fails()
    {
        Manifest("{ \"photos\": 3 }");
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is put back in the finally
        // block; otherwise later output would keep going into this test's StringWriter.
        var saved = Console.Error;
        Console.SetError(err);
        try
        {
            int code = Porami.ContentBuilder.Program.Main(new[] { "--out", outDir, "--data", ArtTestKit.DataDb, "--studio", studioDir });
            Assert.Equal(2, code);
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.Contains("\"photos\" must be an array", err.ToString());
    }
}
