using System.Numerics;
using Porami.Engine.Content;
using Porami.Game.Common;
using Porami.Game.Services;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Quiz;

/// <summary>
/// The quiz after a cleared turn-around: one of the model's questions, its header blinking, the question
/// typed out with its key phrase coloured, then three answers in random order; the judging of the tap and
/// the way on to the result scene.
/// </summary>
public sealed class QuizSystem : Component
{
    public string groupId = "";
    public string quiz = "";
    public string quizFront = "";
    public string quizEnd = "";
    public string quizColor = "white";
    public string colorTagStart = "";
    public string colorTagEnd = "";
    public string combinedText = "";
    public const float TEXT_SPEED = 0.03f;
    public int quizNumber;
    public int quizColorNum;
    public string answerOneLine = "";
    public string answer = "";
    public string[] wrong = Array.Empty<string>();
    public int answerRandom;
    public string modelName = "";

    // Set when the scene is built.
    public SpriteRenderer? photoRenderer, bgRenderer;
    public Node? quizWindow;
    public Text? quizText;
    public Node? button1, button2, button3;
    public Text? button1Text, button2Text, button3Text;

    // Found at start.
    public Image? QWImage;
    public UIButton? button1comp, button2comp, button3comp;
    public QuizButton? button1Script, button2Script, button3Script;

    public Sprite? QWSprite;
    public Node? targetButton;

    public const string COLOR_TAG_END = "</color>";
    public const string CORRECT_IMAGE = "Images/4.d/d_0003";
    public const string WRONG_IMAGE = "Images/4.d/d_0004";

    /// <summary>The window's bare shape, shown whenever no verdict picture is in it.</summary>
    public Sprite? windowSprite;

    /// <summary>The first tap has been judged; the scene only goes on from here.</summary>
    public bool Answered { get; private set; }

    readonly Dictionary<Node, Vector3> buttonScales = new();

    /// <summary>The answers are on the buttons and the buttons take taps.</summary>
    public bool AnswersPlaced { get; private set; }

    protected override void Start()
    {
        wrong = new string[2];
        QWImage = quizWindow?.GetComponent<Image>();
        button1comp = button1?.GetComponent<UIButton>();
        button2comp = button2?.GetComponent<UIButton>();
        button3comp = button3?.GetComponent<UIButton>();
        button1Script = button1?.GetComponent<QuizButton>();
        button2Script = button2?.GetComponent<QuizButton>();
        button3Script = button3?.GetComponent<QuizButton>();

        var box = SingleInstance.Live(DataBox.instance);
        if (photoRenderer != null) photoRenderer.Sprite = box?.modelSprite;
        if (bgRenderer != null) bgRenderer.Sprite = DataBox.bgSprite;
        groupId = box?.groupID ?? "";
        SetButtonsEnabled(false);
        // Blank buttons under a question still being typed look broken: they come up with their answers.
        foreach (var b in new[] { button1, button2, button3 })
            if (b != null) { buttonScales[b] = b.Transform.LocalScale; b.Transform.LocalScale = Vector3.Zero; }

        try
        {
            ChooseQuiz();
        }
        catch (Exception ex)
        {
            // Without its question the scene cannot go on; the error window ends the play properly.
            Log.Error($"no quiz question for group '{groupId}' number {quizNumber}", ex);
            ErrorWindow.Open(Engine);
            return;
        }
        if (quizText != null) quizText.Value = Engine.Texts().QuizHeader;
        StartRoutine("ShowQuizAndAnswer", ShowQuizAndAnswer());
        modelName = box?.directoryName ?? "";
    }

    /// <summary>The lowest question number of a group: the last four models have no questions 0 and 1.</summary>
    public static int LowestQuizNumber(string groupId) => groupId is "I" or "J" or "K" or "L" ? 2 : 0;

    /// <summary>The colour index and colour code of a question number.</summary>
    public static (int num, string color) ColorOf(int quizNumber) => quizNumber switch
    {
        <= 4 => (0, QUIZ_RED),
        <= 8 => (1, QUIZ_BLUE),
        <= 12 => (2, QUIZ_YELLOW),
        _ => (3, QUIZ_GREEN),
    };

    public void ChooseQuiz()
    {
        quizNumber = Rand.Range(LowestQuizNumber(groupId), 16);
        (quizColorNum, quizColor) = ColorOf(quizNumber);
        var sql = SingleInstance.Live(SQLManager.instance) ?? throw new InvalidOperationException("the database is not available");
        var row = sql.QuizIn(groupId, quizNumber, Engine.Texts().Language);
        quiz = row.GetString("quiz");
        answer = row.GetString("answer");
        wrong[0] = row.GetString("wrong1");
        wrong[1] = row.GetString("wrong2");
        answerOneLine = answer.Replace("\r", "").Replace("\n", "");
        quizFront = Engine.Texts().QuizFront;
        colorTagStart = "<color=" + quizColor + ">";
        colorTagEnd = COLOR_TAG_END;
        quizEnd = Engine.Texts().QuizEnd;
        combinedText = quizFront + colorTagStart + quiz + colorTagEnd + quizEnd;
    }

