using System.Numerics;

namespace Porami.Game.Selection;

/// <summary>
/// The values the selection scene chooses for itself: geometry of the carousel, the look that makes the
/// flat camera read as depth, and the layout of the controls. World units unless marked; canvas units are
/// those of the 640 x 1136 layout.
/// </summary>
public static class SelectionSettings
{
    /// <summary>Behind the carousel, where the stage background does not reach.</summary>
    public static readonly Color CameraBackground = new(0.2f, 0.12f, 0.3f);

    /// <summary>Centre of the carousel. Its front photo must cover the screen centre, where the confirmation ray goes.</summary>
    public static readonly Vector3 CAROUSEL_CENTRE = new(0f, 0.35f, 0f);

    /// <summary>Distance of the photos from the axis; at 2.6 the side photos stay inside a 9:16 screen.</summary>
    public const float CAROUSEL_RADIUS = 2.6f;

    /// <summary>Height of a photo at scale 1; the front one grows to 2.5 times this (4 units, 60% of the width).</summary>
    public const float PHOTO_SIZE = 1.6f;

    /// <summary>Depth of the photo colliders; thin, so only the face of the photo catches the ray.</summary>
    public const float COLLIDER_DEPTH = 0.1f;

    /// <summary>Scale of the photo farthest back relative to one in front: a camera's foreshortening.</summary>
    public const float DEPTH_MIN_SCALE = 0.72f;

    /// <summary>How far a photo rises per unit of depth, as if the ring were seen from slightly above.</summary>
    public const float DEPTH_LIFT = 0.45f;

    /// <summary>Darkening of the photo farthest back (0 none, 1 black).</summary>
    public const float DEPTH_SHADE = 0.45f;

    /// <summary>The scene's introductory spin factor (the component's default is kept).</summary>
    public const float DEMO_SPEED = 10f;

    /// <summary>Fling speed bound and settling fraction per frame at 30 fps (the components' defaults are kept).</summary>
    public const float LIMIT = 8f;
    public const float ADJUST_SPEED = 0.1f;

    /// <summary>The select button: size, and its top-left corner measured from the bottom centre of the screen
    /// (canvas units). The carousel reads the corner as the button's position, and its area rule covers the
    /// band from two thirds of that height up to it; with the top at three times the button's height above
    /// the bottom edge, that band is exactly the button on every window.</summary>
    public static readonly Vector2 SELECT_BUTTON_SIZE = new(420, 110);
    public static readonly Vector2 SELECT_BUTTON_TOP_LEFT = new(-210, 330);

    /// <summary>The back button (from the top left corner), the remaining-plays badge (from the top right
    /// corner) and the caption bubble (from the top centre), canvas units, so wide windows keep them in view.</summary>
    public static readonly Vector2 BACK_BUTTON_POS = new(115, -80);
    public static readonly Vector2 BACK_BUTTON_SIZE = new(182, 100);
    public static readonly Vector2 REST_BADGE_POS = new(-85, -90);
    public static readonly Vector2 REST_BADGE_SIZE = new(130, 130);
    public static readonly Vector2 CAPTION_POS = new(0, -203);
    public static readonly Vector2 CAPTION_SIZE = new(520, 92);

    /// <summary>The caption floats on a node scaled by this, so the balloon's 2.25-unit float is 2.25 x this canvas units.</summary>
    public const float BALLOON_UNIT = 6f;
}
