using Porami.ContentBuilder.Art;
using SkiaSharp;

namespace Porami.ContentBuilder.Studio;

/// <summary>
/// Fits a studio picture to the place the game shows it in, the same way for every screen: cropped to fill the
/// place around the picture's focus point (never stretched), then scaled to the place's size. The photos all
/// become 720 x 1280, the game's portrait frame, so the turn-around, the clear, the quiz and the viewer frame
/// them alike.
/// </summary>
public static class PhotoFitter
{
    public const int Width = PhotoComposer.Width, Height = PhotoComposer.Height;

    /// <summary>The part of a w x h picture that fills a place of the given aspect (width / height): as large
    /// as the picture allows, centred on the focus point as far as the picture's edges let it.</summary>
    public static SKRect Crop(int w, int h, float aspect, float focusX, float focusY)
    {
        float cw = w, ch = w / aspect;
        if (ch > h) { ch = h; cw = h * aspect; }
        float x = Math.Clamp(focusX * w - cw / 2, 0, w - cw);
        float y = Math.Clamp(focusY * h - ch / 2, 0, h - ch);
        return new SKRect(x, y, x + cw, y + ch);
    }

    /// <summary>The picture cropped to fill <paramref name="w"/> x <paramref name="h"/> around its focus point.</summary>
    public static SKBitmap Cover(SKBitmap src, int w, int h, float focusX, float focusY)
    {
        var crop = Crop(src.Width, src.Height, (float)w / h, focusX, focusY);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Black);
        using var img = SKImage.FromBitmap(src);
        c.DrawImage(img, crop, new SKRect(0, 0, w, h), PhotoComposer.Sampling(crop.Width / w));
        return bmp;
    }

    /// <summary>A photo in the game's portrait frame.</summary>
    public static SKBitmap Photo(SKBitmap src, StudioPicture p) => Cover(src, Width, Height, p.FocusX, p.FocusY);

    /// <summary>Where the focus point lands in the fitted picture, as a fraction of its height (for the thumbnail).</summary>
    public static float FocusYInFrame(int w, int h, StudioPicture p)
    {
        var crop = Crop(w, h, (float)Width / Height, p.FocusX, p.FocusY);
        return (p.FocusY * h - crop.Top) / crop.Height;
    }

    /// <summary>
    /// A carousel candidate. A picture with transparency is taken as already cut to its shape and only fitted
    /// into the square; one without is cut round around its focus point, framed like the drawn candidates.
    /// </summary>
    public static SKBitmap Circle(SKBitmap src, StudioPicture p, bool transparent, SKColor ring)
    {
        if (transparent) return Contain(src, PhotoComposer.CircleSize, PhotoComposer.CircleSize);
        return PhotoComposer.CircleFrame(src, Crop(src.Width, src.Height, 1, p.FocusX, p.FocusY), ring);
    }

    /// <summary>The whole picture inside w x h, centred on transparency, for pictures that carry their own shape.</summary>
    public static SKBitmap Contain(SKBitmap src, int w, int h)
    {
        float scale = MathF.Min((float)w / src.Width, (float)h / src.Height);
        float dw = src.Width * scale, dh = src.Height * scale;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        using var img = SKImage.FromBitmap(src);
        c.DrawImage(img, new SKRect(0, 0, src.Width, src.Height), SKRect.Create((w - dw) / 2, (h - dh) / 2, dw, dh), PhotoComposer.Sampling(1 / scale));
        return bmp;
    }

    /// <summary>Whether any pixel is less than opaque (a round PNG's corners, a cut-out figure).</summary>
    public static bool HasTransparency(SKBitmap bmp)
    {
        if (bmp.AlphaType == SKAlphaType.Opaque) return false;
        var span = bmp.GetPixelSpan();
        int bpp = bmp.BytesPerPixel;
        if (bmp.ColorType is not (SKColorType.Rgba8888 or SKColorType.Bgra8888)) return true;
        for (int i = 3; i < span.Length; i += bpp)
            if (span[i] != 255) return true;
        return false;
    }

    /// <summary>Decodes a picture upright (as its camera's orientation tag says) in RGBA.</summary>
    public static SKBitmap DecodeUpright(string file)
    {
        using var codec = SKCodec.Create(file) ?? throw new InvalidDataException($"{file} is not an image");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888,
            codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        var raw = new SKBitmap(info);
        var result = codec.GetPixels(info, raw.GetPixels());
        if (result != SKCodecResult.Success)
        {
            raw.Dispose();
            throw new InvalidDataException($"{file} does not decode whole ({result})");
        }
        if (codec.EncodedOrigin == SKEncodedOrigin.TopLeft) return raw;
        using (raw) return Orient(raw, codec.EncodedOrigin);
    }

    /// <summary>Turns a camera photo the way its orientation tag says, so it is stored upright.</summary>
    static SKBitmap Orient(SKBitmap src, SKEncodedOrigin origin)
    {
        bool swap = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var bmp = new SKBitmap(new SKImageInfo(swap ? src.Height : src.Width, swap ? src.Width : src.Height, SKColorType.Rgba8888, src.AlphaType));
        using var c = new SKCanvas(bmp);
        switch (origin)
        {
            case SKEncodedOrigin.TopRight: c.Scale(-1, 1, bmp.Width / 2f, 0); break;
            case SKEncodedOrigin.BottomRight: c.RotateDegrees(180, bmp.Width / 2f, bmp.Height / 2f); break;
            case SKEncodedOrigin.BottomLeft: c.Scale(1, -1, 0, bmp.Height / 2f); break;
            case SKEncodedOrigin.RightTop: c.Translate(bmp.Width, 0); c.RotateDegrees(90); break;
            case SKEncodedOrigin.LeftBottom: c.Translate(0, bmp.Height); c.RotateDegrees(270); break;
            case SKEncodedOrigin.LeftTop: c.Scale(-1, 1, bmp.Width / 2f, 0); c.Translate(bmp.Width, 0); c.RotateDegrees(90); break;
            case SKEncodedOrigin.RightBottom: c.Scale(-1, 1, bmp.Width / 2f, 0); c.Translate(0, bmp.Height); c.RotateDegrees(270); break;
        }
        c.DrawBitmap(src, 0, 0);
        return bmp;
    }
}
