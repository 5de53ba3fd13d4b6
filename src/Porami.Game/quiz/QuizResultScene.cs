/*
 * Builds the quiz result scene as a node tree: canvas and photo print, dark window with the heart
 * group and particles, the result text, and two buttons. Build only lays things out; captions
 * start empty, the particles are off and the buttons have no action. It ends by handing the nodes
 * to QuizResult and QuizResultWindowCtrler, which share the heart group and the particles. The
 * controller reads the window's image and the group's scale in its Start, so these references must
 * be set before that runs.
 */
using System.Numerics;
using Porami.Engine.Content;
using Porami.Game.Common;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Quiz;

/// <summary>The scene "QuizResult": her photo, the dark window with her heart, the collection and next buttons.</summary>
public sealed class QuizResultScene : IGameScene
{
    /// <summary>
    /// QuizSystem.QuizFinish loads this scene by the same constant.
    /// </summary>
    public string Name => QUIZ_RESULT;

    public void Build(EngineRuntime e)
    {
        var canvas = SceneOpening.Open(e, QuizSettings.CameraBackground, SceneBackdrop.None, world: true);
        var c = canvas.Node;
        var (photo, bg) = QuizStage.Build(e);

        // Y counts from the canvas centre, so half the height is taken off first: -568 + 548 = -20
        // on a 1136-unit canvas. The 0.5 alpha equals the controller's initial windowAlpha and the
        // level its fades return to; change them together.
        var window = Ui.Image(c, "QuizResultWindow", QuizStage.WindowShape(), QuizSettings.ResultWindowSize,
            new Vector2(0, -canvas.Size.Y / 2 + QuizSettings.RESULT_WINDOW_ABOVE_BOTTOM), new Color(0, 0, 0, 0.5f), sliced: true);
        var w = window.Node;

        // The controller hides this group by scaling it to zero, so whatever must vanish with the
        // heart has to be its child.
        var set = Ui.Group(w, "EnjoymentSet", Vector2.Zero, QuizSettings.ResultWindowSize);
        var caption = Ui.Label(set, "EnjoymentText", "", new Vector2(500, 60), QuizSettings.EnjoymentCaptionPosition,
            QuizSettings.ENJOYMENT_CAPTION_FONT, Color.White, bestFit: true, minSize: 20);
        caption.ShadowColor = new Color(0, 0, 0, 0.6f);
        caption.OutlineColor = new Color(0.94f, 0.33f, 0.55f, 0.8f);
        caption.OutlineWidth = 2f;
        var heart = Ui.Image(set, "EnjoymentImage", e.Resources.LoadSprite(ConstValue.HeartPath(0), quiet: true),
            QuizSettings.HeartSize, QuizSettings.HeartPosition);
        heart.PreserveAspect = true;

        // The particles rise behind the heart picture's group but are not part of it: hiding the group must
        // not be the only way they stop.
        var particles = e.CreateNode("Particle100", w);
        particles.AddComponent<UIRect>().Size = new Vector2(10, 10);
        // The heart's position can be reused although the parents differ, because the group sits
        // at the window's origin.
        particles.Transform.LocalPosition = new Vector3(QuizSettings.HeartPosition, 0);
        var ps = particles.AddComponent<ParticleSystem>();
        ps.Sprite = e.Resources.LoadSprite(BuiltInPictures.HEART_PARTICLE, quiet: true) ?? UiSkin.Star();
        // Emission waits for PlayParticles, which turns it on and adds a burst of 12.
        ps.Emitting = false;
        ps.Rate = QuizSettings.PARTICLE_RATE;
        ps.SpeedMin = QuizSettings.PARTICLE_SPEED_MIN;
        ps.SpeedMax = QuizSettings.PARTICLE_SPEED_MAX;
        ps.SizeStart = QuizSettings.PARTICLE_SIZE_START;
        ps.SizeEnd = QuizSettings.PARTICLE_SIZE_END;
        ps.SpawnHalfExtents = QuizSettings.ParticleSpawnHalfExtents;
        ps.SpreadDegrees = 70;
        ps.LifeMin = 0.9f;
        ps.LifeMax = 1.6f;
        ps.SpinMax = 90;
        ps.Palette = QuizSettings.ParticlePalette;
        // The heart goes on top of its particles.
        set.Transform.SetAsLastSibling();

        // The unlock message belongs to the heart: it goes when the window is closed or the play ends.
        var secret = Ui.Label(set, "SecretText", "", new Vector2(500, 90), QuizSettings.SecretTextPosition,
            QuizSettings.SECRET_FONT, QuizSettings.SecretColor, bestFit: true, minSize: 16);
        secret.ShadowColor = new Color(0, 0, 0, 0.7f);
        secret.LineSpacing = 1.1f;

        // A child of the window rather than of the heart group, so it keeps its scale when the
        // group is hidden. It starts fully transparent.
        var resultText = Ui.Label(w, "ResultText", "", QuizSettings.ResultTextSize, Vector2.Zero, QuizSettings.RESULT_FONT,
            Color.White.WithAlpha(0), bestFit: true, minSize: 18);
        resultText.ShadowColor = new Color(0, 0, 0, 0.6f);
        resultText.LineSpacing = 1.15f;

        var collection = Ui.Button(c, "CollectionButton", e.Texts().Collection, "", () => { },
            QuizSettings.CollectionButtonPosition, QuizSettings.CollectionButtonSize, UiSkin.Tone.Sky, 34);
        collection.Unbind("");
        collection.Node.Rect!.Anchor = new Vector2(0, 0);
        var next = Ui.Button(c, "NextButton", e.Texts().Next, "", () => { },
            QuizSettings.NextButtonPosition, QuizSettings.NextButtonSize, UiSkin.Tone.Pink, 36);
        next.Unbind("");
        // The controller reads touches directly, whatever button lies under them. Keep this button
        // inside InLowerRightCorner's area, or a tap on it would also close an open window.
        next.Node.Rect!.Anchor = new Vector2(1, 0);

        var result = e.CreateNode("QuizResult").AddComponent<QuizResult>();
        result.photoRenderer = photo;
        result.bgRenderer = bg;
        result.nextButtonComp = next;
        result.collectionButtonComp = collection;
        result.resultText = resultText;
        result.enjoymentSet = set;
        result.enjoymentImage = heart;
        result.enjoymentText = caption;
        result.secretText = secret;
        result.particle100 = particles;

        // Taps do nothing here until FadeOK sets isFadeEnable.
        var ctrl = e.CreateNode("QuizResultWindowCtrler").AddComponent<QuizResultWindowCtrler>();
        ctrl.quizResultWindow = w;
        ctrl.enjoymentSet = set;
        ctrl.particleSystem100 = ps;
        result.WindowCtrler = ctrl;
    }
}
