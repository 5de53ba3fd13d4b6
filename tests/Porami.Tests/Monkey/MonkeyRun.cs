using System.Numerics;
using System.Text.RegularExpressions;
using Porami.Game.Collection;
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.Content;
using Porami.Game.State;
using Porami.Game.Turnaround;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Monkey;

/// <summary>
/// A seeded stream of random input over the whole game in the headless host: taps anywhere, drags, Back keys,
/// presses of whatever controls are on screen (found through the renderer, so every scene is covered,
/// including ones added later), and in the photo viewer mostly what players do there: double taps, pinches,
/// wheel turns and pans at any point. The window changes shape now and then among the shapes players give it.
/// It records every fault it meets: an error logged by a component, a routine or a handler; a crash out of a
/// frame; an error dialog; a scene the player cannot leave; a broken rule of the saved progress.
/// </summary>
public sealed class MonkeyRun : IDisposable
{
    /// <summary>A scene that does not change for this long under input is tried as a player who wants out
    /// would: the Back key, then the controls on screen. Only a scene none of them leaves is stuck.</summary>
    public const double STUCK_SECONDS = 60;
    /// <summary>Presses a player tries at most before calling a scene a dead end, and the frames each is given.</summary>
    const int MAX_LEAVE_TRIES = 60, LEAVE_WAIT_FRAMES = 90;

    /// <summary>The window shapes a desktop player gives the game (the default window, a small landscape
    /// window, the usual laptop and monitor full screens), and the screens of phones.</summary>
    public static readonly (int width, int height)[] DesktopShapes = [(540, 960), (800, 600), (1280, 720), (1920, 1080)];
    public static readonly (int width, int height)[] PhoneShapes = [(540, 960), (720, 1280), (1080, 1920)];

    static readonly Regex ErrorLine = new(
        @"ended by an error|^(Awake|Start|Update|LateUpdate|OnGui|OnDestroy) of .* failed|^press handler .* failed|^dialog handler failed",
        RegexOptions.Compiled);

    readonly Random random;
    GameFixture g;
    readonly MonkeyHand hand;
    readonly string dataDir;
    readonly string? contentBaseUrl;
    readonly List<string> faults = new();
    readonly List<string> trail = new();
    int dialogsSeen;
    readonly int? fullDiskFromEvent;
    public int FailedSaves { get; private set; }
    string scene = "";
    double sceneSince;
    int bundlesSeenLoaded = -1;
    (int width, int height) shape;

    /// <param name="fullDiskFromEvent">From this event on every update fails as on a full disk (an injected
    /// fault): the failed-save window is then expected, everything else still counts as a fault.</param>
    /// <param name="returningPlayer">Start on the save of a player who has played a while (seeded: affinities,
    /// clears and the photos they unlocked, by the game's own rules), so the viewer has photos to open.</param>
    /// <param name="contentBaseUrl">The content server to play against; the test server by default.</param>
    public MonkeyRun(int seed, PlatformKind platform, string? warmCache = null, int? fullDiskFromEvent = null,
        bool returningPlayer = false, string? contentBaseUrl = null)
    {
        this.fullDiskFromEvent = fullDiskFromEvent;
        this.contentBaseUrl = contentBaseUrl;
        Seed = seed;
        Platform = platform;
        random = new Random(seed);
        hand = new MonkeyHand(desktop: platform != PlatformKind.Android);
        dataDir = Path.Combine(Path.GetTempPath(), "porami-monkey-" + Guid.NewGuid().ToString("N")[..12]);
        if (warmCache != null) CopyFolder(warmCache, Path.Combine(dataDir, "data", "bundles"));
        Log.LineWritten += OnLogLine;
        if (returningPlayer) PlayedBefore(new Random(seed * 7919));
        g = Start(seed);
        var shapes = Shapes;
        Resize(shapes[random.Next(shapes.Length)]);
    }

    public int Seed { get; }
    public PlatformKind Platform { get; }
    public int Events { get; private set; }
    public int Starts { get; private set; } = 1;
    public HashSet<string> ScenesVisited { get; } = new();
    /// <summary>Double taps, pinches, wheel turns and pans made in the photo viewer.</summary>
    public int ViewerGestures { get; private set; }
    /// <summary>Shares the game handed to the share sheet (on the desktop, its own share panel).</summary>
    public int Shares { get; private set; }
    /// <summary>Scenes that stood still a minute and were left by a press.</summary>
    public int ScenesLeftByTrying { get; private set; }
    public HashSet<(int width, int height)> ShapesPlayed { get; } = new();
    public IReadOnlyList<string> Faults => faults;
    public string DataDir => g.Dir;

