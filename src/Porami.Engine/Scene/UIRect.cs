using System.Numerics;

namespace Porami.Engine.Scene;

/// <summary>
/// Size, pivot and anchor of a node under a canvas. The node's local position is measured from the anchor
/// point in its parent's rect (anchor 0.5, 0.5 = parent centre; 0.5, 0 = parent bottom centre).
/// </summary>
public sealed class UIRect : Component
{
    Vector2 size = new(100, 100);
    Vector2 anchor = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 Size { get => size; set { size = value; if (IsAttached) MarkChildrenDirty(); } }
    public Vector2 Anchor { get => anchor; set { anchor = value; if (IsAttached) Transform.MarkDirty(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; if (IsAttached) MarkChildrenDirty(); } }

    /// <summary>The local position, by its usual name in UI code.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    void MarkChildrenDirty() { foreach (var c in Transform.Children) c.MarkDirty(); }
}
