using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Rendering;
using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>
/// The immediate-mode overlay pass: drawing in screen pixels (origin top left) above everything else,
/// redone every frame by whoever wants it (the scene fade draws here).
/// </summary>
public sealed class Gui
{
    readonly EngineRuntime engine;
    DrawList list = null!;

    internal Gui(EngineRuntime engine) => this.engine = engine;

    internal void Begin(DrawList target) => list = target;

    public int ScreenWidth => engine.ScreenWidth;
    public int ScreenHeight => engine.ScreenHeight;

    /// <summary>Draws a texture stretched over a screen rectangle, tinted.</summary>
    public void DrawTexture(RectF rect, Texture? texture, Color tint)
    {
        if (tint.A <= 0.001f) return;
        list.Add(new DrawQuad
        {
            Texture = texture,
            P0 = new Vector2(rect.X, rect.Y), P1 = new Vector2(rect.XMax, rect.Y),
            P2 = new Vector2(rect.XMax, rect.YMax), P3 = new Vector2(rect.X, rect.YMax),
            T0 = Vector2.Zero, T1 = Vector2.UnitX, T2 = Vector2.One, T3 = Vector2.UnitY,
            Color = tint,
        });
    }

    public void DrawRect(RectF rect, Color color) => DrawTexture(rect, null, color);
}