    EngineRuntime E => g.Engine;
    double Now => E.Time.TimeSinceStart;
    (int width, int height)[] Shapes => hand.IsDesktop ? DesktopShapes : PhoneShapes;

    GameFixture Start(int gameSeed)
    {
        var fixture = new GameFixture(Platform, seed: gameSeed, dataDir: dataDir, contentBaseUrl: contentBaseUrl);
        // Pictures the player saves from the share panel go into the run's folder, not the machine's.
        fixture.Engine.Services.Share.Shared += _ =>
        {
            Shares++;
            if (fixture.Engine.FindObjectOfType<SharePanel>() is { picturesFolder: null } panel)
                panel.picturesFolder = Path.Combine(dataDir, "pictures", PicturesFolder.SubFolder);
        };
        return fixture;
    }

    /// <summary>
    /// Writes the progress of a player who has played a while into a fresh save, the way the game's own plays
    /// leave it: each model's affinity in steps of 5 (kept on both her rows), her clear count with that many
    /// rewards of the cycle unlocked (or the whole cycle come round), her turned photos with her first clear,
    /// her special variant from an affinity of 50, her secret at full affinity. At least one model has photos,
    /// so the viewer has something to open.
    /// </summary>
    void PlayedBefore(Random r)
    {
        // Not disposed as a fixture: that would take the save away with its folder.
        var first = new GameFixture(Platform, seed: Seed, dataDir: dataDir, contentBaseUrl: contentBaseUrl);
        try
        {
            first.RunUntilScene(TITLE);
            var sql = SingleInstance.Live(SQLManager.instance) ?? throw new InvalidOperationException("no database at the title");
            var models = sql.NormalDBWithoutMan().Select(m => m.GetString("groupId")).ToList();
            int sure = r.Next(models.Count);
            for (int i = 0; i < models.Count; i++)
            {
                string id = models[i];
                int unlocked = i == sure ? r.Next(2, 7) : r.Next(0, 7);
                int clears = unlocked == 6 ? r.Next(0, 6) : unlocked;
                int enjoyment = 5 * r.Next(0, 21);
                var statements = new List<string>
                {
                    $"UPDATE groupTable SET enjoyment = {enjoyment} WHERE groupId = '{id}'",
                    $"UPDATE groupTable SET clearCount = {clears} WHERE groupId = '{id}' AND groupType = 'normal'",
                };
                foreach (var type in ProgressRules.Rewards.Take(unlocked))
                    statements.Add($"UPDATE photoTable SET collection = 1 WHERE groupId = '{id}' AND groupType = 'normal' AND type = '{type}'");
                if (unlocked > 0)
                    statements.Add($"UPDATE photoTable SET collection = 1 WHERE groupId = '{id}' AND groupType = 'normal' AND type IN ('back', 'return')");
                // Her special variant opens at 50 (the pre-download does it): her secret, kept on both rows, needs it.
                if (enjoyment >= 50)
                    statements.Add($"UPDATE groupTable SET usable = 1 WHERE groupId = '{id}' AND groupType = 'special'");
                if (enjoyment == 100)
                    statements.Add($"UPDATE photoTable SET collection = 1 WHERE groupId = '{id}' AND type = 'secret'");
                sql.ExecuteInTransaction(statements);
            }
            var broken = ProgressInvariants.Broken(sql);
            if (broken.Count > 0) throw new InvalidOperationException("the returning player's save breaks the rules: " + string.Join("; ", broken));
        }
        finally
        {
            first.Running.Dispose();
            Log.DetachFile();
        }
    }

    /// <summary>Plays <paramref name="events"/> random events; stops early at the first fault.</summary>
    public void Play(int events)
    {
        for (int i = 0; i < events && faults.Count == 0; i++)
        {
            if (Events == fullDiskFromEvent) FillTheDisk();
            OneEvent();
            Events++;
            if (E.QuitRequested && faults.Count == 0) Restart();
            for (int idle = random.Next(0, 6); idle > 0; idle--) Frame(hand.Lift(Now));
            LookForADeadEnd();
            if (Events % 250 == 0) CheckDatabase();
        }
        if (faults.Count == 0) CheckDatabase();
    }

    /// <summary>The player puts the device down for a while on whatever is on screen: no input, only the
    /// look for a dead end once the scene has stood still a minute.</summary>
    public void Stand(double seconds)
    {
        for (double until = Now + seconds; Now < until && faults.Count == 0 && !E.QuitRequested;)
        {
            Frame(hand.Lift(Now));
            LookForADeadEnd();
        }
    }

