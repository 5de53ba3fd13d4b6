using Porami.Engine.Core;

namespace Porami.Engine.Scene;

/// <summary>
/// What a timed routine waits for before it goes on. When a routine resumes:
/// <list type="bullet">
/// <item>Seconds(s): in the routine pass of the first frame whose game time has reached the time of the
/// yield plus s (so 0 resumes next frame).</item>
/// <item>NextFrame: in the routine pass of the next frame.</item>
/// <item>EndOfFrame: after this frame has been drawn, before deferred destroys.</item>
/// <item>For(operation): in the first routine pass that sees the operation done (at the earliest next frame).</item>
/// <item>For(routine): in the first routine pass after the other routine has ended or was stopped.</item>
/// </list>
/// </summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new FrameWait();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);
    public static Wait For(IPendingOperation operation) => new OperationWait(operation);
    public static Wait For(Routine routine) => new RoutineWait(routine);
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    internal sealed class FrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class SecondsWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class OperationWait(IPendingOperation op) : Wait { public readonly IPendingOperation Operation = op; }
    internal sealed class RoutineWait(Routine routine) : Wait { public readonly Routine Other = routine; }
    internal sealed class ConditionWait(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
}
