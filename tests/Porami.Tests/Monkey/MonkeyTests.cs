using System.Globalization;
using Porami.Game.Collection;
using Porami.Game.State;
using Porami.Engine.Platform;
using Xunit.Abstractions;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Monkey;

/// <summary>
/// Random input over every scene, seeded so that a failure replays, each run on the save of a player who has
/// played a while, on the desktop and on Android, each once on the normal content and once on content whose
/// every picture is a 4096 x 4096 PNG: by default 3,600 events, 1,500 for each run on the normal content and
/// 300 on the large pictures; and 1,000 more with the disk filling part-way. PORAMI_MONKEY_EVENTS sets the
/// total of the four runs, shared out the same way, for a long run (see README). Each run is a test of its own, so ./test runs the four in four processes.
/// </summary>
[Collection("Serial")]
public sealed class MonkeyTests(ITestOutputHelper output)
{
    public const int DEFAULT_EVENTS = 3600;
    const int PROGRESS_EVENTS = 10000;

    /// <summary>Shares of the total: a run on 4096 px pictures spends about five times as long on an event
    /// (every photo it opens is decoded from a 4096 x 4096 PNG), so it gets a fifth of a normal run's events
    /// and the four runs take about as long as each other.</summary>
    const int NORMAL_SHARE = 5, LARGE_SHARE = 1, SHARES = 2 * NORMAL_SHARE + 2 * LARGE_SHARE;

