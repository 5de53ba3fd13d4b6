using Porami.Engine.Core;
using Porami.Engine.Input;
using Porami.Engine.Platform;

namespace Porami.Engine.Scene;

/// <summary>
/// The runtime: scenes, nodes, components and routines. A host runs one frame at a time with the frame's
/// duration and input (the frame's order is in Hosting/EngineFrame.cs); the engine never reads a real clock.
/// The parts that live in the layers above the scene graph (the frame renderer, the dialogs, the sound, the
/// built-in resources) hang on the runtime as parts, each reached through a property of its own layer.
/// </summary>
public sealed partial class EngineRuntime
{
    readonly List<Node> roots = new();
    readonly List<Component> components = new();
    readonly List<Component> pendingStart = new();
    readonly List<Routine> routines = new();
    readonly List<Node> destroyAtEnd = new();
    readonly List<(Node node, double at)> destroyLater = new();
    string? pendingScene;
    // Components the scene build in progress has added, awoken once it returns.
    List<Component>? building;

    public EngineRuntime(EngineServices services)
    {
        Services = services;
        Input = new InputState(services.Device, () => SceneChangeUnderWay);
    }

    public EngineServices Services { get; }
    public GameTime Time { get; } = new();

    /// <summary>The pixel budget of the pictures the active scene decodes from the bundles (new with each scene).</summary>
    public ScenePictureBudget ScenePictures { get; private set; } = new("(no scene)");
    public InputState Input { get; }
    public SceneRegistry Scenes { get; } = new();
    public string ActiveSceneName { get; private set; } = "";
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    public Platform.AppPaths Paths => Services.Paths;
    public Platform.PreferenceStore Prefs => Services.Prefs;
    public Platform.Device Device => Services.Device;
    public Rand Rand => Services.Rand;

    /// <summary>Screen size in pixels, as the host reports it.</summary>
    public int ScreenWidth => Device.ScreenWidth;
    public int ScreenHeight => Device.ScreenHeight;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public IReadOnlyList<Node> Roots => roots;

    readonly Dictionary<Type, object> parts = new();

    /// <summary>This engine's one part of that type from a layer above the scene graph, made on first use;
    /// each layer reaches its own through a property (engine.Renderer, engine.Audio, ...), never by this.</summary>
    internal T Part<T>(Func<T> make) where T : class
    {
        lock (parts)
        {
            if (parts.TryGetValue(typeof(T), out var part)) return (T)part;
            var made = make();
            parts[typeof(T)] = made;
            return made;
        }
    }

