namespace Porami.Engine.Rendering;

/// <summary>How a texture's bytes are laid out.</summary>
public enum TextureFormat
{
    /// <summary>Straight (non-premultiplied) RGBA, four bytes a pixel.</summary>
    Rgba32,
    /// <summary>One byte a pixel: the alpha of white (glyph pages).</summary>
    Alpha8,
}
