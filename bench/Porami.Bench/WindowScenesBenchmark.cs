using System.Globalization;
using System.Text.RegularExpressions;
using Porami.Engine.Hosting;

using static Porami.Bench.BenchProcess;

namespace Porami.Bench;

/// <summary>
/// Every scene of a play in the real window against an empty window of the same size, in turns (empty,
/// game kept, game drawn whole, empty ...), on a private Xvfb display with software GL unless DISPLAY is set.
/// The game runs one scripted tour uncapped with its frame log twice a round: as it plays (a frame redraws only
/// where it changed) and with every frame drawn whole (--draw-whole, what a frame costs after a resize or on a
/// driver without the kept-buffer path). Each scene's figures come from the frames it was active, leaving out
/// its first half second (the fade in). Printed per scene: both frame rates over the empty window's, the share
/// of kept frames that drew nothing (and that filled under a tenth of a screen), frame median / p99 / max drawn
/// whole, screens filled per frame both ways, batches and texture switches drawn whole, the worst frame around
/// its load; then the first frame of a fresh and of a returning player's start against a minimal window
/// published as the game is, and the CPU a second at the 60 fps cap over the empty window's (which clears and
/// presents every frame there too).
/// </summary>
public sealed class WindowScenesBenchmark : IBenchmark
{
    public string Name => "window-scenes";
    public string Description => "every scene kept and drawn whole: frame rate, empty frames, frame times, overdraw, batches, load hitch; first frame (fresh, returning) and CPU at the cap against empty and minimal windows ([--rounds N] [--baseline GAME] [--window WxH])";

    /// <summary>The scenes, in the order the tour meets them, with the names the report gives them.</summary>
    static readonly (string scene, string label)[] Scenes =
    {
        ("Title", "title"), ("GameInfoStandby", "pre-download"), ("PhotoSelectCircle", "carousel"), ("Return", "turn-around"),
        ("Clear", "clear"), ("ClearFade", "clear"), ("Mistake", "clear"), ("Quiz", "quiz"), ("QuizResult", "result"),
        ("Collection_1", "model page"), ("CollectionPicture", "viewer"), ("CollectionList", "model list"),
    };

    const string ViewerScene = "CollectionPicture", ViewerMovingLabel = "viewer paging";

    /// <summary>
    /// The tour's basic wait, pasted into the script text. Figures drops the first 500 ms of a
    /// visit and wants at least 10 redrawn frames after that, so a shorter wait leaves fewer frames
    /// behind each number.
    /// </summary>
    const double Dwell = 3;

    /// <summary>Seconds the viewer stands before it is paged and zoomed: its "viewer" row comes from them.</summary>
    const double ViewerStanding = Dwell;

    /// <summary>The viewer paged to her second photo and back, twice, the finger never resting: its "viewer
    /// paging" row comes from the frames while these run. (Its pinch, pan and double-tap zoom step a fixed
    /// amount a frame, so with the frame cap lifted they barely move: the tour zooms in and out after, for the
    /// screenshot, but takes no figures there.)</summary>
    static readonly string[] ViewerMoves =
    {
        "drag 600 560 40 560 0.8", "drag 40 560 600 560 0.8", "drag 600 560 40 560 0.8", "drag 40 560 600 560 0.8",
    };

