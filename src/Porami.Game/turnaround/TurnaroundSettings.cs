using System.Numerics;

namespace Porami.Game.Turnaround;

/// <summary>
/// Every value the scene "Return" chooses for itself, tuned for a 540 x 960 portrait window at 30 fps.
/// World and canvas units are those of <see cref="Common.StageLayout"/>.
/// </summary>
public static class TurnaroundSettings
{
    // ---- the turn

    /// <summary>Base rotation step before it is fixed from the frame time (x 28): 672 degrees per second.</summary>
    public const float RETURN_SPEED = -24f;

    /// <summary>The photo sits exactly where the reveal scenes show it, so nothing jumps at the hand-over.</summary>
    public const float PHOTO_SCALE = ClearSettings.PHOTO_SCALE;
    public static readonly Vector3 PhotoPosition = ClearSettings.PhotoPosition;

    /// <summary>The white flash of two turn styles covers the whole screen (world units, generous for tall windows).</summary>
    public static readonly Vector2 FlashSize = new(30f, 40f);
    public const int FLASH_SORTING = 40;

    // ---- the tap area (canvas units)

    /// <summary>Drift distance per second (horizontal plus vertical) on phones; desktops move a third of it.</summary>
    public const float MOVE_SPEED = 900f;

    /// <summary>Seconds from the hit to the start of the turn: the burst and the tap sound play first.</summary>
    public const float TIME_LAG = 0.6f;

    /// <summary>Seconds between two jumps of the jump pattern.</summary>
    public const float TELEPORT_INTERVAL = 0.42f;

    /// <summary>Pulse rate of the drift pattern, scale per second.</summary>
    public const float TRANSFORM_SPEED = 0.38f;

    /// <summary>The field the tap area's local limits (<see cref="ReturnTapArea.LIMIT_LEFT"/> to
    /// <see cref="ReturnTapArea.LIMIT_RIGHT"/> across, <see cref="ReturnTapArea.LIMIT_DOWN"/> to
    /// <see cref="ReturnTapArea.SCREENHEIGHT"/> up) are measured in: its origin and scale place that field over
    /// the photo, centred across (x 120 = the limits' middle, 100, times the scale) and clear of the buttons at
    /// the top.</summary>
    public static readonly Vector2 FieldOrigin = new(120f, 140f);
    public const float FIELD_SCALE = 1.2f;

    /// <summary>The target's picture size at scale 1, and where it starts (local to the field).</summary>
    public static readonly Vector2 TapAreaSize = new(230f, 230f);
    public static readonly Vector2 TapAreaStart = new(-100f, -110f);
    public const float TAP_AREA_START_SCALE = 0.7f;

    /// <summary>Only the round target counts as a hit, not the corners of its square picture (fraction of the
    /// picture's half width).</summary>
    public const float HIT_RADIUS = 0.8f;

    /// <summary>The drained part of the target stays faintly visible under the remaining time.</summary>
    public static readonly Color TapAreaBaseTint = new(0.55f, 0.5f, 0.6f, 0.55f);

    // ---- misses

    public const int MISS_LIMIT = 3;

    // ---- top bar (canvas units)

    public static readonly Vector2 BackButtonPosition = new(-215f, 502f);
    public static readonly Vector2 BackButtonSize = new(176f, 97f);
    public static readonly Vector2 QueButtonPosition = new(128f, 502f);
    public const float QUE_BUTTON_SIZE = 92f;
    public static readonly Vector2 RestBadgePosition = new(240f, 494f);
    public const float REST_BADGE_SIZE = 118f;

    // ---- tutorial

    public static readonly Vector2 TutorialPanelSize = new(560f, 788f);
    public static readonly Vector2 TutorialPanelPosition = new(0f, 30f);
    public static readonly Vector2 TutorialCaptionPosition = new(0f, -430f);
    public static readonly Color TutorialDim = new(0.05f, 0.02f, 0.08f, 0.55f);

    // ---- miss window

    public static readonly Vector2 MissWindowSize = new(560f, 355f);
    public static readonly Vector2 MissWindowPosition = new(0f, 90f);
    public static readonly Vector2 MissNextPosition = new(0f, -190f);
    public static readonly Vector2 MissNextSize = new(360f, 100f);
    /// <summary>The window picture after the fourth turn-around.</summary>
    public const string GAME_OVER_PICTURE = "Images/ui/game_over";
    public const string MISS_WINDOW_PICTURE = "Images/ui/miss_window";

    // ---- affinity window

    public static readonly Vector2 EnjoyWindowSize = new(560f, 640f);
    public static readonly Vector2 EnjoyWindowPosition = new(0f, 40f);
    public static readonly Vector2 HeartSize = new(270f, 252f);
    public static readonly Vector2 EnjoyButtonPosition = new(0f, -370f);
    public static readonly Vector2 EnjoyButtonSize = new(360f, 100f);

    // ---- particles (world units)

    public const float PARTICLE_DEPTH = 3f;
    public const int TAP_BURST = 28;
    public const int MISS_BURST = 12;
    public const float BURST_LIFETIME = 1.4f;
    public static readonly Color[] TapPalette = { new(1f, 0.55f, 0.75f), new(1f, 0.85f, 0.4f), Color.White };
    public static readonly Color[] MissPalette = { new(0.55f, 0.7f, 0.95f), new(0.75f, 0.75f, 0.85f) };
    public static readonly Color[] SparklePalette = { new(1f, 0.92f, 0.55f), Color.White, new(1f, 0.7f, 0.85f) };
    /// <summary>Sparkles per second of each of the two effects at affinity 100.</summary>
    public const float SPARKLE_RATE = 22f;
}
