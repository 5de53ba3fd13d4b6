using System.Runtime.InteropServices;

namespace Porami.Engine.Window;

/// <summary>
/// The C allocator's settings for a window run. The software GL keeps every texture in memory obtained from
/// malloc; glibc raises its threshold for mapping large blocks on its own after the first ones are freed, and from
/// then on a photo's few megabytes come from the main heap, which does not shrink when they are freed. A fixed
/// threshold keeps blocks of a megabyte and more mapped, so each goes back to the system when it is freed.
/// Smaller blocks (the image decoder's rows, the software GL's shader variants and scene bins, the sound and
/// font libraries' buffers) stay in the heaps, which glibc only shrinks from their top; after a scene load the
/// free pages inside them are handed back too.
/// </summary>
internal static partial class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3;
    const int LargeBlockBytes = 1 << 20;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    static bool trimMissing;

    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A value set by the user in the environment wins.
        if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") != null) return;
        try
        {
            if (MallOpt(M_MMAP_THRESHOLD, LargeBlockBytes) == 0) Log.Warn("window: the C allocator refused a fixed threshold for large blocks");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator decides for itself.
        }
    }

    /// <summary>Hands the free pages of every C heap back to the system (a few milliseconds at most; called
    /// while a scene loads, when the one before has just let go of its native memory).</summary>
    public static void ReturnFreePages()
    {
        if (!OperatingSystem.IsLinux() || trimMissing) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to trim this way.
            trimMissing = true;
        }
    }
}
