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
    public bool IsOnAnyMonitor(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        if (!HasPosition) return false;
        const int grab = 48;
        foreach (var m in monitors)
        {
            int left = Math.Max(X, m.X), right = Math.Min(X + Width, m.X + m.Width);
            int top = Math.Max(Y, m.Y), bottom = Math.Min(Y + grab, m.Y + m.Height);
            if (right - left >= Math.Min(grab, Width) && bottom - top >= Math.Min(grab / 2, Height)) return true;
        }
        return false;
    }
}
