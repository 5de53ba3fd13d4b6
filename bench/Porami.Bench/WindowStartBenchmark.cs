using System.Globalization;

using static Porami.Bench.BenchProcess;

namespace Porami.Bench;

/// <summary>
/// The game's first frame against a minimal window published as the game is, in turns (minimal, fresh, returning,
/// [the other build's fresh and returning] ...), on a private Xvfb display with software GL unless DISPLAY is set.
/// A fresh start has an empty data folder; a returning player's folder has been through the pre-download once
/// (database copied, every bundle cached, the window's placement kept). Times are from each process's start.
///   --rounds N         turns (default 9)
///   --baseline GAME    another build of the game, run in the same turns (given more than once, each)
/// </summary>
sealed class WindowStartBenchmark : IBenchmark
{
    public string Name => "window-start";
    public string Description => "first frame of a fresh and a returning player's start against a minimal window published like the game ([--rounds N] [--baseline GAME])";

    public async Task RunAsync(string[] args)
    {
        string repo = BenchPaths.Repo();
        string game = Environment.GetEnvironmentVariable("PORAMI_BENCH_GAME") ?? Path.Combine(repo, "build", "bin", "porami");
        var (content, built) = BenchContent.Find();
        if (!File.Exists(game) || !built) { Console.WriteLine("  skipped: needs build/bin/porami and the built content (run ./test once)"); return; }
        string install = Path.Combine(repo, "build", "install");
        int rounds = 9;
        int at = Array.IndexOf(args, "--rounds");
        if (at >= 0 && at + 1 < args.Length) rounds = Math.Max(1, int.Parse(args[at + 1], CultureInfo.InvariantCulture));
        var games = new List<(string label, string path)> { ("game", game) };
        // Each --baseline adds another build, run in the same turns.
        for (int bi = 0; bi + 1 < args.Length; bi++)
            if (args[bi] == "--baseline") games.Add((games.Count == 1 ? "baseline" : "baseline" + games.Count, Path.GetFullPath(args[bi + 1])));
        string? minimal = MinimalWindow.Publish(repo);
        if (minimal == null) return;

        using var display = await BenchDisplay.OpenAsync(230, 40);
        var env = display.Environment;
        string work = Path.Combine(BenchContent.Scratch, "window-start");
        Directory.CreateDirectory(work);
        string quit = Path.Combine(work, "quit.txt"), download = Path.Combine(work, "download.txt");
        File.WriteAllText(quit, "wait 0.2\nquit\n");
        File.WriteAllText(download, "wait-scene Title\nwait 0.5\npress GameStart\nwait-scene GameInfoStandby\nwait 4\nquit\n");
        foreach (var (label, path) in games)
        {
            var first = Run(path, ["--data-dir", Path.Combine(work, "returning-" + label), "--install", install, "--content-root", content, "--script", download], env, 120);
            if (first.code != 0) Console.WriteLine($"  {label}: the run that makes the returning player's folder failed (exit {first.code})");
        }

        var figures = new Dictionary<string, List<double>>();
        void Add(string key, double? v) { if (v is double x) (figures.TryGetValue(key, out var l) ? l : figures[key] = []).Add(x); }
        for (int round = 0; round < rounds; round++)
        {
            Add("minimal", MinimalWindow.FirstFrame(minimal, env));
            foreach (var (label, path) in games)
            {
                string fresh = Path.Combine(work, $"fresh-{label}-{round}");
                Add(label + " fresh", MinimalWindow.GameFirstFrame(Run(path, ["--data-dir", fresh, "--install", install, "--content-root", content, "--script", quit], env, 60).output));
                Add(label + " returning", MinimalWindow.GameFirstFrame(Run(path, ["--data-dir", Path.Combine(work, "returning-" + label), "--install", install, "--content-root", content, "--script", quit], env, 60).output));
                try { Directory.Delete(fresh, true); } catch (IOException) { }
            }
        }
        if (!figures.TryGetValue("minimal", out var m) || m.Count == 0) { Console.WriteLine("  no figures"); return; }
        double min = Median(m);
        Console.WriteLine($"  first frame after process start, medians of {rounds} turns (goal: the game <= 1.3 x the minimal window)");
        foreach (var (key, values) in figures)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {key,-20} {Median(values),6:F0} ms  {Median(values) / min,5:F2} x minimal   (runs: {string.Join(" ", values.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))})"));
        foreach (var (label, path) in games) Console.WriteLine($"  {label}: {path}");
    }

    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }
}
