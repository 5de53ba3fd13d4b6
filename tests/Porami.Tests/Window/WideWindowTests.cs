using SkiaSharp;

namespace Porami.Tests.Window;

/// <summary>
/// The real window made wide and tall again while the game runs: the viewer's banner goes while the window
/// is wider than tall and comes back once it is tall, the sides of a wide window show the scene's backdrop
/// (not flat bars), and a picture shared from a 1280 x 720 window is the game's own portrait picture.
/// </summary>
public sealed class WideWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-wide-" + Guid.NewGuid().ToString("N"));

    public WideWindowTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [XvfbFact]
    public void Resizing_the_real_window_takes_the_viewers_banner_away_and_back_and_a_wide_window_shares_the_games_own_picture()
    {
        using var x = new XvfbSession(1920, 1200);
        var shots = GameWindowTests.ArtifactDir("window-wide");
        foreach (var old in Directory.GetFiles(shots, "*.png")) File.Delete(old);
        var data = Path.Combine(dir, "data");
        var pictures = Path.Combine(dir, "pictures");
        CollectionWindowTests.PrepareDatabase(data);
        var env = new Dictionary<string, string?>(x.Environment) { ["XDG_PICTURES_DIR"] = pictures };
        var scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptFile, $"""
            {CollectionWindowTests.IntoTheModelList}
            press List1
            wait-scene Collection_1
            wait 1
            press Image03
            wait-scene CollectionPicture
            wait 1.5
            shot {shots}/viewer-tall.png
            window 1280x720
            wait 1
            shot {shots}/viewer-wide.png
            window 540x960
            wait 1
            shot {shots}/viewer-tall-again.png
            press BackCollection
            wait-scene Collection_1
            window 1280x720
            wait 1.5
            press shareButton
            wait-control SaveSharePicture
            wait 1
            shot {shots}/share-panel-wide.png
            press SaveSharePicture
            wait-text 保存しました
            wait 0.5
            quit
            """);
        var r = ChildProcess.Run(BuiltProject.Game,
            new[] { "--data-dir", data, "--install", GameFixture.InstallDir, "--content-root", GameFixture.ContentDir, "--script", scriptFile,
                    "--seed", "7", "--window", "540x960", "--check-drawing" },
            env, TimeSpan.FromMinutes(4));
        Assert.True(r.ExitCode == 0, r.Output);

        // In the viewer, the banner went with the wide window and came back with the tall one.
        var lines = r.StdOut.Split('\n');
        int viewer = Array.FindIndex(lines, l => l.Contains("scene: CollectionPicture"));
        int away = Array.FindIndex(lines, l => l.Contains("banner: the window is wider than tall (1280x720); taken away"));
        int back = Array.FindIndex(lines, l => l.Contains("banner: the window is tall again (540x960); requested"));
        int left = Array.FindIndex(lines, viewer + 1, l => l.Contains("scene: Collection_1"));
        Assert.True(viewer >= 0 && away > viewer && back > away && left > back, r.StdOut);

        using (var wide = SKBitmap.Decode(Path.Combine(shots, "viewer-wide.png")))
        {
            Assert.Equal((1280, 720), (wide.Width, wide.Height));
            // The viewer takes the whole wide window: the banner strip is gone, and beside her photo her
            // neighbours' show, not one flat bar colour.
            Assert.True(Screenshot.ColoursIn(wide, 0, 0, 430, 720) > 10, "the sides of the wide window look like flat bars");
        }

        // Drawn in parts, every frame was the same as drawn whole.
        foreach (var l in lines.Where(l => l.Contains("bytes of the frame drawn in parts differ")))
            Assert.Contains(" 0 bytes of the frame", l);

        // The shared picture is the game's portrait picture at the layout's size: no side of the wide window in it.
        var saved = Directory.GetFiles(Path.Combine(pictures, "Porami"), "Porami_*.png");
        Assert.Single(saved);
        using var shared = SKBitmap.Decode(saved[0]);
        Assert.Equal((640, 1136), (shared.Width, shared.Height));
        using var panelShot = SKBitmap.Decode(Path.Combine(shots, "share-panel-wide.png"));
        Assert.Equal((1280, 720), (panelShot.Width, panelShot.Height));
        // Its left and right edges are the page's own backdrop (bright), not the dimmed sides or dark bars.
        Assert.True(MeanLight(shared, 0, 200, 8, 700) > 0.5, "the shared picture's left edge is dark: bars or sides in it");
        Assert.True(MeanLight(shared, 632, 200, 8, 700) > 0.5, "the shared picture's right edge is dark: bars or sides in it");
    }

    static double MeanLight(SKBitmap b, int x0, int y0, int w, int h)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = b.GetPixel(x, y);
                sum += (c.Red + c.Green + c.Blue) / (3 * 255.0);
                n++;
            }
        return sum / n;
    }
}
