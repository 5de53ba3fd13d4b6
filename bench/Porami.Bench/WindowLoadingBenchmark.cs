using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Porami.Engine.Content;
using Porami.Engine.Hosting;
using SkiaSharp;

namespace Porami.Bench;

/// <summary>
/// Loading and memory in the real window (software GL under a private Xvfb unless DISPLAY is set): a whole play
/// of four turn-arounds, whose per-frame log gives each scene's median frame and the worst frame of each scene
/// change, and its peak memory; then a browse of all twelve model pages with the normal content and with a hostile
/// collection bundle (4096 x 4096 PNGs, four of them cut to 257 bytes), peak memory side by side. The whole play
/// runs a second time uncapped (--no-vsync), so the scene changes are also seen without the frame pacing (60 fps,
/// 30 in the pre-download), which otherwise hides a hitch shorter than the paced frame.
/// "--before PROGRAM" runs the whole play with another build of the game as well, for its peak memory.
/// </summary>
sealed class WindowLoadingBenchmark : IBenchmark
{
    public string Name => "window-loading";
    public string Description => "whole play and model-page browse in the window: scene-change frames and peak memory (normal and hostile bundles)";

    const double FrameBudgetMs = 16.7;

    public async Task RunAsync(string[] args)
    {
        string repo = BenchPaths.Repo();
        string game = Path.Combine(repo, "build", "bin", "porami");
        string install = Path.Combine(repo, "build", "install");
        var (content, built) = BenchContent.Find();
        if (!File.Exists(game) || !built) { Console.WriteLine("  skipped: needs build/bin/porami and the built content (run ./test once)"); return; }
        int at = Array.IndexOf(args, "--before");
        string? before = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;

        using var display = await BenchDisplay.OpenAsync(230, 40);
        var env = display.Environment;
        string work = Path.Combine(BenchContent.Scratch, "window-loading");
        Directory.CreateDirectory(work);

        // Both builds write the same per-frame log (--frame-log); an older build's lacks the later columns.
        string frameLog = Path.Combine(work, "frames.csv");
        var playMap = new Dictionary<string, long>();
        var play = RunGame(game, install, content, Path.Combine(work, "play"), WholePlay(), env, frameLog, playMap);
        List<FrameRecord>? beforeRows = null;
        (int code, double peakMiB, string output) old = default;
        var beforeMap = new Dictionary<string, long>();
        string beforeLog = Path.Combine(work, "frames-before.csv");
        if (before != null)
        {
            old = RunGame(before, install, content, Path.Combine(work, "play-before"), WholePlay(), env, beforeLog, beforeMap);
            if (File.Exists(beforeLog)) beforeRows = FrameLog.Read(beforeLog);
        }
        Console.WriteLine($"  whole play (4 turn-arounds), this build: exit {play.code}, peak memory {play.peakMiB:F0} MiB (goal <= 260)");
        if (before != null)
            Console.WriteLine($"  whole play, {before}: exit {old.code}, peak memory {old.peakMiB:F0} MiB; this build / that one = {play.peakMiB / old.peakMiB:F2}");
        if (File.Exists(frameLog)) PrintSceneChanges(FrameLog.Read(frameLog), beforeRows);
        PrintMemoryKinds(repo, env, playMap, before != null ? beforeMap : null);

        string uncappedLog = Path.Combine(work, "frames-uncapped.csv"), beforeUncappedLog = Path.Combine(work, "frames-before-uncapped.csv");
        var uncapped = RunGame(game, install, content, Path.Combine(work, "play-uncapped"), WholePlay(), env, uncappedLog, "--no-vsync");
        List<FrameRecord>? beforeUncapped = null;
        if (before != null)
        {
            RunGame(before, install, content, Path.Combine(work, "play-before-uncapped"), WholePlay(), env, beforeUncappedLog, "--no-vsync");
            if (File.Exists(beforeUncappedLog)) beforeUncapped = FrameLog.Read(beforeUncappedLog);
        }
        Console.WriteLine($"  the same play uncapped (--no-vsync: no 60 or 30 fps pacing), this build: exit {uncapped.code}");
        if (File.Exists(uncappedLog)) PrintSceneChanges(FrameLog.Read(uncappedLog), beforeUncapped, memory: false);

        string hostile = MakeHostileContent(content, Path.Combine(work, "hostile-content"));
        var normal = new List<double>(); var bad = new List<double>();
        for (int round = 0; round < 2; round++)
        {
            normal.Add(Browse(game, install, content, Path.Combine(work, $"browse-normal-{round}"), env));
            bad.Add(Browse(game, install, hostile, Path.Combine(work, $"browse-hostile-{round}"), env));
        }
        Console.WriteLine($"  browse of the twelve model pages: normal {Median(normal):F0} MiB, hostile collection bundle {Median(bad):F0} MiB peak memory; hostile / normal = {Median(bad) / Median(normal):F2} (goal <= 1.5)");
        Console.WriteLine($"  (picture budget of the window's texture cache: {Porami.Engine.Rendering.TextureBudget.Bytes >> 20} MiB)");
    }

