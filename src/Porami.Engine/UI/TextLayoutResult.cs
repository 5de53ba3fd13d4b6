/*
 * Carries one finished layout from TextLayout to Text, in rect units.
 */
namespace Porami.Engine.UI;

public sealed record TextLayoutResult(List<PlacedGlyph> Glyphs, int FontSize, float Width, float Height, int LineCount);
