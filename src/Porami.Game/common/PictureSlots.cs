namespace Porami.Game.Common;

/// <summary>
/// Where a bundle's picture is going to be drawn, as the slot it is decoded for: the most pixels it covers on
/// this screen (its box, times the zoom it may be seen at), granted from the scene's pixel budget. A 4096 px
/// photo then takes what its place shows, not 64 MiB.
/// </summary>
public static class PictureSlots
{
    /// <summary>For a picture drawn in <paramref name="image"/>'s box, up to <paramref name="zoom"/> times its
    /// size; fitted into the box keeping its shape, or covering it for a picture stretched over the box.</summary>
    public static ImageSlot Drawn(EngineRuntime engine, Graphic image, float zoom = 1, bool cover = false, long maxPixels = 0)
    {
        float scale = engine.FindObjectOfType<Canvas>()?.ScaleFactor ?? 1f;
        var size = image.Rect.Size * scale * zoom;
        return Pixels(engine, size.X, size.Y, cover) with { MaxPixels = maxPixels };
    }

    /// <summary>For a picture drawn at most <paramref name="width"/> x <paramref name="height"/> screen pixels.</summary>
    public static ImageSlot Pixels(EngineRuntime engine, float width, float height, bool cover = false) =>
        ImageSlot.Drawn((int)MathF.Ceiling(width), (int)MathF.Ceiling(height), cover) with { Budget = engine.ScenePictures };
}
