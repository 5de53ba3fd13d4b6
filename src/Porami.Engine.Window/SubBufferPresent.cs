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
    [DllImport(Gl)] static extern void glXQueryDrawable(IntPtr display, IntPtr drawable, int attribute, out uint value);
    const int GlxWidth = 0x801D, GlxHeight = 0x801E;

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

    uint bufferWidth, bufferHeight;
    bool sizeKnown;

    /// <summary>The next <see cref="Show"/> asks the X server for the buffer's size again: after a swap (the GL
    /// may have given the back buffer another size), and whenever the whole window is shown anew.</summary>
    public void ForgetSize() => sizeKnown = false;

    /// <summary>Shows these rectangles of the back buffer (window pixels, rows counted from the bottom).</summary>
    public unsafe void Show(List<(int x, int y, int w, int h)> rects)
    {
        if (rects.Count == 0) return;
        var drawable = glXGetCurrentDrawable();
        // The X server refuses (and Xlib then ends the process) a copy from outside the buffer, which after a
        // resize the window system may have made smaller than the size the window library still reports.
        // The software GL sizes its back buffer anew only when it is swapped (it asks the X server then), so
        // the size asked once after the last swap holds until the next: asking every frame was two more round
        // trips to the X server a frame.
        if (!sizeKnown)
        {
            glXQueryDrawable(display, drawable, GlxWidth, out bufferWidth);
            glXQueryDrawable(display, drawable, GlxHeight, out bufferHeight);
            sizeKnown = true;
        }
        uint bw = bufferWidth, bh = bufferHeight;
        foreach (var (x, y, w, h) in rects)
        {
            int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min((int)bw, x + w), y1 = Math.Min((int)bh, y + h);
            if (x1 > x0 && y1 > y0) copySubBuffer(display, drawable, x0, y0, x1 - x0, y1 - y0);
        }
    }
}
