using System.Diagnostics;
using System.Text;
using SkiaSharp;

namespace Porami.Tests.Window;

/// <summary>
/// The photo viewer in a real window made wide: at 1280 x 720 and full screen on 1920 x 1080 her photo takes the
/// window's whole height with her neighbours' photos beside it, a pinch, a double tap and a drag beside the old
/// portrait column act on the photo there (at full screen by the real mouse: its wheel, double click and drag),
/// and made tall again the viewer is the portrait one it was. The shots are kept under
/// build/test-artifacts/window-wide-viewer/ to be looked at.
/// </summary>
public sealed class WideViewerWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-wideviewer-" + Guid.NewGuid().ToString("N"));

    public WideViewerWindowTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The real mouse's turns, each done while the script hands the window its own input.</summary>
    static readonly (string what, Action<XPointer> act)[] MouseTurns =
    [
        ("the wheel turned beside her, left of the old column", p => p.WheelAway(150, 540, 8)),
        ("a double click beside her zooms back out", p => p.DoubleClick(150, 540)),
        ("a double click at the right edge zooms in towards it", p => p.DoubleClick(1800, 540)),
        ("a drag at the left edge pans the zoomed photo", p => p.Drag(200, 700, 500, 400)),
        ("a double click zooms back out", p => p.DoubleClick(1800, 540)),
        ("a drag at the right edge turns to her next photo", p => p.Drag(1800, 540, 1300, 540)),
    ];

    [XvfbFact]
    public void A_wide_window_shows_her_at_full_height_between_her_neighbours_and_takes_the_mouse_anywhere_in_it()
    {
        Assert.True(XPointer.IsAvailable, "libXtst is not installed (Debian/Ubuntu: apt-get install libxtst6)");
        using var x = new XvfbSession(1920, 1080);
        var shots = GameWindowTests.ArtifactDir("window-wide-viewer");
        foreach (var old in Directory.GetFiles(shots, "*.png")) File.Delete(old);
        var data = Path.Combine(dir, "data");
        CollectionWindowTests.PrepareDatabase(data);
        // All her photos unlocked, so that the pages beside her fifth show photos in every wide window.
        Db.Exec(Path.Combine(data, "data", "photo.db"), "update photoTable set collection = 1 where groupId = 'A' and groupType = 'normal' and type <> 'secret';");
        var s = shots;
        // Positions are the layout's units: at 1280 x 720 the old portrait column is x 0 .. 640 of them, and -450 and
        // 1100 .. 1250 lie beside it (650 just right of it). A gesture waits a moment after a shot, whose checks make that one frame long.
        var script = new StringBuilder($"""
            {CollectionWindowTests.IntoTheModelList}
            press List1
            wait-scene Collection_1
            wait 1
            press Image05
            wait-scene CollectionPicture
            wait 1.5
            shot {s}/540x960-rest.png
            window 1280x720
            wait 1.2
            shot {s}/1280x720-rest.png
            wait 0.3
            pinch -450 568 120 360 0.6
            wait 0.05
            shot {s}/1280x720-pinching.png
            wait 0.8
            shot {s}/1280x720-pinched.png
            double-tap 1100 568
            wait 1
            shot {s}/1280x720-rest-again.png
            wait 0.3
            drag 1250 568 650 568 0.5
            wait 0.1
            shot {s}/1280x720-turning.png
            wait 1.2
            shot {s}/1280x720-next.png
            key left
            wait 1.2
            key F11
            wait 1.5
            shot {s}/1920x1080-rest.png

            """);
        for (int i = 0; i < MouseTurns.Length; i++) script.AppendLine("own-input 3").AppendLine($"shot {s}/1920x1080-mouse-{i + 1}.png");
        script.AppendLine($"""
            key left
            wait 1.2
            window 540x960
            wait 2
            shot {s}/540x960-again.png
            quit
            """);
        var scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptFile, script.ToString());

        var psi = new ProcessStartInfo(BuiltProject.Game.EndsWith(".dll") ? ChildProcess.DotnetHost : BuiltProject.Game)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        if (BuiltProject.Game.EndsWith(".dll")) psi.ArgumentList.Add(BuiltProject.Game);
        foreach (var a in new[] { "--data-dir", data, "--install", GameFixture.InstallDir, "--content-root", GameFixture.ContentDir,
                     "--script", scriptFile, "--seed", "7", "--window", "540x960", "--check-drawing" })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in x.Environment) psi.Environment[k] = v;
        var output = new StringBuilder();
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        string Log() { lock (output) return output.ToString(); }
        int Count(string text) { var log = Log(); int n = 0; for (int i = log.IndexOf(text); i >= 0; i = log.IndexOf(text, i + 1)) n++; return n; }
        try
        {
            using var pointer = new XPointer(x.Display);
            for (int i = 0; i < MouseTurns.Length; i++)
            {
                var clock = Stopwatch.StartNew();
                while (Count("script: own-input") <= i && !game.HasExited && clock.Elapsed < TimeSpan.FromMinutes(3)) Thread.Sleep(20);
                Assert.True(Count("script: own-input") > i, $"the script never handed the window its mouse for {MouseTurns[i].what}\n" + Log());
                MouseTurns[i].act(pointer);
            }
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not finish its script\n" + Log());
            game.WaitForExit();
        }
        finally
        {
            if (!game.HasExited) { game.Kill(entireProcessTree: true); game.WaitForExit(5000); }
        }
        var log = Log();
        Assert.True(game.ExitCode == 0, log);
        Assert.Contains("banner: the window is wider than tall (1280x720); taken away", log);
        Assert.Contains("banner: the window is tall again (540x960); requested", log);
        foreach (var l in log.Split('\n').Where(l => l.Contains("bytes of the frame drawn in parts differ")))
            Assert.Contains(" 0 bytes of the frame", l);

        using var tall = Shot(s, "540x960-rest");
        using var wide = Shot(s, "1280x720-rest");
        using var full = Shot(s, "1920x1080-rest");
        foreach (var (b, w, h) in new[] { (wide, 1280, 720), (full, 1920, 1080) })
        {
            Assert.Equal((w, h), (b.Width, b.Height));
            // Her photo from the top row to the bottom one, in the middle of the window.
            Assert.True(DarkShare(b, w / 2 - 2, 0, 4, h) < 0.02, $"at {w}x{h} her photo does not fill the window's height");
            // Her neighbours' photos at both sides, beyond the old portrait column (and no dark column between the pages).
            float column = h * 640f / 1136;
            Assert.True(Screenshot.ColoursIn(b, 0, 0, (int)(w / 2 - column / 2) - 4, h) > 40, $"at {w}x{h} no photo shows left of hers");
            Assert.True(Screenshot.ColoursIn(b, (int)(w / 2 + column / 2) + 4, 0, (int)(w / 2 - column / 2) - 4, h) > 40, $"at {w}x{h} no photo shows right of hers");
            for (int cx = 0; cx < w; cx++)
                Assert.True(DarkShare(b, cx, 0, 1, h) < 0.5, $"at {w}x{h} column {cx} is the dark backdrop from top to bottom");
        }

        // Beside the old column, a pinch zooms (and is seen half way), a double tap zooms back out to the picture at rest,
        // and a drag turns the page.
        using (var pinching = Shot(s, "1280x720-pinching")) Assert.True(Differ(wide, pinching) > 4, "half way through a pinch beside her nothing had moved");
        using (var pinched = Shot(s, "1280x720-pinched")) Assert.True(Differ(wide, pinched) > 8, "a pinch beside her did not zoom");
        using (var again = Shot(s, "1280x720-rest-again")) Assert.True(Differ(wide, again) < 2, "a double tap beside her did not zoom back out");
        using (var turning = Shot(s, "1280x720-turning")) Assert.True(Differ(wide, turning) > 4, "a drag beside her did not move the pages");
        using (var next = Shot(s, "1280x720-next")) Assert.True(Differ(wide, next) > 8, "a drag beside her did not turn the page");

        // The real mouse at full screen, each turn against the picture before it.
        var shotsByTurn = Enumerable.Range(1, MouseTurns.Length).Select(i => Shot(s, $"1920x1080-mouse-{i}")).ToArray();
        try
        {
            var before = full;
            for (int i = 0; i < MouseTurns.Length; i++)
            {
                Assert.True(Differ(before, shotsByTurn[i]) > 4, $"nothing changed after {MouseTurns[i].what}");
                before = shotsByTurn[i];
            }
            Assert.True(Differ(full, shotsByTurn[1]) < 2, "a double click beside her did not bring back the picture at rest");
            Assert.True(Differ(full, shotsByTurn[4]) < 2, "a double click did not bring back the picture at rest");
        }
        finally
        {
            foreach (var b in shotsByTurn) b.Dispose();
        }

        // Tall again: the portrait viewer as it was (the banner strip at its foot aside).
        using var tallAgain = Shot(s, "540x960-again");
        Assert.Equal((540, 960), (tallAgain.Width, tallAgain.Height));
        Assert.True(Differ(tall, tallAgain, 0, 0, 540, 800) < 2, "made tall again, the viewer is not the portrait one it was");
    }

    static SKBitmap Shot(string dir, string name) => SKBitmap.Decode(Path.Combine(dir, name + ".png")) ?? throw new FileNotFoundException(name);

    /// <summary>The share of pixels in the box that are the viewer's dark backdrop.</summary>
    static double DarkShare(SKBitmap b, int x0, int y0, int w, int h)
    {
        int dark = 0, n = 0;
        for (int y = y0; y < y0 + h; y += 3)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = b.GetPixel(x, y);
                if (c.Red < 30 && c.Green < 28 && c.Blue < 36) dark++;
                n++;
            }
        return dark / (double)Math.Max(1, n);
    }

    /// <summary>The mean difference of two pictures of one size, in levels (0 to 255), over the box or all of them. The
    /// same view differs by under a level (a photo drawn from its picture until its copy at the window's size is
    /// decoded lies a fraction of a pixel off), another page or scale by tens.</summary>
    static double Differ(SKBitmap a, SKBitmap b, int x0 = 0, int y0 = 0, int w = 0, int h = 0)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        if (w == 0) (w, h) = (a.Width, a.Height);
        double sum = 0;
        long n = 0;
        for (int y = y0; y < y0 + h; y += 2)
            for (int x = x0; x < x0 + w; x += 2)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                sum += (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0;
                n++;
            }
        return sum / Math.Max(1, n);
    }
}
