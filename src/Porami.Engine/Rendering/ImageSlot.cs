namespace Porami.Engine.Rendering;

/// <summary>
/// Where a picture taken from a bundle is going to be shown: the largest source it may have (anything larger
/// is refused before a byte of pixels is allocated) and, optionally, the box it is drawn in, so that a
/// thumbnail is decoded at the size it is drawn rather than at the size it was packed.
/// </summary>
public sealed record ImageSlot(int MaxWidth, int MaxHeight, int DrawWidth = 0, int DrawHeight = 0)
{
    /// <summary>Any picture the game accepts at all.</summary>
    public static readonly ImageSlot Any = new(Texture.MaxSide, Texture.MaxSide);

    /// <summary>
    /// A photo shown up to full screen. The drawn artwork is 720 x 1280, but a studio's own photographs are packed
    /// as they are up to the game's 4096 px limit, so that is the limit here too.
    /// </summary>
    public static readonly ImageSlot Photo = new(Texture.MaxSide, Texture.MaxSide);

    /// <summary>
    /// A small picture drawn in a box of the given size in pixels. Thumbnails are packed at 240 x 240; sources up
    /// to 1024 px are scaled down to the box, larger ones have no business in a thumbnail's place.
    /// </summary>
    public static ImageSlot Thumbnail(int drawWidth, int drawHeight) => new(ThumbnailMaxSide, ThumbnailMaxSide, drawWidth, drawHeight);

    /// <summary>The largest side a thumbnail's source may have.</summary>
    public const int ThumbnailMaxSide = 1024;

    /// <summary>The pixel size to decode a source of the given size at: its own, or fitted into the drawn box.</summary>
    public (int width, int height) DecodeSize(int width, int height)
    {
        if (DrawWidth <= 0 || DrawHeight <= 0 || (width <= DrawWidth && height <= DrawHeight)) return (width, height);
        // Keep the aspect; the box is filled on its tighter side as PreserveAspect draws it.
        double scale = Math.Min((double)DrawWidth / width, (double)DrawHeight / height);
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    /// <summary>Null when a source of this size fits the slot, else why not.</summary>
    public string? Refusal(int width, int height) =>
        width > MaxWidth || height > MaxHeight ? $"{width}x{height} is larger than its place needs ({MaxWidth}x{MaxHeight})" : null;
}
