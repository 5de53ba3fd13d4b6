namespace Porami.Engine.Rendering;

/// <summary>Something drawn in world space through the main camera.</summary>
public interface IWorldDrawable
{
    int SortingOrder { get; }
    void Draw(DrawContext ctx);
}
