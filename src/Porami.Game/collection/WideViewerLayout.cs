using System.Numerics;

namespace Porami.Game.Collection;

/// <summary>
/// The viewer uses a window wider than tall whole: the photo keeps the window's full height, the pages beside it
/// show to the left and right, and drags, pinches and double taps count anywhere in the window. The layout's mask
/// and the pager's view reach across the whole canvas while the window is wide and go back to the layout's own
/// size once it is tall again (every other scene keeps to the portrait area).
/// </summary>
public sealed class WideViewerLayout : Component
{
    /// <summary>The layout group (fitted and masked) and the pager's view inside it.</summary>
    public Node? layout, view;

    protected override void Awake() => Engine.Device.WideCanvasWanted = true;

    protected override void OnDestroy() => Engine.Device.WideCanvasWanted = false;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (layout?.Rect is not { } layoutRect || layout.GetComponentInParent<Canvas>() is not { } canvas) return;
        float width = CollectionFit.Layout.X;
        if (Engine.Device.WideCanvas)
        {
            // The layout is fitted at scale 1 here (the canvas keeps its height); its width becomes the canvas's.
            float fit = MathF.Max(0.05f, layout.Transform.LocalScale.X);
            width = MathF.Max(width, canvas.Size.X / fit);
        }
        var size = new Vector2(width, CollectionFit.Layout.Y);
        if (layoutRect.Size != size) layoutRect.Size = size;
        if (view?.Rect is { } viewRect)
        {
            var viewSize = new Vector2(width, CollectionPageLook.ViewerSize.Y);
            if (viewRect.Size != viewSize) viewRect.Size = viewSize;
        }
    }
}