    /// <summary>Each scene change's worst frame against the scene's median, this build's and the other's side by side,
    /// then where the memory peaked.</summary>
    static void PrintSceneChanges(List<FrameRecord> rows, List<FrameRecord>? beforeRows, bool memory = true)
    {
        var now = SceneChanges(rows);
        var then = beforeRows != null ? SceneChanges(beforeRows) : null;
        Console.WriteLine(then == null
            ? "  scene change           worst frame   scene median   goal (2 x median + 16.7)   ok"
            : "  scene change           worst frame   scene median   goal (2 x median + 16.7)   ok    other build: worst  median");
        for (int i = 0; i < now.Count; i++)
        {
            var (scene, worst, median) = now[i];
            double goal = 2 * median + FrameBudgetMs;
            string line = $"  {scene,-20} {worst,9:F1} ms {median,11:F2} ms {goal,17:F1} ms   {(worst <= goal ? "yes" : "NO ")}";
            if (then != null && i < then.Count && then[i].scene == scene) line += $"   {then[i].worst,9:F1} ms {then[i].median,6:F1} ms";
            Console.WriteLine(line);
        }
        if (!memory) return;
        Console.WriteLine($"  most picture bytes on the GPU at once: {rows.Max(r => r.PictureBytes) / 1048576.0:F1} MiB; largest upload in one frame: {rows.Max(r => r.UploadBytes) / 1048576.0:F1} MiB");
        PrintMemoryByScene("this build", rows);
        if (beforeRows != null && beforeRows.Any(r => r.ResidentKiB > 0)) PrintMemoryByScene("other build", beforeRows);
    }

    /// <summary>What the resident memory was made of at the whole play's largest resident set seen, beside the
    /// other build's and the minimal window's (a second after its first frame): where the memory over an empty
    /// window goes.</summary>
    static void PrintMemoryKinds(string repo, Dictionary<string, string> env, Dictionary<string, long> play, Dictionary<string, long>? before)
    {
        if (play.Count == 0) return;
        if (before is { Count: > 0 }) ResidentMemoryMap.Print("resident memory by kind at the largest resident set of the play, this build", play, "other build", before);
        else ResidentMemoryMap.Print("resident memory by kind at the largest resident set of the play", play);
        if (MinimalWindow.Publish(repo) is not string minimal) return;
        var psi = new ProcessStartInfo(minimal, "2") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        Thread.Sleep(1500);
        var map = ResidentMemoryMap.Read(p.Id);
        p.WaitForExit();
        if (map.Count > 0) ResidentMemoryMap.Print("the minimal window's, uncapped, 1.5 s after it started", map);
    }

