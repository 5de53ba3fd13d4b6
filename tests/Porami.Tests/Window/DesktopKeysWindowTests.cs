using SkiaSharp;

namespace Porami.Tests.Window;

/// <summary>The desktop keys and the remembered window, in the real game window on a private Xvfb display.</summary>
public sealed class DesktopKeysWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-keys-" + Guid.NewGuid().ToString("N"));

    public DesktopKeysWindowTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static (int w, int h) SizeOf(string png)
    {
        using var bmp = SKBitmap.Decode(png);
        return (bmp.Width, bmp.Height);
    }

    [XvfbFact]
    public void F12_saves_a_screenshot_to_the_pictures_folder_F11_goes_full_screen_and_the_next_start_comes_back_so()
    {
        using var x = new XvfbSession(1280, 1024);
        var shots = GameWindowTests.ArtifactDir("window-keys");
        var pictures = Path.Combine(dir, "pictures");
        var data = Path.Combine(dir, "data");
        var env = new Dictionary<string, string?>(x.Environment) { ["XDG_PICTURES_DIR"] = pictures };

        string Run(string script, params string[] extra)
        {
            var scriptFile = Path.Combine(dir, "script.txt");
            File.WriteAllText(scriptFile, script);
            var args = new List<string> { "--data-dir", data, "--install", GameFixture.InstallDir, "--content-root", GameFixture.ContentDir, "--script", scriptFile, "--seed", "3" };
            args.AddRange(extra);
            var r = ChildProcess.Run(BuiltProject.Game, args, env, TimeSpan.FromMinutes(3));
            Assert.True(r.ExitCode == 0, r.Output);
            return r.StdOut;
        }

        // First run: a window of its own size, F12 twice (two files, never one overwritten), then F11.
        var log = Run($"""
            wait-scene Title
            wait 0.5
            key F12
            wait 0.2
            key F12
            wait 0.4
            shot {shots}/title-with-note.png
            key F11
            wait 1
            shot {shots}/title-full-screen.png
            quit
            """, "--window", "600x900");
        var saved = Directory.GetFiles(Path.Combine(pictures, "Porami"), "Porami_*.png");
        Assert.Equal(2, saved.Length);
        Assert.All(saved, f => Assert.Equal((600, 900), SizeOf(f)));
        Assert.Contains("window: full screen", log);
        Assert.Equal((1280, 1024), SizeOf(Path.Combine(shots, "title-full-screen.png")));

        // The next start without a size on the command line opens full screen again.
        Run($"wait-scene Title\nwait 0.5\nshot {shots}/restored.png\nquit\n");
        Assert.Equal((1280, 1024), SizeOf(Path.Combine(shots, "restored.png")));

        // F11 again leaves full screen; the start after that opens the window at its remembered size.
        Run("wait-scene Title\nwait 0.3\nkey F11\nwait 0.8\nquit\n");
        Run($"wait-scene Title\nwait 0.5\nshot {shots}/windowed-again.png\nquit\n");
        Assert.Equal((600, 900), SizeOf(Path.Combine(shots, "windowed-again.png")));

        // A size on the command line wins over the remembered one.
        Run($"wait-scene Title\nwait 0.5\nshot {shots}/given.png\nquit\n", "--window", "800x600");
        Assert.Equal((800, 600), SizeOf(Path.Combine(shots, "given.png")));
    }

    /// <summary>A run started with --fullscreen goes back with F11 to the window the player last had, and keeps it.</summary>
    [XvfbFact]
    public void F11_after_a_full_screen_start_returns_to_the_remembered_window()
    {
        using var x = new XvfbSession(1280, 1024);
        var shots = GameWindowTests.ArtifactDir("window-fullscreen-return");
        var data = Path.Combine(dir, "data-fullscreen");
        string Run(string script, params string[] extra)
        {
            var r = GameWindowTests.RunGame(x, data, script, extra);
            Assert.True(r.ExitCode == 0, r.Output);
            return r.StdOut;
        }

        Run("wait-scene Title\nwait 0.5\nquit\n", "--window", "600x900");
        var log = Run($"""
            wait-scene Title
            wait 0.5
            shot {shots}/full.png
            key F11
            wait 1
            shot {shots}/back.png
            quit
            """, "--fullscreen");
        Assert.Equal((1280, 1024), SizeOf(Path.Combine(shots, "full.png")));
        Assert.Contains("window: back to 600x900", log);
        Assert.Equal((600, 900), SizeOf(Path.Combine(shots, "back.png")));

        // The remembered window is still the player's: the next plain start opens it.
        Run($"wait-scene Title\nwait 0.5\nshot {shots}/next.png\nquit\n");
        Assert.Equal((600, 900), SizeOf(Path.Combine(shots, "next.png")));
    }

    /// <summary>A window remembered from a larger monitor (1200x2000, reaching far below the screen) opens on
    /// today's 1280x1024 one shrunk to fit, still portrait, moved up onto the screen below its title bar; with a panel the desktop
    /// reports (_NET_WORKAREA), it fits what the panel leaves.</summary>
    [XvfbTheory]
    [InlineData(0, 576, 960, 100, 32)]       // no window manager: the monitor less a panel's height
    [InlineData(800, 460, 768, 100, 32)]     // the desktop keeps everything below 800 px for itself
    public void A_remembered_window_larger_than_the_monitor_opens_shrunk_to_its_work_area(int workHeight, int w, int h, int x, int y)
    {
        using var xs = new XvfbSession(1280, 1024);
        if (workHeight > 0)
        {
            var xprop = new[] { "/usr/bin/xprop", "/bin/xprop" }.FirstOrDefault(File.Exists);
            Assert.True(xprop != null, "xprop is missing (x11-utils); scripts/setup.sh installs it");
            var set = ChildProcess.Run(xprop!, ["-root", "-f", "_NET_WORKAREA", "32c", "-set", "_NET_WORKAREA", $"0, 0, 1280, {workHeight}"],
                xs.Environment, TimeSpan.FromSeconds(20));
            Assert.True(set.ExitCode == 0, set.Output);
        }
        var data = Path.Combine(dir, "data-" + workHeight);
        var prefs = new Porami.Engine.Platform.PreferenceStore(Path.Combine(data, "config"));
        new Porami.Engine.Platform.WindowPlacement(100, 200, 1200, 2000, false).Save(prefs);

        var shot = Path.Combine(GameWindowTests.ArtifactDir("window-keys"), $"remembered-too-large-{workHeight}.png");
        var r = GameWindowTests.RunGame(xs, data, $"wait-scene Title\nwait 0.5\nshot {shot}\nquit\n");
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains($"window: 1200x2000 does not fit", r.StdOut);
        Assert.Equal((w, h), SizeOf(shot));
        // Where it was put is what the run leaves in the preferences for the next start.
        Assert.Equal(new Porami.Engine.Platform.WindowPlacement(x, y, w, h, false),
            Porami.Engine.Platform.WindowPlacement.Load(new Porami.Engine.Platform.PreferenceStore(Path.Combine(data, "config"))));
    }
}