    /// <summary>The game as it runs now, for a test that puts it somewhere before playing.</summary>
    public EngineRuntime Engine => E;

    void LookForADeadEnd()
    {
        if (faults.Count == 0 && !E.QuitRequested && Now - sceneSince > STUCK_SECONDS && !Exempt()) TryToLeave();
        if (E.QuitRequested && faults.Count == 0) Restart();
    }

    void OneEvent()
    {
        // In the viewer players mostly look: zoom in and out, pan, pinch. Elsewhere now and then too.
        bool viewer = scene == COLLECTION_PICTURE;
        if (random.Next(100) < (viewer ? 55 : 4)) { Gesture(viewer); return; }
        int roll = random.Next(100);
        if (roll < 1) Resize(Shapes[random.Next(Shapes.Length)]);
        else if (roll < 50) PressVisibleControl();
        else if (roll < 75) Tap(RandomPoint());
        else if (roll < 87) Drag();
        else if (roll < 93) BackKey();
        else
        {
            int frames = random.Next(10, 120);
            Note("wait " + frames);
            for (int i = 0; i < frames; i++) Frame(hand.Lift(Now));
        }
    }

    void Gesture(bool counted)
    {
        if (counted) ViewerGestures++;
        int roll = random.Next(100);
        if (roll < 40) DoubleTap(RandomPoint());
        else if (roll < 65) Pinch();
        else if (roll < 85 && hand.IsDesktop) WheelTurn();
        else Drag();
    }

    void BackKey()
    {
        Note("back");
        Frame(hand.Lift(Now, back: true));
    }

    /// <summary>The game quit (the phone's Back key on the title, or its quit question answered "Yes" on a
    /// computer): the player starts the game again on the same data.</summary>
    void Restart()
    {
        CheckDatabase();
        g.Running.Dispose();
        Starts++;
        Note("start again");
        g = Start(Seed + Starts);
        Resize(shape);
        scene = "";
        dialogsSeen = 0;
        if (Events >= fullDiskFromEvent) FillTheDisk();
    }

