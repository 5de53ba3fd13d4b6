/*
 * Builds the example studio folder into content and checks what arrives in the bundles, in
 * photo.db, in the warnings and in the command line's memory of the folder. Most tests call Build,
 * which runs the builder directly for group A, and read pictures back with Picture; the last two
 * go through Program.Main to cover arguments, exit codes and console text. Several tests build
 * more than once into the same output folder, and the order of those builds is what they test.
 * xUnit makes a new instance for each test, so the two folders held in fields are not shared
 * between tests.
 */
using Porami.ContentBuilder.Build;
using Porami.ContentBuilder.Studio;
using Porami.Engine.Content;
using SkiaSharp;

namespace Porami.Tests.Content;

/// <summary>A studio folder built into content: fitted pictures, its rows, its warnings, its errors.</summary>
public sealed class ArtStudioTests : IDisposable
{
    private readonly string scratch = ArtTestKit.TempDir("studio");
    private readonly string outDir = ArtTestKit.TempDir("studio-out");

    /// <summary>
    /// Each folder has its own try, so trouble with the first does not keep the second from being
    /// deleted. An IOException is ignored: a file still in use, or a folder already gone, should
    /// not fail a test that has passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(scratch, true); } catch (IOException) { }
        try { Directory.Delete(outDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Restricting the build to one group keeps it short, and the null writer keeps its log out of
    /// the test output. Calls with the same two folders use equal options, so a stage that runs
    /// again does so because of a changed file.
    /// </summary>
    static BuildReport Build(string outDir, string studio) =>
        ContentBuild.Run(new BuildOptions
        {
            OutDir = outDir, DataDbDir = ArtTestKit.DataDb, StudioDir = studio, OnlyGroups = new HashSet<string> { "A" }, Log = TextWriter.Null,
        });

    /// <summary>
    /// Goes through the bundle rather than the image files, so the packing is tested as well. The
    /// image is decoded before finally unloads the bundle, and the caller must dispose the bitmap.
    /// </summary>
    static SKBitmap Picture(string outDir, string bundle, string name)
    {
        var b = Bundle.Open(ContentBuild.BundlePath(outDir, "Android", bundle));
        try { return SKBitmap.Decode(b.LoadImageBytes(name)); }
        finally { b.Unload(false); }
    }

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. The tolerance absorbs JPEG loss
    /// and scaling: with 40 around a green of 20, anything up to 60 passes.
    /// </summary>
    static void Near(SKColor expected, SKColor actual, int tolerance, string what) =>
        Assert.True(Math.Abs(expected.Red - actual.Red) <= tolerance && Math.Abs(expected.Green - actual.Green) <= tolerance && Math.Abs(expected.Blue - actual.Blue) <= tolerance,
            $"{what}: expected about {expected}, found {actual}");

    [Fact]
    public void The_example_folder_becomes_fitted_pictures_its_rows_and_a_report()
    {
        string studio = StudioExample.Make(scratch);
        var report = Build(outDir, studio);

        // every photo, whatever its shape, in the portrait frame
        foreach (var name in new[] { "A_n_back", "A_n_return", "A_n_front", "A_n_message0", "A_n_backGround" })
        {
            using var bmp = Picture(outDir, "mainphoto", name);
            // The five sources differ in shape, yet each must come out at exactly 720 by 1280.
            Assert.True(bmp.Width == 720 && bmp.Height == 1280, $"{name} is {bmp.Width}x{bmp.Height}");
        }
        // the landscape back is cut around its focus point (0.7 across): her red heart lands in the middle
        using (var back = Picture(outDir, "mainphoto", "A_n_back")) Near(new SKColor(230, 20, 40), back.GetPixel(360, 746), 40, "the heart of the landscape back");
        // the circle without transparency is cut round: clear corners, an opaque middle
        using (var circle = Picture(outDir, "circle", "A_n_circle"))
        {
            Assert.Equal((512, 512), (circle.Width, circle.Height));
            // The pixel is a little inside the corner and still far outside the circle, whose
            // radius is at most 256.
            Assert.Equal(0, circle.GetPixel(4, 4).Alpha);
            Assert.Equal(255, circle.GetPixel(256, 256).Alpha);
        }
        using (var thumb = Picture(outDir, "collection", "A_n_back_s")) Assert.Equal((240, 240), (thumb.Width, thumb.Height));
        // the profile photo sits in the card's portrait frame; the card (name, table) is drawn around it
        using (var card = Picture(outDir, "profile", "f_1000_profile"))
        {
            Assert.Equal((720, 1280), (card.Width, card.Height));
            Near(new SKColor(250, 225, 205), card.GetPixel(360, 203), 60, "her face in the card's frame");
            Near(SKColors.White, card.GetPixel(640, 780), 30, "the card's facts table");
        }
        // the stage keeps its pedestal over the studio's backdrop
        using (var stage = Picture(outDir, "maingame", "c_0001"))
        {
            Assert.Equal((720, 1280), (stage.Width, stage.Height));
            var top = stage.GetPixel(360, 990);
            Assert.True(top.Red > 200 && top.Green > 170, $"no pedestal at (360, 990): {top}");
        }

        string db = Path.Combine(ContentBuild.InstallData(outDir), "photo.db");
        // The group has two rows in groupTable, and both must carry the studio's nickname.
        Assert.Equal(new[] { "ひかりん", "ひかりん" }, Db.Rows(db, "SELECT nickname FROM groupTable WHERE groupId = 'A'").Select(r => (string)r[0]!));
        var quiz = Db.Rows(db, "SELECT quizNumber, quiz, answer, wrong1, wrong2 FROM quizTable WHERE groupId = 'A'");
        // The table always needs the numbers 0 to 15, however few questions the studio gives.
        Assert.Equal(Enumerable.Range(0, 16).Select(n => (long)n), quiz.Select(r => (long)r[0]!));
        Assert.Equal(new object?[] { 0L, "好きな花", "ひまわり", "バラ", "桜" }, quiz[0]);
        // A line break inside an answer is stored as CR LF.
        Assert.Equal("ホット\r\nココア", quiz[2][4]);
        // Number n gets question n modulo 3, so number 3 is the first question again.
        Assert.Equal("好きな花", quiz[3][1]);   // three questions asked in turn over the sixteen numbers
        Assert.Equal(22L, (long)Db.Rows(db, "SELECT COUNT(*) FROM photoTable WHERE groupId = 'A'")[0][0]!);
        // in English: her English nickname, her card as the studio made it (no English card of the built-in
        // woman), and the one question that gives English texts under its numbers, the others asked in Japanese
        Assert.Equal(new object?[] { "Hikarin", null }, Db.Rows(db, "SELECT nickname, fullName FROM groupText WHERE groupId = 'A' AND language = 'en'").Single());
        var english = Db.Rows(db, "SELECT quizNumber, quiz, answer, wrong1, wrong2 FROM quizText WHERE groupId = 'A'");
        // Only the first of the three questions has English texts. It holds the numbers divisible
        // by 3, which gives six rows out of sixteen.
        Assert.Equal(new long[] { 0, 3, 6, 9, 12, 15 }, english.Select(r => (long)r[0]!));
        Assert.Equal(new object?[] { 0L, "favourite flower", "Sunflowers", "Roses", "Cherry blossoms" }, english[0]);

        // the warnings name the file and what was done, and are kept with the build
        string kept = File.ReadAllText(StudioBuild.ReportFile(outDir));
        // Each fragment must appear both in the report returned by the build and in the report
        // file, so the two cannot drift apart.
        foreach (var expected in new[] { "hikari/back-landscape.jpg: 1600 x 900 is landscape", "hikari/circle.jpg: has no transparency", "hikari/small.jpg: the part", "enlarged", "3 questions" })
        {
            Assert.Contains(report.Warnings, w => w.Contains(expected));
            Assert.Contains(expected, kept);
        }
        // A photo that already fits the portrait frame must not cause a warning.
        Assert.DoesNotContain(report.Warnings, w => w.Contains("return-portrait"));
        Assert.Equal(new[] { "A" }, File.ReadAllLines(StudioBuild.ModelsFile(outDir)));
    }

    [Fact]
    public void An_unchanged_folder_is_not_built_again_and_a_changed_photo_is()
    {
        string studio = StudioExample.Make(scratch);
        // The first build sets the state that the second one is compared with.
        Build(outDir, studio);
        var again = Build(outDir, studio);
        Assert.Empty(again.StagesRun);
        Assert.Contains(again.Warnings, w => w.Contains("has no transparency"));   // the warnings of the last check
        // Paints over a photo under its old name, so the manifest stays the same and only the
        // picture's own file can cause the rebuild.
        StudioExample.Paint(Path.Combine(studio, "hikari", "front-square.jpg"), 1000, 1000, SKColors.Gold, 0.5f, 0.5f);
        var changed = Build(outDir, studio);
        Assert.Contains("art", changed.StagesRun);
        Assert.DoesNotContain("resources", changed.StagesRun);   // the plates change with the texts only
    }

    [Fact]
    public void A_folder_with_errors_lists_every_one_and_leaves_the_content_built_before()
    {
        string studio = StudioExample.Make(scratch);
        // A good build comes first, so there are a bundle and a report that the failed build could
        // damage.
        Build(outDir, studio);
        string bundle = ContentBuild.BundlePath(outDir, "Android", "mainphoto");
        var before = File.ReadAllBytes(bundle);
        var beforeReport = File.ReadAllText(StudioBuild.ReportFile(outDir));

        // a damaged JPEG: its first half only
        var whole = File.ReadAllBytes(Path.Combine(studio, "hikari", "front-square.jpg"));
        // The cut file keeps a valid JPEG beginning, so it is reported as damaged, whereas
        // notes.txt is reported as no picture at all.
        File.WriteAllBytes(Path.Combine(studio, "hikari", "damaged.jpg"), whole[..(whole.Length / 2)]);
        File.WriteAllText(Path.Combine(studio, "notes.txt"), "not a picture");
        // Seven characters repeated 30 times make 210, too many for the quiz window.
        string longQuestion = string.Concat(Enumerable.Repeat("とても長い質問", 30));
        // With two dollar signs, single braces are plain JSON and only the doubled braces around
        // longQuestion insert a value. The manifest breaks a different rule in nearly every entry:
        // the first question names no right answer, the second names one that is not offered, and
        // the third and fourth ask the same thing.
        File.WriteAllText(Path.Combine(studio, StudioManifest.FileName), $$"""
            {
              "generateMissing": true,
              "colour": "pink",
              "models": {
                "A": {
                  "name": "星野 𓀀",
                  "nickname": "ひかりん",
                  "quiz": [
                    { "question": "好きな花", "answers": ["ひまわり", "バラ", "桜"] },
                    { "question": "好きな色", "answers": ["赤", "青", "緑"], "right": "黒" },
                    { "question": "趣味", "answers": ["a", "b", "c"], "right": "a" },
                    { "question": "趣味", "answers": ["d", "e", "f"], "right": "d" },
                    { "question": "{{longQuestion}}", "answers": ["a", "b", "c"], "right": "a" }
                  ],
                  "photos": { "normal": {
                    "back": "hikari/missing.jpg",
                    "return": "hikari/damaged.jpg",
                    "front": "notes.txt",
                    "free1": "../outside.jpg",
                    "bak": "hikari/small.jpg"
                  } }
                },
                "Z": { },
                "MA": { "photos": { "special": { "secret": "hikari/small.jpg" } } }
              },
              "images": { "f_1000_profile": "stage.jpg" }
            }
            """);
        // One exception must carry all fourteen messages, so checking has to go on after the first
        // error. A new rule is covered by a broken entry above and its text in this list.
        var ex = Assert.Throws<StudioManifestException>(() => Build(outDir, studio));
        foreach (var expected in new[]
                 {
                     "unknown key \"colour\"", "has no right answer", "\"黒\" is none of the three answers", "is already asked by",
                     "too long for the quiz window", "does not have: 𓀀", "\"hikari/missing.jpg\" does not exist", "hikari/damaged.jpg: damaged",
                     "notes.txt: not a picture", "points outside the studio folder", "\"bak\" is none of", "\"Z\" is none of",
                     "male groups have no \"secret\"", "\"f_1000_profile\" is neither",
                 })
            Assert.Contains(expected, ex.Message);
        // The errors must be found before anything is written: the bundle and the report of the
        // earlier build stay the same to the byte.
        Assert.Equal(before, File.ReadAllBytes(bundle));
        Assert.Equal(beforeReport, File.ReadAllText(StudioBuild.ReportFile(outDir)));
    }

    [Fact]
    public void The_command_line_remembers_the_folder_keeps_it_when_gone_and_forgets_it_with_none()
    {
        string studio = StudioExample.Make(scratch);
        // Calls the real entry point and returns its exit code. Console.Out belongs to the whole
        // process, so finally puts the old writer back, and it also stores the text in LastOutput,
        // even if Main throws.
        int Run(params string[] extra)
        {
            var saved = Console.Out;
            var output = new StringWriter();
            Console.SetOut(output);
            try { return Porami.ContentBuilder.Program.Main(new[] { "--out", outDir, "--data", ArtTestKit.DataDb, "--only", "A" }.Concat(extra).ToArray()); }
            finally { Console.SetOut(saved); LastOutput = output.ToString(); }
        }
        // The steps depend on each other: this run stores the folder, the next finds it without
        // the option, then the folder disappears, and at last none clears the memory.
        Assert.Equal(0, Run("--studio", studio));
        Assert.Equal(studio, File.ReadAllText(StudioSource.RememberFile(outDir)).Trim());
        Assert.Equal(0, Run());
        Assert.Contains("built from the studio folder " + studio, LastOutput);
        using (var back = Picture(outDir, "mainphoto", "A_n_back")) Assert.Equal((720, 1280), (back.Width, back.Height));
        var built = File.ReadAllBytes(ContentBuild.BundlePath(outDir, "Android", "mainphoto"));

        Directory.Delete(studio, true);
        Assert.Equal(0, Run());
        Assert.Contains("is gone", LastOutput);
        // With the remembered folder gone, the run still succeeds and must keep the studio
        // pictures instead of replacing them with built-in ones.
        Assert.Equal(built, File.ReadAllBytes(ContentBuild.BundlePath(outDir, "Android", "mainphoto")));

        Assert.Equal(0, Run("--studio", "none"));
        Assert.False(File.Exists(StudioSource.RememberFile(outDir)));
        // Different bytes show that none also rebuilds the pictures without the studio, beyond
        // deleting the remembered path.
        Assert.NotEqual(built, File.ReadAllBytes(ContentBuild.BundlePath(outDir, "Android", "mainphoto")));
    }

    /// <summary>
    /// Holds the console text of the latest Run only, so it has to be checked before the next call.
    /// </summary>
    string LastOutput = "";

    [Fact]
    public void A_missing_folder_named_on_the_command_line_fails_with_exit_2()
    {
        var err = new StringWriter();
        var saved = Console.Error;
        // The message is expected on the error stream, so that one is redirected here, and finally
        // restores it before the text is checked.
        Console.SetError(err);
        try
        {
            int code = Porami.ContentBuilder.Program.Main(new[] { "--out", outDir, "--data", ArtTestKit.DataDb, "--studio", Path.Combine(scratch, "nothere") });
            Assert.Equal(2, code);
        }
        finally { Console.SetError(saved); }
        Assert.Contains("studio folder not found", err.ToString());
        // A folder that was not found must not be remembered, or later runs without the option
        // would look for it.
        Assert.False(File.Exists(StudioSource.RememberFile(outDir)));
    }
}
