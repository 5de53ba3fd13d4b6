using SkiaSharp;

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


    /// <summary>Runs a script in the game's window; artefacts (screenshots) go to build/test-artifacts/NAME.</summary>
    public static ChildResult RunGame(XvfbSession x, string dataDir, string script, params string[] extra)
    {
        var scriptFile = Path.Combine(dataDir, "script.txt");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(scriptFile, script);
        var args = new List<string> { "--data-dir", dataDir, "--install", GameFixture.InstallDir, "--content-root", GameFixture.ContentDir, "--script", scriptFile, "--seed", "7" };
        args.AddRange(extra);
        return ChildProcess.Run(BuiltProject.Game, args, x.Environment, TimeSpan.FromMinutes(4));
    }

    public static string ArtifactDir(string name) => Repo.Artifacts(name);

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

    /// <summary>
    /// The script of one turn-around in the window: title, pre-download, selection, the turn, its reveal, quiz and
    /// result, and on to the next selection. The headless tests play whole games; this one shows the same path
    /// works in a real window at real speed. Game time runs on while the downloads and decodes behind a screen
    /// take real time, so on a slow machine a fixed wait can end before its screen is ready: each press waits for
    /// its control, and the standby's tap is repeated until the downloads let it go on.
    /// </summary>
    static string OneTurnAroundScript(string shots) => string.Join("\n", new[]
    {
        "wait-scene Title", "wait-control GameStart", "wait 0.6", $"shot {shots}/00-title.png", "press GameStart",
        "wait-scene GameInfoStandby", "wait 2", $"shot {shots}/01-standby.png", "until-scene PhotoSelectCircle tap 320 568",
        "wait-control ButtonPush", "wait 3", "drag 480 560 200 560 0.4", "wait 2", "wait-control ButtonPush", $"shot {shots}/1-1-select.png",
        "tap-node SelectButton",
        "wait-scene Return", "wait 1.2", $"shot {shots}/1-2-return.png",
        "if-scene Return try tap-node TutorialPanel", "wait 1", "tap-node TapArea", "wait 0.5", $"shot {shots}/1-3-turn.png",
        // The reveal begins once the photo bundle is read, and the next button shows when it has ended.
        "wait-scene Clear|ClearFade|Mistake",
        "if-scene Clear wait-control ClearNextButton", "if-scene ClearFade wait-control ClearNextButton",
        "if-scene Mistake try wait-control MistakeNextButton", $"shot {shots}/1-4-reveal.png",
        "if-scene Clear press ClearNextButton", "if-scene ClearFade press ClearNextButton",
        "if-scene Mistake try press MistakeNextButton",
        // The answers go on the buttons (and the buttons show) once the quiz's photo is in.
        "wait-scene Quiz|PhotoSelectCircle", "if-scene Quiz wait-control QuizButtonTapped", "if-scene Quiz wait 3", $"if-scene Quiz shot {shots}/1-5-quiz.png",
        "if-scene Quiz tap-node Button1",
        "wait-scene QuizResult|PhotoSelectCircle", "if-scene QuizResult wait-control ButtonToNext", "if-scene QuizResult wait 4",
        $"if-scene QuizResult shot {shots}/1-6-result.png",
        "if-scene QuizResult press ButtonToNext",
        "wait-scene PhotoSelectCircle", "wait 1", $"shot {shots}/2-1-select.png", "quit",
    }) + "\n";

    [XvfbFact]
    public void One_turn_around_in_the_real_window_goes_from_the_title_through_its_reveal_quiz_and_result_to_the_next_selection()
    {
        using var x = new XvfbSession();
        // One folder per run, so two runs side by side keep their own pictures.
        var shots = ArtifactDir(Path.Combine("window-play", DateTime.Now.ToString("yyyyMMdd-HHmmss") + "-" + Environment.ProcessId));
        var r = RunGame(x, Path.Combine(dir, "data"), OneTurnAroundScript(shots));
        Assert.True(r.ExitCode == 0, r.Output);
        var scenes = r.StdOut.Split('\n').Where(line => line.Contains("scene: ")).Select(line => line[(line.IndexOf("scene: ") + 7)..].Trim()).ToList();
        Assert.Single(scenes, s => s == "Return");
        Assert.Equal("PhotoSelectCircle", scenes[^1]);
        foreach (var shot in new[] { "00-title.png", "01-standby.png", "1-2-return.png", "1-4-reveal.png", "2-1-select.png" })
            Assert.True(File.Exists(Path.Combine(shots, shot)), shot + " was not taken\n" + r.Output);
    }
}
