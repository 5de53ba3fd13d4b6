namespace Porami.Engine.Rendering;

/// <summary>Something drawn on a canvas, in hierarchy order.</summary>
public interface IUiDrawable
{
    void Draw(DrawContext ctx);
}
