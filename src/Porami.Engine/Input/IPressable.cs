namespace Porami.Engine.Input;

/// <summary>A control a press clicks: pressed while the finger is down on it, clicked by a release over it.</summary>
public interface IPressable
{
    bool Interactable { get; }
    bool Alive { get; }
    void SetPressed(bool down);
    void Click();
}
