using System.Diagnostics;

namespace Porami.Engine.Window;

/// <summary>
/// When the program began: the first frame is timed from here. A program started by a script that execs it
/// (./play, after its up-to-date checks) keeps the script's process, and so its start time; the program marks
/// its own start as the first thing it does.
/// </summary>
public static class GameStart
{
    static long? marked;

    /// <summary>Marks now as the program's start (the first call counts).</summary>
    public static void Mark() => marked ??= Stopwatch.GetTimestamp();

    /// <summary>Time since the mark, or since the process was made when nothing marked it.</summary>
    public static TimeSpan Elapsed => marked is long t ? Stopwatch.GetElapsedTime(t) : DateTime.Now - Process.GetCurrentProcess().StartTime;
}
