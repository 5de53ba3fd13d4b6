/*
 * Turns a paint callback into a texture: it clears a transparent surface, lets the callback draw
 * on it, then copies the pixels into a byte array.
 */
using SkiaSharp;

namespace Porami.Game.Common;

/// <summary>Draws a picture with SkiaSharp straight into a game texture.</summary>
public static class SkiaTextures
{
    public static Texture Render(int w, int h, Action<SKCanvas> paint, string name)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        paint(surface.Canvas);
        surface.Canvas.Flush();
        var px = new byte[w * h * 4];
        // Skia draws with premultiplied alpha; reading back as Unpremul converts to straight
        // alpha.
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = px) surface.ReadPixels(info, (IntPtr)p, w * 4, 0, 0);
        }
        return new Texture(w, h, px, name);
    }
}
