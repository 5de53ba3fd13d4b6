/*
 * Times the game's pre-download scene in a headless host and prints medians. RunAsync starts one
 * content server, then hands Run the same data directory twice per round: the first call fills the
 * cache and the second finds it full, so their order makes one run cold and the other warm. Run
 * boots a game, steps frames until six bundles are counted and returns frames and milliseconds.
 */
using System.Diagnostics;
using Porami.Game.Boot;
using Porami.Game.Common;
using Porami.ContentServer;
using Porami.Engine.Audio;
using Porami.Engine.Hosting;
using Porami.Game.Content;

namespace Porami.Bench;

/// <summary>
/// The pre-download screen of the game itself, paced as the window paces it (30 frames a second), against the
/// loopback content server: frames and time from the scene's first frame to "6 / 6" with an empty cache, and
/// again with all six bundles cached, alternating the two, five times each.
/// </summary>
sealed class PreDownloadBenchmark : IBenchmark
{
    public string Name => "pre-download";
    public string Description => "frames from the pre-download's first frame to 6 / 6: empty cache (goal <= 7) and all cached (goal <= 3)";

    public async Task RunAsync(string[] args)
    {
        var (root, built) = BenchContent.Find();
        string install = Path.Combine(BenchPaths.Repo(), "build", "install");
        if (!built || !File.Exists(Path.Combine(install, "data", "photo.db")))
        {
            Console.WriteLine("  skipped: needs the built game data and content (run ./test or ./play once)");
            return;
        }
        await using var server = new ContentServerHost();
        string log = Path.Combine(BenchContent.Scratch, "analytics.log");
        Directory.CreateDirectory(BenchContent.Scratch);
        string url = await server.StartAsync(root, log);
        Console.WriteLine($"  {BenchContent.TotalBytes(root) / 1e6:F1} MB in six bundles from {url}");

        var cold = new List<(int frames, double ms)>();
        var warm = new List<(int frames, double ms)>();
        string? label = null;
        var steps = new List<string>();
        for (int round = 0; round < 5; round++)
        {
            // A directory per round, deleted when the round ends, so the next cold run finds no
            // bundles from an earlier one.
            string data = Path.Combine(BenchContent.Scratch, "predownload-" + round);
            var frameOf = new List<int>();
            cold.Add(Run(data, install, url, out _, frameOf));
            steps.Add(string.Join(" ", frameOf));
            // The first game is disposed by now, as Run owns it. Each round overwrites the label,
            // so the last warm run's text is printed.
            warm.Add(Run(data, install, url, out label, null));
            Directory.Delete(data, recursive: true);
        }
        Print("empty cache", cold);
        Console.WriteLine($"  frame at which each bundle was counted, empty cache: {string.Join(" | ", steps)}");
        Print("all cached ", warm);
        Console.WriteLine($"  label under the bar after a cached start: \"{label}\"");
    }

    static void Print(string what, List<(int frames, double ms)> runs)
    {
        var frames = runs.Select(r => (double)r.frames).ToList();
        var ms = runs.Select(r => r.ms).ToList();
        Console.WriteLine($"  {what}: median {Median(frames):F0} frames, {Median(ms):F0} ms to 6 / 6 (runs: {string.Join(" ", runs.Select(r => r.frames))})");
    }

    static (int frames, double ms) Run(string data, string install, string url, out string? label, List<int>? frameOf)
    {
        using var game = GameBoot.Create(new GameOptions
        {
            DataDir = data,
            InstallDir = install,
            ContentBaseUrl = url,
            AnalyticsEndpoint = "",
            LaunchBrowser = false,
        });
        game.Engine.Audio.Output = new SilentAudioOutput(game.Engine.Time);
        var host = new HeadlessHost(game.Engine) { PaceToRealTime = true };
        while (!game.Cache.Ready) Thread.Sleep(1);
        game.Engine.LoadSceneNow(ConstValue.GAME_INFO_STANDBY);
        // Started only after the cache is ready and the scene loaded, which keeps boot time out of
        // the figure.
        var clock = Stopwatch.StartNew();
        int frames = 0;
        GameInfoStandby? standby = null;
        // Ends a run that never counts six: 3000 frames at 30 a second is 100 seconds.
        while (frames < 3000)
        {
            host.RunFrame();
            frames++;
            // Looked up each frame until found, then kept. The loop below adds the current frame
            // once per newly counted bundle: a counter going from 2 to 4 in frame 5 adds 5 twice.
            standby ??= game.Engine.FindObjectOfType<GameInfoStandby>();
            while (frameOf != null && standby != null && frameOf.Count < standby.loadedBundle) frameOf.Add(frames);
            if (standby?.loadedBundle == 6) break;
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        label = standby?.progressLabel?.Value;
        return (frames, ms);
    }

    /// <summary>
    /// Takes index 2 of five sorted runs; an even count gives the upper middle value, and an empty
    /// list throws.
    /// </summary>
    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
}
