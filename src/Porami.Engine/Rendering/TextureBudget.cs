namespace Porami.Engine.Rendering;

/// <summary>
/// How much memory decoded pictures from the bundles may hold at once in the window's texture cache. The
/// heaviest scene (the turn-around: back, turned and background photo at 720 x 1280) takes about 11 MiB, a
/// model page with sixteen thumbnails under 1 MiB, so a whole play and a browse of every model page stay far
/// below it; past it the pictures drawn longest ago are let go and decoded again if they come back.
/// </summary>
public static class TextureBudget
{
    public const long Bytes = 64L << 20;
}
