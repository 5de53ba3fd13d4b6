using System.Numerics;

namespace Porami.Game.Common;

/// <summary>
/// The model's photo as a print over her background, in world units: the clear and quiz scenes place it
/// alike, so the photo does not jump when one leads to the other.
/// </summary>
public static class PhotoPrintLayout
{
    /// <summary>Behind everything: a plum that reads well around the background's edges on wide windows.</summary>
    public static readonly Color CameraBackground = new(0.16f, 0.11f, 0.18f);

    /// <summary>The print is large, raised a little so her face stays above the windows below it.</summary>
    public const float PHOTO_SCALE = 0.86f;
    public static readonly Vector3 PhotoPosition = new(0, 0.32f, 0);

    /// <summary>The white border of the print, on each side.</summary>
    public const float PHOTO_BORDER = 0.12f;

    /// <summary>The soft shadow under the print: offset and opacity.</summary>
    public static readonly Vector3 PhotoShadowOffset = new(0.08f, -0.12f, 0);
    public const float PHOTO_SHADOW_ALPHA = 0.35f;
}
