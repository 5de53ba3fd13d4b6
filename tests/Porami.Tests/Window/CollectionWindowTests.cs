using SkiaSharp;

namespace Porami.Tests.Window;

/// <summary>
/// The whole collection in the real window: a model with unlocked photos (pages by drag and by the tap
/// buttons, a photo zoomed, panned and zoomed out, her profile), a model at affinity 100 whose secret is
/// revealed once and not on the next visit, and a shared picture saved into the pictures folder.
/// </summary>
public sealed class CollectionWindowTests : IDisposable
{
    /// <summary>
    /// The random name gives each test instance its own folder, so runs side by side do not share a
    /// database, script or pictures folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-colwin-" + Guid.NewGuid().ToString("N"));

    public CollectionWindowTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        // An IOException while deleting is swallowed, so a leftover temporary folder does not fail
        // a test that has already passed; other exceptions still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The installed seed with A's first photos unlocked at 95 and B at 100 with her secret.</summary>
    public static void PrepareDatabase(string dataDir)
    {
        // The database sits in a data folder inside the folder given as --data-dir, so this test
        // ends up with dir/data/data/photo.db.
        var db = Path.Combine(dataDir, "data", "photo.db");
        Directory.CreateDirectory(Path.GetDirectoryName(db)!);
        // Copying with overwrite starts again from the installed seed on each call, so the updates
        // below never pile up on an earlier run's progress.
        File.Copy(Path.Combine(GameFixture.InstallDir, "data", "photo.db"), db, true);
        // A stays at 95, short of the 100 that B gets, and none of A's listed photos is a secret;
        // this leaves B's visit as the one that shows a reveal. The first statement for photos
        // picks them by name, the second by group and type.
        Db.Exec(db, """
            update groupTable set enjoyment = 95 where groupId = 'A' and groupType = 'normal';
            update groupTable set enjoyment = 100 where groupId = 'B' and groupType = 'normal';
            update photoTable set collection = 1 where photoName in ('A_n_back', 'A_n_return', 'A_n_front', 'A_n_message0', 'A_n_free1', 'A_s_back', 'A_s_free2');
            update photoTable set collection = 1 where groupId = 'B' and groupType = 'normal' and type in ('back', 'return', 'front', 'secret');
            """);
    }

    /// <summary>Script steps from the start to the model list: the collection opens once every bundle is in, so
    /// the play is begun (the tap that goes on is taken once every bundle is through) and left at the carousel.</summary>
    public const string IntoTheModelList = """
        wait-scene Title
        wait 0.6
        press GameStart
        wait-scene GameInfoStandby
        until-scene PhotoSelectCircle tap 320 568
        wait 1
        press PhotoSelectBackButton
        wait-scene Title
        wait 0.6
        press CollectionStart
        wait-scene CollectionList
        wait 0.8
        """;

