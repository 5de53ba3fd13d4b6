/*
 * Handles one answer button of the quiz. A tap is passed to QuizSystem as correct or wrong
 * according to isCorrect, and it marks the button as pushed. SizeChange later reads that mark to
 * decide whether the button grows or shrinks. Separately, Update waits for one of the long
 * captions to appear and then fixes its font size once.
 */
using System.Numerics;
using Porami.Game.Common;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Quiz;

/// <summary>One answer button: passes the tap to the quiz, grows when tapped and shrinks when another was.</summary>
public sealed class QuizButton : Component
{
    public QuizSystem? quizSystem;
    public Text? buttonText;
    /// <summary>
    /// True while no small caption has been seen. A button with any other caption keeps it true and
    /// is checked again each frame, so a caption set late is still caught.
    /// </summary>
    public bool flgOnce = true;
    public bool isPushed;
    public const float SIZING_SPEED = 2.5f;
    public const float SIZE_LARGE = 1.2f;
    public const float SIZE_SMALL = 0.85f;
    public bool isCorrect = true;

    /// <summary>Captions that only fit their button at a smaller size.</summary>
    public static readonly string[] SmallCaptions = { "ショッピング", "ありません!!!", "Shopping", "None at all!!!" };
    public const int SMALL_CAPTION_SIZE = 24;

    protected override void Start()
    {
        var first = Node.Children.FirstOrDefault();
        // The caption is expected on the first child. Without one the text stays null and Update
        // does nothing.
        buttonText = first?.GetComponent<Text>();
    }

    protected override void Update()
    {
        if (!flgOnce || buttonText == null) return;
        // The whole caption must match exactly, so a changed wording needs a matching entry in
        // SmallCaptions.
        if (Array.IndexOf(SmallCaptions, buttonText.Value) < 0) return;
        buttonText.FontSize = SMALL_CAPTION_SIZE;
        buttonText.MinSize = SMALL_CAPTION_SIZE;
        // Best fit would otherwise still pick a larger size up to its maximum.
        buttonText.MaxSize = SMALL_CAPTION_SIZE;
        flgOnce = false;
    }

    public void QuizButtonTapped()
    {
        // Taps count only after the answers are placed and before one has been given, so a
        // question takes a single answer.
        if (quizSystem == null || quizSystem.Answered || !quizSystem.AnswersPlaced) return;
        // Set before the quiz is told, so the mark is already there if the answer leads to
        // SizeChange.
        isPushed = true;
        AudioManager.Play(SE_TITLE.TAP);
        if (isCorrect) quizSystem.CorrectAnswer();
        else quizSystem.WrongAnswer();
    }

    public IEnumerator<Wait> SizeChange()
    {
        // All steps and limits are relative to this size, so a button that starts at 0.8 grows to
        // 0.96.
        var start = Transform.LocalScale;
        // A hidden button has nothing to size.
        if (start.X <= 0) yield break;
        if (isPushed)
        {
            // Growing by 0.2 of the start size at 2.5 per second takes about 0.08 seconds;
            // shrinking by 0.15 takes about 0.06.
            while (!(Transform.LocalScale.X > SIZE_LARGE * start.X))
            {
                float d = Time.DeltaTime * SIZING_SPEED;
                var s = Transform.LocalScale;
                Transform.LocalScale = new Vector3(s.X + start.X * d, s.Y + start.Y * d, s.Z);
                yield return Wait.NextFrame;
            }
            // The last step can overshoot by a frame's worth, so the exact final size is set here.
            Transform.LocalScale = new Vector3(SIZE_LARGE * start.X, SIZE_LARGE * start.Y, start.Z);
        }
        else
        {
            while (!(Transform.LocalScale.X < SIZE_SMALL * start.X))
            {
                float d = Time.DeltaTime * SIZING_SPEED;
                var s = Transform.LocalScale;
                Transform.LocalScale = new Vector3(s.X - start.X * d, s.Y - start.Y * d, s.Z);
                yield return Wait.NextFrame;
            }
            Transform.LocalScale = new Vector3(SIZE_SMALL * start.X, SIZE_SMALL * start.Y, start.Z);
        }
    }
}
