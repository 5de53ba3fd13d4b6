using Porami.Engine.Core;

namespace Porami.Engine.Rendering;

/// <summary>Everything one frame draws, back to front.</summary>
public sealed class DrawList
{
    public readonly List<DrawQuad> Quads;

    public DrawList() => Quads = new();

    /// <summary>Room for this many quads from the start (a frame's list is about as long as the last).</summary>
    public DrawList(int capacity) => Quads = new(Math.Max(0, capacity));

    public Color ClearColor = Color.Black;
    public int Width;
    public int Height;

    public void Add(in DrawQuad q) => Quads.Add(q);
}
