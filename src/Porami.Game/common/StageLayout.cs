using System.Numerics;
using Porami.Engine.Platform;

namespace Porami.Game.Common;

/// <summary>
/// The stage every scene shares, and the one place its sizes are written. Canvas units: the portrait layout
/// every canvas is laid out in (origin at the centre, y up), whose shape the window's game area keeps. World
/// units: the photos at 100 pixels per unit, the camera showing a whole photo's height.
/// </summary>
public static class StageLayout
{
    /// <summary>The layout's size in canvas units (640 x 1136).</summary>
    public const float WIDTH = GameArea.LayoutWidth;
    public const float HEIGHT = GameArea.LayoutHeight;
    public static readonly Vector2 Size = new(WIDTH, HEIGHT);

    /// <summary>From the layout's centre to its top edge (and to its bottom edge, downwards).</summary>
    public const float HALF_HEIGHT = HEIGHT / 2;

    /// <summary>The strip at the bottom of every layout left to the banner ad, in canvas units.</summary>
    public const float BANNER_HEIGHT = 90f;

    /// <summary>The part of the layout above the banner strip.</summary>
    public static readonly Vector2 AboveBannerSize = new(WIDTH, HEIGHT - BANNER_HEIGHT);

    /// <summary>A sheet this large covers the canvas of any window shape (dims, blockers, touch surfaces).</summary>
    public static readonly Vector2 WholeScreen = new(4000, 4000);

    /// <summary>A 720 x 1280 photo in world units.</summary>
    public const float PHOTO_WIDTH = 7.2f, PHOTO_HEIGHT = 12.8f;

    /// <summary>Half the visible height of the camera: a photo at scale 1 fills the screen's height.</summary>
    public const float CAMERA_SIZE = PHOTO_HEIGHT / 2;
}
