using System.Diagnostics;

namespace Porami.Bench;

/// <summary>
/// Peak memory with the largest pictures the game takes against the built content, in the real window (software
/// GL under a private Xvfb unless DISPLAY is set, 540 x 960): a whole play of four turn-arounds, and a browse of
/// all twelve model pages that opens each one's viewer, zooms in and out, pages and zooms again. The large
/// content is the built content through the content builder's --large-pictures (every picture a 4096 x 4096
/// PNG, thumbnails 1024 x 1024). Runs alternate normal and large, "--rounds N" times (default 2); medians.
/// </summary>
sealed class PictureMemoryBenchmark : IBenchmark
{
    public string Name => "picture-memory";
    public string Description => "peak memory of a whole play and of a browse with the viewer zoomed: built content against 4096 px pictures (goal <= 1.5 x)";

    public async Task RunAsync(string[] args)
    {
        string repo = BenchPaths.Repo();
        string game = Path.Combine(repo, "build", "bin", "porami");
        string install = Path.Combine(repo, "build", "install");
        var (content, built) = BenchContent.Find();
        if (!File.Exists(game) || !built) { Console.WriteLine("  skipped: needs build/bin/porami and the built content (run ./test once)"); return; }
        int at = Array.IndexOf(args, "--rounds");
        int rounds = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int r) && r > 0 ? r : 2;

        string work = Path.Combine(BenchContent.Scratch, "picture-memory");
        Directory.CreateDirectory(work);
        string large = Path.Combine(work, "large-content");
        var builder = Process.Start(new ProcessStartInfo("dotnet", ["run", "--project", Path.Combine(repo, "tools", "Porami.ContentBuilder"), "-c", "Release", "--", "--large-pictures", content, large, "1"]))!;
        builder.WaitForExit();
        if (builder.ExitCode != 0) { Console.WriteLine("  the content builder's --large-pictures failed"); return; }

        using var display = await BenchDisplay.OpenAsync(230, 40);
        var env = display.Environment;
        var plays = (normal: new List<double>(), large: new List<double>());
        var browses = (normal: new List<double>(), large: new List<double>());
        for (int round = 0; round < rounds; round++)
            foreach (var (which, root) in new[] { ("normal", content), ("large", large) })
            {
                var play = WindowLoadingBenchmark.RunGame(game, install, root, Path.Combine(work, $"play-{which}-{round}"), WindowLoadingBenchmark.WholePlay(), env);
                if (play.code != 0) Console.WriteLine($"  the {which} play failed:\n" + play.output[^Math.Min(2000, play.output.Length)..]);
                var browse = Browse(game, install, root, Path.Combine(work, $"browse-{which}-{round}"), env);
                (which == "normal" ? plays.normal : plays.large).Add(play.peakMiB);
                (which == "normal" ? browses.normal : browses.large).Add(browse);
                Console.WriteLine($"  round {round + 1}, {which}: play {play.peakMiB:F0} MiB, browse {browse:F0} MiB");
            }
        double Median(List<double> v) => WindowLoadingBenchmark.Median(v);
        Console.WriteLine($"  peak memory, whole play: normal {Median(plays.normal):F0} MiB, 4096 px pictures {Median(plays.large):F0} MiB; large / normal = {Median(plays.large) / Median(plays.normal):F2} (goal <= 1.5)");
        Console.WriteLine($"  peak memory, browse of the twelve model pages with the viewer zoomed: normal {Median(browses.normal):F0} MiB, 4096 px pictures {Median(browses.large):F0} MiB; large / normal = {Median(browses.large) / Median(browses.normal):F2} (goal <= 1.5)");
    }

    static double Browse(string game, string install, string content, string data, Dictionary<string, string> env)
    {
        WindowLoadingBenchmark.DownloadAndUnlockAll(game, install, content, data, env);
        var l = new List<string> { "wait-scene Title", "wait 0.5", "press CollectionStart", "wait-scene CollectionList", "wait 1" };
        foreach (string handler in WindowLoadingBenchmark.ModelButtons)
            l.AddRange(new[]
            {
                // At 100 her page first shows her secret photo with a dialog (about 4 s in); Enter answers it.
                $"press {handler}", "wait-scene Collection_1", "wait 6", "key enter", "wait 1",
                // The reveal leaves her page on its second page: back to the photos, then her first one.
                "key left", "wait 1.5", "until-scene CollectionPicture try press Image01", "wait 1.5",
                "double-tap 400 700", "wait 1", "double-tap 320 560", "wait 0.5",
                "drag 520 560 120 560 0.3", "wait 1", "double-tap 200 400", "wait 1", "double-tap 320 560", "wait 0.5",
                "press BackCollection", "wait-scene Collection_1", "wait 0.5",
                "press BackCollectionList", "wait-scene CollectionList", "wait 0.5",
            });
        l.Add("quit");
        var r = WindowLoadingBenchmark.RunGame(game, install, content, data, string.Join("\n", l) + "\n", env);
        if (r.code != 0) Console.WriteLine("  the browse run failed:\n" + r.output[^Math.Min(2000, r.output.Length)..]);
        return r.peakMiB;
    }
}
