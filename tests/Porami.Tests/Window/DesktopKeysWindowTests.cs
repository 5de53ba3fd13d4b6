using SkiaSharp;
using Porami.Tests.Game;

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
            var r = ChildProcess.Run(GameWindowTests.GameProgram, args, env, TimeSpan.FromMinutes(3));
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
        var saved = Directory.GetFiles(Path.Combine(pictures, "Porami"), "porami-*.png");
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
}
