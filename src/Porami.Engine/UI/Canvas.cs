using System.Numerics;
using Porami.Engine.Rendering;
using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>
/// Root of a screen-space UI laid out in a reference resolution (640 x 1136 by default). One canvas unit is
/// <see cref="ScaleFactor"/> screen pixels; the scale matches width and height half-and-half (in log space),
/// so the layout keeps its proportions on any portrait window. Canvas units have y up and the origin at
/// the canvas centre.
/// </summary>
public sealed class Canvas : Component, IDrawSpace
{
    public static readonly Vector2 DefaultReference = new(Platform.GameArea.LayoutWidth, Platform.GameArea.LayoutHeight);

    public Vector2 ReferenceResolution { get; set; } = DefaultReference;
    /// <summary>0 matches width, 1 matches height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortingOrder { get; set; }
    /// <summary>Canvases of the dialog layer: while a modal is up, only they take presses.</summary>
    public bool IsModalLayer { get; set; }

    public float ScaleFactor
    {
        get
        {
            // Asked for every corner of every quad drawn; the logarithms are worked out again only when an input changes.
            // Across a whole wide window the layout keeps the window's height and the canvas reaches to its sides.
            float match = Engine.Device.WideCanvas ? 1f : MatchWidthOrHeight;
            var key = (Engine.ScreenWidth, Engine.ScreenHeight, ReferenceResolution, match);
            if (key == scaleKey) return scale;
            float w = Math.Max(1, key.ScreenWidth), h = Math.Max(1, key.ScreenHeight);
            float lw = MathF.Log2(w / ReferenceResolution.X), lh = MathF.Log2(h / ReferenceResolution.Y);
            scale = MathF.Pow(2, lw + (lh - lw) * match);
            scaleKey = key;
            return scale;
        }
    }

    (int, int, Vector2, float) scaleKey = (-1, -1, default, float.NaN);
    float scale;

    /// <summary>The canvas size in canvas units for the current screen.</summary>
    public Vector2 Size => new(Engine.ScreenWidth / ScaleFactor, Engine.ScreenHeight / ScaleFactor);

    protected internal override void OnAttached()
    {
        var rect = Node.GetComponent<UIRect>() ?? Node.AddComponent<UIRect>();
        rect.Size = Size;
    }

    internal void Layout()
    {
        var rect = Node.Rect;
        if (rect != null && rect.Size != Size) rect.Size = Size;
    }

    /// <summary>A point in canvas units (after the node transforms) to screen pixels, origin top left.</summary>
    public Vector2 CanvasToDraw(Vector3 p)
    {
        float s = ScaleFactor;
        return new Vector2(Engine.ScreenWidth / 2f + p.X * s, Engine.ScreenHeight / 2f - p.Y * s);
    }

    /// <summary>Screen pixels (input space, origin bottom left) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor;
        return new Vector2((screen.X - Engine.ScreenWidth / 2f) / s, (screen.Y - Engine.ScreenHeight / 2f) / s);
    }

    /// <summary>Canvas units of the 640 x 1136 layout with the origin at the top left (as scripts give
    /// positions) to screen pixels in input space.</summary>
    public Vector2 LayoutToScreen(float x, float y)
    {
        // The reference layout sits centred in the actual canvas, whatever the window's shape.
        float cx = x - ReferenceResolution.X / 2f, cy = ReferenceResolution.Y / 2f - y;
        float s = ScaleFactor;
        return new Vector2(Engine.ScreenWidth / 2f + cx * s, Engine.ScreenHeight / 2f + cy * s);
    }
}
