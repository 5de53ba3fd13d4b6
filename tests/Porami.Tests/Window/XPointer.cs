using System.Runtime.InteropServices;

namespace Porami.Tests.Window;

/// <summary>
/// The mouse of an X display moved and pressed the way a player's is: through the X server's test extension, so
/// the window sees real motion, button and wheel events (nothing inside the game is set by hand). Positions are
/// the display's pixels.
/// </summary>
public sealed class XPointer : IDisposable
{
    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    const int Left = 1, WheelUp = 4;
    IntPtr display;

    public XPointer(string displayName)
    {
        display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"the X display {displayName} cannot be reached");
    }

    /// <summary>Whether the test extension's library is there to fake input with.</summary>
    public static bool IsAvailable => NativeLibrary.TryLoad(Xtst, out var h) && Free(h);

    static bool Free(IntPtr h) { NativeLibrary.Free(h); return true; }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
    }

    void Button(int button, bool down)
    {
        XTestFakeButtonEvent(display, (uint)button, down ? 1 : 0, 0);
        XFlush(display);
    }

    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(40);
        Button(Left, true);
        Thread.Sleep(60);
        Button(Left, false);
    }

    /// <summary>Two clicks on one spot, well inside the double-click time.</summary>
    public void DoubleClick(int x, int y)
    {
        Click(x, y);
        Thread.Sleep(80);
        Click(x, y);
    }

    /// <summary>The wheel turned away from the player, a notch at a time, over a point.</summary>
    public void WheelAway(int x, int y, int notches)
    {
        MoveTo(x, y);
        Thread.Sleep(40);
        for (int i = 0; i < notches; i++)
        {
            Button(WheelUp, true);
            Button(WheelUp, false);
            Thread.Sleep(120);
        }
    }

    /// <summary>The left button held from one point to another, moved in steps over about half a second.</summary>
    public void Drag(int x0, int y0, int x1, int y1, int steps = 24)
    {
        MoveTo(x0, y0);
        Thread.Sleep(40);
        Button(Left, true);
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep(20);
            MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
        }
        Thread.Sleep(40);
        Button(Left, false);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
