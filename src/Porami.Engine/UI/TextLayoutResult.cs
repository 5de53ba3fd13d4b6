using Porami.Engine.Rendering;

namespace Porami.Engine.UI;

/// <summary>A laid-out text: its glyphs, the glyph pages they are on and the pixel scale it was laid out for.</summary>
public sealed record TextLayoutResult(List<PlacedGlyph> Glyphs, int FontSize, float Width, float Height, int LineCount,
    IReadOnlyList<Texture> Pages, float PixelScale);
