using System.Numerics;
using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>Lays its children out in a grid of equal cells, row by row from the top left.</summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; } = Vector2.Zero;
    /// <summary>Cells per row; 0 fits as many as the rect is wide.</summary>
    public int Columns { get; set; }
    public Vector2 Padding { get; set; } = Vector2.Zero;

    protected internal override void Start() => Arrange();
    protected internal override void LateUpdate() => Arrange();

    /// <summary>Places the active children now (also called every frame).</summary>
    public void Arrange()
    {
        var rect = Node.Rect;
        if (rect == null) return;
        int columns = Columns > 0 ? Columns : Math.Max(1, (int)((rect.Size.X - 2 * Padding.X + Spacing.X) / (CellSize.X + Spacing.X)));
        float left = -rect.Pivot.X * rect.Size.X + Padding.X, top = (1 - rect.Pivot.Y) * rect.Size.Y - Padding.Y;
        int i = 0;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf) continue;
            int row = i / columns, col = i % columns;
            var r = child.Rect;
            if (r != null)
            {
                r.Size = CellSize;
                r.Anchor = rect.Pivot;
            }
            var pos = new Vector2(left + col * (CellSize.X + Spacing.X) + CellSize.X / 2, top - row * (CellSize.Y + Spacing.Y) - CellSize.Y / 2);
            var z = child.Transform.LocalPosition.Z;
            if (new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y) != pos)
                child.Transform.LocalPosition = new Vector3(pos, z);
            i++;
        }
    }
}