    /// <summary>The largest resident set seen in each scene's frames (the kernel's peak may fall between frames).</summary>
    static void PrintMemoryByScene(string which, List<FrameRecord> rows)
    {
        // A log with no resident figures prints nothing. The check also means there is at least
        // one row for MaxBy below.
        if (!rows.Any(r => r.ResidentKiB > 0)) return;
        var peaks = new List<string>();
        int start = 0;
        // Runs one step past the last row so that the final stretch is closed as well. A scene
        // entered twice gets two entries, in order of play.
        for (int i = 1; i <= rows.Count; i++)
        {
            if (i < rows.Count && rows[i].Scene == rows[start].Scene) continue;
            var run = rows.Skip(start).Take(i - start).ToList();
            peaks.Add($"{run[0].Scene} {run.Max(r => r.ResidentKiB) / 1024.0:F0}");
            start = i;
        }
        var top = rows.MaxBy(r => r.ResidentKiB);
        Console.WriteLine($"  resident memory by scene, {which} (MiB): {string.Join(", ", peaks)}");
        Console.WriteLine($"  {which}: largest resident set {top.ResidentKiB / 1024.0:F0} MiB in {top.Scene} at {top.TimeMs / 1000:F1} s, managed heap then {top.ManagedKiB / 1024.0:F0} MiB, pictures on the GPU {top.PictureBytes / 1048576.0:F1} MiB");
    }

    /// <summary>
    /// Gives one entry per visit to a scene, in order of play. The worst frame belongs to that
    /// visit, while the median is taken over the steady frames of all visits to the same scene. A
    /// scene without any steady frame is left out of the result.
    /// </summary>
    static List<(string scene, double worst, double median)> SceneChanges(List<FrameRecord> all)
    {
        var rows = all.Select(r => (scene: r.Scene, interval: r.IntervalMs)).ToList();
        // A scene's steady frames: those from one second after it began to its end. Its change: the first 15 frames.
        var steady = new Dictionary<string, List<double>>();
        var changes = new List<(string scene, double worst)>();
        // First row of the current stretch. The stretch ends at the row before i, when the scene
        // changes or the rows run out.
        int start = 0;
        for (int i = 1; i <= rows.Count; i++)
        {
            if (i < rows.Count && rows[i].scene == rows[start].scene) continue;
            // Holds only this visit's rows. The worst frame is instead taken from the full list,
            // over the 15 rows after the first, so for a very short scene it reaches into the next
            // one.
            var run = rows.Skip(start).Take(i - start).ToList();
            // The interval of a frame is measured at the next one, so the change's worst frame includes one more.
            changes.Add((run[0].scene, rows.Skip(start).Take(Math.Min(16, rows.Count - start)).Skip(1).Select(r => r.interval).DefaultIfEmpty(0).Max()));
            // Kept by scene name, so a later visit to the same scene adds to the first one's
            // frames.
            if (!steady.TryGetValue(run[0].scene, out var list)) steady[run[0].scene] = list = new List<double>();
            // The start is skipped by count: a stretch of 100 frames gives its last 69, and one of
            // 31 or fewer gives none.
            list.AddRange(run.Skip(Math.Min(run.Count, 31)).Select(r => r.interval));
            start = i;
        }
        var result = new List<(string, double, double)>();
        foreach (var (scene, worst) in changes)
            if (steady.TryGetValue(scene, out var s) && s.Count > 0) result.Add((scene, worst, Median(s)));
        return result;
    }

