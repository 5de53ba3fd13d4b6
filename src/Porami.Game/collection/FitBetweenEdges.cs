using System.Numerics;
using static Porami.Game.Collection.CollectionSettings;

namespace Porami.Game.Collection;

/// <summary>
/// Keeps the list between the hint under the title and the back button, centred, shrunk (never grown) on
/// windows shorter or narrower than the layout, so no entry slips under the title or the banner.
/// </summary>
public sealed class FitBetweenEdges : Component
{
    protected override void Start() => Fit();
    protected override void LateUpdate() => Fit();

    void Fit()
    {
        var canvas = Node.GetComponentInParent<Canvas>();
        var rect = Node.Rect;
        if (canvas == null || rect == null) return;
        var size = canvas.Size;
        float top = size.Y / 2 - LIST_TOP_FROM_TOP, bottom = -size.Y / 2 + LIST_BOTTOM_FROM_BOTTOM;
        float scale = MathF.Min(1f, MathF.Min((top - bottom) / rect.Size.Y, (size.X - 2 * LIST_SIDE_MARGIN) / rect.Size.X));
        scale = MathF.Max(0.1f, scale);
        Transform.LocalScale = new Vector3(scale, scale, 1);
        Transform.LocalPosition = new Vector3(0, (top + bottom) / 2, 0);
    }
}
