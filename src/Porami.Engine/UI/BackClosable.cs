using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>
/// Marks an open panel that the Back key closes the way its own close or "no" button does. While such a
/// panel is shown, the Back key goes to it and not to the scene; of several, the one drawn on top (highest
/// canvas, then the one opened last) takes it. Native dialogs come before every panel.
/// </summary>
public sealed class BackClosable : Component
{
    static long opened;

    /// <summary>What the panel's close button does.</summary>
    public Action? OnBack { get; set; }

    internal long OpenedAt { get; private set; }

    protected internal override void Awake() => OpenedAt = ++opened;

    /// <summary>Shown: alive, active and drawn at a size above zero.</summary>
    internal bool IsShown => Alive && Enabled && Node.ActiveInHierarchy && OnBack != null && Engine.Renderer.ScreenCenterOf(Node) != null;

    internal int Layer => Node.GetComponentInParent<Canvas>()?.SortingOrder ?? int.MinValue;
}
