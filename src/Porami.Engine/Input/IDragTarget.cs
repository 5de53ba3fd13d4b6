namespace Porami.Engine.Input;

/// <summary>A control dragged by a finger that goes down on it or on anything inside it.</summary>
public interface IDragTarget
{
    void BeginDrag(Touch t);
    void MoveDrag(Touch t);
    void EndDrag(Touch t);
}
