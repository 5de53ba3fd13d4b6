using System.Runtime.InteropServices;

namespace Porami.Engine.Window;

/// <summary>
/// Shows parts of the back buffer in the window without swapping (GLX_MESA_copy_sub_buffer), for software
/// rasterizers on X, where a swap sends every pixel to the X server and a copy to an off-screen picture
/// costs as much as drawing the frame. Since the back buffer is never swapped it keeps the last frame, which
/// is then drawn only where it changed and shown only there. Elsewhere (a GPU, Wayland, another system) it
/// is not used.
/// Every call must come from the window's GL thread.
/// </summary>
internal sealed class SubBufferPresent
{
    const string Gl = "libGL.so.1";
    const uint GlRenderer = 0x1F01;

    [DllImport(Gl)] static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] static extern IntPtr glXGetCurrentDrawable();
    [DllImport(Gl)] static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(Gl)] static extern IntPtr glXGetProcAddressARB(string name);
    [DllImport(Gl)] static extern IntPtr glGetString(uint name);

    readonly IntPtr display;
    readonly unsafe delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;

    unsafe SubBufferPresent(IntPtr display, IntPtr copy)
    {
        this.display = display;
        copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    /// <summary>The presenter when this window can use it, else null (and why, in the log).</summary>
    public static SubBufferPresent? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero) return null;
            var renderer = Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "";
            if (!renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) && !renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero) return null;
            Log.Info($"window: software GL ({renderer}): frames are kept in the back buffer and shown where they changed");
            return new SubBufferPresent(display, copy);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Shows this rectangle of the back buffer (window pixels, rows counted from the bottom).</summary>
    public unsafe void Show(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        copySubBuffer(display, glXGetCurrentDrawable(), x, y, width, height);
    }
}