    /// <summary>The player drags the window to another shape (or goes full screen).</summary>
    void Resize((int width, int height) to)
    {
        shape = to;
        ShapesPlayed.Add(to);
        Note($"window {to.width}x{to.height}");
        E.Device.SetWindowSize(to.width, to.height);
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

    /// <summary>
    /// A press as players make them: mostly one of the controls on screen, at random. A question is mostly
    /// answered "No" (a quit answered "Yes" starts the game again; a reset of the save answered "Yes" would leave
    /// the rest of the run on an empty collection). Now and then the player goes back a scene on purpose: the
    /// collection's many photos and names, or the settings' many switches, would otherwise keep the input there.
    /// </summary>
    void PressVisibleControl()
    {
        var targets = Pressable(controlsOnly: random.Next(10) < 7);
        if (E.Dialogs.IsShowing && random.Next(4) != 0 && targets.Where(t => t.node.Name == "DialogNo").ToList() is { Count: > 0 } no)
            targets = no;
        else if (random.Next(8) == 0)
        {
            if (targets.Where(t => IsBackButton(t.node)).ToList() is { Count: > 0 } back) targets = back;
            // A window over the scene (the settings, the share panel, an ad) is closed the way out of it.
            else if (!E.Dialogs.IsShowing && E.FindObjectsOfType<BackClosable>().Any(p => p.Node.ActiveInHierarchy)) { BackKey(); return; }
        }
        PressControl(targets);
    }

    static bool IsBackButton(Node node) =>
        node.GetComponent<UIButton>() is { } b && DesktopBack.BackHandlers.Any(b.IsBoundTo);

    /// <summary>What a finger can press on screen now, where it lands on it (not hidden, not covered by
    /// something else): the controls (nodes with press handlers), or with <paramref name="controlsOnly"/> off
    /// anything else that takes a press too, such as the turn-around's target.</summary>
    List<(Node node, Vector2 at)> Pressable(bool controlsOnly)
    {
        if (g.Host.LastFrame == null) Frame(hand.Lift(Now));
        return E.Renderer.HitNodes.Distinct()
            .Where(n => n.ActiveInHierarchy && (!controlsOnly || n.GetComponent<UIButton>() is { Interactable: true }))
            .Select(n => (node: n, at: E.Renderer.ScreenCenterOf(n)))
            .Where(c => c.at is Vector2 p && p.X >= 0 && p.Y >= 0 && p.X < E.ScreenWidth && p.Y < E.ScreenHeight
                        && E.Renderer.ControlAt(p) == c.node)
            .Select(c => (c.node, c.at!.Value))
            .ToList();
    }

    /// <summary>Presses one of the targets at random; taps anywhere when there is none.</summary>
    void PressControl(List<(Node node, Vector2 at)> targets)
    {
        if (targets.Count == 0) { Tap(RandomPoint()); return; }
        var (node, at) = targets[random.Next(targets.Count)];
        string handlers = node.GetComponent<UIButton>() is { } b ? string.Join(",", b.HandlerNames) : "no handler";
        Note($"press {node.Name} ({handlers})");
        Tap(at, noted: true);
    }

    void Tap(Vector2 p, bool noted = false)
    {
        if (!noted) Note($"tap {p.X:0},{p.Y:0}");
        Frame(hand.Down(Now, p));
        Frame(hand.Lift(Now));
    }

    /// <summary>Two taps on one spot; sometimes the second comes while the zoom of an earlier one still runs.</summary>
    void DoubleTap(Vector2 p)
    {
        int after = random.Next(0, 14);
        Note($"double tap {p.X:0},{p.Y:0}, then {after} frames");
        Frame(hand.Down(Now, p));
        Frame(hand.Lift(Now));
        Frame(hand.Down(Now, p, again: true));
        Frame(hand.Lift(Now));
        for (int i = 0; i < after; i++) Frame(hand.Lift(Now));
    }

    /// <summary>Two fingers opening or closing about a point, quickly or slowly; now and then one finger
    /// stays down after the other lifts and pans on.</summary>
    void Pinch()
    {
        var c = RandomPoint();
        float reach = Math.Max(E.ScreenWidth, E.ScreenHeight) * 0.6f;
        float from = random.NextSingle() * reach, to = random.NextSingle() * reach;
        float angle = random.NextSingle() * MathF.PI;
        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        int steps = random.Next(2, 24);
        bool panAfter = random.Next(10) < 3;
        Note($"pinch {c.X:0},{c.Y:0} from {from:0} to {to:0} px in {steps}{(panAfter ? ", then pan" : "")}");
        // On the desktop the fingers start together at the press point and open from there.
        if (hand.IsDesktop) Frame(hand.Pinch(Now, c, Vector2.Zero));
        for (int i = 0; i <= steps; i++)
            Frame(hand.Pinch(Now, c, along * (from + (to - from) * i / steps)));
        if (panAfter)
        {
            var p = c + along * to;
            var end = RandomPoint();
            for (int i = 1; i <= 6; i++) Frame(hand.Down(Now, Vector2.Lerp(p, end, i / 6f)));
        }
        Frame(hand.Lift(Now));
    }

    /// <summary>A few wheel steps, one frame after another, with the cursor anywhere; the window's pointer
    /// pinches about the cursor for the frames after.</summary>
    void WheelTurn()
    {
        var p = RandomPoint();
        int turns = random.Next(1, 5);
        Note($"wheel at {p.X:0},{p.Y:0}, {turns} turn(s)");
        for (int i = 0; i < turns; i++)
        {
            float steps = random.Next(1, 4) * (random.Next(2) == 0 ? 1 : -1);
            Frame(hand.Wheel(Now, p, steps));
            for (int f = random.Next(0, 4); f > 0; f--) Frame(hand.Lift(Now));
        }
        for (int i = 0; i < 20 && hand.Busy; i++) Frame(hand.Lift(Now));
    }

    void Drag()
    {
        var from = RandomPoint();
        var to = RandomPoint();
        int steps = random.Next(2, 10);
        Note($"drag {from.X:0},{from.Y:0} -> {to.X:0},{to.Y:0} in {steps}");
        for (int i = 0; i <= steps; i++) Frame(hand.Down(Now, Vector2.Lerp(from, to, i / (float)steps)));
        Frame(hand.Lift(Now));
    }

    /// <summary>
    /// The scene has not changed for a minute: try to leave it as a player would, the Back key first, then
    /// each control on screen once (a dialog's among them; what else takes a press after them), each given a
    /// few seconds. A scene one of them leaves (the quit of the title included) was only a page the random
    /// input had not left yet; one none of them leaves is a dead end.
    /// </summary>
    void TryToLeave()
    {
        string from = scene;
        Note($"{from} unchanged for {STUCK_SECONDS} s: trying to leave it");
        var tried = new HashSet<Node>();
        for (int i = 0; i < MAX_LEAVE_TRIES; i++)
        {
            if (i == 0) BackKey();
            else
            {
                var untried = Pressable(controlsOnly: true).Where(t => !tried.Contains(t.node)).ToList();
                if (untried.Count == 0) untried = Pressable(controlsOnly: false).Where(t => !tried.Contains(t.node)).ToList();
                if (untried.Count == 0) break;
                var pick = untried[random.Next(untried.Count)];
                tried.Add(pick.node);
                PressControl([pick]);
            }
            for (int f = 0; f < LEAVE_WAIT_FRAMES && scene == from && faults.Count == 0 && !E.QuitRequested; f++) Frame(hand.Lift(Now));
            if (faults.Count > 0) return;
            if (scene != from || E.QuitRequested) { ScenesLeftByTrying++; return; }
        }
        Fault($"scene {from} did not change for {STUCK_SECONDS} s of game time, and neither the Back key nor a press of any of the {tried.Count} things on screen left it");
    }

    void Frame(InputFrame input)
    {
        if (faults.Count > 0 || E.QuitRequested) return;
        double t = Now - sceneSince;
        // Scenes read their photos on other threads as they start, and the first play downloads the
        // bundles: give that work real time, as a device would.
        if (t < 2 || Downloading) Thread.Sleep(1);
        try { g.Host.RunFrame(input); }
        catch (Exception ex)
        {
            // In a window this ends the game.
            Fault($"the frame threw {ex.GetType().Name}: {ex.Message} {GameFrameOf(ex)}");
            return;
        }
        Watch();
    }

    /// <summary>The innermost frame of the game's own code in the exception's stack, where the fault lies.</summary>
    static string GameFrameOf(Exception ex)
        => ex.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("at Porami.", StringComparison.Ordinal)) ?? "";

