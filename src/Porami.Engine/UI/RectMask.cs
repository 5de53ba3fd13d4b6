using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>Clips everything drawn below this node to its rect (axis-aligned on screen).</summary>
public sealed class RectMask : Component { }
