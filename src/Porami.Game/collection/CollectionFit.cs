using System.Numerics;
using Porami.Game.Common;

namespace Porami.Game.Collection;

/// <summary>
/// Keeps a collection screen laid out in the 640 x 1136 layout whole on any window shape: the group is
/// scaled (never cropped) to fit the canvas, centred across. A screen with controls at its foot keeps them
/// above the banner strip: its layout line 90 units above the bottom sits on the banner's top edge, and
/// only the part above that line has to fit.
/// </summary>
public sealed class CollectionFit : Component
{
    public static readonly Vector2 Layout = StageLayout.Size;

    /// <summary>Fit the part above the banner strip instead of the whole layout.</summary>
    public bool aboveBanner = true;

    /// <summary>The scale last applied (tests and the look checks read it).</summary>
    public float Scale { get; private set; } = 1f;

    protected override void Start() => Fit();
    protected override void LateUpdate() => Fit();

    void Fit()
    {
        var canvas = Node.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var size = canvas.Size;
        float banner = StageLayout.BANNER_HEIGHT;
        float scale, y;
        if (aboveBanner)
        {
            scale = MathF.Min(size.X / Layout.X, (size.Y - banner) / (Layout.Y - banner));
            // The layout's banner line (the banner's height over its bottom edge) goes onto the canvas's banner line.
            y = -size.Y / 2 + banner - (-Layout.Y / 2 + banner) * scale;
        }
        else
        {
            scale = MathF.Min(size.X / Layout.X, size.Y / Layout.Y);
            y = 0;
        }
        scale = MathF.Max(0.05f, scale);
        Scale = scale;
        var s = new Vector3(scale, scale, 1);
        if (Transform.LocalScale != s) Transform.LocalScale = s;
        var p = new Vector3(0, y, 0);
        if (Transform.LocalPosition != p) Transform.LocalPosition = p;
    }
}