    internal static string WholePlay()
    {
        var l = new List<string> { "wait-scene Title", "wait 0.6", "press GameStart", "wait-scene GameInfoStandby", "wait 3", "tap 320 568" };
        for (int n = 1; n <= 4; n++)
            l.AddRange(new[]
            {
                "wait-scene PhotoSelectCircle", "wait 3", n % 2 == 0 ? "drag 480 560 200 560 0.4" : "wait 0.1", "wait 2",
                "tap-node SelectButton", "wait-scene Return", "wait 1.2",
                "if-scene Return try tap-node TutorialPanel", "wait 1", "tap-node TapArea",
                "wait-scene Clear|ClearFade|Mistake", "wait 5",
                "if-scene Clear press ClearNextButton", "if-scene ClearFade press ClearNextButton",
                "if-scene Mistake try press MistakeNextButton", "if-scene Mistake try press MistakeTitleButton",
                "wait-scene Quiz|PhotoSelectCircle|Title", "if-scene Quiz wait 3", "if-scene Quiz tap-node Button1",
                "wait-scene QuizResult|PhotoSelectCircle|Title", "if-scene QuizResult wait 3", "if-scene QuizResult press ButtonToNext",
            });
        l.AddRange(new[] { "wait 2", "if-scene QuizResult try press ButtonToSelectScene", "wait-scene Title", "wait 1", "quit" });
        return string.Join("\n", l) + "\n";
    }

    static double Browse(string game, string install, string content, string data, Dictionary<string, string> env)
    {
        DownloadAndUnlockAll(game, install, content, data, env);
        var l = new List<string> { "wait-scene Title", "wait 0.5", "press CollectionStart", "wait-scene CollectionList", "wait 1" };
        foreach (string handler in ModelButtons)
            // At 100 every model's page first shows her secret photo with a dialog (about 4 s in); Enter answers it.
            l.AddRange(new[] { $"press {handler}", "wait-scene Collection_1", "wait 6", "key enter", "wait 1", "press BackCollectionList", "wait-scene CollectionList", "wait 0.5" });
        l.Add("quit");
        var r = RunGame(game, install, content, data, string.Join("\n", l) + "\n", env);
        if (r.code != 0) Console.WriteLine("  the browse run failed:\n" + r.output[^Math.Min(2000, r.output.Length)..]);
        return r.peakMiB;
    }

    /// <summary>The model list's buttons, in order.</summary>
    internal static readonly string[] ModelButtons = ["List1", "List2", "List3", "List4", "List5", "List6", "List7", "List8", "List9", "List10", "Lis11", "List12"];

