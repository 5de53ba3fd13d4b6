using Porami.ContentBuilder.Build;
using Porami.ContentBuilder.Studio;
using Porami.Tests.Content;
using SkiaSharp;

namespace Porami.Tests.Window;

/// <summary>The studio's content (every woman the studio's), built once for the window runs and the preview.</summary>
[CollectionDefinition(Name)]
public sealed class StudioContentCollection : ICollectionFixture<StudioWindowContent>
{
    public const string Name = "studio content";
}

public sealed class StudioWindowContent : IDisposable
{
    public readonly string Dir = ArtTestKit.TempDir("studio-window");

    public StudioWindowContent()
    {
        string studio = StudioEveryModel.Make(Dir);
        ContentBuild.Run(new BuildOptions { OutDir = OutDir, DataDbDir = Repo.DataDb, StudioDir = studio, Log = TextWriter.Null });
    }

    public string OutDir => Path.Combine(Dir, "build");

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// A studio's models in the real window, at the shapes players have: one turn-around of whichever model the
/// carousel offers (every model is the studio's), her clear and quiz, then her collection page, the viewer and
/// her profile. The screenshots (build/test-artifacts/window-studio/WIDTHxHEIGHT) show the same framing on each
/// screen, her name from the manifest on her plate and her question in the quiz window.
/// </summary>
[Collection(StudioContentCollection.Name)]
public sealed class StudioWindowTests(StudioWindowContent content)
{
    static string Script(string shots) => string.Join("\n", new[]
    {
        "wait-scene Title", "wait-control GameStart", "wait 0.6", "press GameStart",
        "wait-scene GameInfoStandby", "until-scene PhotoSelectCircle tap 320 568",
        "wait-control ButtonPush", "wait 3", $"shot {shots}/1-select.png",
        "tap-node SelectButton",
        "wait-scene Return", "wait 1.2", "if-scene Return try tap-node TutorialPanel", "wait 1", $"shot {shots}/2-return-back.png",
        "tap-node TapArea", "wait 0.4", "wait-scene Clear|ClearFade|Mistake", $"shot {shots}/3-turned.png",
        "if-scene Clear wait-control ClearNextButton", "if-scene ClearFade wait-control ClearNextButton", "wait 0.5", $"shot {shots}/4-clear.png",
        "if-scene Clear press ClearNextButton", "if-scene ClearFade press ClearNextButton", "if-scene Mistake try press MistakeNextButton",
        "wait-scene Quiz|PhotoSelectCircle", "if-scene Quiz wait-control QuizButtonTapped", "if-scene Quiz wait 3", $"if-scene Quiz shot {shots}/5-quiz.png",
        "if-scene Quiz tap-node Button1",
        "wait-scene QuizResult|PhotoSelectCircle", "if-scene QuizResult wait-control ButtonToNext", "if-scene QuizResult press ButtonToNext",
        "wait-scene PhotoSelectCircle", "wait 1", "press PhotoSelectBackButton",
        "wait-scene Title", "wait 0.6", "press CollectionStart",
        "wait-scene CollectionList", "wait 0.8", "press List1",
        "wait-scene Collection_1", "wait 1", $"shot {shots}/6-page.png",
        "press Image03", "wait-scene CollectionPicture", "wait 1", $"shot {shots}/7-viewer.png",
        "press BackCollection", "wait-scene Collection_1", "wait 0.8",
        "press Profile_1", "wait-scene CollectionProfile", "wait 1", $"shot {shots}/8-profile.png",
        "quit",
    }) + "\n";

