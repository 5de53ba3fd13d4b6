using Porami.Engine.Core;

namespace Porami.Engine.UI;

/// <summary>A run of characters with one style.</summary>
public readonly record struct TextRun(string Text, Color? Color, float? Size, bool Italic, bool Bold);
