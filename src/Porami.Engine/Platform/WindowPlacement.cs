namespace Porami.Engine.Platform;

/// <summary>
/// Where the window was and how big, in screen units, kept in the preferences so the next start opens it
/// the same way. Full screen keeps the windowed size and position to come back to.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string KEY_X = "windowX", KEY_Y = "windowY", KEY_WIDTH = "windowWidth", KEY_HEIGHT = "windowHeight", KEY_FULLSCREEN = "windowFullscreen";

    /// <summary>The placement saved by an earlier run, or null when there is none (or it is unusable).</summary>
    public static WindowPlacement? Load(PreferenceStore prefs)
    {
        if (!prefs.HasKey(KEY_WIDTH) || !prefs.HasKey(KEY_HEIGHT)) return null;
        int w = prefs.GetInt(KEY_WIDTH), h = prefs.GetInt(KEY_HEIGHT);
        if (w is < 64 or > 16384 || h is < 64 or > 16384) return null;
        return new WindowPlacement(prefs.GetInt(KEY_X, int.MinValue), prefs.GetInt(KEY_Y, int.MinValue), w, h, prefs.GetInt(KEY_FULLSCREEN) == 1);
    }

    public void Save(PreferenceStore prefs)
    {
        prefs.SetInt(KEY_X, X);
        prefs.SetInt(KEY_Y, Y);
        prefs.SetInt(KEY_WIDTH, Width);
        prefs.SetInt(KEY_HEIGHT, Height);
        prefs.SetInt(KEY_FULLSCREEN, Fullscreen ? 1 : 0);
    }

    public bool HasPosition => X != int.MinValue && Y != int.MinValue;

    /// <summary>True when enough of the window's top (where a title bar is grabbed) lies on one of the
    /// monitors (x, y, width, height in screen units): a monitor unplugged since leaves it nowhere.</summary>
    public bool IsOnAnyMonitor(IEnumerable<(int X, int Y, int Width, int Height)> monitors) => MonitorOf(monitors) >= 0;

    /// <summary>The monitor holding most of the window's top strip, or -1 when none holds enough of it.</summary>
    public int MonitorOf(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        if (!HasPosition) return -1;
        const int grab = 48;
        int best = -1, bestArea = 0, i = 0;
        foreach (var m in monitors)
        {
            int left = Math.Max(X, m.X), right = Math.Min(X + Width, m.X + m.Width);
            int top = Math.Max(Y, m.Y), bottom = Math.Min(Y + grab, m.Y + m.Height);
            if (right - left >= Math.Min(grab, Width) && bottom - top >= Math.Min(grab / 2, Height) && (right - left) * (bottom - top) > bestArea)
            {
                best = i;
                bestArea = (right - left) * (bottom - top);
            }
            i++;
        }
        return best;
    }

    /// <summary>Room kept above the window's client area for the title bar the desktop draws there.</summary>
    public const int TITLE_BAR = 32;

    /// <summary>The smallest window the game opens (its minimum size).</summary>
    public const int MIN_WIDTH = 160, MIN_HEIGHT = 240;

    /// <summary>
    /// This placement made to fit a monitor's work area (screen units, without panels and docks): a window
    /// too big for it shrinks to the largest size that fits with its proportions kept (the game is letterboxed
    /// into the window, so another shape would only add bars), and a window with a position is moved just
    /// enough to lie inside, its title bar below the work area's top. A placement without a position keeps
    /// none (the caller centres it).
    /// </summary>
    public WindowPlacement FitInto((int X, int Y, int Width, int Height) work)
    {
        int roomW = Math.Max(MIN_WIDTH, work.Width), roomH = Math.Max(MIN_HEIGHT, work.Height - TITLE_BAR);
        int w = Width, h = Height;
        if (w > roomW || h > roomH)
        {
            double scale = Math.Min(roomW / (double)w, roomH / (double)h);
            w = Math.Max(MIN_WIDTH, (int)Math.Floor(w * scale));
            h = Math.Max(MIN_HEIGHT, (int)Math.Floor(h * scale));
        }
        if (!HasPosition) return this with { Width = w, Height = h };
        int top = work.Y + TITLE_BAR;
        int x = Math.Clamp(X, work.X, Math.Max(work.X, work.X + work.Width - w));
        int y = Math.Clamp(Y, top, Math.Max(top, work.Y + work.Height - h));
        return new WindowPlacement(x, y, w, h, Fullscreen);
    }

    /// <summary>A window size written WIDTHxHEIGHT, such as 540x960, each side 64 to 16384 pixels.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
