namespace Porami.Engine.Input;

/// <summary>The desktop keys the game answers besides the phone's Back key.</summary>
public enum GameKey
{
    Enter,
    Left,
    Right,
    Up,
    Down,
    PageUp,
    PageDown,
    /// <summary>F11 or Alt+Enter: the window host toggles full screen.</summary>
    FullScreen,
    /// <summary>F12: the window host saves a screenshot to the pictures folder.</summary>
    Screenshot,
    /// <summary>Tab and Shift+Tab: the focus to the next or the previous button.</summary>
    Tab,
    BackTab,
    /// <summary>Space: presses the focused button, as Enter does.</summary>
    Space,
}
