/*
 * Compares the game's title scene with an empty window by running each as a separate process and
 * reading the figures it prints. RunAsync builds the window check tool, opens a display, then runs
 * the empty window and the game in turn for three rounds, both with the same display environment.
 * Regular expressions pick the frame rates and first-frame times out of the output, and Median
 * reduces each list to the figure printed. The ratio is only reported; the goal is not enforced.
 */
using System.Globalization;
using System.Text.RegularExpressions;

using static Porami.Bench.BenchProcess;

namespace Porami.Bench;

/// <summary>
/// The title scene in the real window against an empty window drawn by the same backend, side by side in
/// one run (alternating, medians of three), on a private Xvfb display unless DISPLAY is already set.
/// </summary>
public sealed class WindowTitleBenchmark : IBenchmark
{
    public string Name => "window-title";
    public string Description => "title frames per second and first frame against an empty window (goal: at least 90 % of it)";

    public async Task RunAsync(string[] args)
    {
        string repo = BenchPaths.Repo();
        string game = Path.Combine(repo, "build", "bin", "porami");
        // A missing game or a failed tool build skips the benchmark with a message instead of
        // throwing.
        if (!File.Exists(game)) { Console.WriteLine("  skipped: build/bin/porami is missing (run ./play or ./test once)"); return; }
        string checkOut = Path.Combine(Path.GetTempPath(), "porami-bench-windowcheck");
        var build = Run("dotnet", new[] { "build", Path.Combine(repo, "tools/Porami.WindowCheck"), "-c", "Release", "-o", checkOut, "-nologo", "-v", "q" }, null, 300);
        if (build.code != 0) { Console.WriteLine("  skipped: the window check tool did not build\n" + build.output); return; }

        using var display = await BenchDisplay.OpenAsync(180, 50);
        var env = display.Environment;
        var emptyFps = new List<double>(); var titleFps = new List<double>();
        var emptyFirst = new List<double>(); var titleFirst = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            var e = Run("dotnet", new[] { Path.Combine(checkOut, "Porami.WindowCheck.dll"), "--empty", "--seconds", "4" }, env, 120);
            var fm = Regex.Match(e.output, @"empty ([0-9.]+) fps");
            var ff = Regex.Match(e.output, @"([0-9]+) ms after process start");
            // Parsed with the invariant culture, so "59.9" reads the same where the decimal sign
            // is a comma.
            if (fm.Success) emptyFps.Add(double.Parse(fm.Groups[1].Value, CultureInfo.InvariantCulture));
            if (ff.Success) emptyFirst.Add(double.Parse(ff.Groups[1].Value, CultureInfo.InvariantCulture));
            // Named by this process's id, so the three rounds share one data folder while another
            // bench process gets its own.
            var data = Path.Combine(Path.GetTempPath(), "porami-bench-window-" + Environment.ProcessId);
            var t = Run(game, new[] { "--data-dir", data, "--measure", "4" }, env, 120);
            // Both figures must stand on one line, since the dot does not match a line break; a
            // round therefore adds to both title lists or to neither.
            var tm = Regex.Match(t.output, @"title ([0-9.]+) fps.*first title frame ([0-9]+) ms");
            if (tm.Success)
            {
                titleFps.Add(double.Parse(tm.Groups[1].Value, CultureInfo.InvariantCulture));
                titleFirst.Add(double.Parse(tm.Groups[2].Value, CultureInfo.InvariantCulture));
            }
            else Console.WriteLine("  title run gave no figure:\n" + t.output);
        }
        // Rounds without a figure are left out, so the medians may rest on fewer than three
        // values.
        if (emptyFps.Count == 0 || titleFps.Count == 0) { Console.WriteLine("  no figures"); return; }
        double me = Median(emptyFps), mt = Median(titleFps);
        Console.WriteLine($"  empty window: median {me:F1} fps, first frame {Median(emptyFirst):F0} ms after process start");
        Console.WriteLine($"  title scene:  median {mt:F1} fps, first title frame {Median(titleFirst):F0} ms after process start (after the 0.6 s splash and fade)");
        Console.WriteLine($"  ratio: the title runs at {100 * mt / me:F1} % of the empty window's frame rate (software GL under Xvfb when DISPLAY was unset)");
    }

    /// <summary>
    /// Sorts a copy and leaves v as it is. Three values give the middle one, two give the larger;
    /// an empty list throws.
    /// </summary>
    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }

}
