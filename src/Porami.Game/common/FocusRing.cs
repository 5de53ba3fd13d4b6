using System.Numerics;

namespace Porami.Game.Common;

/// <summary>
/// Menus without a mouse: Tab and the arrow keys (or a gamepad's D-pad and stick) move a visible ring over the
/// buttons the player could press now, in reading order (top to bottom, then left to right); Enter, Space or A
/// presses the one in the ring. The ring shows from the first such key and hides at the next touch or click.
/// Buttons beneath a window or dialog are not visited, as they cannot be pressed; pictures the player must hit
/// themselves (the turn-around's tap area) are no buttons and stay a pointer's skill.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>Centres closer than this (pixels) in height count as one row.</summary>
    const float ROW = 12;
    static readonly Vector2 Margin = new(18, 18);

    Node? focused;
    Image? ring;

    public Node? Focused => focused is { IsDestroyed: false } ? focused : null;
    public bool RingShown => ring is { Alive: true } && ring.Node.ActiveInHierarchy && Focused != null;

    protected override void Update()
    {
        if (Input.PrimaryPressed) { HideRing(); return; }
        if (Engine.SceneChangeUnderWay) return;
        if (focused != null && !Reachable(focused)) { focused = null; HideRing(); }

        bool leftRightTurns = Engine.FindObjectOfType<KeepsLeftRight>() != null;
        int move = 0;
        if (Input.KeyDown(GameKey.Tab) || Input.KeyDown(GameKey.Down)) move = 1;
        else if (Input.KeyDown(GameKey.BackTab) || Input.KeyDown(GameKey.Up)) move = -1;
        else if (Input.KeyDown(GameKey.Right) || Input.KeyDown(GameKey.Left))
        {
            int dir = Input.KeyDown(GameKey.Right) ? 1 : -1;
            if (Focused?.GetComponent<IFocusSteps>() is { } steps && RingShown) steps.Step(dir);
            else if (!leftRightTurns) move = dir;
        }
        if (move != 0) { Move(move); return; }

        if (Input.KeyDown(GameKey.Enter) || Input.KeyDown(GameKey.Space))
        {
            var target = RingShown ? Focused : DefaultTarget();
            if (target?.GetComponent<UIButton>() is { } b && b.Interactable) b.Click();
        }
    }

    void Move(int step)
    {
        var order = Candidates();
        if (order.Count == 0) return;
        int at = Focused != null ? order.IndexOf(Focused) : -1;
        // The first key shows the ring where the focus was, or on the first (last) button.
        int next = !RingShown && at >= 0 ? at : at < 0 ? (step > 0 ? 0 : order.Count - 1) : (at + step + order.Count) % order.Count;
        Focus(order[next]);
    }

    void Focus(Node node)
    {
        focused = node;
        if (ring == null || !ring.Alive) ring = Ui.Image(node, "FocusRing", UiSkin.FocusRing(), Vector2.One, default, sliced: true);
        else ring.Node.SetParent(node);
        ring.Node.Transform.LocalPosition = Vector3.Zero;
        ring.Node.Transform.LocalScale = Vector3.One;
        ring.Rect.Size = (node.Rect?.Size ?? new Vector2(96, 96)) + Margin;
        ring.Node.SetActive(true);
    }

    void HideRing()
    {
        if (ring is { Alive: true }) ring.Node.SetActive(false);
    }

    /// <summary>The buttons the player could press now, in reading order.</summary>
    public List<Node> Candidates()
    {
        var found = new List<(Node node, Vector2 at)>();
        foreach (var node in Engine.Renderer.HitNodes.Distinct())
        {
            bool control = node.GetComponent<UIButton>() is { Interactable: true, Enabled: true } || node.GetComponent<Focusable>() != null;
            if (!control || !Reachable(node)) continue;
            found.Add((node, Engine.Renderer.ScreenCenterOf(node)!.Value));
        }
        found.Sort((a, b) => MathF.Abs(a.at.Y - b.at.Y) > ROW ? b.at.Y.CompareTo(a.at.Y) : a.at.X.CompareTo(b.at.X));
        return found.Select(f => f.node).ToList();
    }

    /// <summary>Shown, and the control a press at its centre lands on (nothing covers it).</summary>
    bool Reachable(Node node)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return false;
        if (Engine.Renderer.ScreenCenterOf(node) is not { } at) return false;
        var hit = Engine.Renderer.ControlAt(at);
        for (var n = hit; n != null; n = n.Parent)
            if (n == node) return true;
        return false;
    }

    Node? DefaultTarget()
    {
        foreach (var d in Engine.FindObjectsOfType<DefaultButton>())
            if (Reachable(d.Node)) return d.Node;
        return null;
    }
}
