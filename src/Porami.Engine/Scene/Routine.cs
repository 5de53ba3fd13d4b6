/*
 * Drives an iterator that yields waits, one stretch at a time. Step runs the body to its next
 * yield and records the wait with the frame and time it began; ReadyInFramePass and
 * WaitsForEndOfFrame read that record without advancing the body. State leaves Running once, and
 * Step does nothing after that.
 */
using Porami.Engine.Core;

namespace Porami.Engine.Scene;

/// <summary>
/// A timed routine owned by one component. The handle stays valid after the routine ends, so stopping a
/// stale handle never touches another routine.
/// </summary>
public sealed class Routine : IPendingOperation
{
    readonly IEnumerator<Wait> body;
    internal Wait? waiting;
    internal double resumeAt;
    internal long resumeFrame;

    internal Routine(Component owner, IEnumerator<Wait> body, string? name)
    {
        Owner = owner;
        this.body = body;
        Name = name;
    }

    public Component Owner { get; }
    public string? Name { get; }
    public RoutineState State { get; private set; } = RoutineState.Running;
    public bool IsDone => State != RoutineState.Running;
    public Exception? Error { get; private set; }

    public void Stop()
    {
        if (State != RoutineState.Running) return;
        State = RoutineState.Stopped;
        // Disposing the iterator runs the finally blocks around the yield where the body is
        // suspended.
        body.Dispose();
    }

    /// <summary>Runs the routine up to its next wait. Returns false once it has ended.</summary>
    internal bool Step(EngineRuntime engine)
    {
        if (State != RoutineState.Running) return false;
        try
        {
            if (!body.MoveNext())
            {
                State = RoutineState.Completed;
                return false;
            }
            // A yielded null counts as NextFrame.
            waiting = body.Current ?? Wait.NextFrame;
            resumeFrame = engine.Time.FrameCount;
            // Yielding Seconds(0.5) at time 10.0 sets resumeAt to 10.5.
            if (waiting is Wait.SecondsWait s) resumeAt = engine.Time.TimeSinceStart + s.Duration;
            return true;
        }
        catch (Exception ex)
        {
            // Failed also makes IsDone true, so routines waiting on this one still resume.
            State = RoutineState.Failed;
            Error = ex;
            string routine = $"routine {Name ?? "(unnamed)"} of {Owner.GetType().Name} on '{Owner.Node?.Name}'";
            if (ex is RoutineEndedException) Log.Info($"{routine} ended: {ex.Message}");
            else Log.Error($"{routine} ended by an error", ex);
            return false;
        }
    }

    /// <summary>
    /// A wait begun in frame 7 is ready from frame 8, even Seconds(0); only RoutineWait can be
    /// ready in the same frame. Before the first Step, waiting is null and the result is false.
    /// </summary>
    internal bool ReadyInFramePass(EngineRuntime engine)
    {
        switch (waiting)
        {
            case Wait.FrameWait: return engine.Time.FrameCount > resumeFrame;
            case Wait.SecondsWait: return engine.Time.FrameCount > resumeFrame && engine.Time.TimeSinceStart + 1e-6 >= resumeAt;
            case Wait.OperationWait o: return engine.Time.FrameCount > resumeFrame && o.Operation.IsDone;
            case Wait.RoutineWait r: return r.Other.IsDone;
            case Wait.ConditionWait c: return engine.Time.FrameCount > resumeFrame && c.Condition();
            default: return false;
        }
    }

    internal bool WaitsForEndOfFrame => waiting is Wait.EndOfFrameWait;
}