    static int TotalEvents =>
        int.TryParse(Environment.GetEnvironmentVariable("PORAMI_MONKEY_EVENTS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : DEFAULT_EVENTS;

    static int EventsPerRun(bool largePictures) =>
        (int)(((long)TotalEvents * (largePictures ? LARGE_SHARE : NORMAL_SHARE) + SHARES - 1) / SHARES);

    /// <summary>The bundles downloaded once, copied into every run's cache so that runs spend their events playing.</summary>
    static readonly Lazy<string> WarmCache = new(() => Warm(null, "porami-monkey-cache-"));
    static readonly Lazy<string> WarmLargeCache = new(() => Warm(LargePictureContent.ServerBase(), "porami-monkey-large-cache-"));

    static string Warm(string? contentBaseUrl, string prefix)
    {
        using var g = new GameFixture(contentBaseUrl: contentBaseUrl);
        g.PlayToSelection();
        g.LetBundlesBeStored();
        // One copy per test process, gone when the process ends (a copy of the large pictures is 200 MB); copies
        // left by processes that were killed are swept away here.
        SweepCopiesOfEndedProcesses(prefix);
        string copy = Path.Combine(Path.GetTempPath(), prefix + Environment.ProcessId);
        if (Directory.Exists(copy)) Directory.Delete(copy, true);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(copy, true); } catch (IOException) { } };
        string bundles = Path.Combine(g.Dir, "data", "bundles");
        foreach (var file in Directory.GetFiles(bundles, "*", SearchOption.AllDirectories))
        {
            // A bundle still being written back is a hidden part file that is renamed away at any moment.
            if (Path.GetFileName(file).StartsWith('.')) continue;
            string target = Path.Combine(copy, Path.GetRelativePath(bundles, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    static void SweepCopiesOfEndedProcesses(string prefix)
    {
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), prefix + "*"))
        {
            if (!int.TryParse(Path.GetFileName(dir)[prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            bool running;
            try { using var p = System.Diagnostics.Process.GetProcessById(pid); running = !p.HasExited; }
            catch (ArgumentException) { running = false; }
            if (!running) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(11)]
    public void Random_input_over_every_scene_on_the_desktop_finds_no_fault(int seed) => Play(PlatformKind.Linux, seed, largePictures: false);

    [Theory]
    [InlineData(12)]
    public void Random_input_over_every_scene_on_the_desktop_with_4096_px_pictures_finds_no_fault(int seed) => Play(PlatformKind.Linux, seed, largePictures: true);

    [Theory]
    [InlineData(21)]
    public void Random_input_over_every_scene_as_android_finds_no_fault(int seed) => Play(PlatformKind.Android, seed, largePictures: false);

    [Theory]
    [InlineData(22)]
    public void Random_input_over_every_scene_as_android_with_4096_px_pictures_finds_no_fault(int seed) => Play(PlatformKind.Android, seed, largePictures: true);

    void Play(PlatformKind platform, int seed, bool largePictures)
    {
        using var run = new MonkeyRun(seed, platform, largePictures ? WarmLargeCache.Value : WarmCache.Value, returningPlayer: true,
            contentBaseUrl: largePictures ? LargePictureContent.ServerBase() : null);
        int events = EventsPerRun(largePictures);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A long run tells how far it has got as it goes, in build/test-logs/monkey-<platform>-<seed>.log.
        string progress = Path.Combine(Repo.BuildDir, "test-logs", $"monkey-{platform}-{seed}.log".ToLowerInvariant());
        Directory.CreateDirectory(Path.GetDirectoryName(progress)!);
        File.WriteAllText(progress, $"{events} events to play{(largePictures ? ", 4096 px pictures" : "")}\n");
        while (run.Events < events && run.Faults.Count == 0)
        {
            run.Play(Math.Min(PROGRESS_EVENTS, events - run.Events));
            File.AppendAllText(progress, $"{run.Events} events, {clock.Elapsed.TotalMinutes:0.0} min, {run.Starts} start(s), {run.ViewerGestures} gestures in the viewer"
                                         + (run.Faults.Count > 0 ? ": " + run.Faults[0] : "") + "\n");
        }
        output.WriteLine($"{platform} seed {seed}{(largePictures ? " (4096 px pictures)" : "")}: {run.Events} events, {run.Starts} start(s), {clock.Elapsed.TotalSeconds:0.0} s; "
                         + $"{run.ViewerGestures} gestures in the viewer, {run.Shares} share(s), {run.ScenesLeftByTrying} still scene(s) left by trying; "
                         + $"windows: {string.Join(", ", run.ShapesPlayed.Select(s => $"{s.width}x{s.height}"))}; scenes: {string.Join(", ", run.ScenesVisited.Order())}");
        Assert.True(run.Faults.Count == 0, string.Join("\n", run.Faults) + "\nlast steps:\n" + run.Trail);
        Assert.Equal(events, run.Events);
        // The input reaches where players go, or the run proves little: the viewer (and plays with it) and more
        // than one window shape; on the normal content, with its longer run, a play, the profile and a share too.
        Assert.Contains(COLLECTION_PICTURE, run.ScenesVisited);
        Assert.True(run.ViewerGestures > 0, "no gesture was made in the viewer");
        Assert.True(run.ShapesPlayed.Count > 1, "the window kept one shape");
        if (largePictures) return;
        Assert.Contains(PHOTO_SELECT_CIRCLE, run.ScenesVisited);
        Assert.Contains(COLLECTION_PROFILE, run.ScenesVisited);
        Assert.True(run.Shares > 0, "nothing was shared");
    }

    /// <summary>A check of the save that falls between a start and the game's first frame finds no database
    /// yet: that is the start, not a fault (the soak met it after 625 starts, at a start on an event that is a
    /// multiple of 250).</summary>
    [Fact]
    public void A_check_of_the_save_before_the_first_frame_of_a_start_is_no_fault()
    {
        using var run = new MonkeyRun(43, PlatformKind.Android, WarmCache.Value);
        run.Play(0);
        Assert.True(run.Faults.Count == 0, string.Join("\n", run.Faults));
        run.Play(50);
        Assert.True(run.Faults.Count == 0, string.Join("\n", run.Faults) + "\nlast steps:\n" + run.Trail);
    }

    /// <summary>A model page with nothing unlocked has nothing to open, but its Back button works: a player
    /// leaves it. The same page with every control dead is a dead end.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_still_page_is_stuck_only_when_neither_the_back_key_nor_a_control_leaves_it(bool controlsWork)
    {
        using var run = new MonkeyRun(41, PlatformKind.Linux, WarmCache.Value);
        var e = run.Engine;
        var data = SingleInstance.Live(CollectionData.instance)!;
        var model = ScrollController.Models.First(m => m.GroupId == "A");
        (data.groupID, data.modelName, data.enjoyment) = ("A", model.KeyName, 0);
        e.LoadSceneNow(COLLECTION_1);
        run.Stand(1);
        Assert.Equal(COLLECTION_1, e.ActiveSceneName);
        if (!controlsWork)
            foreach (var button in e.FindObjectsOfType<UIButton>()) button.Interactable = false;

        run.Stand(MonkeyRun.STUCK_SECONDS + 10);

        if (controlsWork)
        {
            Assert.True(run.Faults.Count == 0, string.Join("\n", run.Faults) + "\nlast steps:\n" + run.Trail);
            Assert.Equal(1, run.ScenesLeftByTrying);
            Assert.NotEqual(COLLECTION_1, e.ActiveSceneName);
        }
        else
        {
            var fault = Assert.Single(run.Faults);
            Assert.Contains($"scene {COLLECTION_1} did not change", fault);
        }
    }

    [Fact]
    public void With_the_disk_full_part_way_every_failed_save_is_told_and_nothing_is_stuck_or_half_stored()
    {
        using var run = new MonkeyRun(31, PlatformKind.Linux, WarmCache.Value, fullDiskFromEvent: 150);
        // Random input reaches a save only now and then: go on (up to 4,000 events) until one has been met.
        for (int round = 0; round < 4 && run.FailedSaves == 0 && run.Faults.Count == 0; round++) run.Play(1000);
        output.WriteLine($"full disk from event 150: {run.Events} events, {run.FailedSaves} failed save(s); scenes: {string.Join(", ", run.ScenesVisited.Order())}");
        Assert.True(run.Faults.Count == 0, string.Join("\n", run.Faults) + "\nlast steps:\n" + run.Trail);
        Assert.True(run.FailedSaves > 0, "no save was tried after the disk filled");
    }
}
