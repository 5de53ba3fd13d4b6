namespace Porami.Engine.UI;

/// <summary>A component that draws in the overlay pass (<see cref="Gui"/>) every frame after the canvases,
/// while it is live, started, enabled and its node active.</summary>
public interface IOverlayDrawer
{
    void OnGui(Gui gui);
}
