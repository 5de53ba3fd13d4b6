using Porami.Engine.Core;

namespace Porami.Engine.Rendering;

/// <summary>A run of quads a backend draws with one texture, one blend state and one scissor.</summary>
public readonly record struct DrawBatch(int Start, int Count, Texture? Texture, bool Opaque, RectF? Clip);
