namespace Porami.Engine.Input;

/// <summary>
/// The buttons of a gamepad the game answers, as a host saw them go down (the stick pushed past its half way
/// counts as the D-pad). The engine reads them as keys: the D-pad as the arrow keys, A as Enter, B as Back.
/// </summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
}
