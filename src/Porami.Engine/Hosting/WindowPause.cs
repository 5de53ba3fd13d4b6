using Porami.Engine.Core;

namespace Porami.Engine.Hosting;

/// <summary>
/// Whether the game is paused because its window is minimised or has lost the focus. Focus counts as lost
/// only once it was had: some desktops give it late, Xvfb never. A run driven by a script or measuring frames
/// never pauses.
/// </summary>
public sealed class WindowPause
{
    bool everFocused;

    public WindowPause(bool allowed) => Allowed = allowed;

    public bool Allowed { get; }
    public bool Paused { get; private set; }

    /// <summary>The window's state this frame; true when that pauses or resumes the game (see <see cref="Paused"/>).</summary>
    public bool Update(bool minimised, bool hasFocus)
    {
        if (!Allowed) return false;
        if (hasFocus && !everFocused) Log.Info("window: has focus");
        everFocused |= hasFocus;
        if (minimised || (everFocused && !hasFocus))
        {
            if (Paused) return false;
            Paused = true;
            Log.Info(minimised ? "paused: the window is minimised" : "paused: the window lost focus");
            return true;
        }
        if (!Paused) return false;
        Paused = false;
        Log.Info("resumed");
        return true;
    }
}