    // ---------------------------------------------------------------- nodes

    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(this, name);
        if (parent != null) node.Transform.SetParent(parent.Transform, false);
        else roots.Add(node);
        return node;
    }

    internal void OnNodeReparented(Node node)
    {
        if (node.Transform.Parent == null) { if (!roots.Contains(node)) roots.Add(node); }
        else roots.Remove(node);
    }

    /// <summary>The first active node of that name in the loaded scenes (kept nodes included).</summary>
    public Node? FindNode(string name, bool includeInactive = false)
    {
        foreach (var root in roots.ToArray())
            foreach (var n in root.SelfAndDescendants(includeInactive))
                if (n.Name == name) return n;
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.Alive && c.Node.ActiveInHierarchy) return t;
        return null;
    }

    public IEnumerable<T> FindObjectsOfType<T>() where T : class
    {
        foreach (var c in Snapshot())
            if (c is T t && c.Alive && c.Node.ActiveInHierarchy) yield return t;
    }

    /// <summary>Destroys the node and its children at the end of this frame.</summary>
    public void Destroy(Node? node)
    {
        if (node == null || node.IsDestroyed) return;
        if (!destroyAtEnd.Contains(node)) destroyAtEnd.Add(node);
    }

    /// <summary>Destroys the node after the given game time.</summary>
    public void Destroy(Node? node, float seconds)
    {
        if (node == null || node.IsDestroyed) return;
        destroyLater.Add((node, Time.TimeSinceStart + seconds));
    }

    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        DestroyComponentNow(component);
    }

    /// <summary>Destroys the node and its children now.</summary>
    public void DestroyImmediate(Node? node)
    {
        if (node == null || node.IsDestroyed) return;
        foreach (var n in node.SelfAndDescendants().Reverse().ToArray())
        {
            foreach (var c in n.Components.ToArray()) DestroyComponentNow(c);
            n.IsDestroyed = true;
        }
        node.Transform.DetachFromParent();
        roots.Remove(node);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        StopRoutines(c, null);
        try { if (c.Awoken) c.OnDestroy(); }
        catch (Exception ex) { Log.Error($"OnDestroy of {c.GetType().Name} failed", ex); }
        components.Remove(c);
        snapshot = inUpdateOrder = null;
        pendingStart.Remove(c);
        c.Node.RemoveComponent(c);
    }

    internal void OnComponentAdded(Component c)
    {
        components.Add(c);
        snapshot = inUpdateOrder = null;
        pendingStart.Add(c);
        if (c is UIRect rect) c.Node.Rect = rect;
        try { c.OnAttached(); }
        catch (Exception ex) { Log.Error($"set-up of {c.GetType().Name} on '{c.Node.Name}' failed", ex); }
        if (building != null) building.Add(c);
        else Awaken(c);
    }

    void Awaken(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Awoken = true;
        try { c.Awake(); }
        catch (Exception ex) { Log.Error($"Awake of {c.GetType().Name} on '{c.Node.Name}' failed", ex); }
    }

    /// <summary>Runs a scene build, then Awake of what it added, in the order added; what an Awake adds awakes at once.</summary>
    void Build(string name)
    {
        var added = building = new List<Component>();
        try { Scenes.Get(name)(this); }
        finally
        {
            building = null;
            foreach (var c in added) Awaken(c);
        }
    }

    // ---------------------------------------------------------------- scenes

    bool leavingScene;

    /// <summary>How many scenes have been loaded; a fade that finds it changed knows another load came first.</summary>
    public int SceneLoadCount { get; private set; }

    /// <summary>
    /// True from the moment a scene change begins (a fade to the next scene starts, or a load is asked for)
    /// until the next scene is loaded. Meanwhile the scene gets no presses, touches or Back keys, so the first
    /// press that starts a change wins and a later one cannot undo what the first one set up.
    /// </summary>
    public bool SceneChangeUnderWay => leavingScene || pendingScene != null;

    /// <summary>Marks the start of a scene change that loads later (a fade); false when one is already under way.</summary>
    public bool BeginSceneChange()
    {
        if (SceneChangeUnderWay) return false;
        leavingScene = true;
        return true;
    }

    /// <summary>Ends a scene change begun with <see cref="BeginSceneChange"/> that will not load after all.</summary>
    public void AbandonSceneChange() => leavingScene = false;

    /// <summary>Replaces the current scene with the named one at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        Scenes.Get(name); // a wrong name is a programming error: fail where it is made
        pendingScene = name;
    }

    /// <summary>Loads the first scene at once (before the first frame).</summary>
    public void LoadSceneNow(string name)
    {
        pendingScene = name;
        ApplyPendingScene();
    }

    /// <summary>Runs the Start of every component added since the last frame now, as the next frame would. A host
    /// that builds the first scene on a worker while its window opens calls it there, so the first frame does not
    /// wait for the scene's own setting up (the database opened, the saved state read).</summary>
    public void StartNewComponents() => RunStarts();

    void ApplyPendingScene()
    {
        if (pendingScene == null) return;
        var name = pendingScene;
        pendingScene = null;
        leavingScene = false;
        SceneLoadCount++;
        foreach (var root in roots.ToArray())
            if (!root.Persistent) DestroyImmediate(root);
        foreach (var r in routines) if (r.Owner.IsDestroyed) r.Stop();
        ActiveSceneName = name;
        ScenePictures = new ScenePictureBudget(name);
        Log.Info("scene: " + name);
        Build(name);
        SceneLoaded?.Invoke(name);
    }

    // ---------------------------------------------------------------- routines

    internal Routine StartRoutine(Component owner, IEnumerator<Wait> body, string? name)
    {
        var r = new Routine(owner, body, name);
        if (!owner.Alive) { r.Stop(); return r; }
        routines.Add(r);
        r.Step(this);
        return r;
    }

    internal void StopRoutines(Component owner, string? name)
    {
        foreach (var r in routines.ToArray())
            if (r.Owner == owner && (name == null || r.Name == name)) r.Stop();
    }

    /// <summary>Routines that have not ended yet (for tests and the developer screen).</summary>
    public IEnumerable<Routine> RunningRoutines => routines.Where(r => !r.IsDone);

    /// <summary>
    /// Work outside the frame (downloads, reads on other threads) that a running routine is waiting for and
    /// that has not finished: what a host that runs faster than real time must let finish.
    /// </summary>
    public IEnumerable<IPendingOperation> AwaitedOutsideWork =>
        routines.Where(r => !r.IsDone).Select(r => r.waiting).OfType<Wait.OperationWait>()
            .Select(w => w.Operation).Where(op => op is not Routine && !op.IsDone).Distinct();

    void RunRoutines(bool endOfFrame)
    {
        foreach (var r in routines.ToArray())
        {
            if (r.IsDone) continue;
            if (!r.Owner.Alive) { r.Stop(); continue; }
            bool ready = endOfFrame ? r.WaitsForEndOfFrame : (!r.WaitsForEndOfFrame && r.ReadyInFramePass(this));
            if (ready) r.Step(this);
        }
        routines.RemoveAll(r => r.IsDone);
    }

    // ---------------------------------------------------------------- frame

    /// <summary>The frame's start: the clock advances, and a scene load asked for earlier takes effect.</summary>
    internal void BeginFrame(float rawDeltaTime)
    {
        Time.Advance(rawDeltaTime);
        ApplyPendingScene();
    }

    /// <summary>The components' part of the frame: Start of those not yet started, Update, the routines that
    /// wait on a frame, seconds or an operation, then LateUpdate.</summary>
    internal void RunComponents()
    {
        RunStarts();
        foreach (var c in InUpdateOrder())
            if (c.Alive && c.Started && c.Enabled && c.Node.ActiveInHierarchy)
            {
                try { c.Update(); }
                catch (Exception ex) { Failed(c, "Update", ex); }
            }
        RunRoutines(false);
        foreach (var c in InUpdateOrder())
            if (c.Alive && c.Started && c.Enabled && c.Node.ActiveInHierarchy)
            {
                try { c.LateUpdate(); }
                catch (Exception ex) { Failed(c, "LateUpdate", ex); }
            }
    }

    /// <summary>The frame's end, once it is drawn: routines waiting for it resume, and the destroys that are due go.</summary>
    internal void EndFrame()
    {
        RunRoutines(true);
        FlushDestroys();
    }

    /// <summary>The live components in the order added.</summary>
    internal IReadOnlyList<Component> Components => components;

    /// <summary>The components in the order added, as a snapshot made again only after one is added or
    /// destroyed; never changed in place, so one added while a pass walks it waits for the next pass.</summary>
    internal Component[] Snapshot() => snapshot ??= components.ToArray();

    Component[]? snapshot;

    /// <summary>The snapshot in update order.</summary>
    Component[] InUpdateOrder()
    {
        if (inUpdateOrder != null) return inUpdateOrder;
        var all = Snapshot();
        foreach (var c in all)
            if (c.UpdateOrder != 0) return inUpdateOrder = all.OrderBy(x => x.UpdateOrder).ToArray(); // stable: ties keep the order added
        return inUpdateOrder = all;
    }

    Component[]? inUpdateOrder;

    void RunStarts()
    {
        // A Start may add components; they start in this same pass, in the order added.
        int guard = 0;
        while (pendingStart.Count > 0 && guard++ < 64)
        {
            var batch = pendingStart.Where(c => c.Alive && c.Node.ActiveInHierarchy).ToArray();
            if (batch.Length == 0) break;
            foreach (var c in batch) pendingStart.Remove(c);
            foreach (var c in batch)
            {
                if (!c.Alive) continue;
                c.Started = true;
                Guard(c, c.Start, "Start");
            }
        }
    }

    static void Guard(Component c, Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { Failed(c, what, ex); }
    }

    // The passes that run every frame call their components directly: a delegate for each would be garbage.
    internal static void Failed(Component c, string what, Exception ex) => Log.Error($"{what} of {c.GetType().Name} on '{c.Node?.Name}' failed", ex);

    void FlushDestroys()
    {
        for (int i = destroyLater.Count - 1; i >= 0; i--)
            if (destroyLater[i].at <= Time.TimeSinceStart + 1e-6) { Destroy(destroyLater[i].node); destroyLater.RemoveAt(i); }
        foreach (var n in destroyAtEnd.ToArray()) DestroyImmediate(n);
        destroyAtEnd.Clear();
    }

    /// <summary>Set once the run is over: everything of this engine then counts as gone, so class-wide
    /// references left behind by it (tests make many engines in one process) are never taken for live ones.</summary>
    public bool IsShutDown { get; private set; }

    public void ShutDown() => IsShutDown = true;

    public void Quit(int exitCode = 0)
    {
        Log.Info($"quit requested (exit code {exitCode})");
        QuitRequested = true;
        ExitCode = exitCode;
    }
}
