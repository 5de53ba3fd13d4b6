using SkiaSharp;
using Porami.Tests.Game;

namespace Porami.Tests.Window;

/// <summary>The game itself in a real window on a private Xvfb display, driven by a script.</summary>
public sealed class GameWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-gamewin-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The game program: the one ./test built, or a build of the project for this run.</summary>
    public static string GameProgram
    {
        get
        {
            var built = Environment.GetEnvironmentVariable("PORAMI_EXE");
            if (!string.IsNullOrEmpty(built) && File.Exists(built)) return built;
            return BuiltProject.Dll("src/Porami/Porami.csproj", "porami");
        }
    }

    /// <summary>Runs a script in the game's window; artefacts (screenshots) go to build/test-artifacts/NAME.</summary>
    public static ChildResult RunGame(XvfbSession x, string dataDir, string script, params string[] extra)
    {
        var scriptFile = Path.Combine(dataDir, "script.txt");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(scriptFile, script);
        var args = new List<string> { "--data-dir", dataDir, "--install", GameFixture.InstallDir, "--content-root", GameFixture.ContentDir, "--script", scriptFile, "--seed", "7" };
        args.AddRange(extra);
        return ChildProcess.Run(GameProgram, args, x.Environment, TimeSpan.FromMinutes(4));
    }

    public static string ArtifactDir(string name)
    {
        var d = Path.Combine(GameFixture.BuildDir, "test-artifacts", name);
        Directory.CreateDirectory(d);
        return d;
    }

    [XvfbFact]
    public void The_game_opens_its_window_and_reaches_the_title_from_AppStart()
    {
        using var x = new XvfbSession();
        var shots = ArtifactDir("window-title");
        var shot = Path.Combine(shots, "title.png");
        var r = RunGame(x, Path.Combine(dir, "data"), $"""
            wait-scene Title
            wait 1
            shot {shot}
            quit
            """);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("scene: AppStart", r.StdOut);
        Assert.Contains("scene: Title", r.StdOut);

        using var bmp = SKBitmap.Decode(shot);
        Assert.Equal(540, bmp.Width);
        Assert.Equal(960, bmp.Height);
        var colours = new HashSet<int>();
        for (int y = 0; y < bmp.Height; y += 4)
            for (int xx = 0; xx < bmp.Width; xx += 4)
            {
                var c = bmp.GetPixel(xx, y);
                colours.Add((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | c.Blue >> 3);
            }
        Assert.True(colours.Count > 200, $"the title frame looks blank or flat: {colours.Count} colours");
        // The start button is a pink pill in the lower half, with white lettering on it.
        var pill = bmp.GetPixel(120, 600);
        Assert.True(pill.Red > 200 && pill.Green < 170, $"no pink start button at (120, 600): {pill}");
    }
}