    /// <summary>How long the moves take: each ends with its seconds.</summary>
    static double ViewerMovesSeconds => ViewerMoves.Sum(m => double.Parse(m[(m.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture));

    static string Tour(string shots) => string.Join("\n", (string[])
    [
        "wait-scene Title", $"wait {Dwell}", $"shot {shots}/title.png", "press GameStart",
        "wait-scene GameInfoStandby", $"wait {Dwell}", $"shot {shots}/pre-download.png", "wait 2", "tap 320 568",
        "wait-scene PhotoSelectCircle", $"wait {Dwell}", $"shot {shots}/carousel.png", "tap-node SelectButton",
        "wait-scene Return", "wait 1.2", "if-scene Return try tap-node TutorialPanel", $"wait {Dwell}", $"shot {shots}/turn-around.png", "tap-node TapArea",
        "wait-scene Clear|ClearFade|Mistake", $"wait {Dwell + 2}", $"shot {shots}/clear.png",
        "if-scene Clear press ClearNextButton", "if-scene ClearFade press ClearNextButton", "if-scene Mistake try press MistakeNextButton",
        "wait-scene Quiz|PhotoSelectCircle|Title", $"if-scene Quiz wait {Dwell}", $"if-scene Quiz shot {shots}/quiz.png", "if-scene Quiz tap-node Button1",
        "wait-scene QuizResult|PhotoSelectCircle|Title", $"if-scene QuizResult wait {Dwell + 2}", $"if-scene QuizResult shot {shots}/result.png",
        "if-scene QuizResult press ButtonToCollection",
        "wait-scene Collection_1|PhotoSelectCircle|Title", $"wait {Dwell}", $"shot {shots}/model-page.png",
        // Her first photo (the turn-around's back photo, unlocked by the play): standing, then paged and zoomed.
        "until-scene CollectionPicture|PhotoSelectCircle|Title try press Image01",
        $"if-scene CollectionPicture wait {ViewerStanding}", $"if-scene CollectionPicture shot {shots}/viewer.png",
        .. ViewerMoves.Select(m => "if-scene CollectionPicture " + m),
        "if-scene CollectionPicture wait 0.5", "if-scene CollectionPicture double-tap 320 560", "if-scene CollectionPicture wait 0.5",
        $"if-scene CollectionPicture shot {shots}/viewer-zoomed.png", "if-scene CollectionPicture double-tap 320 560", "if-scene CollectionPicture wait 0.5",
        "if-scene CollectionPicture press BackCollection", "wait-scene Collection_1|PhotoSelectCircle|Title", "wait 1",
        "if-scene Collection_1 press BackCollectionList", "wait-scene QuizResult|PhotoSelectCircle|Title", "wait 1",
        "if-scene QuizResult press ButtonToNext", "wait-scene PhotoSelectCircle|Title", "wait 1",
        "if-scene PhotoSelectCircle press PhotoSelectBackButton", "wait-scene Title", "wait 1", "press CollectionStart",
        "wait-scene CollectionList", $"wait {Dwell}", $"shot {shots}/model-list.png",
        "quit",
    ]) + "\n";

    public async Task RunAsync(string[] args)
    {
        int rounds = 2;
        int at = Array.IndexOf(args, "--rounds");
        if (at >= 0 && at + 1 < args.Length) rounds = Math.Max(1, int.Parse(args[at + 1], CultureInfo.InvariantCulture));

        string repo = BenchPaths.Repo();
        string game = Environment.GetEnvironmentVariable("PORAMI_BENCH_GAME") ?? Path.Combine(repo, "build", "bin", "porami");
        if (!File.Exists(game)) { Console.WriteLine($"  skipped: {game} is missing (run ./play or ./test once)"); return; }
        string checkOut = Path.Combine(repo, "build", "bench-windowcheck");
        var build = Run("dotnet", new[] { "build", Path.Combine(repo, "tools/Porami.WindowCheck"), "-c", "Release", "-o", checkOut, "-nologo", "-v", "q" }, null, 300);
        if (build.code != 0) { Console.WriteLine("  skipped: the window check tool did not build\n" + build.output); return; }
        string check = Path.Combine(checkOut, "Porami.WindowCheck.dll");
        string? minimal = MinimalWindow.Publish(repo);

        string work = Path.Combine(Path.GetTempPath(), "porami-bench-scenes-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        string shots = Path.Combine(repo, "build", "bench-shots", "window-scenes");
        Directory.CreateDirectory(shots);
        File.WriteAllText(Path.Combine(work, "tour.txt"), Tour(shots));
        File.WriteAllText(Path.Combine(work, "cap.txt"), "wait-scene Title\nwait 8\nquit\n");
        File.WriteAllText(Path.Combine(work, "empty-cap.txt"), "wait 8\nquit\n");

        // A window size for both the game and the empty window (such as 1920x1080, a full-screen monitor's);
        // the display is made large enough for it.
        int wi = Array.IndexOf(args, "--window");
        string? size = wi >= 0 && wi + 1 < args.Length ? args[wi + 1] : null;
        string[] sized = size != null ? ["--window", size] : [];
        using var display = await BenchDisplay.OpenAsync(230, 40, size);
        var env = display.Environment;
        string install = Path.Combine(repo, "build", "install"), content = Path.Combine(repo, "build", "content");
        try
        {
            // The game under test, and optionally a baseline build of it, each paired with an empty window run
            // just before it: ratios are taken pair by pair, so a machine that slows down mid-run moves both.
            var games = new List<(string label, string path, Results results)> { ("game", game, new Results()) };
            int bi = Array.IndexOf(args, "--baseline");
            if (bi >= 0 && bi + 1 < args.Length) games.Add(("baseline", Path.GetFullPath(args[bi + 1]), new Results()));
            for (int round = 0; round < rounds; round++)
                foreach (var (label, path, r) in games)
                {
                    var e = Run("dotnet", [check, "--empty", "--seconds", "4", .. sized], env, 120);
                    double? ef = Number(e.output, @"empty ([0-9.]+) fps");
                    if (Number(e.output, @"([0-9]+) ms after process start") is double efirst) r.EmptyFirst.Add(efirst);
                    if (ef is double fps) r.EmptyFps.Add(fps);
                    if (minimal != null && MinimalWindow.FirstFrame(minimal, env) is double mfirst) r.MinimalFirst.Add(mfirst);

                    // The tour, uncapped, from a fresh data folder (so the pre-download downloads): kept, then drawn whole.
                    string data = Path.Combine(work, $"data-{label}-{round}");
                    foreach (bool whole in new[] { false, true })
                    {
                        string tourData = whole ? data + "-whole" : data;
                        string log = Path.Combine(work, $"tour-{label}-{round}-{(whole ? "whole" : "kept")}.csv");
                        var t = Run(path, ["--data-dir", tourData, "--install", install, "--content-root", content, "--seed", "7",
                            "--script", Path.Combine(work, "tour.txt"), "--no-vsync", "--frame-log", log, .. sized, .. (whole ? ["--draw-whole"] : Array.Empty<string>())], env, 600);
                        if (t.code != 0) Console.WriteLine($"  {label}, round {round + 1}{(whole ? ", drawn whole" : "")}: the tour stopped (exit {t.code}):\n" + Tail(t.output));
                        if (MinimalWindow.GameFirstFrame(t.output) is double gf) r.GameFirst.Add(gf);
                        if (!whole && Number(t.output, @"ms after process start\)?, ([0-9]+) KiB uploaded") is double up) r.FirstUpload.Add(up);
                        var into = whole ? r.Whole : r.Kept;
                        if (File.Exists(log) && ef is double pairedEmpty)
                            foreach (var (scene, f) in Figures(FrameLog.Read(log)))
                                (into.TryGetValue(scene, out var l) ? l : into[scene] = new()).Add(f with { Fps = f.Fps / pairedEmpty });
                    }

                    // At the 60 fps cap: CPU a second of the empty window and of the title (data folder kept).
                    string emptyLog = Path.Combine(work, $"empty-cap-{label}-{round}.csv"), capLog = Path.Combine(work, $"cap-{label}-{round}.csv");
                    Run("dotnet", [check, "--empty", "--script", Path.Combine(work, "empty-cap.txt"), "--frame-log", emptyLog, .. sized], env, 120);
                    // The data folder of the tour: a returning player's start.
                    var cap = Run(path, ["--data-dir", data, "--install", install, "--content-root", content, "--seed", "7",
                        "--script", Path.Combine(work, "cap.txt"), "--frame-log", capLog, .. sized], env, 120);
                    if (MinimalWindow.GameFirstFrame(cap.output) is double rf) r.ReturningFirst.Add(rf);
                    if (CpuPerSecond(emptyLog, null) is double ec && CpuPerSecond(capLog, "Title") is double gc)
                    {
                        r.EmptyCpu.Add(ec); r.GameCpu.Add(gc); r.CpuRatio.Add(gc / Math.Max(1e-3, ec));
                    }
                }

            foreach (var (label, path, r) in games)
            {
                Console.WriteLine($"  {label}: {path}");
                if (r.EmptyFps.Count == 0 || r.Kept.Count == 0) { Console.WriteLine("  no figures"); continue; }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  empty window: median {Median(r.EmptyFps):F1} fps ({1000 / Median(r.EmptyFps):F2} ms a frame) over {r.EmptyFps.Count} runs; figures are medians of {rounds} rounds, fps/empty pair by pair"));
                Console.WriteLine("  kept: as the game draws (only what changed); whole: --draw-whole; nothing / <0.1: share of kept frames that drew nothing / under a tenth of a screen");
                Console.WriteLine("  scene          fps/empty kept  whole  nothing  <0.1  | drawn whole: median ms  p99 ms  max ms | screens kept  whole | batches  switches | load worst ms  frames");
                foreach (var scene in Scenes.Select(s => s.label).Distinct().SelectMany(l => l == "viewer" ? new[] { l, ViewerMovingLabel } : new[] { l }))
                {
                    if (!r.Kept.TryGetValue(scene, out var ks) || ks.Count == 0) { Console.WriteLine($"  {scene,-14} (not reached)"); continue; }
                    var ws = r.Whole.TryGetValue(scene, out var w) ? w : [];
                    double K(Func<SceneFigures, double> f) => Median(ks.Select(f).ToList());
                    double W(Func<SceneFigures, double> f) => ws.Count == 0 ? double.NaN : Median(ws.Select(f).ToList());
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {scene,-14} {K(f => f.Fps),14:F2}  {W(f => f.Fps),5:F2}  {100 * K(f => f.Empty),6:F1}%  {100 * K(f => f.Small),4:F0}%  |  {W(f => f.MedianMs),19:F2}  {W(f => f.P99Ms),6:F1}  {W(f => f.MaxMs),6:F1} |  {K(f => f.Screens),11:F2}  {W(f => f.Screens),5:F2} |  {W(f => f.Batches),6:F0}  {W(f => f.Switches),8:F0} |  {(scene == ViewerMovingLabel ? "-" : K(f => f.LoadWorstMs).ToString("F1", CultureInfo.InvariantCulture)),12}  {K(f => f.Frames),6:F0}"));
                }
                if (r.GameFirst.Count > 0 && r.MinimalFirst.Count > 0)
                {
                    double min = Median(r.MinimalFirst);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  first frame after process start: fresh folder {Median(r.GameFirst):F0} ms ({Median(r.GameFirst) / min:F2} x the minimal window), returning player {(r.ReturningFirst.Count > 0 ? Median(r.ReturningFirst) : double.NaN):F0} ms ({(r.ReturningFirst.Count > 0 ? Median(r.ReturningFirst) : double.NaN) / min:F2} x); minimal window {min:F0} ms, window check's empty window {Median(r.EmptyFirst):F0} ms; uploaded by the game's first frame {Median(r.FirstUpload):F0} KiB"));
                }
                if (r.CpuRatio.Count > 0)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  CPU at the 60 fps cap: title {Median(r.GameCpu):F0} ms a second, empty window {Median(r.EmptyCpu):F0} ms a second, ratio {Median(r.CpuRatio):F2}"));
            }
            Console.WriteLine($"  screenshots of the last round: {shots}");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    sealed class Results
    {
        public readonly List<double> EmptyFps = new(), EmptyFirst = new(), MinimalFirst = new(), EmptyCpu = new(), GameFirst = new(), ReturningFirst = new(), GameCpu = new(), CpuRatio = new(), FirstUpload = new();
        public readonly Dictionary<string, List<SceneFigures>> Kept = new(), Whole = new();
    }

    /// <param name="Empty">Share of the frames that drew no quad at all.</param>
    /// <param name="Small">Share of the frames that filled less than a tenth of the screen.</param>
    sealed record SceneFigures(double Fps, double MedianMs, double P99Ms, double MaxMs, double Screens, double Batches, double Switches, double LoadWorstMs, int Frames, double Empty, double Small);

    /// <summary>Each scene's figures from one frame log; the worst frame of a load is the longest within
    /// two frames before and half a second after the scene became active. The viewer gives two rows: while it
    /// stands, and while the tour pages it.</summary>
    static IEnumerable<(string label, SceneFigures figures)> Figures(List<FrameRecord> rows)
    {
        int i = 0;
        while (i < rows.Count)
        {
            int start = i;
            string scene = rows[i].Scene;
            while (i < rows.Count && rows[i].Scene == scene) i++;
            var label = Scenes.FirstOrDefault(s => s.scene == scene).label;
            if (label == null) continue;
            double t0 = rows[start].TimeMs;
            var frames = rows.Skip(start).Take(i - start).Where(r => r.Redrawn).ToList();
            double load = 0;
            for (int k = Math.Max(0, start - 2); k < i && rows[k].TimeMs - t0 < 500; k++) load = Math.Max(load, rows[k].IntervalMs);
            if (scene == ViewerScene)
            {
                // A tenth of a second kept clear of each end, for the steps' frames and the screenshot.
                double paging = ViewerStanding * 1000 + 50;
                if (Of(frames.Where(r => r.TimeMs - t0 >= 500 && r.TimeMs - t0 < paging - 100).ToList(), load) is SceneFigures standing)
                    yield return (label, standing);
                if (Of(frames.Where(r => r.TimeMs - t0 >= paging + 100 && r.TimeMs - t0 < paging + ViewerMovesSeconds * 1000 - 100).ToList(), 0) is SceneFigures paged)
                    yield return (ViewerMovingLabel, paged);
                continue;
            }
            if (Of(frames.Where(r => r.TimeMs - t0 >= 500).ToList(), load) is SceneFigures f) yield return (label, f);
        }
    }

    static SceneFigures? Of(List<FrameRecord> settled, double load)
    {
        if (settled.Count < 10) return null;
        var intervals = settled.Select(r => r.IntervalMs).OrderBy(x => x).ToList();
        double span = settled[^1].TimeMs - settled[0].TimeMs;
        return new SceneFigures(
            (settled.Count - 1) / Math.Max(1e-6, span / 1000), Pct(intervals, 0.5), Pct(intervals, 0.99), intervals[^1],
            settled.Average(r => r.Screens), Median(settled.Select(r => (double)r.Batches).ToList()), settled.Max(r => r.TextureSwitches), load, settled.Count,
            settled.Count(r => r.QuadsDrawn == 0) / (double)settled.Count, settled.Count(r => r.Screens < 0.1f) / (double)settled.Count);
    }

    /// <summary>Milliseconds of CPU a second over the log's frames after its first three seconds (in one scene
    /// if named), when start-up work (compiling, first uploads) is over.</summary>
    static double? CpuPerSecond(string log, string? scene)
    {
        if (!File.Exists(log)) return null;
        var rows = FrameLog.Read(log).Where(r => scene == null || r.Scene == scene).ToList();
        if (rows.Count < 2) return null;
        // Counted from the first row that passed the scene filter, so for the title it runs from
        // the first title frame and not from process start.
        double from = rows[0].TimeMs + 3000;
        var steady = rows.Where(r => r.TimeMs >= from).ToList();
        if (steady.Count < 2) return null;
        double span = steady[^1].TimeMs - steady[0].TimeMs;
        // The first row only marks where the span begins, so its CPU is left out: 301 rows of 2 ms
        // over 5 seconds give 600 / 5 = 120 ms a second.
        return span <= 0 ? null : steady.Skip(1).Sum(r => r.CpuMs) / (span / 1000);
    }

    /// <summary>
    /// Nearest rank on an ascending, non-empty list: for 250 values at 0.99, 247.5 rounds up to 248
    /// and index 247 is returned. Nothing is interpolated.
    /// </summary>
    static double Pct(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>
    /// Sorts a copy, so callers may pass lists in any order. An even count averages the middle two
    /// (1, 2, 4, 9 gives 3) and an empty list gives NaN.
    /// </summary>
    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }

    /// <summary>
    /// Reads the pattern's first group from the first match; null means no match, and callers then
    /// record nothing.
    /// </summary>
    static double? Number(string text, string pattern)
    {
        var m = Regex.Match(text, pattern);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// ALSA lines are removed before the last 15 are taken, so sound messages cannot push the
    /// actual error out of view.
    /// </summary>
    static string Tail(string output) => string.Join("\n", output.Split('\n').Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal)).TakeLast(15));

}
