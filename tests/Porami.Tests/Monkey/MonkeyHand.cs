using System.Numerics;
using Porami.Engine.Window;

namespace Porami.Tests.Monkey;

/// <summary>
/// The random run's hand: makes each frame's input the way the platform's player makes it. On a phone that is
/// fingers (a double tap is a second touch with a tap count of 2, a pinch two fingers). On the desktop it is the
/// mouse, turned into fingers by the window's own <see cref="DesktopPointer"/>: a double click counts up the tap
/// count, Alt with the button down pinches about the press point, and a wheel turn pinches about the cursor over
/// the frames after it, so the game sees exactly what it sees in a window.
/// </summary>
public sealed class MonkeyHand(bool desktop)
{
    readonly DesktopPointer? mouse = desktop ? new DesktopPointer() : null;
    Vector2 at;
    int tapCount = 1;

    public bool IsDesktop => mouse != null;

    /// <summary>A desktop wheel pinch still moving its fingers: the frames after a turn belong to it.</summary>
    public bool Busy => mouse?.IsPinching == true;

    /// <summary>No finger down (and on the desktop the button up, the cursor where it was).</summary>
    public InputFrame Lift(double time, bool back = false)
    {
        var f = Mouse(time, at, down: false, alt: false, wheel: 0);
        f.BackKeyDown = back;
        return f;
    }

    /// <summary>One finger (or the button) down at <paramref name="p"/>; <paramref name="again"/> makes it the
    /// second touch of a double tap on a phone (the desktop counts quick clicks itself).</summary>
    public InputFrame Down(double time, Vector2 p, bool again = false)
    {
        at = p;
        if (mouse != null) return Mouse(time, p, down: true, alt: false, wheel: 0);
        tapCount = again ? tapCount + 1 : 1;
        return new InputFrame { MousePosition = p }.With(0, p.X, p.Y, tapCount);
    }

    /// <summary>Two fingers about <paramref name="centre"/>, <paramref name="half"/> pixels either side. On the
    /// desktop the pinch is Alt and the button held from the centre: call it first with a half of 0.</summary>
    public InputFrame Pinch(double time, Vector2 centre, Vector2 half)
    {
        if (mouse != null) return Mouse(time, centre + half, down: true, alt: true, wheel: 0);
        at = centre;
        return new InputFrame { MousePosition = centre }.With(0, centre.X - half.X, centre.Y - half.Y).With(1, centre.X + half.X, centre.Y + half.Y);
    }

    /// <summary>A wheel turn with the cursor at <paramref name="p"/> (desktop only: a phone has no wheel).</summary>
    public InputFrame Wheel(double time, Vector2 p, float steps)
    {
        if (mouse == null) throw new InvalidOperationException("a phone has no wheel");
        at = p;
        return Mouse(time, p, down: false, alt: false, wheel: steps);
    }

    InputFrame Mouse(double time, Vector2 p, bool down, bool alt, float wheel)
    {
        if (mouse == null) return new InputFrame { MousePosition = p };
        var f = new InputFrame();
        mouse.Fill(f, time, p, down, alt, wheel);
        return f;
    }
}
