using System.Numerics;

namespace Porami.Game.Turnaround;

/// <summary>
/// A photo turning about its vertical axis: the pivot turns by a step a frame and counts the degrees; at the
/// switch point the turned picture replaces the one seen so far, and whatever is seen from the back from then
/// on is mirrored so that it reads the right way round.
/// </summary>
public static class PhotoTurn
{
    /// <summary>A half turn: the photo's other side faces the player.</summary>
    public const float HALF = 180;
    /// <summary>Where a half turn shows the photo edge on, and the picture changes unseen.</summary>
    public const float SWITCH = 90;

    /// <summary>Turns the pivot by <paramref name="step"/> degrees; gives the degrees turned so far.</summary>
    public static float Step(Node? axis, float step, float turned)
    {
        axis?.Transform.Rotate(0, step, 0);
        return turned + MathF.Abs(step);
    }

    /// <summary>Shows the turned picture and mirrors what is now seen from the back.</summary>
    public static void ShowTurned(SpriteRenderer? photo, Sprite? after, Transform? mirrored, Transform? alsoMirrored = null)
    {
        if (photo != null) photo.Sprite = after;
        var back = new Vector3(-1, 1, 1);
        if (mirrored != null) mirrored.LocalScale = back;
        if (alsoMirrored != null) alsoMirrored.LocalScale = back;
    }

    /// <summary>
    /// One frame of a half turn by <paramref name="step"/> degrees: past the switch point the turned picture is
    /// shown; at a half turn the pivot is squared to 180°. False once the half turn is complete.
    /// </summary>
    public static bool HalfTurnStep(Node? axis, float step, ref float turned, SpriteRenderer? photo, Sprite? after,
        Transform? mirrored, Transform? alsoMirrored = null)
    {
        turned = Step(axis, step, turned);
        bool turning = true;
        if (turned >= HALF)
        {
            turning = false;
            if (axis != null)
            {
                float y = axis.Transform.LocalEulerAngles.Y;
                if (y != HALF) axis.Transform.Rotate(0, HALF - y, 0);
            }
        }
        if (turned >= SWITCH) ShowTurned(photo, after, mirrored, alsoMirrored);
        return turning;
    }
}
