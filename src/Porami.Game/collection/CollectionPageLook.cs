using System.Numerics;
using Porami.Game.Common;

namespace Porami.Game.Collection;

/// <summary>
/// The look of a model's page, her viewer and her profile, in units of the 640 x 1136 layout (origin at the
/// centre, y up). Controls keep above the banner line, 90 units over the bottom edge, and are at least 88
/// units wide, so a finger (or the mouse) finds them on a small window too.
/// </summary>
public static class CollectionPageLook
{
    /// <summary>Heart and name plate at the head of the page and the profile.</summary>
    public static readonly Vector2 HeartSize = new(116, 106);
    public static readonly Vector2 HeartPosition = new(-236, 492);
    public static readonly Vector2 PlateSize = new(430, 100);
    public static readonly Vector2 PlatePosition = new(56, 492);
    /// <summary>The "？" cover over the plate until her first photo is unlocked.</summary>
    public static readonly Vector2 CoverSize = new(450, 108);
    public static readonly Vector2 SilhouetteSize = new(84, 98);
    public static readonly Vector2 SilhouettePosition = new(166, 0);

    /// <summary>Pages are as wide as the layout (the grid's and the viewer's alike).</summary>
    public const float PAGE_WIDTH = StageLayout.WIDTH;

    /// <summary>The pager: two pages between the head and the dots.</summary>
    public static readonly Vector2 PagerSize = new(PAGE_WIDTH, 700);
    public static readonly Vector2 PagerPosition = new(0, 84);

    /// <summary>The 4 x 4 grid of photo slots on the first page.</summary>
    public const float SLOT = 144, SLOT_GAP = 10;
    public const float GRID_TOP = 300;

    /// <summary>The secret card on the second page.</summary>
    public static readonly Vector2 CardSize = new(330, 500);
    public static readonly Vector2 CardPosition = new(0, -10);
    public const float SECRET_TITLE_Y = 300, SECRET_HINT_Y = -300;

    /// <summary>The tap buttons and the page dots under the pager.</summary>
    public const float DOTS_Y = -306;
    public static readonly Vector2 ArrowSize = new(104, 76);
    public const float ARROW_X = 210, DOT_X = 24, DOT_SIZE = 28;

    /// <summary>The three buttons at the foot: back, profile, share.</summary>
    public const float FOOT_Y = -404;
    public static readonly Vector2 FootButtonSize = new(196, 92);
    public const float FOOT_SPACING = 210;
    public const int FOOT_FONT = 30;

    /// <summary>The viewer's pager (and the node the zoom scales): its rest position and size.</summary>
    public static readonly Vector2 ViewerSize = new(PAGE_WIDTH, 1036);
    public static readonly Vector2 ViewerPosition = new(0, 42);
    /// <summary>A viewer page's photo and background: the whole layout, wherever the view itself lies.</summary>
    public static readonly Vector2 ViewerPageSize = StageLayout.Size;
    public static readonly Vector2 ViewerPageOffset = -ViewerPosition;
    /// <summary>The viewer's back button, in the top 8 % of the screen where a double tap does not zoom.</summary>
    public static readonly Vector2 ViewerBackSize = new(156, 72);
    public static readonly Vector2 ViewerBackPosition = new(-228, 520);

    /// <summary>The profile picture's frame.</summary>
    public static readonly Vector2 ProfileFrameSize = new(560, 780);
    public static readonly Vector2 ProfileFramePosition = new(0, 30);
    public static readonly Vector2 ProfileBackSize = new(320, 92);

    public static readonly Color Background = new(1f, 0.93f, 0.95f);
    public static readonly Color ViewerBackground = new(0.06f, 0.05f, 0.08f);
    /// <summary>The "？" of a locked tile, on its light card.</summary>
    public static readonly Color LockedInk = new(0.43f, 0.32f, 0.75f);
}
