/*
 * Carries one finger's reading as an immutable value, compared field by field.
 */
using System.Numerics;

namespace Porami.Engine.Input;

public readonly record struct PointerSample(int FingerId, Vector2 Position, int TapCount, bool Cancel);
