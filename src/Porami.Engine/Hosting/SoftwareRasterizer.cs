/*
 * Turns a draw list into pixels on the CPU. Render does the main work: it paints the quads in list
 * order, each as two triangles, onto a bitmap of the list's size. The PNG methods start from that
 * bitmap and encode it as it is, scaled to another size, or set into a window whose sides
 * DrawSides paints first. Nothing is kept between calls: the image cache lives for one Render, and
 * the caller of Render must dispose the bitmap it gets.
 */
using Porami.Engine.Core;
using Porami.Engine.Rendering;
using SkiaSharp;

namespace Porami.Engine.Hosting;

/// <summary>Draws a frame's draw list with SkiaSharp, for screenshots of the headless host.</summary>
public static class SoftwareRasterizer
{
    public static byte[] RenderPng(DrawList list)
    {
        using var bmp = Render(list);
        using var img = SKImage.FromBitmap(bmp);
        using var png = img.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>The frame scaled to this size (the game's picture at the layout's size).</summary>
    public static byte[] RenderPng(DrawList list, int width, int height)
    {
        using var frame = Render(list);
        // A width or height of 0 or less still gives one pixel, because a bitmap without area
        // cannot be encoded.
        using var bmp = new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        using (var image = SKImage.FromBitmap(frame))
            canvas.DrawImage(image, new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        using var img = SKImage.FromBitmap(bmp);
        using var png = img.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>The whole window: the sides (the frame's backdrop continued, blurred and dimmed, as the window
    /// draws them), and the frame drawn into the game's area of it.</summary>
    public static byte[] RenderWindowPng(DrawList list, int windowWidth, int windowHeight, Platform.GameArea area)
    {
        using var frame = Render(list);
        using var bmp = new SKBitmap(new SKImageInfo(Math.Max(1, windowWidth), Math.Max(1, windowHeight), SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            // The sides go first, since they fill the whole window and would paint over the frame.
            // The frame is then placed unscaled, so it fills the area only if the list has the
            // area's size.
            DrawSides(canvas, list, windowWidth, windowHeight, area);
            canvas.DrawBitmap(frame, area.X, area.Y);
        }
        using var img = SKImage.FromBitmap(bmp);
        using var png = img.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    static void DrawSides(SKCanvas canvas, DrawList list, int windowWidth, int windowHeight, Platform.GameArea area)
    {
        var backdrop = new WindowBackdrop();
        backdrop.Update(list);
        canvas.Clear(ToSk(backdrop.Tint));
        // A texture that has dropped its pixels cannot be read here; the sides then show just the
        // tint and the overlays.
        if (backdrop.Picture is { } t && (!t.CanDropPixels || t.HasPixels))
        {
            var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var img = SKImage.FromPixelCopy(info, Rgba(t));
            var cover = backdrop.CoverRect(windowWidth, windowHeight);
            // Uv0 and Uv1 may come in either order, and a source rectangle needs left below right.
            // U values 0.75 and 0.25 on a width of 200 give x0 = 50 and x1 = 150.
            float x0 = MathF.Min(backdrop.Uv0.X, backdrop.Uv1.X) * t.Width, x1 = MathF.Max(backdrop.Uv0.X, backdrop.Uv1.X) * t.Width;
            float y0 = MathF.Min(backdrop.Uv0.Y, backdrop.Uv1.Y) * t.Height, y1 = MathF.Max(backdrop.Uv0.Y, backdrop.Uv1.Y) * t.Height;
            // Tied to the cover's height, so the blur keeps its proportion when the window size
            // changes.
            float sigma = 0.5f * WindowBackdrop.BlurShare * cover.Height;
            using var paint = new SKPaint
            {
                ImageFilter = SKImageFilter.CreateBlur(sigma, sigma, SKShaderTileMode.Clamp),
                ColorFilter = SKColorFilter.CreateBlendMode(ToSk(backdrop.Tint), SKBlendMode.Modulate),
            };
            canvas.DrawImage(img, new SKRect(x0, y0, x1, y1), new SKRect(cover.X, cover.Y, cover.XMax, cover.YMax), new SKSamplingOptions(SKFilterMode.Linear), paint);
        }
        foreach (var o in backdrop.Overlays)
        {
            using var paint = new SKPaint { Color = ToSk(o.Color) };
            canvas.DrawRect(0, 0, windowWidth, windowHeight, paint);
        }
    }

    public static SKBitmap Render(DrawList list)
    {
        int w = Math.Max(1, list.Width), h = Math.Max(1, list.Height);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(ToSk(list.ClearColor));
        // Quads sharing a texture reuse one converted image. The version is in the key so that a
        // changed texture is not drawn from an outdated image.
        var images = new Dictionary<(int, int), SKImage>();
        try
        {
            foreach (var q in list.Quads)
            {
                // ClipRect can only narrow the current clip, so each quad's clip must be undone
                // before the next.
                canvas.Save();
                if (q.Clip is RectF c) canvas.ClipRect(new SKRect(c.X, c.Y, c.XMax, c.YMax));
                // Triangles P0 P1 P2 and P0 P2 P3 share a diagonal; the texture points below must
                // keep this order.
                var pos = new[] { P(q.P0), P(q.P1), P(q.P2), P(q.P0), P(q.P2), P(q.P3) };
                var color = ToSk(q.Color);
                var colors = Enumerable.Repeat(color, 6).ToArray();
                using var paint = new SKPaint { IsAntialias = true };
                if (q.Texture != null)
                {
                    var key = (q.Texture.Id, q.Texture.Version);
                    if (!images.TryGetValue(key, out var img))
                    {
                        var info = new SKImageInfo(q.Texture.Width, q.Texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                        img = SKImage.FromPixelCopy(info, Rgba(q.Texture));
                        images[key] = img;
                    }
                    float tw = q.Texture.Width, th = q.Texture.Height;
                    // Skia samples in pixels: 0.5 on a width of 256 becomes 128.
                    SKPoint T(System.Numerics.Vector2 t) => new(t.X * tw, t.Y * th);
                    var tex = new[] { T(q.T0), T(q.T1), T(q.T2), T(q.T0), T(q.T2), T(q.T3) };
                    paint.Shader = img.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear));
                    canvas.DrawVertices(SKVertexMode.Triangles, pos, tex, colors, SKBlendMode.Modulate, null, paint);
                }
                else
                {
                    // Dst keeps the vertex colours; the paint's own colour is ignored.
                    canvas.DrawVertices(SKVertexMode.Triangles, pos, null, colors, SKBlendMode.Dst, null, paint);
                }
                canvas.Restore();
            }
        }
        finally
        {
            foreach (var i in images.Values) i.Dispose();
        }
        return bmp;
    }

    /// <summary>The texture as RGBA bytes (a one-channel page is white with its alpha).</summary>
    static byte[] Rgba(Texture t)
    {
        // No copy is made here, so callers must only read the result.
        if (t.Format == TextureFormat.Rgba32) return t.Pixels;
        var a = t.Pixels;
        var rgba = new byte[a.Length * 4];
        // White lets the quad's colour tint the glyph or shape: alpha 77 at index 2 becomes 255,
        // 255, 255, 77 at bytes 8 to 11.
        for (int i = 0, o = 0; i < a.Length; i++, o += 4) { rgba[o] = rgba[o + 1] = rgba[o + 2] = 255; rgba[o + 3] = a[i]; }
        return rgba;
    }

    static SKPoint P(System.Numerics.Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Clamping comes before the cast, as 1.2 * 255 = 306 does not fit a byte. Fractions are cut
    /// off: 0.5 gives 127.
    /// </summary>
    static SKColor ToSk(Color c) => new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));
}
