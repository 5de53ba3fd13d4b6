namespace Porami.Game.Common;

/// <summary>
/// The stage every scene shares. World units: the camera shows 12.8 units of height, so a 720 x 1280 photo
/// at 100 pixels per unit fills the screen. Canvas units: the 640 x 1136 layout.
/// </summary>
public static class StageLayout
{
    /// <summary>Half the visible height of the camera; matches the photo's height at scale 1.</summary>
    public const float CAMERA_SIZE = 6.4f;

    /// <summary>The strip at the bottom of every layout left to the banner ad, in canvas units.</summary>
    public const float BANNER_HEIGHT = 90f;
}
