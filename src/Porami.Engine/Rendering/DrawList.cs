namespace Porami.Engine.Rendering;

/// <summary>Everything one frame draws, back to front.</summary>
public sealed class DrawList
{
    public readonly List<DrawQuad> Quads = new();
    public Color ClearColor = Color.Black;
    public int Width;
    public int Height;

    public void Add(in DrawQuad q) => Quads.Add(q);
}
