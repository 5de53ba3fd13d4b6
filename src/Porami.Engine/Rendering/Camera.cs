using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Input;
using Porami.Engine.Scene;

namespace Porami.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z. <see cref="OrthographicSize"/> is half the visible height in
/// world units; the visible width follows the screen's aspect.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 6.4f;
    public Color BackgroundColor { get; set; } = Color.Black;
    public bool IsMain { get; set; } = true;

    public static Camera? Main(EngineRuntime engine)
    {
        Camera? first = null;
        foreach (var c in engine.FindObjectsOfType<Camera>())
        {
            if (c.IsMain) return c;
            first ??= c;
        }
        return first;
    }

    float PixelsPerUnit => Engine.ScreenHeight / (2f * OrthographicSize);

    /// <summary>World point to screen pixels with the origin at the top left (drawing space).</summary>
    public Vector2 WorldToDraw(Vector3 world)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(Engine.ScreenWidth / 2f + (world.X - c.X) * ppu, Engine.ScreenHeight / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>World point to screen pixels with the origin at the bottom left (input space).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var d = WorldToDraw(world);
        return new Vector2(d.X, Engine.ScreenHeight - d.Y);
    }

    /// <summary>Screen pixel (origin bottom left) to the world point on the plane z = the camera's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(c.X + (screen.X - Engine.ScreenWidth / 2f) / ppu, c.Y + (screen.Y - Engine.ScreenHeight / 2f) / ppu, c.Z);
    }

    /// <summary>A ray from the camera through a screen pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => new(ScreenToWorldPoint(screen), Vector3.UnitZ);
}
