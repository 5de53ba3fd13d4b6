using System.Numerics;
using System.Text.RegularExpressions;
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Engine.UI;
using Porami.Game.Content;
using Porami.Game.Shell;
using Porami.Game.State;
using Porami.Game.Turnaround;
using Porami.Tests.Game;

namespace Porami.Tests.Monkey;

/// <summary>
/// A seeded stream of random input over the whole game in the headless host: taps anywhere, drags, Back keys,
/// and presses of whatever controls are on screen (found through the renderer, so every scene is covered,
/// including ones added later). It records every fault it meets: an error logged by a component, a routine or
/// a handler; an error dialog; a scene that stays put for a minute of game time under input; a broken rule of
/// the saved progress.
/// </summary>
public sealed class MonkeyRun : IDisposable
{
    /// <summary>A scene that does not change for this long under input is stuck.</summary>
    public const double STUCK_SECONDS = 60;

    static readonly Regex ErrorLine = new(
        @"ended by an error|^(Awake|Start|Update|LateUpdate|OnGui|OnDestroy) of .* failed|^press handler .* failed|^dialog handler failed",
        RegexOptions.Compiled);

    readonly Random random;
    GameFixture g;
    readonly string dataDir;
    readonly List<string> faults = new();
    readonly List<string> trail = new();
    int dialogsSeen;
    readonly int? fullDiskFromEvent;
    public int FailedSaves { get; private set; }
    string scene = "";
    double sceneSince;

    /// <param name="fullDiskFromEvent">From this event on every update fails as on a full disk (an injected
    /// fault): the failed-save window is then expected, everything else still counts as a fault.</param>
    public MonkeyRun(int seed, PlatformKind platform, string? warmCache = null, int? fullDiskFromEvent = null)
    {
        this.fullDiskFromEvent = fullDiskFromEvent;
        Seed = seed;
        Platform = platform;
        random = new Random(seed);
        dataDir = Path.Combine(Path.GetTempPath(), "porami-monkey-" + Guid.NewGuid().ToString("N")[..12]);
        if (warmCache != null) CopyFolder(warmCache, Path.Combine(dataDir, "data", "bundles"));
        Log.LineWritten += OnLogLine;
        g = new GameFixture(platform, seed: seed, dataDir: dataDir);
    }

    public int Seed { get; }
    public PlatformKind Platform { get; }
    public int Events { get; private set; }
    public int Starts { get; private set; } = 1;
    public HashSet<string> ScenesVisited { get; } = new();
    public IReadOnlyList<string> Faults => faults;
    public string DataDir => g.Dir;

    EngineRuntime E => g.Engine;

    /// <summary>Plays <paramref name="events"/> random events; stops early at the first fault.</summary>
    public void Play(int events)
    {
        for (int i = 0; i < events && faults.Count == 0; i++)
        {
            if (Events == fullDiskFromEvent) FillTheDisk();
            OneEvent();
            Events++;
            if (E.QuitRequested && faults.Count == 0) Restart();
            for (int idle = random.Next(0, 6); idle > 0; idle--) Frame(new InputFrame());
            if (Events % 250 == 0) CheckDatabase();
        }
        if (faults.Count == 0) CheckDatabase();
    }

    void OneEvent()
    {
        int roll = random.Next(100);
        if (roll < 50) PressVisibleControl();
        else if (roll < 75) Tap(RandomPoint());
        else if (roll < 87) Drag();
        else if (roll < 93) { Note("back"); Frame(new InputFrame { BackKeyDown = true }); }
        else
        {
            int frames = random.Next(10, 120);
            Note("wait " + frames);
            for (int i = 0; i < frames; i++) Frame(new InputFrame());
        }
    }

    /// <summary>The title quits on the Back key: the player starts the game again on the same data.</summary>
    void Restart()
    {
        CheckDatabase();
        g.Running.Dispose();
        Starts++;
        Note("start again");
        g = new GameFixture(Platform, seed: Seed + Starts, dataDir: dataDir);
        scene = "";
        dialogsSeen = 0;
        if (Events >= fullDiskFromEvent) FillTheDisk();
    }

    void FillTheDisk()
    {
        Note("the disk is full from here on");
        g.Host.RunFrame();
        var sql = SingleInstance.Live(SQLManager.instance);
        if (sql == null) { Fault("no database to fill"); return; }
        // A model at 50 makes every game start write (her special variant), so the full disk is met for sure.
        sql.Execute("UPDATE groupTable SET enjoyment = 50 WHERE groupId = 'A'");
        sql.BeforeStatement = statement =>
        {
            if (statement.StartsWith("UPDATE", StringComparison.OrdinalIgnoreCase))
                throw new Microsoft.Data.Sqlite.SqliteException("database or disk is full", 13);
        };
    }

    Vector2 RandomPoint() => new(random.NextSingle() * E.ScreenWidth, random.NextSingle() * E.ScreenHeight);

