using System.Numerics;

namespace Porami.Engine.Input;

/// <summary>One finger in one frame. Positions are screen pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount);
