using System.Numerics;
using Porami.Engine.Input;
using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>
/// Receives drags that begin on its node (scroll views build on it). With a <see cref="BeginThreshold"/>
/// the drag begins only once the finger has moved that many pixels, so a tap (or the first tap of a
/// double tap) is never a drag. A disabled handler follows no finger; a drag it was following ends
/// silently.
/// </summary>
public abstract class DragHandler : Component, IDragTarget
{
    int? finger;
    int? candidate;
    protected Vector2 DragStart { get; private set; }
    public bool IsDragging => finger != null;

    /// <summary>Pixels the finger must move before the drag begins (0: at once).</summary>
    public float BeginThreshold { get; set; }

    /// <summary>The finger's movement in its last frame of the drag, in pixels (zero while it rested).</summary>
    public Vector2 LastPointerDelta { get; private set; }

    void IDragTarget.BeginDrag(Touch t)
    {
        if (!Enabled) return;
        DragStart = t.Position;
        LastPointerDelta = Vector2.Zero;
        if (BeginThreshold > 0) { candidate = t.FingerId; return; }
        finger = t.FingerId;
        OnBeginDrag(t);
    }

    void IDragTarget.MoveDrag(Touch t)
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

    void IDragTarget.EndDrag(Touch t)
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
