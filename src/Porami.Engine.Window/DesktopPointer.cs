using System.Numerics;

namespace Porami.Engine.Window;

/// <summary>
/// Turns the mouse into fingers the way phone simulators do: the left button is finger 0; a second press
/// soon after and close to the first counts up the tap count; holding Alt while the button is down adds
/// finger 1 mirrored about the press point; a wheel turn with the button up pinches about the cursor with
/// two fingers that move apart (away from the user) or together over a few frames.
/// Positions are screen pixels with the origin at the bottom left. Kept free of the window library so it
/// can be checked on its own.
/// </summary>
public sealed class DesktopPointer
{
    public const double DoubleClickSeconds = 0.35;
    public const float DoubleClickDistance = 8f;
    /// <summary>Half the distance between the two pinch fingers when a pinch starts.</summary>
    public const float PinchStartHalfDistance = 60f;
    /// <summary>Distance factor per wheel step.</summary>
    public const float PinchStepFactor = 1.15f;
    /// <summary>Frames the fingers take to reach the distance the wheel asked for.</summary>
    public const int PinchFrames = 6;

    bool buttonFinger;
    Vector2 pressPoint;
    int tapCount;
    double lastPressTime = double.NegativeInfinity;
    Vector2 lastPressPos;

    bool pinching;
    bool pinchJustBegan;
    Vector2 pinchCenter;
    float pinchHalf, pinchTargetHalf;
    int pinchFramesLeft;

    public bool IsPinching => pinching;

    /// <summary>Adds this frame's fingers to the frame. <paramref name="mouse"/> is in input space.</summary>
    public void Fill(InputFrame frame, double time, Vector2 mouse, bool leftDown, bool altDown, float wheel)
    {
        frame.MousePosition = mouse;
        frame.Wheel = wheel;

        if (pinching)
        {
            if (wheel != 0 && !pinchJustBegan) Retarget(wheel);
            StepPinch(frame);
            return;
        }

        if (leftDown)
        {
            if (!buttonFinger)
            {
                buttonFinger = true;
                pressPoint = mouse;
                bool again = time - lastPressTime <= DoubleClickSeconds + 1e-6 && Vector2.Distance(mouse, lastPressPos) <= DoubleClickDistance + 1e-3f;
                tapCount = again ? tapCount + 1 : 1;
                lastPressTime = time;
                lastPressPos = mouse;
            }
            frame.Pointers.Add(new PointerSample(0, mouse, tapCount, false));
            if (altDown) frame.Pointers.Add(new PointerSample(1, 2 * pressPoint - mouse, 1, false));
            return;
        }

        buttonFinger = false;
        if (wheel != 0)
        {
            pinching = true;
            pinchJustBegan = true;
            pinchCenter = mouse;
            pinchHalf = pinchTargetHalf = PinchStartHalfDistance;
            Retarget(wheel);
            StepPinch(frame);
        }
    }

    void Retarget(float wheel)
    {
        pinchTargetHalf = Math.Clamp(pinchTargetHalf * MathF.Pow(PinchStepFactor, wheel), 4f, 4000f);
        pinchFramesLeft = PinchFrames;
    }

    void StepPinch(InputFrame frame)
    {
        if (pinchJustBegan)
        {
            // The first frame puts both fingers down where they start, so the game sees the starting distance.
            pinchJustBegan = false;
        }
        else if (pinchFramesLeft > 0)
        {
            pinchHalf += (pinchTargetHalf - pinchHalf) / pinchFramesLeft;
            pinchFramesLeft--;
        }
        else
        {
            // Both fingers lift: no pointers this frame.
            pinching = false;
            return;
        }
        var d = new Vector2(pinchHalf, 0);
        frame.Pointers.Add(new PointerSample(0, pinchCenter - d, 1, false));
        frame.Pointers.Add(new PointerSample(1, pinchCenter + d, 1, false));
    }
}
