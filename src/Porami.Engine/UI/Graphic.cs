using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Rendering;
using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>Base of what a canvas draws in a rect: a colour (with opacity) and whether it catches presses.</summary>
public abstract class Graphic : Component, IUiDrawable
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Set by a button on its own graphic while pressed or disabled.</summary>
    internal Color Tint { get; set; } = Color.White;
    protected Color DrawColor => Color * Tint;
    /// <summary>When set, this graphic takes presses and hides controls below it.</summary>
    public bool RaycastTarget { get; set; }

    public UIRect Rect => Node.Rect ?? Node.AddComponent<UIRect>();

    protected internal override void OnAttached()
    {
        if (Node.Rect == null) Node.AddComponent<UIRect>();
    }

    public abstract void Draw(DrawContext ctx);

    protected (Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl) LocalCorners(float x0, float y0, float x1, float y1)
    {
        var m = Transform.WorldMatrix;
        return (Vector3.Transform(new Vector3(x0, y1, 0), m), Vector3.Transform(new Vector3(x1, y1, 0), m),
                Vector3.Transform(new Vector3(x1, y0, 0), m), Vector3.Transform(new Vector3(x0, y0, 0), m));
    }

    protected (float x0, float y0, float x1, float y1) RectBounds()
    {
        var r = Rect;
        float x0 = -r.Pivot.X * r.Size.X, y0 = -r.Pivot.Y * r.Size.Y;
        return (x0, y0, x0 + r.Size.X, y0 + r.Size.Y);
    }
}