    public static string Script(string shots) => $"""
        {IntoTheModelList}
        shot {shots}/01-list.png
        press List1
        wait-scene Collection_1
        wait 1
        shot {shots}/02-page.png
        # A page's easing takes about 20 frames.
        drag 520 520 200 520 0.3
        wait 1
        shot {shots}/03-second-page-by-drag.png
        drag 200 520 520 520 0.3
        wait 1
        press Right
        wait 1
        shot {shots}/04-second-page-by-tap.png
        press Left
        wait 1
        press Image03
        wait-scene CollectionPicture
        wait 1
        shot {shots}/05-viewer.png
        drag 600 560 40 560 0.3
        wait 1
        shot {shots}/06-next-photo.png
        pinch 320 560 120 420 0.6
        wait 0.4
        shot {shots}/07-pinched-in.png
        drag 260 500 420 640 0.4
        wait 0.4
        shot {shots}/08-panned.png
        double-tap 320 560
        wait 1
        shot {shots}/09-double-tapped-out.png
        press BackCollection
        wait-scene Collection_1
        wait 0.8
        press Profile_1
        wait-scene CollectionProfile
        wait 1
        shot {shots}/10-profile.png
        press BackCollection
        wait-scene Collection_1
        wait 0.6
        press BackCollectionList
        wait-scene CollectionList
        wait 0.6
        press List2
        wait-scene Collection_1
        # The reveal turns the card for a few seconds and ends with its message.
        wait-control DialogOk
        wait 1
        shot {shots}/11-secret-revealed.png
        press DialogOk
        wait 0.5
        press BackCollectionList
        wait-scene CollectionList
        wait 0.6
        press List2
        wait-scene Collection_1
        # As long as the first visit's reveal took (and more, with the share panel below), with no reveal.
        wait 4
        shot {shots}/12-next-visit-no-reveal.png
        wait-control shareButton
        press shareButton
        wait-control SaveSharePicture
        wait 1.5
        shot {shots}/13-share-panel.png
        press SaveSharePicture
        wait-text 保存しました
        wait 0.5
        shot {shots}/14-saved.png
        press CopySharePicture
        # The copy runs off the frame, as long as the clipboard tool takes.
        wait-text 画像をコピーしました
        wait 0.5
        shot {shots}/14b-picture-copied.png
        press CloseSharePanel
        wait 0.5
        press BackCollectionList
        wait-scene CollectionList
        wait 0.6
        press BackTitleFromCollection
        wait-scene Title
        wait 0.8
        shot {shots}/15-title.png
        quit
        """;

    [XvfbFact]
    public void A_scripted_visit_of_the_collection_in_the_real_window_shows_every_screen_reveals_once_and_saves_a_shared_picture()
    {
        using var x = new XvfbSession();
        var shots = GameWindowTests.ArtifactDir(Path.Combine("window-collection", DateTime.Now.ToString("yyyyMMdd-HHmmss") + "-" + Environment.ProcessId));
        var data = Path.Combine(dir, "data");
        var pictures = Path.Combine(dir, "pictures");
        PrepareDatabase(data);
        var env = new Dictionary<string, string?>(x.Environment) { ["XDG_PICTURES_DIR"] = pictures };
        var scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptFile, Script(shots));
        var r = ChildProcess.Run(BuiltProject.Game,
            new[] { "--data-dir", data, "--install", GameFixture.InstallDir, "--content-root", GameFixture.ContentDir, "--script", scriptFile, "--seed", "7", "--fast-forward" },
            env, TimeSpan.FromMinutes(4));
        Assert.True(r.ExitCode == 0, r.Output);

        // The reveal played on the first visit only.
        Assert.Equal(1, r.StdOut.Split('\n').Count(l => l.Contains("dialog: Thank You For Playing!")));
        Assert.Contains("Osmira:A_n_front", r.StdOut);
        Assert.Contains("Osmira:Profile", r.StdOut);
        // The shared picture went into the pictures folder under the game's own subfolder.
        var saved = Directory.GetFiles(Path.Combine(pictures, "Porami"), "Porami_*.png");
        Assert.Single(saved);
        using (var bmp = SKBitmap.Decode(saved[0])) Assert.Equal((640, 1136), (bmp.Width, bmp.Height));
        // And the picture itself onto the desktop's clipboard (xclip on this X display).
        Assert.Contains("copied with xclip", r.StdOut);

        foreach (var shot in Directory.GetFiles(shots, "*.png"))
        {
            using var bmp = SKBitmap.Decode(shot);
            var colours = new HashSet<int>();
            for (int yy = 0; yy < bmp.Height; yy += 6)
                for (int xx = 0; xx < bmp.Width; xx += 6)
                {
                    var c = bmp.GetPixel(xx, yy);
                    colours.Add((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | c.Blue >> 3);
                }
            Assert.True(colours.Count > 150, $"{Path.GetFileName(shot)} looks blank: {colours.Count} colours");
        }
        Assert.Equal(16, Directory.GetFiles(shots, "*.png").Length);
    }
}
