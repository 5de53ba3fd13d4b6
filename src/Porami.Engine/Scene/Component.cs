namespace Porami.Engine;

/// <summary>
/// Behaviour attached to a node. Lifecycle: <see cref="Awake"/> when added, <see cref="Start"/> before
/// its first frame, then <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="OnGui"/> every frame
/// while its node is active, and <see cref="OnDestroy"/> once. Components do no work in constructors.
/// </summary>
public abstract class Component
{
    Node? node;

    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");
    public bool IsAttached => node != null;
    public Transform Transform => Node.Transform;
    public Engine Engine => Node.Engine;
    public GameTime Time => Engine.Time;
    public InputState Input => Engine.Input;
    public bool IsDestroyed { get; internal set; }
    internal bool Started { get; set; }
    internal bool Awoken { get; set; }

    /// <summary>A component counts while neither it nor its node has been destroyed.</summary>
    public bool Alive => !IsDestroyed && node != null && !node.IsDestroyed && !node.Engine.IsShutDown;

    public bool Enabled { get; set; } = true;

    internal void Attach(Node owner) => node = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGui(Gui gui) { }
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
