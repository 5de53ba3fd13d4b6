using System.Numerics;

namespace Porami.Engine.Rendering;

/// <summary>A canvas as drawing sees it: where its points land in the frame, and how far it is scaled.</summary>
public interface IDrawSpace
{
    Vector2 CanvasToDraw(Vector3 p);
    float ScaleFactor { get; }
}
