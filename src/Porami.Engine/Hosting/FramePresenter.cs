using Porami.Engine.Rendering;

namespace Porami.Engine.Hosting;

/// <summary>
/// Decides whether a frame is drawn and presented. At the frame cap a frame that shows exactly what is on
/// screen already is not drawn again, except now and then: the window system may lose a window's picture when
/// something covered it, and uncovering it brings a focus change or the pointer with it (the rest is caught
/// within a few seconds). Such a frame is drawn whole. Uncapped runs measure drawing, so they draw every frame.
/// </summary>
public sealed class FramePresenter
{
    /// <summary>Seconds after which a frame is drawn whole again even if nothing seems to have changed.</summary>
    public const double RefreshSeconds = 5.0;

    readonly bool everyFrame;
    readonly ShownFrame shown = new();
    double lastDrawnAt = double.MinValue;
    bool wasFocused;

    public FramePresenter(bool drawEveryFrame) => everyFrame = drawEveryFrame;

    /// <summary>Whether this frame's list is drawn (<paramref name="force"/>: the first frame, a screenshot), and
    /// whether it is drawn whole rather than only where it changed.</summary>
    public (bool Draw, bool Whole) Decide(DrawList list, double now, bool force, bool focused, bool resized, bool pointerMoved)
    {
        bool stirred = focused != wasFocused || resized || pointerMoved;
        bool stale = now - lastDrawnAt > RefreshSeconds;
        wasFocused = focused;
        return (force || everyFrame || stirred || stale || !shown.Matches(list), stirred || stale);
    }

    /// <summary>The list is on screen now.</summary>
    public void Drawn(DrawList list, double now)
    {
        shown.Remember(list);
        lastDrawnAt = now;
    }
}
