using System.Diagnostics;
using Porami.Engine.Hosting;

namespace Porami.Engine.Window;

/// <summary>The window's `--frame-log`: one line of figures per frame, with the processor time each took.</summary>
public sealed class WindowFrameLog : IDisposable
{
    readonly FrameLog log;
    double lastCpu = Environment.CpuUsage.TotalTime.TotalMilliseconds;

    public WindowFrameLog(string path) => log = new FrameLog(path);

    /// <summary>One frame: stepped from <paramref name="stepStart"/> to <paramref name="drawStart"/>, drawn
    /// (or not) until <paramref name="drawEnd"/> (<see cref="Stopwatch"/> timestamps).</summary>
    internal void Write(long frame, double now, string scene, double interval, long stepStart, long drawStart, long drawEnd,
        DrawList list, bool redrawn, DrawListRenderer renderer, int width, int height, long uploaded)
    {
        double cpu = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        log.Write(new FrameRecord(frame, now * 1000, scene, interval * 1000,
            Stopwatch.GetElapsedTime(stepStart, drawStart).TotalMilliseconds, Stopwatch.GetElapsedTime(drawStart, drawEnd).TotalMilliseconds,
            list.Quads.Count, redrawn ? renderer.LastQuads : 0, redrawn ? renderer.LastBatches : 0, redrawn ? renderer.LastTextureSwitches : 0,
            redrawn ? renderer.LastScreensCovered(width, height) : 0, uploaded, cpu - lastCpu, redrawn,
            renderer.PictureBytes, FrameLog.ResidentKiB(), GC.GetTotalMemory(false) >> 10));
        lastCpu = cpu;
    }

    public void Dispose() => log.Dispose();
}
