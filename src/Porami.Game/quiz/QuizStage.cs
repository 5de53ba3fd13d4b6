using System.Numerics;
using Porami.Game.Common;
using SkiaSharp;

namespace Porami.Game.Quiz;

/// <summary>What the two quiz scenes share: the model's photo printed over her background, and the rounded
/// window shape.</summary>
public static class QuizStage
{
    /// <summary>The background and the photo print, after the scene's opening; the renderers get their
    /// sprites when the scene starts.</summary>
    public static (SpriteRenderer photo, SpriteRenderer background) Build(EngineRuntime e)
    {
        var bg = Ui.WorldSprite(e, "BackGround", null, new Vector3(0, 0, 2), 0);
        bg.Transform.LocalScale = new Vector3(QuizSettings.BACKGROUND_SCALE);
        bg.Color = QuizSettings.BackgroundTint;
        bg.Node.AddComponent<CoverScreen>().renderer = bg;

        var white = UiSkin.White();
        var shadow = Ui.WorldSprite(e, "PhotoShadow", white, QuizSettings.PhotoPosition + QuizSettings.PhotoShadowOffset + new Vector3(0, 0, 1), 1);
        shadow.Color = new Color(0, 0, 0, QuizSettings.PHOTO_SHADOW_ALPHA);
        var border = Ui.WorldSprite(e, "PhotoBorder", white, QuizSettings.PhotoPosition + new Vector3(0, 0, 0.5f), 2);

        var photo = Ui.WorldSprite(e, "Photo", null, QuizSettings.PhotoPosition, 3);
        photo.Transform.LocalScale = new Vector3(QuizSettings.PHOTO_SCALE);
        var print = photo.Node.AddComponent<PhotoPrint>();
        print.photo = photo;
        print.border = border;
        print.shadow = shadow;
        return (photo, bg);
    }

    /// <summary>A white rounded rectangle, nine-slice, tinted by the window's colour.</summary>
    public static Sprite WindowShape() => shape ??= new Sprite(SkiaTextures.Render(96, 96, c =>
    {
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawRoundRect(new SKRoundRect(new SKRect(1, 1, 95, 95), 28), fill);
    }, "quiz-window")) { Border = new Vector4(32, 32, 32, 32) };

    static Sprite? shape;
}