/// <summary>The game on a desktop with a scale factor of 2 (Xft.dpi 192, as a HiDPI X desktop sets it).</summary>
public sealed class HighDpiWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-hidpi-" + Guid.NewGuid().ToString("N"));

    public HighDpiWindowTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [XvfbFact]
    public void At_a_scale_of_two_the_game_draws_every_pixel_of_the_doubled_framebuffer()
    {
        using var x = new XvfbSession(1920, 2160);
        var xrdb = new[] { "/usr/bin/xrdb", "/bin/xrdb" }.FirstOrDefault(File.Exists);
        Assert.True(xrdb != null, "xrdb is missing (x11-xserver-utils); scripts/setup.sh installs it");
        var scriptFile = Path.Combine(dir, "dpi.txt");
        File.WriteAllText(scriptFile, "Xft.dpi: 192\n");
        var merged = ChildProcess.Run(xrdb!, new[] { "-merge", scriptFile }, x.Environment, TimeSpan.FromSeconds(20));
        Assert.True(merged.ExitCode == 0, merged.Output);

        var shots = GameWindowTests.ArtifactDir("window-hidpi");
        var shot = Path.Combine(shots, "title-2x.png");
        var r = GameWindowTests.RunGame(x, Path.Combine(dir, "data"), $"wait-scene Title\nwait 1\nshot {shot}\nquit\n", "--window", "540x960");
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("window: 540x960 (render 1080x1920)", r.StdOut);
        using var sharp = SkiaSharp.SKBitmap.Decode(shot);
        Assert.Equal((1080, 1920), (sharp.Width, sharp.Height));

        // The same frame at 1x, blown up to 2x as a scaling desktop would show a low-resolution window.
        using var x1 = new XvfbSession(1280, 1024);
        var shot1 = Path.Combine(shots, "title-1x.png");
        var r1 = GameWindowTests.RunGame(x1, Path.Combine(dir, "data1"), $"wait-scene Title\nwait 1\nshot {shot1}\nquit\n", "--window", "540x960");
        Assert.True(r1.ExitCode == 0, r1.Output);
        using var small = SkiaSharp.SKBitmap.Decode(shot1);
        using var blown = small.Resize(new SkiaSharp.SKImageInfo(1080, 1920), new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear, SkiaSharp.SKMipmapMode.Linear));

        // Crisp: the strokes of the start button's label keep edges as steep as at 1x; blown up they are
        // spread over twice the pixels.
        double crisp = Steepness(sharp), blurred = Steepness(blown);
        Assert.True(crisp > 1.2 * blurred, $"label edges: {crisp:F1} at 2x against {blurred:F1} for the blown-up 1x frame");
    }

    /// <summary>The mean of the steepest tenth of the neighbour steps (green channel) inside the start
    /// button's label, a 2x frame's pixels.</summary>
    static double Steepness(SkiaSharp.SKBitmap bmp)
    {
        int cy = (int)(1920 * (568 + 150) / 1136f);
        var steps = new List<int>();
        for (int y = cy - 40; y < cy + 40; y++)
            for (int px = 320; px < 760; px++)
            {
                int g = bmp.GetPixel(px, y).Green;
                steps.Add(Math.Abs(g - bmp.GetPixel(px + 1, y).Green));
                steps.Add(Math.Abs(g - bmp.GetPixel(px, y + 1).Green));
            }
        steps.Sort();
        return steps.Skip(steps.Count * 9 / 10).Average();
    }
}