    void PressVisibleControl()
    {
        if (g.Host.LastFrame == null) Frame(new InputFrame());
        // Mostly the controls (nodes with press handlers), sometimes anything else that takes a press, such as
        // the turn-around's target; always where a finger lands on it: not hidden, not covered by something else.
        bool controlsOnly = random.Next(10) < 7;
        var targets = E.Renderer.HitNodes.Distinct()
            .Where(n => n.ActiveInHierarchy && (!controlsOnly || n.GetComponent<UIButton>() is { Interactable: true }))
            .Select(n => (node: n, at: E.Renderer.ScreenCenterOf(n)))
            .Where(c => c.at is Vector2 p && p.X >= 0 && p.Y >= 0 && p.X < E.ScreenWidth && p.Y < E.ScreenHeight
                        && E.Renderer.ControlAt(p) == c.node)
            .ToList();
        if (targets.Count == 0) { Tap(RandomPoint()); return; }
        var (node, at) = targets[random.Next(targets.Count)];
        string handlers = node.GetComponent<UIButton>() is { } b ? string.Join(",", b.HandlerNames) : "no handler";
        Note($"press {node.Name} ({handlers})");
        Tap(at!.Value, noted: true);
    }

    void Tap(Vector2 p, bool noted = false)
    {
        if (!noted) Note($"tap {p.X:0},{p.Y:0}");
        Frame(new InputFrame().With(0, p.X, p.Y));
        Frame(new InputFrame { MousePosition = p });
    }

    void Drag()
    {
        var from = RandomPoint();
        var to = RandomPoint();
        int steps = random.Next(2, 10);
        Note($"drag {from.X:0},{from.Y:0} -> {to.X:0},{to.Y:0} in {steps}");
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Frame(new InputFrame().With(0, p.X, p.Y));
        }
        Frame(new InputFrame { MousePosition = to });
    }

    void Frame(InputFrame input)
    {
        if (faults.Count > 0 || E.QuitRequested) return;
        double t = E.Time.TimeSinceStart - sceneSince;
        // Scenes read their photos on other threads as they start, and the first play downloads the
        // bundles: give that work real time, as a device would.
        if (t < 2 || Downloading) Thread.Sleep(1);
        g.Host.RunFrame(input);
        Watch();
    }

    bool Downloading => E.FindObjectOfType<GameInfoStandby>() is { isDLFinish: false };

    void Watch()
    {
        if (E.QuitRequested)
        {
            // The title quits on the Back key; that is the end of this run, not a fault.
            if (E.ExitCode != 0) Fault($"the game quit with status {E.ExitCode}");
            return;
        }
        if (E.ActiveSceneName != scene)
        {
            scene = E.ActiveSceneName ?? "";
            sceneSince = E.Time.TimeSinceStart;
            ScenesVisited.Add(scene);
            Note("scene " + scene);
        }
        else if (E.Time.TimeSinceStart - sceneSince > STUCK_SECONDS && !Exempt())
        {
            Fault($"scene {scene} did not change for {STUCK_SECONDS} s of game time under input");
        }

        var history = E.Dialogs.History;
        for (; dialogsSeen < history.Count; dialogsSeen++)
        {
            string shown = history[dialogsSeen];
            Note("dialog " + shown.Replace("\n", " "));
            if (fullDiskFromEvent != null && shown.StartsWith(JapaneseTexts.Table.SaveFailedTitle, StringComparison.Ordinal)) FailedSaves++;
            else if (IsErrorDialog(shown)) Fault("error dialog: " + shown.Replace("\n", " "));
        }
    }

    /// <summary>Waiting that is not the game's fault: downloads still running, the tutorial's clock.</summary>
    bool Exempt()
    {
        if (Downloading) { sceneSince = E.Time.TimeSinceStart; return true; }
        if (E.FindObjectOfType<ReturnMistake>() is { isTutorialClosed: false }) { sceneSince = E.Time.TimeSinceStart; return true; }
        return false;
    }

    static bool IsErrorDialog(string shown)
    {
        string title = shown.Split(" | ")[0];
        return title.Contains("エラー", StringComparison.Ordinal) || title == JapaneseTexts.Table.SaveFailedTitle
               || title == JapaneseTexts.Table.RepairTitle || title == JapaneseTexts.Table.MigrationFailedTitle;
    }

    void CheckDatabase()
    {
        var sql = SingleInstance.Live(SQLManager.instance);
        if (sql == null || !sql.IsOpen) { Fault("the database is not open"); return; }
        // The checks read; the injected fault fails only updates.
        foreach (var rule in ProgressInvariants.Broken(sql)) Fault("database: " + rule);
    }

    void OnLogLine(string message)
    {
        if (ErrorLine.IsMatch(message)) lock (faults) Fault("logged: " + message.Split('\n')[0]);
    }

    void Fault(string what)
    {
        if (faults.Count > 0) return;
        faults.Add($"{what} (seed {Seed}, {Platform}, event {Events}, scene {E.ActiveSceneName})");
    }

    void Note(string what)
    {
        trail.Add($"{Events}: {what}");
        if (trail.Count > 40) trail.RemoveAt(0);
    }

    /// <summary>The last steps before the end of the run, to replay a fault by hand.</summary>
    public string Trail => string.Join("\n", trail);

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLogLine;
        g.Dispose();
    }
}
