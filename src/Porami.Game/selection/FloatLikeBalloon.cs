/*
 * Runs an endless routine in which FloatingStart waits for one FloatUp pass at a time, until
 * floatAvailable is cleared.
 */
using System.Numerics;

namespace Porami.Game.Selection;

/// <summary>Floats its node up and down like a balloon: slow at both ends of a float, fastest half-way.</summary>
public sealed class FloatLikeBalloon : Component
{
    public const float MOVE_SPEED = 0.045f;
    public float moveLimit = 2.25f;
    public Vector3 targetPosition;
    public bool floatAvailable = true;

    protected override void Start()
    {
        if (floatAvailable) StartRoutine("FloatingStart", FloatingStart());
    }

    public IEnumerator<Wait> FloatingStart()
    {
        while (true)
        {
            if (!floatAvailable)
            {
                // Clearing the flag makes the remaining passes jump to their ends, so the node
                // stops a third of the way up from the bottom: 0.75 for a limit of 2.25.
                Transform.LocalPosition += new Vector3(0, moveLimit / 3, 0);
                yield break;
            }
            var up = StartRoutine(FloatUp(true));
            yield return Wait.For(up);
            var downward = StartRoutine(FloatUp(false));
            yield return Wait.For(downward);
        }
    }

    public IEnumerator<Wait> FloatUp(bool isUp)
    {
        var dir = new Vector3(0, isUp ? 1 : -1, 0);
        targetPosition = Transform.LocalPosition + dir * moveLimit;
        float d = Vector3.Distance(Transform.LocalPosition, targetPosition);
        float f = d;
        while (d > 0.025f && floatAvailable)
        {
            // Equals (d * (f - d) + 0.2) * MOVE_SPEED: for f = 2.25 about 0.009 at either end and
            // 0.066 half-way. Without the 0.2 the first step would be zero.
            float step = (f * f * 0.25f - (f * 0.5f - d) * (f * 0.5f - d) + 0.2f) * MOVE_SPEED;
            Transform.LocalPosition += dir * step;
            d = Vector3.Distance(Transform.LocalPosition, targetPosition);
            yield return Wait.NextFrame;
        }
        Transform.LocalPosition = targetPosition;
    }
}
