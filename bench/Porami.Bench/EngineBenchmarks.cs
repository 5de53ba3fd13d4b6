/*
 * Runs the game without a window against an in-process content server, brings it to the title
 * scene and times single frames there with a stopwatch. Frames from five batches go into one
 * sorted list, from which median, 95th percentile and maximum are printed. A small path helper at
 * the end finds the repository whose build output the run depends on.
 */
using System.Diagnostics;
using Porami.ContentServer;
using Porami.Engine;
using Porami.Engine.Hosting;
using Porami.Game.Shell;

namespace Porami.Bench;

/// <summary>What one frame of the title scene costs the engine itself (update and draw list, no window).</summary>
public sealed class TitleFrameBenchmark : IBenchmark
{
    public string Name => "title-frame";
    public string Description => "engine cost per frame of the title scene in the headless host (goal: median under 1 ms)";

    public async Task RunAsync(string[] args)
    {
        string repo = BenchPaths.Repo();
        string install = Path.Combine(repo, "build", "install");
        // The photo database stands for the whole generated install; without it the benchmark
        // reports a skip and returns normally, so other benchmarks can still run.
        if (!File.Exists(Path.Combine(install, "data", "photo.db")))
        {
            Console.WriteLine("  skipped: build/install is missing (run ./play or ./test once to generate the content)");
            return;
        }
        string data = Path.Combine(Path.GetTempPath(), "porami-bench-title-" + Environment.ProcessId);
        await using var server = new ContentServerHost();
        string url = await server.StartAsync(Path.Combine(repo, "build", "content"), Path.Combine(data, "analytics.log"));
        // Echoing is switched off so that console writes do not land inside timed frames, and
        // switched on again once the game is disposed.
        Log.EchoToConsole = false;
        using (var game = GameBoot.Create(new GameOptions { DataDir = data, InstallDir = install, ContentBaseUrl = url, AnalyticsEndpoint = url.TrimEnd('/'), LaunchBrowser = false }))
        {
            var host = new HeadlessHost(game.Engine);
            game.Engine.LoadSceneNow(ConstValue.APP_START);
            host.RunUntilScene(ConstValue.TITLE);
            host.RunFrames(60); // past the fade, glyphs rasterised
            var times = new List<double>();
            var sw = new Stopwatch();
            for (int run = 0; run < 5; run++)
            {
                for (int i = 0; i < 600; i++)
                {
                    // Only RunFrame lies between restart and reading; the cost of growing the list
                    // falls outside the measurement.
                    sw.Restart();
                    host.RunFrame();
                    times.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            times.Sort();
            Console.WriteLine($"  frames: {times.Count}, draw quads per frame: {host.LastFrame!.Quads.Count}");
            // For 3,000 sorted frames the median is index 1500, the upper of the two middle
            // values, and p95 is index 2850.
            Console.WriteLine($"  median {times[times.Count / 2]:F3} ms, p95 {times[(int)(times.Count * 0.95)]:F3} ms, max {times[^1]:F3} ms");
        }
        Log.EchoToConsole = true;
        try { Directory.Delete(data, true); } catch { }
    }
}

static class BenchPaths
{
    /// <summary>
    /// Tries the most explicit source first: the environment variable, returned without checking
    /// that it exists, then the parents of the current directory, then those of the binaries. The
    /// final fallback may not be a repository, so callers test for the files they need.
    /// </summary>
    public static string Repo()
    {
        var env = Environment.GetEnvironmentVariable("PORAMI_REPO");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Porami.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Porami.slnx"))) return d.FullName;
        return Environment.CurrentDirectory;
    }
}
