using Raylib_cs;

namespace Porami.Engine.Window;

/// <summary>
/// The first gamepad, read into the input frame: the D-pad and the face buttons A and B as they go down, and the
/// left stick as the D-pad once pushed past half way, repeating while held (after 0.4 s, then every 0.15 s), as
/// the arrow keys repeat.
/// </summary>
sealed class GamepadReader
{
    const int PAD = 0;
    const float PUSHED = 0.5f;
    const double FIRST_REPEAT = 0.4, REPEAT = 0.15;

    static readonly (GamepadButton, PadButton)[] Buttons =
    {
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
    };

    PadButton? held;
    double nextRepeat;
    bool announced;

    public void Fill(InputFrame frame, double now)
    {
        if (!Raylib.IsGamepadAvailable(PAD)) { held = null; return; }
        if (!announced) { announced = true; Log.Info($"gamepad: {Raylib.GetGamepadName_(PAD)}"); }
        foreach (var (button, pad) in Buttons)
            if (Raylib.IsGamepadButtonPressed(PAD, button)) frame.Pad.Add(pad);

        var direction = StickDirection(Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftY));
        if (direction != held)
        {
            held = direction;
            nextRepeat = now + FIRST_REPEAT;
            if (direction is { } first) frame.Pad.Add(first);
        }
        else if (direction is { } again && now >= nextRepeat)
        {
            frame.Pad.Add(again);
            nextRepeat = now + REPEAT;
        }
    }

    /// <summary>The stick as a D-pad direction: the axis pushed further, once past half way; y grows downwards.</summary>
    internal static PadButton? StickDirection(float x, float y)
    {
        if (MathF.Abs(x) >= MathF.Abs(y))
            return x >= PUSHED ? PadButton.Right : x <= -PUSHED ? PadButton.Left : null;
        return y >= PUSHED ? PadButton.Down : y <= -PUSHED ? PadButton.Up : null;
    }
}
