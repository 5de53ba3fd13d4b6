using System.Numerics;

namespace Porami.Engine.Input;

/// <summary>
/// What a host saw this frame: the fingers that are down (positions in pixels, origin bottom left) and
/// the keys that went down. A finger missing from the next frame has ended; a finger with Cancel set
/// ends as cancelled.
/// </summary>
public sealed class InputFrame
{
    public static InputFrame Empty => new();

    public List<PointerSample> Pointers { get; } = new();
    public bool BackKeyDown { get; set; }
    /// <summary>Keys that went down this frame.</summary>
    public List<GameKey> Keys { get; } = new();
    /// <summary>Gamepad buttons that went down this frame.</summary>
    public List<PadButton> Pad { get; } = new();
    /// <summary>Mouse wheel steps this frame (positive away from the user).</summary>
    public float Wheel { get; set; }
    public Vector2 MousePosition { get; set; }
    /// <summary>Text typed this frame, for developer tools.</summary>
    public string TypedText { get; set; } = "";

    public InputFrame With(int finger, float x, float y, int tapCount = 1)
    {
        Pointers.Add(new PointerSample(finger, new Vector2(x, y), tapCount, false));
        return this;
    }
}