    [XvfbTheory]
    [InlineData(540, 960, false)]
    [InlineData(800, 600, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    public void A_studio_model_goes_through_the_turn_around_the_clear_the_quiz_the_viewer_and_her_profile(int width, int height, bool fullscreen)
    {
        string outDir = content.OutDir;

        // A's first photos unlocked, so her page opens the viewer and her profile
        string dataDir = Path.Combine(content.Dir, $"player-{width}x{height}");
        string db = Path.Combine(dataDir, "data", "photo.db");
        Directory.CreateDirectory(Path.GetDirectoryName(db)!);
        File.Copy(Path.Combine(ContentBuild.InstallData(outDir), "photo.db"), db, true);
        Db.Exec(db, "update groupTable set enjoyment = 40 where groupId = 'A'; update photoTable set collection = 1 where photoName in ('A_n_back', 'A_n_return', 'A_n_front')");

        var shots = Repo.Artifacts(Path.Combine("window-studio", $"{width}x{height}"));
        foreach (var old in Directory.GetFiles(shots)) File.Delete(old);
        File.WriteAllText(Path.Combine(dataDir, "script.txt"), Script(shots));
        using var x = new XvfbSession(Math.Max(1280, width), Math.Max(1024, height));
        var args = new List<string>
        {
            "--data-dir", dataDir, "--install", Path.Combine(outDir, "install"), "--content-root", Path.Combine(outDir, "content"),
            "--script", Path.Combine(dataDir, "script.txt"), "--seed", "7", "--window", $"{width}x{height}", "--fast-forward",
        };
        if (fullscreen) args.Add("--fullscreen");
        var r = ChildProcess.Run(BuiltProject.Game, args.ToArray(), x.Environment, TimeSpan.FromMinutes(5));
        Assert.True(r.ExitCode == 0, r.Output);

        foreach (var shot in new[] { "2-return-back.png", "3-turned.png", "6-page.png", "7-viewer.png", "8-profile.png" })
        {
            string path = Path.Combine(shots, shot);
            Assert.True(File.Exists(path), shot + " was not taken\n" + r.Output);
            using var bmp = SKBitmap.Decode(path);
            Assert.Equal((width, height), (bmp.Width, bmp.Height));
        }

        // the viewer shows A's studio front photo, the green square fitted whole to the portrait frame, in the
        // middle of the window whatever its shape
        using var viewer = SKBitmap.Decode(Path.Combine(shots, "7-viewer.png"));
        var mid = viewer.GetPixel(viewer.Width / 2, viewer.Height / 4);
        Assert.True(mid.Green > mid.Red && mid.Green > mid.Blue, $"the viewer does not show the studio's green front photo: {mid}");
    }
}

/// <summary>
/// The studio's preview drawn by the game: <c>porami --studio-preview</c> plays each of her screens without a
/// window and writes one contact sheet per model (kept in build/test-artifacts/studio-preview).
/// </summary>
[Collection(StudioContentCollection.Name)]
public sealed class StudioPreviewTests(StudioWindowContent content)
{
    [Fact]
    public void The_game_draws_every_studio_model_through_her_screens_onto_her_contact_sheet()
    {
        string studioBuild = StudioBuild.Folder(content.OutDir);
        var r = ChildProcess.Run(BuiltProject.Game, new[]
        {
            "--studio-preview", studioBuild, "--install", Path.Combine(content.OutDir, "install"), "--content-root", Path.Combine(content.OutDir, "content"),
        }, null, TimeSpan.FromMinutes(10));
        Assert.True(r.ExitCode == 0, r.Output);

        var kept = Repo.Artifacts("studio-preview");
        foreach (var old in Directory.GetFiles(kept)) File.Delete(old);
        string preview = StudioBuild.PreviewDir(content.OutDir);
        var sheets = Directory.GetFiles(preview, "*.png").Select(Path.GetFileName).Order().ToList();
        Assert.Equal("ABCDEFGHIJKL".Select(g => g + "_n.png"), sheets);
        foreach (var sheet in sheets) File.Copy(Path.Combine(preview, sheet!), Path.Combine(kept, sheet!), true);
        foreach (var frame in Directory.GetFiles(Path.Combine(preview, "A_n"))) File.Copy(frame, Path.Combine(kept, "A_n-" + Path.GetFileName(frame)), true);

        // every screen drawn at the layout's size, her frames kept beside the sheet
        foreach (var frame in new[] { "1-back.png", "2-turned.png", "3-clear.png", "4-quiz.png", "5-page.png", "6-viewer.png", "7-profile.png" })
        {
            string path = Path.Combine(preview, "A_n", frame);
            Assert.True(File.Exists(path), frame + " was not drawn\n" + r.Output);
            using var bmp = SKBitmap.Decode(path);
            Assert.Equal((640, 1136), (bmp.Width, bmp.Height));
        }
        // the viewer shows her studio front photo, the green square, as the game fits it
        using (var viewer = SKBitmap.Decode(Path.Combine(preview, "A_n", "6-viewer.png")))
        {
            var mid = viewer.GetPixel(320, 284);
            Assert.True(mid.Green > mid.Red && mid.Green > mid.Blue, $"the viewer does not show the studio's green front photo: {mid}");
        }
        // the sheet holds the seven screens side by side with room for the warnings
        using var a = SKBitmap.Decode(Path.Combine(preview, "A_n.png"));
        Assert.True(a.Width == 24 + 7 * (640 + 24) && a.Height > 1136 + 300, $"the sheet is {a.Width} x {a.Height}");
    }
}

/// <summary>
/// The English interface names a studio's model as the studio does: her romanised name from the manifest on the
/// model list, on her page's plate and on her profile's plate, never the key name of the built-in woman whose
/// place she takes.
/// </summary>
[Collection(StudioContentCollection.Name)]
public sealed class StudioEnglishNameTests(StudioWindowContent content)
{
    [Fact]
    public void The_english_plates_show_her_studio_name()
    {
        string outDir = content.OutDir;
        string dataDir = Path.Combine(content.Dir, "player-english");
        string db = Path.Combine(dataDir, "data", "photo.db");
        Directory.CreateDirectory(Path.GetDirectoryName(db)!);
        File.Copy(Path.Combine(ContentBuild.InstallData(outDir), "photo.db"), db, true);
        Db.Exec(db, "update groupTable set enjoyment = 40 where groupId = 'A'; update photoTable set collection = 1 where photoName in ('A_n_back', 'A_n_return', 'A_n_front')");

        string texts = Path.Combine(dataDir, "texts");
        Directory.CreateDirectory(texts);
        File.WriteAllText(Path.Combine(dataDir, "script.txt"), string.Join("\n",
            // the collection opens once the photos are downloaded: through the standby to the carousel and back
            "wait-scene Title", "wait 0.6", "press GameStart", "wait-scene GameInfoStandby", "until-scene PhotoSelectCircle tap 320 568",
            "wait 1", "press PhotoSelectBackButton", "wait-scene Title", "wait 0.6", "press CollectionStart",
            "wait-scene CollectionList", "wait 0.8", $"texts {texts}/list.txt",
            "press List1", "wait-scene Collection_1", "wait 1", $"texts {texts}/page.txt",
            "press Profile_1", "wait-scene CollectionProfile", "wait 1", $"texts {texts}/profile.txt", "quit") + "\n");
        var r = ChildProcess.Run(BuiltProject.Game, new[]
        {
            "--headless", "--language", "en", "--data-dir", dataDir, "--install", Path.Combine(outDir, "install"),
            "--content-root", Path.Combine(outDir, "content"), "--script", Path.Combine(dataDir, "script.txt"), "--seed", "7",
        }, null, TimeSpan.FromMinutes(3));
        Assert.True(r.ExitCode == 0, r.Output);

        foreach (var screen in new[] { "list", "page", "profile" })
        {
            var lines = File.ReadAllLines(Path.Combine(texts, screen + ".txt"));
            Assert.True(lines.Contains("Hikari Hoshino"), $"no studio name on the {screen}:\n" + string.Join("\n", lines));
            Assert.DoesNotContain(lines, l => l.Contains("Osmira", StringComparison.Ordinal));
        }
    }
}
