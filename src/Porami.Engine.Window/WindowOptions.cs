using Porami.Engine.Hosting;
using Porami.Engine.Platform;

namespace Porami.Engine.Window;

/// <summary>How the desktop window opens and what drives it.</summary>
public sealed class WindowOptions
{
    public const int DefaultWidth = Device.DefaultWindowWidth;
    public const int DefaultHeight = Device.DefaultWindowHeight;

    /// <summary>The window is kept at least this large (half the layout's size, in screen units): smaller, the
    /// game's text would fall below about 6 pixels.</summary>
    public const int MinWidth = 320, MinHeight = 568;

    /// <summary>Initial client size in screen units (the render size may be larger on HiDPI screens).</summary>
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    /// <summary>A borderless window over the whole monitor.</summary>
    public bool Fullscreen { get; set; }
    /// <summary>Wait for the display's refresh and keep to the game's frame rate; off, frames follow one
    /// another as fast as they can be drawn (frame-rate measurements).</summary>
    public bool Vsync { get; set; } = true;
    public string Title { get; set; } = "Porami";
    /// <summary>The window's class (X11's WM_CLASS), which docks and launchers match against the desktop entry's
    /// StartupWMClass to group the window under its launcher: plain ASCII, unlike the title.</summary>
    public string ClassName { get; set; } = "Porami";

    /// <summary>Where to put the window (screen units), as an earlier run left it; a position on no
    /// monitor falls back to the centre.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }

    /// <summary>The window is made to fit the monitor's work area (the game's default or remembered size);
    /// off, a size asked for outright is kept even when it is larger than the monitor.</summary>
    public bool FitToWorkArea { get; set; }

    /// <summary>A PNG file for the window's icon.</summary>
    public string? IconFile { get; set; }

    /// <summary>Losing focus or being minimised pauses the game, as a phone does with an app in the
    /// background. Scripted and measured runs never pause (under Xvfb there may be no focus at all).</summary>
    public bool PauseInBackground { get; set; } = true;

    /// <summary>Where F12 saves its screenshots (default: the pictures folder).</summary>
    public Func<string>? ScreenshotFolder { get; set; }

    /// <summary>The note shown after F12, in the game's language: given whether the screenshot was saved.</summary>
    public Func<bool, string> ScreenshotNote { get; set; } = saved => saved ? "Screenshot saved" : "The screenshot could not be saved";

    /// <summary>When set, the script supplies every frame's input (the real mouse and keys are ignored so a
    /// run repeats exactly), takes its screenshots after the frame is drawn, and ends the run: exit code 0
    /// at "quit", 1 when a step failed.</summary>
    public ScriptRunner? Script { get; set; }

    /// <summary>Above zero: after the first frame, count frames for this many seconds of real time, then
    /// close (the figures are in <see cref="WindowHost.Stats"/>).</summary>
    public double MeasureSeconds { get; set; }

    /// <summary>When set, a line of figures for every frame goes to this CSV file (<see cref="FrameLog"/>).</summary>
    public string? FrameLogPath { get; set; }

    /// <summary>Every screenshot is also drawn quad by quad as listed, with no planning, and saved beside
    /// it as NAME-listed.png; the log says how many pixels differ (a check that planning changes nothing).</summary>
    public bool CheckDrawing { get; set; }

    /// <summary>Every frame is drawn whole and swapped, keeping nothing of the frame before: what a plain
    /// window costs, the reference that frame-rate figures are measured against.</summary>
    public bool DrawWhole { get; set; }

    /// <summary>With a script: each frame moves the game on by one frame at its frame rate, however long it took,
    /// and the next frame follows at once instead of waiting for its time. A scripted run then plays the frames a
    /// player would see at that rate, as fast as the machine draws them, and a busy machine slows it down without
    /// changing what is drawn when.</summary>
    public bool FastForward { get; set; }

    /// <summary>Parses "540x960".</summary>
    public static bool TryParseSize(string text, out int width, out int height) => WindowPlacement.TryParseSize(text, out width, out height);
}
