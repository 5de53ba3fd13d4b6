using Porami.Engine.Core;
using Porami.Engine.Input;

namespace Porami.Engine.Scene;

/// <summary>
/// Behaviour attached to a node. Lifecycle: <see cref="OnAttached"/> inside AddComponent; <see cref="Awake"/>
/// once the scene build that added it has returned (so it sees every field the build set, and the whole
/// scene), or at once for a component added outside a scene build; <see cref="Start"/> before its first
/// frame; then <see cref="Update"/> and <see cref="LateUpdate"/> every frame while its node is active (and the
/// overlay pass of a component that draws one), and <see cref="OnDestroy"/> once. Components do no work in constructors.
/// </summary>
public abstract class Component
{
    Node? node;

    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");
    public bool IsAttached => node != null;
    public Transform Transform => Node.Transform;
    public EngineRuntime Engine => Node.Engine;
    public GameTime Time => Engine.Time;
    public InputState Input => Engine.Input;
    /// <summary>The engine's random draws (never a class-wide one: engines side by side must not shift each other).</summary>
    public Rand Rand => Engine.Rand;
    public bool IsDestroyed { get; internal set; }
    internal bool Started { get; set; }
    internal bool Awoken { get; set; }

    /// <summary>A component counts while neither it nor its node has been destroyed.</summary>
    public bool Alive => !IsDestroyed && node != null && !node.IsDestroyed && !node.Engine.IsShutDown;

    public bool Enabled { get; set; } = true;

    internal void Attach(Node owner) => node = owner;

    /// <summary>
    /// Per-frame order among the live components: lower first, equal ones in the order they were added.
    /// Components whose frames must run in a given order say so here rather than by the order they are added.
    /// </summary>
    public virtual int UpdateOrder => 0;

    /// <summary>What the component's node must have as soon as it is added (a layout rect, a voice); no game logic.</summary>
    protected internal virtual void OnAttached() { }
    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body, string? name = null) => Engine.StartRoutine(this, body, name);
    public Routine StartRoutine(string name, IEnumerator<Wait> body) => Engine.StartRoutine(this, body, name);

    /// <summary>Stops every running routine of this component started under that name.</summary>
    public void StopRoutine(string name) => Engine.StopRoutines(this, name);
    public void StopRoutine(Routine? routine) { if (routine != null && routine.Owner == this) routine.Stop(); }
    public void StopAllRoutines() => Engine.StopRoutines(this, null);
}
