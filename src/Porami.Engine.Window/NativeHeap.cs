using System.Runtime.InteropServices;

namespace Porami.Engine.Window;

/// <summary>
/// The C allocator's settings for a window run. The software GL keeps every texture in memory obtained from
/// malloc; glibc raises its threshold for mapping large blocks on its own after the first ones are freed, and from
/// then on a photo's few megabytes come from the main heap, which does not shrink when they are freed. A fixed
/// threshold keeps blocks of a megabyte and more mapped, so each goes back to the system when it is freed.
/// </summary>
internal static partial class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3;
    const int LargeBlockBytes = 1 << 20;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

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
}