    /// <summary>Downloads every bundle into a fresh data folder, then unlocks every photo and sets every woman's affinity to 100.</summary>
    internal static void DownloadAndUnlockAll(string game, string install, string content, string data, Dictionary<string, string> env)
    {
        var first = RunGame(game, install, content, data, "wait-scene Title\nwait 0.5\npress GameStart\nwait-scene GameInfoStandby\nwait 3\nquit\n", env);
        if (first.code != 0) Console.WriteLine("  the download run failed:\n" + first.output);
        string db = Directory.GetFiles(data, "photo.db", SearchOption.AllDirectories).First();
        using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE photoTable SET collection = 1; UPDATE groupTable SET enjoyment = 100 WHERE gender = 0 AND groupType = 'normal';";
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>The built content with its collection bundle replaced: every thumbnail a 4096 x 4096 PNG, four cut to 257 bytes.</summary>
    static string MakeHostileContent(string content, string root)
    {
        // Starts from an empty folder, because File.Copy below throws if a target file already
        // exists.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        // Placed beside the content folder, not inside it, so that the loose pictures are not part
        // of what the game is given.
        string images = root + "-images";
        Directory.CreateDirectory(images);
        // At four bytes a pixel, one such picture takes 4096 x 4096 x 4 bytes = 64 MiB once
        // decoded, however small its PNG is. That is the strain this bundle puts on the game.
        using var bitmap = new SKBitmap(4096, 4096);
        // The fixed seed paints the same coloured squares each time, so the bundle is comparable
        // between runs.
        var random = new Random(5);
        // Some texture, so the file is the size of a real hostile bundle's entries rather than a few kilobytes.
        for (int y = 0; y < 4096; y += 64)
            for (int x = 0; x < 4096; x += 64)
            {
                using var paint = new SKPaint { Color = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)) };
                using var canvas = new SKCanvas(bitmap);
                canvas.DrawRect(x, y, 64, 64, paint);
            }
        using var encoded = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        byte[] png = encoded.ToArray();
        // Opened only for its entry names: the new bundle must carry the same names for the game
        // to find its thumbnails.
        var names = Bundle.Open(Path.Combine(content, "AssetBundle_v1.1", "Android", "collection"), verifyContent: false);
        // Picks the pictures to cut and ends as their number. Entries 0, 64, 128 and so on get the
        // first 257 bytes only, so four are cut when there are 193 to 256 names. Ordinal order
        // keeps the choice the same on each run.
        int k = 0;
        foreach (string name in names.Names.Order(StringComparer.Ordinal))
            File.WriteAllBytes(Path.Combine(images, name + ".png"), k++ % 64 == 0 ? png[..257] : png);
        names.Unload(keepLoaded: false);
        // Both platform folders get the same pictures. The other bundles are copied unchanged, so
        // the collection alone sets this content apart from the normal one.
        foreach (string platform in new[] { "Android", "iOS" })
        {
            string folder = Path.Combine(root, "AssetBundle_v1.1", platform);
            Directory.CreateDirectory(folder);
            foreach (string file in Directory.GetFiles(Path.Combine(content, "AssetBundle_v1.1", platform)))
                if (Path.GetFileName(file) != "collection") File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            BundleWriter.Write(images, Path.Combine(folder, "collection"));
        }
        Console.WriteLine($"  hostile collection bundle: {new FileInfo(Path.Combine(root, "AssetBundle_v1.1", "Android", "collection")).Length / 1e6:F1} MB, {k} pictures of 4096 x 4096");
        return root;
    }

    internal static (int code, double peakMiB, string output) RunGame(string game, string install, string content, string data, string script, Dictionary<string, string> env, string? frameLog = null, params string[] extra)
        => RunGame(game, install, content, data, script, env, frameLog, null, extra);

    /// <summary>As <see cref="RunGame(string, string, string, string, string, Dictionary{string, string}, string?, string[])"/>,
    /// filling <paramref name="atLargest"/> with what the resident memory was made of at the largest resident set seen.</summary>
    internal static (int code, double peakMiB, string output) RunGame(string game, string install, string content, string data, string script, Dictionary<string, string> env, string? frameLog, Dictionary<string, long>? atLargest, params string[] extra)
    {
        Directory.CreateDirectory(data);
        string scriptFile = Path.Combine(data, "script.txt");
        File.WriteAllText(scriptFile, script);
        var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data-dir", data, "--install", install, "--content-root", content, "--script", scriptFile, "--seed", "7" }) psi.ArgumentList.Add(a);
        if (frameLog != null) { psi.ArgumentList.Add("--frame-log"); psi.ArgumentList.Add(frameLog); }
        foreach (string a in extra) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        double peak = 0;
        long largest = 0;
        var until = DateTime.UtcNow.AddMinutes(6);
        while (!p.HasExited && DateTime.UtcNow < until)
        {
            peak = Math.Max(peak, PeakKiB(p.Id) / 1024.0);
            // The map is read again only when the resident set has grown by a MiB since the last one read.
            if (atLargest != null && StatusKiB(p.Id, "VmRSS:") is long rss && rss > largest + 1024)
            {
                var map = ResidentMemoryMap.Read(p.Id);
                if (map.Count > 0) { largest = rss; atLargest.Clear(); foreach (var (k, v) in map) atLargest[k] = v; }
            }
            Thread.Sleep(100);
        }
        if (!p.HasExited) { try { p.Kill(true); } catch { } }
        p.WaitForExit();
        return (p.ExitCode, peak, output.Result + err.Result);
    }

    // The kernel's high-water mark of the resident set: the peak, whenever it happened between two looks.
    static long PeakKiB(int pid) => StatusKiB(pid, "VmHWM:") ?? 0;

    static long? StatusKiB(int pid, string field)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return null;
    }

    internal static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
}