    /// <summary>
    /// What the typing shows at each step for a key phrase of length <paramref name="keyLength"/>: a prefix of
    /// the whole text, or null for a step that shows nothing and takes no time (inside a colour tag). The typed
    /// part of the key phrase is always closed by a complete "&lt;/color&gt;", so no half tag is ever shown.
    /// The header line ("問題！" and its line break, <paramref name="headerLength"/> characters) shows at once,
    /// then the rest of the front text (<paramref name="frontLength"/> in all) follows character by character.
    /// The defaults are the Japanese texts' lengths.
    /// </summary>
    public static IEnumerable<string?> TypingSteps(string combinedText, int keyLength, int frontLength = 6, int headerLength = 4, int tagLength = 15)
    {
        int tagEnd = frontLength + tagLength, keyEnd = tagEnd + keyLength, closeEnd = keyEnd + COLOR_TAG_END.Length;
        for (int p = headerLength; p <= combinedText.Length; p++)
        {
            if (p <= frontLength) yield return combinedText[..p];
            else if (p <= tagEnd) yield return null;
            else if (p <= keyEnd) yield return combinedText[..p] + COLOR_TAG_END;
            else if (p <= closeEnd) yield return null;
            else yield return combinedText[..p];
        }
    }

    public IEnumerator<Wait> DisplayTextLikeRPG()
    {
        for (int k = 0; k < 3; k++)
        {
            SetQuizText(Engine.Texts().QuizHeader);
            yield return Wait.Seconds(0.15f);
            SetQuizText("");
            yield return Wait.Seconds(0.15f);
        }
        SetQuizText(Engine.Texts().QuizHeader);
        yield return Wait.Seconds(0.3f);
        foreach (var shown in TypingSteps(combinedText, quiz.Length, quizFront.Length, quizFront.IndexOf('\n') + 1, colorTagStart.Length))
        {
            if (shown == null) continue;
            SetQuizText(shown);
            yield return Wait.Seconds(TEXT_SPEED);
        }
    }

    public IEnumerator<Wait> ShowQuizAndAnswer()
    {
        yield return Wait.For(StartRoutine("DisplayTextLikeRPG", DisplayTextLikeRPG()));
        SetQuizText(combinedText);
        yield return Wait.Seconds(0.7f);
        answerRandom = Rand.Range(1, 4);
        int d = Rand.Range(1, 3);
        PlaceAnswers(answerRandom, d);
        foreach (var (b, scale) in buttonScales)
            if (!b.IsDestroyed) b.Transform.LocalScale = scale;
        SetButtonsEnabled(true);
        AnswersPlaced = true;
    }

    /// <summary>Puts the correct answer on button <paramref name="correctButton"/> and the wrong ones on the
    /// other two, their order chosen by <paramref name="d"/> (1 or 2).</summary>
    public void PlaceAnswers(int correctButton, int d)
    {
        string first = d == 1 ? wrong[0] : wrong[1], second = d == 1 ? wrong[1] : wrong[0];
        var texts = new string[3];
        switch (correctButton)
        {
            case 1: texts[0] = answer; texts[1] = first; texts[2] = second; break;
            case 2: texts[1] = answer; texts[0] = first; texts[2] = second; break;
            default: texts[2] = answer; texts[1] = first; texts[0] = second; break;
        }
        Text?[] captions = { button1Text, button2Text, button3Text };
        QuizButton?[] scripts = { button1Script, button2Script, button3Script };
        for (int i = 0; i < 3; i++)
        {
            if (captions[i] != null) captions[i]!.Value = texts[i];
            if (scripts[i] != null) scripts[i]!.isCorrect = i == correctButton - 1;
        }
    }

    void SetButtonsEnabled(bool on)
    {
        foreach (var b in new[] { button1comp, button2comp, button3comp })
            if (b != null) b.Interactable = on;
    }

    void SetQuizText(string value)
    {
        if (quizText != null) quizText.Value = value;
    }

    // ---------------------------------------------------------------- judging

    public void CorrectAnswer() => Answer(true);

    public void WrongAnswer() => Answer(false);

