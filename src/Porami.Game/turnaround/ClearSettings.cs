using System.Numerics;
using Porami.Game.Common;

namespace Porami.Game.Turnaround;

/// <summary>
/// The values the reveal scenes ("Clear", "ClearFade", "Mistake") choose for themselves: layout, captions and
/// colours, tuned for a 540 x 960 portrait window at 30 fps. World and canvas units are those of
/// <see cref="StageLayout"/>.
/// </summary>
public static class ClearSettings
{
    // ---- world layout (shared by the three scenes so the photo never jumps between them)

    /// <summary>Behind the photo: a plum that reads well around the dimmed backdrop.</summary>
    public static readonly Color CameraBackground = PhotoPrintLayout.CameraBackground;

    /// <summary>The still copy of the background behind the turning pivot: a little larger than the screen
    /// and dimmed, so the half turn never shows the bare camera colour.</summary>
    public const float BACKDROP_SCALE = 1.12f;
    public static readonly Color BackdropTint = new(0.42f, 0.38f, 0.46f);

    /// <summary>The photo over the model's background: large, slightly raised to leave the window's room.</summary>
    public const float PHOTO_SCALE = PhotoPrintLayout.PHOTO_SCALE;
    public static readonly Vector3 PhotoPosition = PhotoPrintLayout.PhotoPosition;

    /// <summary>The white print border around the photo, in world units on each side.</summary>
    public const float PHOTO_BORDER = PhotoPrintLayout.PHOTO_BORDER;
    /// <summary>The soft shadow under the print: offset and opacity.</summary>
    public static readonly Vector3 PhotoShadowOffset = PhotoPrintLayout.PhotoShadowOffset;
    public const float PHOTO_SHADOW_ALPHA = PhotoPrintLayout.PHOTO_SHADOW_ALPHA;

    /// <summary>Degrees per frame of the half turn before it is fixed from the frame time (x 25).</summary>
    public const float RETURN_SPEED = -4f;

    // ---- clear window (canvas units; the banner ad takes the bottom 90 units, so nothing goes below -470)

    public static readonly Vector2 WindowSize = new(560, 250);
    /// <summary>The texts of the clear and male reveal windows show once the window's wipe has come this far.</summary>
    public const float WINDOW_TEXT_FILL = 0.7f;
    public static readonly Vector2 WindowPosition = new(0, -222);
    public static readonly Vector2 CaptionPosition = new(0, 72);
    public const int CAPTION_FONT = 30;
    /// <summary>The hint under the caption: small text, so dark enough for 4.5:1 on the window.</summary>
    public const int HINT_FONT = 22;
    public static readonly Color HintInk = new(0.38f, 0.32f, 0.41f);
    public static readonly Vector2 NicknamePosition = new(0, -242);
    public static readonly Vector2 NicknameSize = new(500, 110);
    public const int NICKNAME_FONT = 66;
    public static readonly Vector2 NextButtonPosition = new(0, -412);
    public static readonly Vector2 NextButtonSize = new(380, 96);
    /// <summary>A small hint under the photo once the window can be toggled.</summary>

    // ---- male reveal window (canvas units)

    /// <summary>The aspect of the finish picture (600 x 380), so swapping it in does not distort it.</summary>
    public static readonly Vector2 MistakeWindowSize = new(520, 330);
    public static readonly Vector2 MistakeWindowPosition = new(0, -186);
    public static readonly Vector2 MistakeButtonPosition = new(0, -412);
    public static readonly Vector2 MistakeButtonSize = new(380, 96);
    /// <summary>The window picture after the fourth turn-around (built-in artwork).</summary>
    public const string FINISH_WINDOW = "Images/ui/finish_window";
}
