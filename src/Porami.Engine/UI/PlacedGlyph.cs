using Porami.Engine.Core;

namespace Porami.Engine.UI;

/// <summary>One glyph placed in a rect: position of its top-left in rect units (origin top left, y down).</summary>
public readonly record struct PlacedGlyph(GlyphAtlas.Glyph Glyph, float X, float Y, float W, float H, Color? Color, bool Italic);
