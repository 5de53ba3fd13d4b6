namespace Porami.Game.Common;

/// <summary>The no button of an in-scene dialog; the dialog's own scene closes it.</summary>
public sealed class DialogButtonNo : Component { }
