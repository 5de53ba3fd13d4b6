using System.Numerics;

namespace Porami.Engine.UI;

/// <summary>
/// An on-screen control: a press that goes down and comes up on it (while interactable) runs its bound
/// handlers in the order bound. Handlers carry names so that scripts can press "the control bound to
/// GameStart".
/// </summary>
public sealed class UIButton : Component
{
    readonly List<(string name, Action action)> handlers = new();
    Graphic? target;
    bool pressedDown;

    public bool Interactable { get; set; } = true;
    /// <summary>How much the target graphic darkens while pressed, and its tint while not interactable.</summary>
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.75f);

    public IEnumerable<string> HandlerNames => handlers.Select(h => h.name);

    public UIButton Bind(string handlerName, Action action)
    {
        handlers.Add((handlerName, action));
        return this;
    }

    public void Unbind(string handlerName) => handlers.RemoveAll(h => h.name == handlerName);

    public bool IsBoundTo(string handlerName) => handlers.Any(h => h.name == handlerName);

    protected internal override void OnAttached()
    {
        if (Node.Rect == null) Node.AddComponent<UIRect>();
    }

    protected internal override void Start() => target = Node.GetComponent<Graphic>();

    protected internal override void LateUpdate()
    {
        target ??= Node.GetComponent<Graphic>();
        if (target != null) target.Tint = !Interactable ? DisabledTint : pressedDown ? PressedTint : Color.White;
    }

    internal void SetPressed(bool down) => pressedDown = down;

    /// <summary>Runs the bound handlers as a press would (scripts and tests use it too).</summary>
    public void Click()
    {
        foreach (var (name, action) in handlers.ToArray())
        {
            try { action(); }
            catch (Exception ex) { Log.Error($"press handler {name} on '{Node.Name}' failed", ex); }
        }
    }
}

/// <summary>
/// Receives drags that begin on its node (scroll views build on it). With a <see cref="BeginThreshold"/>
/// the drag begins only once the finger has moved that many pixels, so a tap (or the first tap of a
/// double tap) is never a drag. A disabled handler follows no finger; a drag it was following ends
/// silently.
/// </summary>
public abstract class DragHandler : Component
{
    int? finger;
    int? candidate;
    protected Vector2 DragStart { get; private set; }
    public bool IsDragging => finger != null;

    /// <summary>Pixels the finger must move before the drag begins (0: at once).</summary>
    public float BeginThreshold { get; set; }

    /// <summary>The finger's movement in its last frame of the drag, in pixels (zero while it rested).</summary>
    public Vector2 LastPointerDelta { get; private set; }

    internal void BeginDrag(Touch t)
    {
        if (!Enabled) return;
        DragStart = t.Position;
        LastPointerDelta = Vector2.Zero;
        if (BeginThreshold > 0) { candidate = t.FingerId; return; }
        finger = t.FingerId;
        OnBeginDrag(t);
    }

    internal void MoveDrag(Touch t)
    {
        if (!Enabled) { if (finger == t.FingerId || candidate == t.FingerId) finger = candidate = null; return; }
        if (candidate == t.FingerId && Vector2.Distance(DragStart, t.Position) > BeginThreshold)
        {
            candidate = null;
            finger = t.FingerId;
            OnBeginDrag(t);
        }
        if (finger != t.FingerId) return;
        LastPointerDelta = t.DeltaPosition;
        if (t.Phase == TouchPhase.Moved) OnDrag(t);
    }

    internal void EndDrag(Touch t)
    {
        if (candidate == t.FingerId) candidate = null;
        if (finger != t.FingerId) return;
        finger = null;
        if (Enabled) OnEndDrag(t);
    }

    protected virtual void OnBeginDrag(Touch t) { }
    protected virtual void OnDrag(Touch t) { }
    protected virtual void OnEndDrag(Touch t) { }
}
