using Porami.Engine.Scene;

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

    /// <summary>
    /// A photo that is never drawn larger than a screen of the given size in pixels (it is not zoomed into):
    /// a source larger than the screen is decoded just large enough to cover it, which is what a scaled draw
    /// would have shown anyway, and costs a fraction of the memory on the GPU and in a software driver's copy.
    /// </summary>
    public static ImageSlot ScreenPhoto(int screenWidth, int screenHeight) => new(Texture.MaxSide, Texture.MaxSide, screenWidth, screenHeight) { Cover = true };

    /// <summary>
    /// A picture drawn at most <paramref name="drawWidth"/> x <paramref name="drawHeight"/> pixels (its largest on
    /// screen, a zoom included), fitted into that box keeping its shape, or covering it when
    /// <paramref name="cover"/> (a picture stretched over the box).
    /// </summary>
    public static ImageSlot Drawn(int drawWidth, int drawHeight, bool cover = false) =>
        new(Texture.MaxSide, Texture.MaxSide, Math.Max(1, drawWidth), Math.Max(1, drawHeight)) { Cover = cover };

    /// <summary>Whether the drawn box is covered (scaled down on the looser side) rather than fitted into.</summary>
    public bool Cover { get; init; }

    /// <summary>The most pixels the picture may be decoded at (0: no cap), for a place that shares the scene's
    /// budget out among its pictures beforehand.</summary>
    public long MaxPixels { get; init; }

    /// <summary>The scene's pixel budget the picture's decoded size is granted from (none: its drawn size).</summary>
    public ScenePictureBudget? Budget { get; init; }

    /// <summary>The largest side a thumbnail's source may have.</summary>
    public const int ThumbnailMaxSide = 1024;

    /// <summary>The pixel size to decode a source of the given size at: its own, or fitted into the drawn box.</summary>
    public (int width, int height) DecodeSize(int width, int height)
    {
        var (w, h) = BoxSize(width, height);
        if (MaxPixels <= 0 || (long)w * h <= MaxPixels) return (w, h);
        double scale = Math.Sqrt((double)MaxPixels / ((long)w * h));
        return (Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)));
    }

    (int width, int height) BoxSize(int width, int height)
    {
        if (DrawWidth <= 0 || DrawHeight <= 0 || (width <= DrawWidth && height <= DrawHeight)) return (width, height);
        // Keep the aspect; a thumbnail fills the box on its tighter side as PreserveAspect draws it, a screen
        // photo keeps at least the box's pixels on both sides, so nothing is drawn larger than it was decoded.
        double scale = Cover
            ? Math.Max((double)DrawWidth / width, (double)DrawHeight / height)
            : Math.Min((double)DrawWidth / width, (double)DrawHeight / height);
        if (scale >= 1) return (width, height);
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    /// <summary>Null when a source of this size fits the slot, else why not.</summary>
    public string? Refusal(int width, int height) =>
        width > MaxWidth || height > MaxHeight ? $"{width}x{height} is larger than its place needs ({MaxWidth}x{MaxHeight})" : null;
}
