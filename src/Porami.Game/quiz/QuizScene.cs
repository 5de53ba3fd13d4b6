/*
 * Builds the question scene: the photo print, the question window with its backing plate, and
 * three answer buttons. Each button gets a QuizButton that points to the one QuizSystem, which in
 * turn receives the window, the buttons and their labels. From its Start, QuizSystem fills in the
 * sprites, types the question, places the answers and runs the judging.
 */
using System.Numerics;
using Porami.Game.Common;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Quiz;

/// <summary>The scene "Quiz": her photo, the question window above three answer buttons.</summary>
public sealed class QuizScene : IGameScene
{
    public string Name => QUIZ;

    public void Build(EngineRuntime e)
    {
        var canvas = SceneOpening.Open(e, QuizSettings.CameraBackground, SceneBackdrop.None, world: true);
        var c = canvas.Node;
        var (photo, bg) = QuizStage.Build(e);

        var system = e.CreateNode("QuizSystem").AddComponent<QuizSystem>();
        system.photoRenderer = photo;
        system.bgRenderer = bg;
        system.windowSprite = QuizStage.WindowShape();

        // Behind the window: a dark plate that keeps the verdict readable while the window shows its picture.
        var windowPos = new Vector2(0, -canvas.Size.Y / 2 + QuizSettings.QUIZ_WINDOW_ABOVE_BOTTOM);
        // Created before the window so that it lies beneath it, at the same place and size; it
        // starts invisible.
        var backing = Ui.Image(c, "VerdictBacking", system.windowSprite, QuizSettings.QuizWindowSize, windowPos,
            Color.Clear, sliced: true);
        var window = Ui.Image(c, "QuizWindow", system.windowSprite, QuizSettings.QuizWindowSize, windowPos,
            QuizSettings.QuizWindowColor, sliced: true);
        // QuizFinish lifts this node 32 units a frame until its y passes 640: from y 40 that takes
        // 19 frames, ending at 648.
        system.quizWindow = window.Node;
        var follow = backing.Node.AddComponent<VerdictBacking>();
        follow.quiz = system;
        follow.image = backing;
        var text = Ui.Label(window.Node, "QuizText", e.Texts().QuizHeader, QuizSettings.QuizTextSize, Vector2.Zero,
            QuizSettings.QUIZ_FONT, Color.White, TextAnchor.MiddleCenter, bestFit: true, minSize: 20);
        text.ShadowColor = new Color(0, 0, 0, 0.6f);
        text.OutlineColor = new Color(0.1f, 0.05f, 0.12f, 0.55f);
        text.OutlineWidth = 1.5f;
        system.quizText = text;

        var nodes = new Node[3];
        var captions = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // The click handler needs the QuizButton, which can only be added once the button
            // exists, so it captures this variable and reads it at tap time. Declared inside the
            // loop, each button has its own; one shared variable would send every tap to the last
            // button.
            QuizButton? qb = null;
            var b = Ui.Button(c, "Button" + (i + 1), "", nameof(QuizButton.QuizButtonTapped), () => qb?.QuizButtonTapped(),
                QuizSettings.AnswerButtonPositions[i], QuizSettings.AnswerButtonSize, UiSkin.Tone.Pink, QuizSettings.ANSWER_FONT);
            b.DisabledTint = QuizSettings.AnswerDisabledTint;
            b.Node.Rect!.Anchor = new Vector2(0.5f, 0);
            // The button's own caption stays empty; the answer goes into this label, 392 x 78
            // after the margins.
            var label = Ui.Label(b.Node, "Label", "", QuizSettings.AnswerButtonSize - new Vector2(48, 14), new Vector2(0, 3),
                QuizSettings.ANSWER_FONT, Color.White, bestFit: true, minSize: 16);
            UiSkin.OnTone(label, UiSkin.Tone.Pink);
            label.ShadowColor = new Color(0, 0, 0, 0.3f);
            label.ShadowOffset = new Vector2(0, -2);
            label.LineSpacing = 0.9f;
            qb = b.Node.AddComponent<QuizButton>();
            qb.quizSystem = system;
            // Order matters: PlaceAnswers marks index correctButton - 1 as correct, and
            // EmphasizeAnswer spins the button of that same number.
            nodes[i] = b.Node;
            captions[i] = label;
        }
        (system.button1, system.button2, system.button3) = (nodes[0], nodes[1], nodes[2]);
        (system.button1Text, system.button2Text, system.button3Text) = (captions[0], captions[1], captions[2]);
    }
}
