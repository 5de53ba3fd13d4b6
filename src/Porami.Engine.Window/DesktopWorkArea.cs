using System.Runtime.InteropServices;

namespace Porami.Engine.Window;

/// <summary>
/// The part of a monitor a window may cover: the monitor less the desktop's panels, taskbar and docks, as
/// the desktop reports it (X11's _NET_WORKAREA, Windows' work area). Where the desktop says nothing (no
/// window manager, macOS), a panel's height is kept free at the monitor's bottom.
/// </summary>
static unsafe class DesktopWorkArea
{
    /// <summary>Kept free at the bottom when the desktop does not say where its panels are.</summary>
    public const int PANEL_GUESS = 32;

    /// <summary>The work area on <paramref name="monitor"/>, and where it came from; both in the window's units,
    /// <paramref name="unitPixels"/> desktop pixels each.</summary>
    public static (int X, int Y, int Width, int Height) Of((int X, int Y, int Width, int Height) monitor, float unitPixels, out string source)
    {
        (int X, int Y, int Width, int Height)? told = null;
        try
        {
            told = OperatingSystem.IsWindows() ? FromWindows() : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? FromX11() : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warn("window: the desktop's work area could not be read: " + ex.Message);
        }
        if (told is { } p)
        {
            (int X, int Y, int Width, int Height) t = ((int)(p.X / unitPixels), (int)(p.Y / unitPixels), (int)(p.Width / unitPixels), (int)(p.Height / unitPixels));
            // The desktop's area spans every monitor; what lies on this one counts.
            int left = Math.Max(t.X, monitor.X), top = Math.Max(t.Y, monitor.Y);
            int right = Math.Min(t.X + t.Width, monitor.X + monitor.Width), bottom = Math.Min(t.Y + t.Height, monitor.Y + monitor.Height);
            if (right - left >= monitor.Width / 2 && bottom - top >= monitor.Height / 2)
            {
                source = "the desktop's work area";
                return (left, top, right - left, bottom - top);
            }
        }
        source = "the monitor less a panel";
        return (monitor.X, monitor.Y, monitor.Width, Math.Max(1, monitor.Height - PANEL_GUESS));
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Rect { public int Left, Top, Right, Bottom; }

    static (int, int, int, int)? FromWindows()
    {
        if (!NativeLibrary.TryLoad("user32.dll", out var user32)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(user32, "SystemParametersInfoW", out var fn)) return null;
            const uint SPI_GETWORKAREA = 0x0030;
            Rect r;
            if (((delegate* unmanaged<uint, uint, Rect*, uint, int>)fn)(SPI_GETWORKAREA, 0, &r, 0) == 0) return null;
            return (r.Left, r.Top, r.Right - r.Left, r.Bottom - r.Top);
        }
        finally { NativeLibrary.Free(user32); }
    }

    static (int, int, int, int)? FromX11()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        IntPtr display = IntPtr.Zero;
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var internAtom = (delegate* unmanaged<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
            var root = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var getProperty = (delegate* unmanaged<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)
                NativeLibrary.GetExport(x11, "XGetWindowProperty");
            var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");

            display = open(null);
            if (display == IntPtr.Zero) return null;
            nuint atom;
            fixed (byte* name = "_NET_WORKAREA\0"u8) atom = internAtom(display, name, 1);
            if (atom == 0) return null;
            const nuint XA_CARDINAL = 6;
            nuint actualType, items, after;
            int format;
            byte* data = null;
            int status = getProperty(display, root(display), atom, 0, 4, 0, XA_CARDINAL, &actualType, &format, &items, &after, &data);
            try
            {
                // Format 32 properties come as C longs, one per item; the first four are the first desktop's,
                // which desktops share in practice.
                if (status != 0 || data == null || format != 32 || items < 4) return null;
                var v = (nint*)data;
                return ((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
            }
            finally
            {
                if (data != null) free(data);
            }
        }
        finally
        {
            if (display != IntPtr.Zero) close(display);
            NativeLibrary.Free(x11);
        }
    }
}
