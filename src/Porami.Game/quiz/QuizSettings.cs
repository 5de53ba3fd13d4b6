using System.Numerics;
using Porami.Game.Common;

namespace Porami.Game.Quiz;

/// <summary>
/// The values the quiz scenes ("Quiz", "QuizResult") choose for themselves, tuned for a 540 x 960 portrait
/// window. World and canvas units are those of <see cref="StageLayout"/>; every layout keeps the bottom
/// <see cref="StageLayout.BANNER_HEIGHT"/> units free for the banner ad.
/// </summary>
public static class QuizSettings
{
    // ---- world: the model's photo over her background (the same print as in the clear scenes, so the photo
    // does not jump when the quiz opens)

    /// <summary>Behind everything: a plum that reads well around the background's edges on wide windows.</summary>
    public static readonly Color CameraBackground = PhotoPrintLayout.CameraBackground;

    /// <summary>The background a little larger than the screen, so wider windows show no bare edges.</summary>
    public const float BACKGROUND_SCALE = 1.12f;
    /// <summary>The background is dimmed a little so the printed photo stands out from it.</summary>
    public static readonly Color BackgroundTint = new(0.72f, 0.7f, 0.76f);

    /// <summary>The photo as a print: large, raised a little so her face stays above the quiz window.</summary>
    public const float PHOTO_SCALE = PhotoPrintLayout.PHOTO_SCALE;
    public static readonly Vector3 PhotoPosition = PhotoPrintLayout.PhotoPosition;
    /// <summary>The white border of the print, in world units on each side.</summary>
    public const float PHOTO_BORDER = PhotoPrintLayout.PHOTO_BORDER;
    /// <summary>The soft shadow under the print: offset and opacity.</summary>
    public static readonly Vector3 PhotoShadowOffset = PhotoPrintLayout.PhotoShadowOffset;
    public const float PHOTO_SHADOW_ALPHA = PhotoPrintLayout.PHOTO_SHADOW_ALPHA;

    // ---- quiz window and answers

    /// <summary>The question window: below her face, above the answers. Its centre is placed this far above the
    /// bottom of the canvas (y 40 on the 1136-unit layout), so it keeps its distance from the answers on any
    /// window; its flight up at the end starts there (the window leaves once its y passes 640, 32 units a frame).</summary>
    public static readonly Vector2 QuizWindowSize = new(560, 230);
    public const float QUIZ_WINDOW_ABOVE_BOTTOM = StageLayout.HALF_HEIGHT + 40f;
    /// <summary>The window's own colour while it shows a question: black at half opacity.</summary>
    public static readonly Color QuizWindowColor = new(0, 0, 0, 0.5f);
    /// <summary>The question text inside the window, leaving a margin all round.</summary>
    public static readonly Vector2 QuizTextSize = new(520, 190);
    public const int QUIZ_FONT = 38;
    /// <summary>The verdict pictures (circle, cross) shown in the window, square, centred.</summary>
    public const float VERDICT_PICTURE_SIDE = 230f;

    /// <summary>The three answer buttons, top to bottom, measured from the bottom of the canvas: narrow enough
    /// that the tapped one, grown by a fifth, stays inside the photo's frame.</summary>
    public static readonly Vector2 AnswerButtonSize = new(440, 92);
    public static readonly Vector2[] AnswerButtonPositions = { new(0, 418), new(0, 306), new(0, 194) };
    public const int ANSWER_FONT = 36;
    /// <summary>While no answer can be given yet (and after the tap) the buttons are faded, not greyed out,
    /// so the answers stay readable while they are judged.</summary>
    public static readonly Color AnswerDisabledTint = new(0.93f, 0.9f, 0.93f, 0.88f);

    // ---- result window

    /// <summary>The dark translucent window with the heart: the middle of the screen, above the buttons.</summary>
    public static readonly Vector2 ResultWindowSize = new(540, 520);
    /// <summary>The window's centre above the bottom of the canvas (y -20 on the 1136-unit layout).</summary>
    public const float RESULT_WINDOW_ABOVE_BOTTOM = StageLayout.HALF_HEIGHT - 20f;
    public static readonly Vector2 HeartSize = new(300, 280);
    public static readonly Vector2 HeartPosition = new(0, -10);
    public static readonly Vector2 EnjoymentCaptionPosition = new(0, 200);
    public const int ENJOYMENT_CAPTION_FONT = 38;
    public static readonly Vector2 SecretTextPosition = new(0, -195);
    public const int SECRET_FONT = 28;
    /// <summary>The unlock message in a warm gold so it reads as good news.</summary>
    public static readonly Color SecretColor = new(1f, 0.9f, 0.45f);
    public static readonly Vector2 ResultTextSize = new(500, 460);
    public const int RESULT_FONT = 32;

    /// <summary>The collection button from the lower left corner of the canvas; the next button from the lower
    /// right one, inside the corner that the window's toggle leaves alone while the window is open (the last
    /// quarter of the width and the lowest fifth of the height, on any portrait window).</summary>
    /// Both lie inside the photo's frame (its picture spans x 45 to 595 of the layout).
    public static readonly Vector2 CollectionButtonSize = new(280, 90);
    public static readonly Vector2 CollectionButtonPosition = new(215, 150);
    public static readonly Vector2 NextButtonSize = new(100, 90);
    public static readonly Vector2 NextButtonPosition = new(-90, 150);

    // ---- particles of the heart at 100

    /// <summary>Hearts and sparkles rising from the heart while it shows 100.</summary>
    public const float PARTICLE_RATE = 14f;
    public const float PARTICLE_SPEED_MIN = 60f, PARTICLE_SPEED_MAX = 160f;
    public const float PARTICLE_SIZE_START = 46f, PARTICLE_SIZE_END = 12f;
    public static readonly Vector3 ParticleSpawnHalfExtents = new(130, 90, 0);
    public static readonly Color[] ParticlePalette =
    {
        new(1f, 0.55f, 0.72f), new(1f, 0.8f, 0.88f), new(1f, 0.92f, 0.55f), Color.White,
    };
}