    bool Downloading => E.FindObjectOfType<GameInfoStandby>() is { isDLFinish: false };

    void Watch()
    {
        if (E.QuitRequested)
        {
            // The player quit from the title; that is the end of this game, not a fault.
            if (E.ExitCode != 0) Fault($"the game quit with status {E.ExitCode}");
            return;
        }
        if (E.ActiveSceneName != scene)
        {
            scene = E.ActiveSceneName ?? "";
            sceneSince = Now;
            ScenesVisited.Add(scene);
            Note("scene " + scene);
        }

        var history = E.Dialogs.History;
        for (; dialogsSeen < history.Count; dialogsSeen++)
        {
            string shown = history[dialogsSeen];
            Note("dialog " + shown.Replace("\n", " "));
            if (fullDiskFromEvent != null && Languages.Any(t => shown.StartsWith(t.SaveFailedTitle, StringComparison.Ordinal))) FailedSaves++;
            else if (IsErrorDialog(shown)) Fault("error dialog: " + shown.Replace("\n", " "));
        }
    }

    /// <summary>Waiting that is not the game's fault: a download in flight or one more bundle stored since the
    /// last look (a pre-download that neither downloads nor gets on is not exempt), the tutorial's clock.</summary>
    bool Exempt()
    {
        if (E.FindObjectOfType<GameInfoStandby>() is { isDLFinish: false } standby
            && (E.AwaitedOutsideWork.Any() || standby.loadedBundle != bundlesSeenLoaded))
        {
            bundlesSeenLoaded = standby.loadedBundle;
            sceneSince = Now;
            return true;
        }
        if (E.FindObjectOfType<ReturnMistake>() is { isTutorialClosed: false }) { sceneSince = Now; return true; }
        return false;
    }

    /// <summary>The settings switch the game's language at any time: an error is one in either.</summary>
    static readonly GameTexts[] Languages = [JapaneseTexts.Table, EnglishTexts.Table];

    static bool IsErrorDialog(string shown)
    {
        string title = shown.Split(" | ")[0];
        return title.Contains("エラー", StringComparison.Ordinal)
               || Languages.Any(t => title == t.LoadErrorTitle || title == t.NetworkErrorTitle || title == t.ImageErrorTitle
                                     || title == t.SaveFailedTitle || title == t.SaveOpenFailedTitle || title == t.RepairTitle
                                     || title == t.MigrationFailedTitle || title == t.ResetSaveFailedTitle);
    }

    void CheckDatabase()
    {
        // This game's database: the single instance may still be the one of the game before a restart.
        var sql = SingleInstance.IsLive(SQLManager.instance, E) ? SQLManager.instance : null;
        // A game just started opens its database as its first scene starts; one that never does stays on that
        // scene, and the look for a dead end finds it.
        if (sql is not { IsOpen: true })
        {
            if (g.Host.Frames > 0 && E.ActiveSceneName != APP_START) Fault("the database is not open");
            return;
        }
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
        faults.Add($"{what} (seed {Seed}, {Platform}, event {Events}, scene {E.ActiveSceneName}, window {shape.width}x{shape.height})");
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
