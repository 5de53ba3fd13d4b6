using System.Numerics;

namespace Porami.Engine.Input;

/// <summary>Routes a frame's touches to the controls the last drawn frame showed under them: a press goes to
/// the control under the finger when it goes down, and a release over the same control (still interactable)
/// clicks it; a finger that goes down inside a draggable control drags it, and once it has really moved the
/// drag wins and nothing is clicked.</summary>
public sealed class PressDispatch
{
    readonly Dictionary<int, IPressTarget> pressed = new();
    readonly Dictionary<int, Vector2> pressStart = new();

    /// <summary>Pixels a finger may move on a scrollable control and still count as a tap.</summary>
    public const float DragThreshold = 10f;

    public void Dispatch(InputState input, IPressSurface surface)
    {
        foreach (var t in input.RawTouches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began:
                {
                    var node = surface.HitTest(t.Position);
                    if (surface.Frozen) node = null;
                    if (node?.GetComponent<IPressable>() is { } b && b.Interactable) { pressed[t.FingerId] = node; b.SetPressed(true); }
                    else pressed.Remove(t.FingerId);
                    // A drag that begins on an item inside a scroll view drags the view.
                    if (node?.GetComponentInParent<IDragTarget>() is { } dh) { dh.BeginDrag(t); pressStart[t.FingerId] = t.Position; }
                    break;
                }
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    foreach (var dh in surface.DragTargets) dh.MoveDrag(t);
                    // Once the finger has really moved, the drag wins and the control under it is not clicked.
                    if (pressStart.TryGetValue(t.FingerId, out var start) && Vector2.Distance(start, t.Position) > DragThreshold
                        && pressed.Remove(t.FingerId, out var dragged))
                        dragged.GetComponent<IPressable>()?.SetPressed(false);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                {
                    foreach (var dh in surface.DragTargets) dh.EndDrag(t);
                    pressStart.Remove(t.FingerId);
                    if (!pressed.Remove(t.FingerId, out var node)) break;
                    var b = node.GetComponent<IPressable>();
                    b?.SetPressed(false);
                    if (t.Phase == TouchPhase.Ended && !surface.Frozen && b != null && b.Interactable && b.Alive && surface.HitTest(t.Position) == node) b.Click();
                    break;
                }
            }
        }
        if (surface.ModalActive) input.Block();
    }
}
