using System.Numerics;
using S = Porami.Game.Turnaround.TurnaroundSettings;

namespace Porami.Game.Turnaround;

/// <summary>
/// The presses of the turn-around count the moment the finger goes down, so a target that moves on (or
/// jumps) before the finger is lifted is still hit. The topmost control under the finger decides: the round
/// target is a hit, the surface behind it a miss; buttons, windows, the tutorial and the loading cover above
/// them take the press for themselves.
/// </summary>
public sealed class ReturnPressSurface : Component
{
    public override int UpdateOrder => ReturnUpdateOrder.PRESS_SURFACE;

    public Node? tapArea;
    public Node? missSurface;
    public ReturnTapArea? returnTapArea;
    public ReturnMistake? returnMistake;

    protected override void Update()
    {
        if (!Input.PrimaryPressed) return;
        Touch? began = null;
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Began) { began = t; break; }
        if (began is not Touch touch) return;
        var top = TopmostControl(Engine, touch.Position);
        if (top == null) return;
        if (top == tapArea && tapArea != null && OnTarget(tapArea, touch.Position)) returnTapArea?.AreaTap();
        else if (top == missSurface || top == tapArea) returnMistake?.TapMiss();
    }

    /// <summary>Whether a screen point (origin bottom left) lies on the round part of the target.</summary>
    public bool OnTarget(Node area, Vector2 screen)
    {
        var canvas = area.GetComponentInParent<Canvas>();
        if (canvas == null || area.Rect == null) return false;
        var centre = canvas.CanvasToDraw(area.Transform.Position);
        var edge = canvas.CanvasToDraw(area.Transform.TransformPoint(new Vector3(area.Rect.Size.X / 2, 0, 0)));
        float radius = Vector2.Distance(centre, edge) * S.HIT_RADIUS;
        var p = new Vector2(screen.X, Engine.ScreenHeight - screen.Y);
        return Vector2.Distance(centre, p) <= radius;
    }

    /// <summary>The control a press at this screen point (origin bottom left) lands on, as the engine routes presses.</summary>
    public static Node? TopmostControl(EngineRuntime e, Vector2 screen) => e.Renderer.ControlAt(screen);
}
