using Porami.Engine.Core;
using Porami.Engine.Input;
using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>
/// An on-screen control: a press that goes down and comes up on it (while interactable) runs its bound
/// handlers in the order bound. Handlers carry names so that scripts can press "the control bound to
/// GameStart".
/// </summary>
public sealed class UIButton : Component, IPressable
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

    void IPressable.SetPressed(bool down) => pressedDown = down;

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
