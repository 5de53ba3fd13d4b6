/*
 * Plays one long scripted visit through the game in a child process, then judges the pictures and
 * the log it leaves behind. The sealed classes at the end only choose a shape and hand it to Tour,
 * which holds the whole sequence: display, picture folder, database, script, run, checks. The
 * order matters, since the database and the script must be on disk before the game starts, and old
 * pictures must be gone before new ones are counted. Picture sizes are read from the PNG files,
 * while the drawing check is read from the lines the game prints.
 */
using SkiaSharp;

namespace Porami.Tests.Window;

/// <summary>
/// Every screen of the game in the real window at the shapes desktop players give it (the default portrait
/// window, a small 4:3 one, 1280 x 720 and full screen on 1920 x 1080), each at rest and in the middle of its
/// animation, kept under build/test-artifacts/window-screens/SHAPE/ to be looked at. Every picture is also
/// drawn whole and checked against the frame drawn where it changed. One class a shape, so that the four tours
/// (over a minute each) run side by side rather than one after another.
/// </summary>
public abstract class EveryScreenWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives tours running side by
    /// side separate databases and scripts.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-screens-" + Guid.NewGuid().ToString("N"));

    protected EveryScreenWindowTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing a tour that passed; other exceptions still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A at 50 with a few photos (a play cannot bring her to 100), B at 100 with her secret photo, C at 100 with it still locked.</summary>
    static void PrepareDatabase(string dataDir)
    {
        // This has to come first: the statements below only update, and an update whose row does
        // not exist changes nothing and reports no error.
        CollectionWindowTests.PrepareDatabase(dataDir);
        Db.Exec(Path.Combine(dataDir, "data", "photo.db"), """
            update groupTable set enjoyment = 50 where groupId = 'A' and groupType = 'normal';
            update groupTable set enjoyment = 100 where groupId = 'C' and groupType = 'normal';
            update photoTable set collection = 1 where groupId = 'C' and groupType = 'normal' and type in ('back', 'return', 'front');
            """);
    }

    /// <summary>
    /// Gives one command per line, with s as the picture folder. The turn can end in Clear,
    /// ClearFade or Mistake, and a quiz may or may not follow, so those steps carry an if-scene
    /// prefix and the waits name the alternatives with a bar. Pictures 14 to 18 depend on the quiz
    /// and its result: a tour with both takes 36, one with neither takes 31. A new picture needs
    /// its own number, or it overwrites another.
    /// </summary>
    static string TourScript(string s) => string.Join("\n", (string[])
    [
        "wait-scene Title", "wait 0.1", $"shot {s}/01-title-fading-in.png", "wait-control GameStart", "wait 1", $"shot {s}/02-title.png",
        "press ModelStart", "wait-scene Ovani", "wait 1", $"shot {s}/03-maker.png", "press BackTitle", "wait-scene Title", "wait 0.8",
        "press GameStart", "wait-scene GameInfoStandby", "wait 0.3", $"shot {s}/04-standby-loading.png", "wait 2", $"shot {s}/05-standby.png",
        "until-scene PhotoSelectCircle tap 320 568",
        "wait-control ButtonPush", "wait 3", $"shot {s}/06-select.png", "drag 480 560 200 560 0.4", "wait 0.1", $"shot {s}/07-select-turning.png",
        "wait 2", "wait-control ButtonPush", "tap-node SelectButton", "wait 0.3", $"shot {s}/08-select-confirmed.png",
        "wait-scene Return", "wait 1.2", $"shot {s}/09-return-tutorial.png", "if-scene Return try tap-node TutorialPanel", "wait 1",
        $"shot {s}/10-return.png", "tap-node TapArea", "wait 0.4", $"shot {s}/11-return-turning.png",
        "wait-scene Clear|ClearFade|Mistake", "wait 0.8", $"shot {s}/12-reveal-mid.png",
        "if-scene Clear wait-control ClearNextButton", "if-scene ClearFade wait-control ClearNextButton",
        "if-scene Mistake try wait-control MistakeNextButton", "wait 0.5", $"shot {s}/13-reveal.png",
        "if-scene Clear press ClearNextButton", "if-scene ClearFade press ClearNextButton", "if-scene Mistake try press MistakeNextButton",
        "wait-scene Quiz|PhotoSelectCircle", "if-scene Quiz wait-control QuizButtonTapped", "if-scene Quiz wait 3", $"if-scene Quiz shot {s}/14-quiz.png",
        "if-scene Quiz tap-node Button1", "if-scene Quiz wait 0.25", $"if-scene Quiz shot {s}/15-quiz-answering.png",
        "if-scene Quiz wait 1.5", $"if-scene Quiz shot {s}/16-quiz-answered.png",
        "wait-scene QuizResult|PhotoSelectCircle", "if-scene QuizResult wait 0.6", $"if-scene QuizResult shot {s}/17-result-mid.png",
        "if-scene QuizResult wait-control ButtonToNext", "if-scene QuizResult wait 4", $"if-scene QuizResult shot {s}/18-result.png",
        "if-scene QuizResult press ButtonToNext", "wait-scene PhotoSelectCircle", "wait 1.5", "press PhotoSelectBackButton",
        "wait-scene Title", "wait 0.8", "press CollectionStart", "wait-scene CollectionList", "wait 0.2", $"shot {s}/19-list-opening.png",
        "wait 1", $"shot {s}/20-list.png", "drag 320 800 320 400 0.3", "wait 0.1", $"shot {s}/21-list-scrolling.png", "wait 1",
        $"shot {s}/22-list-scrolled.png", "drag 320 400 320 800 0.3", "wait 1",
        "press List1", "wait-scene Collection_1", "wait 1.2", $"shot {s}/23-page.png", "press Right", "wait 0.15", $"shot {s}/24-page-turning.png",
        "wait 1", $"shot {s}/25-page-2.png", "press Left", "wait 1",
        "press Image03", "wait-scene CollectionPicture", "wait 1.5", $"shot {s}/26-viewer.png", "key right", "wait 0.15", $"shot {s}/27-viewer-paging.png",
        "wait 1", "key left", "wait 1", "pinch 320 560 120 420 0.6", "wait 0.4", $"shot {s}/28-viewer-zoomed.png", "double-tap 320 560", "wait 1",
        "press BackCollection", "wait-scene Collection_1", "wait 0.8", "press Profile_1", "wait-scene CollectionProfile", "wait 1.2",
        $"shot {s}/29-profile.png", "press BackCollection", "wait-scene Collection_1", "wait 0.6", "press BackCollectionList", "wait-scene CollectionList",
        "wait 0.6", "press List2", "wait-scene Collection_1", "wait 3.4", $"shot {s}/30-secret-turning.png", "wait-control DialogOk", "wait 0.5",
        $"shot {s}/31-secret-revealed.png", "press DialogOk", "wait 0.6", $"shot {s}/32-secret-card.png", "press BackCollectionList",
        "wait-scene CollectionList", "wait 0.6", "press List3", "wait-scene Collection_1", "wait-control DialogOk", "wait 0.5",
        $"shot {s}/33-locked-secret-revealed.png", "press DialogOk", "wait 0.6", $"shot {s}/34-locked-secret-card.png",
        "wait-control shareButton", "press shareButton", "wait-control SaveSharePicture", "wait 0.1", $"shot {s}/35-share-opening.png", "wait 1",
        $"shot {s}/36-share.png", "press CloseSharePanel", "wait 0.5", "press BackCollectionList", "wait-scene CollectionList", "wait 0.6",
        "press BackTitleFromCollection", "wait-scene Title", "wait 0.8", "quit",
    ]) + "\n";

    /// <summary>
    /// With fullscreen set, width and height must be the size of the display itself, because the
    /// pictures are compared with them.
    /// </summary>
    protected void Tour(int width, int height, bool fullscreen)
    {
        // Each side is raised on its own to at least 1280 x 1024: 540 x 960 runs on a 1280 x 1024
        // display, while 1920 x 1080 gets a display of just that size, which the full-screen tour
        // relies on.
        using var x = new XvfbSession(Math.Max(1280, width), Math.Max(1024, height));
        var shots = GameWindowTests.ArtifactDir(Path.Combine("window-screens", $"{width}x{height}"));
        // The folder is named after the shape alone and outlives the run, so pictures left from an
        // earlier tour would count towards the minimum below and hide missing ones.
        foreach (var old in Directory.GetFiles(shots, "*.png")) File.Delete(old);
        var data = Path.Combine(dir, "data");
        PrepareDatabase(data);
        var scriptFile = Path.Combine(dir, "tour.txt");
        File.WriteAllText(scriptFile, TourScript(shots));
        // The fixed seed is there to keep the tour repeatable, and --check-drawing asks for the
        // comparison whose results are read from the output below.
        var args = new List<string> { "--data-dir", data, "--install", GameFixture.InstallDir, "--content-root", GameFixture.ContentDir,
            "--script", scriptFile, "--seed", "7", "--window", $"{width}x{height}", "--check-drawing", "--fast-forward" };
        if (fullscreen) args.Add("--fullscreen");
        var r = ChildProcess.Run(BuiltProject.Game, args.ToArray(), x.Environment, TimeSpan.FromMinutes(5));
        Assert.True(r.ExitCode == 0, r.Output);

        // Files ending in -listed.png or -whole.png are not screens of the tour, so they stay out
        // of both the count and the size check.
        var pictures = Directory.GetFiles(shots, "*.png").Where(p => !p.EndsWith("-listed.png") && !p.EndsWith("-whole.png")).ToList();
        // The floor of 30 lies just under the 31 pictures a tour without a quiz takes, so the
        // optional ones are not required.
        Assert.True(pictures.Count >= 30, $"only {pictures.Count} screens were taken\n" + r.Output);
        foreach (var p in pictures)
        {
            using var bmp = SKBitmap.Decode(p);
            Assert.Equal((width, height), (bmp.Width, bmp.Height));
        }
        // Drawn in parts, a frame is the picture it gives drawn whole, but for a level or two in a few pixels along the
        // edges of quads now and then (docs/drawing-check.md; PlannedDrawingWindowTests asks the cut backdrop for
        // every byte); never by more, nor in more than 0.1 % of the bytes.
        var differing = r.StdOut.Split('\n').Where(l => l.Contains("bytes of the frame drawn in parts differ") && !l.Contains(" 0 bytes of the frame")).ToList();
        // Written before the assertions, so the list is there to read when one of them fails. Zero
        // counts are already filtered out; the space before the 0 in that filter keeps a count
        // such as 10 from being dropped with them.
        File.WriteAllLines(Path.Combine(shots, "drawing-check.txt"), differing);
        // Four bytes a pixel, divided by 1000 and rounded down: 540 x 960 gives 2,073,600 bytes
        // and a limit of 2073.
        long limit = (long)width * height * 4 / 1000;
        foreach (var l in differing)
        {
            // The first group is the number of differing bytes, the second the largest difference.
            // At 540 x 960, 1500 bytes by at most 2 passes, while 2074 bytes, or a difference of
            // 3, fails. A line of another form fails too, since Success is tested before anything
            // is parsed.
            var m = System.Text.RegularExpressions.Regex.Match(l, @"check: (\d+) bytes .*by at most (\d+),");
            Assert.True(m.Success && long.Parse(m.Groups[1].Value) <= limit && int.Parse(m.Groups[2].Value) <= 2, l);
        }
    }
}

public sealed class EveryScreenAt540x960Tests : EveryScreenWindowTests
{
    [XvfbFact]
    public void Every_screen_at_rest_and_moving_is_drawn_whole_and_in_parts_alike() => Tour(540, 960, false);
}

/// <summary>
/// A landscape shape, with a limit of 1920 differing bytes a frame.
/// </summary>
public sealed class EveryScreenAt800x600Tests : EveryScreenWindowTests
{
    [XvfbFact]
    public void Every_screen_at_rest_and_moving_is_drawn_whole_and_in_parts_alike() => Tour(800, 600, false);
}

public sealed class EveryScreenAt1280x720Tests : EveryScreenWindowTests
{
    [XvfbFact]
    public void Every_screen_at_rest_and_moving_is_drawn_whole_and_in_parts_alike() => Tour(1280, 720, false);
}

/// <summary>
/// The one shape that passes --fullscreen; the display is exactly this size, so a full-screen
/// picture must measure the same.
/// </summary>
public sealed class EveryScreenFullScreen1920x1080Tests : EveryScreenWindowTests
{
    [XvfbFact]
    public void Every_screen_at_rest_and_moving_is_drawn_whole_and_in_parts_alike() => Tour(1920, 1080, true);
}
