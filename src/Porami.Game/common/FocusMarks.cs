namespace Porami.Game.Common;

/// <summary>A control the focus ring visits that is not a button (the volume slider).</summary>
public sealed class Focusable : Component { }

/// <summary>A focused control that the left and right keys adjust instead of moving the focus.</summary>
public interface IFocusSteps
{
    void Step(int direction);
}

/// <summary>The button Enter (or A) presses while nothing has the focus: the scene's main action.</summary>
public sealed class DefaultButton : Component { }

/// <summary>The scene turns its pages or its carousel with left and right; the focus moves with Tab, up and down only.</summary>
public sealed class KeepsLeftRight : Component { }
