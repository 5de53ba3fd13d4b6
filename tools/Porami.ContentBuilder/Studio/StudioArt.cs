using Porami.ContentBuilder.Art;
using Porami.ContentBuilder.Build;
using Porami.ContentBuilder.Resources;
using SkiaSharp;

namespace Porami.ContentBuilder.Studio;

/// <summary>The pictures made from a studio's files, each fitted to its place (<see cref="PhotoFitter"/>).</summary>
public static class StudioArt
{
    public const int TapAreaSide = 256;

    /// <summary>A photo, fitted, and its thumbnail: the studio's own, cropped square, or cut from the fitted photo.</summary>
    public static void Photo(StudioPhoto photo, string images)
    {
        var row = photo.Row;
        using var src = PhotoFitter.DecodeUpright(photo.Picture.File);
        using var fitted = row.Type == "circle"
            ? PhotoFitter.Circle(src, photo.Picture, PhotoFitter.HasTransparency(src), PhotoComposer.RingColour(Looks.For(row.GroupId, row.Variant)))
            : PhotoFitter.Photo(src, photo.Picture);
        ContentBuild.Save(fitted, Path.Combine(images, row.Bundle, row.PhotoName + row.Extension));
        SKBitmap thumb;
        if (photo.Thumbnail != null)
        {
            using var t = PhotoFitter.DecodeUpright(photo.Thumbnail.File);
            thumb = PhotoFitter.Cover(t, PhotoComposer.ThumbSize, PhotoComposer.ThumbSize, photo.Thumbnail.FocusX, photo.Thumbnail.FocusY);
        }
        else if (row.Type is "circle" or "backGround") thumb = PhotoComposer.Thumbnail(fitted, row.Type);
        else thumb = PhotoComposer.Thumbnail(fitted, row.Type, PhotoFitter.FocusYInFrame(src.Width, src.Height, photo.Picture));
        using (thumb) ContentBuild.Save(thumb, Path.Combine(images, "collection", row.SmallPhoto + row.Extension));
    }

    /// <summary>Her profile card, with the studio's photo in its portrait frame when it gives one.</summary>
    public static SKBitmap Profile(ProfileCard card, StudioPicture? portrait)
    {
        if (portrait == null) return ProfilePainter.Render(card);
        using var src = PhotoFitter.DecodeUpright(portrait.File);
        var frame = ProfilePainter.PortraitFrame;
        using var fitted = PhotoFitter.Cover(src, (int)frame.Width, (int)frame.Height, portrait.FocusX, portrait.FocusY);
        return ProfilePainter.Render(card, fitted);
    }

    /// <summary>The selection stage: the studio's picture as its backdrop, under the stage's own lights and pedestal.</summary>
    public static SKBitmap SelectionBackground(StudioPicture backdrop)
    {
        using var src = PhotoFitter.DecodeUpright(backdrop.File);
        using var fitted = PhotoFitter.Photo(src, backdrop);
        return BuiltInPainter.SelectionBackground(fitted);
    }

    /// <summary>The tap area: the studio's picture whole, in the drawn one's square.</summary>
    public static SKBitmap TapArea(StudioPicture picture)
    {
        using var src = PhotoFitter.DecodeUpright(picture.File);
        return PhotoFitter.Contain(src, TapAreaSide, TapAreaSide);
    }
}
