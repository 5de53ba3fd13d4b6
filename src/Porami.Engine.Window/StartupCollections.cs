using System.Runtime;

namespace Porami.Engine.Window;

/// <summary>
/// No garbage collections from the program's start to its first frame. The young generation is collected
/// every megabyte allocated (the setting that keeps a whole play's memory down), and a start allocates some
/// 9 MiB before its first frame: five or six collections, about 10 ms of pauses, in the window's slowest
/// moment. Until the first frame, what is allocated is mostly kept anyway.
/// </summary>
public static class StartupCollections
{
    /// <summary>Room the start may allocate without a collection; past it collections resume as usual.</summary>
    const long Room = 24L << 20;

    static bool holding;

    /// <summary>Called first thing at the program's start.</summary>
    public static void Hold()
    {
        try { holding = GC.TryStartNoGCRegion(Room); }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentOutOfRangeException) { holding = false; }
    }

    /// <summary>Called once the first frame is on screen.</summary>
    public static void Release()
    {
        if (!holding) return;
        holding = false;
        // A start that needed more room, or a collection asked for meanwhile, has ended the region already.
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