    void Answer(bool correct)
    {
        // The buttons are disabled in the frame of the first tap; this also holds against a press that
        // reaches the scene by another way.
        if (Answered || !AnswersPlaced) return;
        Answered = true;
        GoogleAnalytics.Report(AnalyticsName(modelName, quizNumber, correct));
        StartRoutine("QuizJudge", QuizJudge(correct));
    }

    /// <summary>The screen name reported for an answer: "Name:" key "_Quiz:" number and the verdict.</summary>
    public static string AnalyticsName(string modelName, int quizNumber, bool correct)
        => ScreenNames.QuizAnswer(modelName, quizNumber, correct);

    public IEnumerator<Wait> QuizJudge(bool correct)
    {
        SetButtonsEnabled(false);
        foreach (var s in new[] { button1Script, button2Script, button3Script })
            s?.StartRoutine("SizeChange", s.SizeChange());
        yield return Wait.Seconds(1.8f);

        StartRoutine("EmphasizeAnswer", EmphasizeAnswer());
        SetQuizText("");
        // The window goes with the question for the beat before the verdict: left there, it is a dark empty
        // panel over her photo. The verdict brings it back.
        if (QWImage != null) QWImage.Color = Color.Clear;
        yield return Wait.Seconds(0.2f);

        if (QWImage != null) QWImage.Color = Color.White;
        if (correct)
        {
            AudioManager.Play(SE_TITLE.QUIZ_CLEAR);
            QWSprite = BuiltInPictures.InLanguage(Engine, CORRECT_IMAGE);
            SetQuizText(Engine.Texts().Correct);
        }
        else
        {
            AudioManager.Play(SE_TITLE.QUIZ_MISS);
            QWSprite = Engine.Resources.LoadSprite(WRONG_IMAGE);
            // Under the cross, centred as the window is: left-aligned it sat off to one side of the mark.
            if (quizText != null) quizText.Alignment = TextAnchor.LowerCenter;
            SetQuizText(Engine.Texts().AnswerWas(answerOneLine));
        }
        ShowInWindow(QWSprite);
        int counter = 0;
        yield return Wait.Seconds(0.1f);
        while (true)
        {
            if (QWImage != null) QWImage.Color = new Color(0, 0, 0, 0.5f);
            ShowInWindow(null);
            yield return Wait.Seconds(0.1f);
            if (QWImage != null) QWImage.Color = Color.White;
            ShowInWindow(QWSprite);
            counter++;
            if (counter >= 3) break;
            yield return Wait.Seconds(0.1f);
        }
        StartRoutine("QuizFinish", QuizFinish());
    }

    /// <summary>Shows a verdict picture in the window, or with null the window's bare shape again.</summary>
    void ShowInWindow(Sprite? picture)
    {
        if (QWImage == null) return;
        if (picture != null)
        {
            QWImage.Sprite = picture;
            QWImage.Sliced = false;
            // The square pictures keep their shape inside the wide window.
            QWImage.PreserveAspect = true;
        }
        else
        {
            QWImage.Sprite = windowSprite;
            QWImage.Sliced = windowSprite != null;
            QWImage.PreserveAspect = false;
        }
    }

    /// <summary>Whether the window shows a verdict picture right now.</summary>
    public bool ShowsVerdictPicture => QWImage?.Sprite != null && QWImage.Sprite == QWSprite;

    public IEnumerator<Wait> EmphasizeAnswer()
    {
        targetButton = answerRandom switch { 1 => button1, 2 => button2, _ => button3 };
        yield return Wait.Seconds(0.2f);
        float sum = 0;
        while (true)
        {
            if (targetButton == null || targetButton.IsDestroyed) yield break;
            float step = Time.DeltaTime * 720f;
            var t = targetButton.Transform;
            t.LocalEulerAngles = new Vector3(0, t.LocalEulerAngles.Y + step, 0);
            sum += step;
            if (sum >= 350f)
            {
                t.LocalEulerAngles = Vector3.Zero;
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    public IEnumerator<Wait> QuizFinish()
    {
        yield return Wait.Seconds(2f);
        if (QWImage != null) QWImage.Color = new Color(0, 0, 0, 0.5f);
        ShowInWindow(null);
        SetQuizText("");
        foreach (var b in new[] { button1, button2, button3 })
            if (b != null) b.Transform.LocalScale = Vector3.Zero;
        while (true)
        {
            if (quizWindow != null && quizWindow.Transform.LocalPosition.Y <= 640f)
            {
                var t = quizWindow.Transform;
                t.LocalScale = t.LocalScale with { Y = t.LocalScale.Y + 0.18f };
                t.LocalPosition = t.LocalPosition with { Y = t.LocalPosition.Y + 32f };
                yield return Wait.NextFrame;
            }
            else
            {
                Engine.LoadScene(QUIZ_RESULT);
                yield break;
            }
        }
    }
}
