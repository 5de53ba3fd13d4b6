using System.Diagnostics;

namespace Porami.Engine.Hosting;

/// <summary>
/// The window's frame clock: each frame's time and the game time since the frame before (none for the first,
/// none for the time spent paused), and the wait that holds the loop to the frame cap. It reads and sleeps
/// through the two functions it is given, so tests can run it on a clock of their own.
/// </summary>
public sealed class FramePacer
{
    readonly Func<double> now;
    readonly Action<TimeSpan> sleep;
    double last, nextFrameAt;
    bool first = true;

    /// <param name="now">Seconds on a steady clock.</param>
    /// <param name="sleep">Waits that long.</param>
    public FramePacer(Func<double> now, Action<TimeSpan> sleep)
    {
        this.now = now;
        this.sleep = sleep;
    }

    /// <summary>A pacer on the real clock, started now.</summary>
    public static FramePacer Real()
    {
        var clock = Stopwatch.StartNew();
        return new FramePacer(() => clock.Elapsed.TotalSeconds, Thread.Sleep);
    }

    /// <summary>Seconds since the pacer started.</summary>
    public double Now => now();

    /// <summary>A frame begins: its time, the game time it advances (0 for the first frame) and the
    /// interval since the frame before in seconds.</summary>
    public (double Now, float Delta, double Interval) BeginFrame()
    {
        double at = now();
        double interval = first ? 0 : at - last;
        first = false;
        last = at;
        return (at, (float)interval, interval);
    }

    /// <summary>Back from a pause: the time away is not game time, the clock goes on from now.</summary>
    public void Resume() => last = now();

    /// <summary>Sleeps until the next frame is due at this many frames a second; with 0 it does not wait. A
    /// frame that ran late moves the schedule on rather than hurrying the frames after it.</summary>
    public void WaitForNextFrame(int rate)
    {
        if (rate <= 0)
        {
            nextFrameAt = now();
            return;
        }
        double period = 1.0 / rate, after = now();
        nextFrameAt = Math.Max(nextFrameAt + period, after - period);
        double wait = nextFrameAt - after;
        if (wait > 0.0005) sleep(TimeSpan.FromSeconds(wait));
    }
}
