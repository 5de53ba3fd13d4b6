/*
 * Plays the quiz scene in a headless game, from the blinking header through the typed question and
 * the placed answers to the verdict and the change to the result scene. LoadQuiz writes the play
 * state and loads the scene, and RunUntilAnswersPlaced passes the presentation, during which
 * buttons do not react. Tests of a whole course then tap a button and watch the scene frame by
 * frame, since its objects are only of use until the result loads. Others call ChooseQuiz or
 * PlaceAnswers directly to fix the question or the positions without waiting.
 */
using Porami.Game.Quiz;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Quiz;

[Collection("Serial")]
public class QuizSceneTests
{
    /// <summary>
    /// The group must be in the play state before the load, because the first question is drawn for
    /// it.
    /// </summary>
    static QuizSystem LoadQuiz(QuizKit kit, string group = "A")
    {
        kit.Model(group);
        kit.Load(QUIZ);
        return kit.Find<QuizSystem>();
    }

    /// <summary>
    /// The limit of 300 frames is ten seconds at 30 fps, well beyond the two to three seconds a
    /// presentation takes. One more frame runs so that a following tap comes after the frame that
    /// placed the answers.
    /// </summary>
    static void RunUntilAnswersPlaced(QuizKit kit, QuizSystem quiz)
    {
        Assert.True(kit.Host.RunUntil(() => quiz.AnswersPlaced, 300), "the answers were never placed");
        kit.Host.RunFrame();
    }

    [Fact]
    public void Group_L_never_draws_questions_zero_or_one_while_group_A_draws_them()
    {
        using var kit = new QuizKit();
        var quiz = LoadQuiz(kit);
        var seen = new Dictionary<string, HashSet<int>> { ["A"] = new(), ["L"] = new() };
        foreach (var group in seen.Keys)
        {
            // Changing the field is enough to switch models, since ChooseQuiz takes the group from
            // it at each draw. One loaded scene therefore serves both groups.
            quiz.groupId = group;
            // With 16 numbers drawn evenly, the chance that 400 draws miss any of them is about
            // one in ten billion, so the full range can be demanded below.
            for (int i = 0; i < 400; i++)
            {
                quiz.ChooseQuiz();
                seen[group].Add(quiz.quizNumber);
                Assert.Equal(QuizSystem.ColorOf(quiz.quizNumber).color, quiz.quizColor);
                Assert.Equal(quiz.quiz.Length + 37, quiz.combinedText.Length);
            }
        }
        // Fourteen numbers from 2, that is 2 to 15; group A also gets 0 and 1.
        Assert.Equal(Enumerable.Range(2, 14), seen["L"].Order());
        Assert.Equal(Enumerable.Range(0, 16), seen["A"].Order());
    }

    [Fact]
    public void The_header_blinks_the_question_types_and_no_button_reacts_before_the_answers_are_placed()
    {
        using var kit = new QuizKit();
        var quiz = LoadQuiz(kit);
        var buttons = new[] { quiz.button1comp!, quiz.button2comp!, quiz.button3comp! };
        var texts = new List<string> { quiz.quizText!.Value };
        int frames = 0;
        // Each pass runs the scene on by a frame and records the text only when it changes, so the
        // list holds the order of the texts and the counter holds their duration. The limit at the
        // end turns a presentation that never finishes into a failure instead of a hang.
        while (!quiz.AnswersPlaced)
        {
            Assert.All(buttons, b => Assert.False(b.Interactable));
            // Blank buttons do not stand under the question while it types: they come with their answers.
            Assert.All(buttons, b => Assert.Null(kit.Engine.Renderer.ScreenCenterOf(b.Node)));
            // A tap where the buttons will be, during the presentation, is lost.
            if (frames == 10) kit.Host.Tap(new System.Numerics.Vector2(kit.Engine.ScreenWidth / 2f, kit.Engine.ScreenHeight * 0.3f));
            else kit.Host.RunFrame();
            frames++;
            if (texts[^1] != quiz.quizText.Value) texts.Add(quiz.quizText.Value);
            Assert.True(frames < 300);
        }
        Assert.False(quiz.Answered);
        Assert.All(buttons, b => Assert.True(b.Interactable));
        Assert.All(buttons, b => Assert.NotNull(kit.Engine.Renderer.ScreenCenterOf(b.Node)));

        // Three blinks of the header, then the typing, one character at a time, never half a tag.
        Assert.Equal(new[] { "問題！\n\n", "", "問題！\n\n", "", "問題！\n\n", "", "問題！\n\n" }, texts.Take(7));
        // The header accounts for seven entries, four times shown and three times blank.
        // Everything after them is typing, for example 13 texts for a key phrase of two
        // characters.
        var typed = texts.Skip(7).ToList();
        Assert.Equal(quiz.quiz.Length + 11, typed.Count);
        Assert.Equal(quiz.combinedText, typed[^1]);
        Assert.All(typed, t => Assert.DoesNotContain('<', RichText.Strip(t)));

        // Answers come 1.2 s + (L + 11) x 0.03 s + 0.7 s after the start: one typed character per frame at 30 fps.
        float expected = 1.2f + (quiz.quiz.Length + 11) / 30f + 0.7f;
        Assert.InRange(frames / 30f, expected - 0.1f, expected + 0.15f);

        // The answers are on the buttons, the correct one where the draw put it.
        var captions = new[] { quiz.button1Text!.Value, quiz.button2Text!.Value, quiz.button3Text!.Value };
        // answerRandom counts the buttons from 1, the array from 0.
        Assert.Equal(quiz.answer, captions[quiz.answerRandom - 1]);
        Assert.Equal(new[] { quiz.answer, quiz.wrong[0], quiz.wrong[1] }.Order(), captions.Order());
        var scripts = new[] { quiz.button1Script!, quiz.button2Script!, quiz.button3Script! };
        Assert.Equal(Enumerable.Range(1, 3).Select(i => i == quiz.answerRandom), scripts.Select(s => s.isCorrect));
    }

    /// <summary>
    /// The first draw is the button of the right answer, the second the order of the wrong ones on
    /// the two free buttons. With the right answer on 1 or 2, d = 1 puts wrong[0] on the first free
    /// button; with it on 3, d = 1 puts wrong[1] there.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "A", "B", "C")]
    [InlineData(1, 2, "A", "C", "B")]
    [InlineData(2, 1, "B", "A", "C")]
    [InlineData(2, 2, "C", "A", "B")]
    [InlineData(3, 1, "C", "B", "A")]
    [InlineData(3, 2, "B", "C", "A")]
    public void The_two_draws_place_the_answers(int correct, int d, string b1, string b2, string b3)
    {
        using var kit = new QuizKit();
        var quiz = LoadQuiz(kit);
        // The drawn answers are replaced by single letters, so the expected captions do not depend
        // on the question.
        quiz.answer = "A";
        quiz.wrong = new[] { "B", "C" };
        quiz.PlaceAnswers(correct, d);
        Assert.Equal(new[] { b1, b2, b3 }, new[] { quiz.button1Text!.Value, quiz.button2Text!.Value, quiz.button3Text!.Value });
    }

    [Fact]
    public void A_wrong_answer_spins_the_correct_button_grows_the_tapped_one_and_a_second_tap_does_nothing()
    {
        using var kit = new QuizKit();
        using var log = new LogCapture();
        var quiz = LoadQuiz(kit);
        RunUntilAnswersPlaced(kit, quiz);
        // Picks a wrong button whatever the draw was: 2 if the right answer is on 1, otherwise 1.
        int wrongIndex = quiz.answerRandom == 1 ? 2 : 1;
        var tapped = new[] { quiz.button1!, quiz.button2!, quiz.button3! }[wrongIndex - 1];
        var correct = quiz.targetButton ?? new[] { quiz.button1!, quiz.button2!, quiz.button3! }[quiz.answerRandom - 1];
        var other = new[] { quiz.button1!, quiz.button2!, quiz.button3! }.Single(b => b != tapped && b != correct);

        kit.Host.TapNode("Button" + wrongIndex);
        Assert.True(quiz.Answered);
        // The second tap, on the correct button this time, is not judged.
        kit.Host.TapNode(correct.Name);

        // The animation is over once the scene changes, so the largest angles, the last text that
        // was not empty and the lower alignment are gathered on the way and judged after the loop.
        float maxTurn = 0, tappedAngle = 0;
        var lowerSeen = false;
        string verdict = "";
        while (kit.Engine.ActiveSceneName == QUIZ)
        {
            kit.Host.RunFrame();
            var y = correct.Transform.LocalEulerAngles.Y;
            maxTurn = MathF.Max(maxTurn, y);
            tappedAngle = MathF.Max(tappedAngle, tapped.Transform.LocalEulerAngles.Y);
            if (quiz.quizText!.Value.Length > 0 && quiz.quizText.Value != verdict) verdict = quiz.quizText.Value;
            lowerSeen |= quiz.quizText.Alignment == TextAnchor.LowerCenter;
            if (quiz.quizText.Value.StartsWith("答えは"))
            {
                // While the answer is being told, only the tapped button is enlarged; the correct
                // one is as small as the third, despite its spin.
                Assert.Equal(1.2f, tapped.Transform.LocalScale.X, 3);
                Assert.Equal(0.85f, other.Transform.LocalScale.X, 3);
                Assert.Equal(0.85f, correct.Transform.LocalScale.X, 3);
            }
            Assert.True(kit.Host.Frames < 1000);
        }
        Assert.True(maxTurn > 90, $"the correct button turned only {maxTurn} degrees");
        Assert.Equal(0, tappedAngle);
        Assert.Equal("答えは " + quiz.answerOneLine + " でした。", verdict);
        Assert.True(lowerSeen);
        // Each judged tap writes one such line, so a single line proves that the second tap was
        // not judged.
        Assert.Single(log.Lines, l => l.StartsWith("analytics: Name:"));
        Assert.Contains($"analytics: Name:Osmira_Quiz:{quiz.quizNumber}_Wrong", log.Lines);
        kit.Host.RunFrame();
        Assert.Equal(QUIZ_RESULT, kit.Engine.ActiveSceneName);
    }

    [Fact]
    public void A_correct_answer_shows_the_circle_blinks_three_times_and_the_window_flies_up_a_fixed_step_a_frame()
    {
        using var kit = new QuizKit();
        using var log = new LogCapture();
        var quiz = LoadQuiz(kit);
        RunUntilAnswersPlaced(kit, quiz);
        kit.Host.TapNode("Button" + quiz.answerRandom);

        var pictureStates = new List<bool>();
        int flightFrames = 0;
        var window = quiz.quizWindow!.Transform;
        float startY = window.LocalPosition.Y, lastY = startY;
        while (kit.Engine.ActiveSceneName == QUIZ)
        {
            kit.Host.RunFrame();
            // Only changes are recorded, so the list is the order of showing and hiding, whatever
            // the length of each phase.
            if (pictureStates.Count == 0 || pictureStates[^1] != quiz.ShowsVerdictPicture) pictureStates.Add(quiz.ShowsVerdictPicture);
            // The window's image doubles as the verdict picture: it must be white to show the
            // picture in its own colours, and goes back to half-transparent black whenever the
            // picture is gone.
            if (quiz.ShowsVerdictPicture) Assert.Equal(Color.White, quiz.QWImage!.Color);
            else if (pictureStates.Count > 1) Assert.Equal(new Color(0, 0, 0, 0.5f), quiz.QWImage!.Color);
            if (window.LocalPosition.Y != lastY) { flightFrames++; lastY = window.LocalPosition.Y; }
            Assert.True(kit.Host.Frames < 1000);
        }
        // Shown, then three times gone and back, and gone for the flight.
        Assert.Equal(new[] { false, true, false, true, false, true, false, true, false }, pictureStates);
        // The window rises 32 units a frame until it has passed 640. From a start at 200, for
        // example, 440 / 32 = 13.75 gives 13 + 1 = 14 frames.
        Assert.Equal((int)((640 - startY) / 32) + 1, flightFrames);
        Assert.Contains($"analytics: Name:Osmira_Quiz:{quiz.quizNumber}_Correct", log.Lines);
        Assert.Equal("d_0003", quiz.QWSprite?.Name);
        Assert.Equal("<color=#FFDDDD>正解！</color>", JapaneseTexts.Table.Correct);
    }

    /// <summary>Between the question and the verdict the window goes with its text, rather than staying a dark
    /// empty panel over the photo for the beat before the verdict; it empties again only as it flies away.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_window_never_shows_empty_from_the_tap_until_it_flies_up(bool right)
    {
        using var kit = new QuizKit();
        var quiz = LoadQuiz(kit);
        RunUntilAnswersPlaced(kit, quiz);
        kit.Host.TapNode("Button" + (right ? quiz.answerRandom : quiz.answerRandom == 1 ? 2 : 1));
        var window = quiz.quizWindow!.Transform;
        float startY = window.LocalPosition.Y;
        int frames = 0;
        while (kit.Engine.ActiveSceneName == QUIZ && window.LocalPosition.Y == startY)
        {
            kit.Host.RunFrame();
            // The window may be empty from the first frame of the flight, so that frame must not
            // reach the check below.
            if (window.LocalPosition.Y != startY) break;
            bool shown = quiz.QWImage!.Node.ActiveInHierarchy && quiz.QWImage.Color.A > 0;
            Assert.False(shown && quiz.quizText!.Value.Length == 0 && !quiz.ShowsVerdictPicture,
                $"frame {frames} after the tap: the window is drawn with neither a text nor the verdict");
            Assert.True(++frames < 1000);
        }
        // Without this the test would pass unseen if the flight began at once and the loop had
        // checked next to nothing.
        Assert.True(frames > 30, "the window flew up at once");
    }

    /// <summary>The mark of a right answer has its word painted on it: an English screen draws the English one and
    /// no picture with Japanese words.</summary>
    [Theory]
    [InlineData(GameLanguage.Kind.Japanese, "d_0003")]
    [InlineData(GameLanguage.Kind.English, "d_0003_en")]
    public void The_right_answer_mark_is_drawn_in_the_language_of_the_game(GameLanguage.Kind language, string mark)
    {
        using var kit = new QuizKit();
        // The language is set before the scene loads, so that everything the scene sets up is made
        // for it.
        GameLanguage.Of(kit.Engine).Set(language);
        var quiz = LoadQuiz(kit);
        RunUntilAnswersPlaced(kit, quiz);
        kit.Host.TapNode("Button" + quiz.answerRandom);
        Assert.True(kit.Host.RunUntil(() => quiz.ShowsVerdictPicture, 300), "the mark never showed");
        kit.Host.RunFrame();
        var shown = Porami.Tests.Texts.WordPictures.Shown(kit.Engine).ToList();
        Assert.Contains(mark, shown);
        // The Japanese run only needs its own mark, while the English run allows no picture with
        // Japanese words anywhere on the screen.
        if (language == GameLanguage.Kind.English)
            Assert.DoesNotContain(shown, p => Porami.Tests.Texts.WordPictures.IsJapanese(kit.Engine, p));
    }

    [Theory]
    [InlineData("ショッピング", true)]
    [InlineData("ありません!!!", true)]
    [InlineData("ショッピングモール", false)]
    [InlineData("料理", false)]
    public void Only_the_two_long_captions_are_set_to_size_24(string caption, bool small)
    {
        using var kit = new QuizKit();
        var quiz = LoadQuiz(kit);
        var text = quiz.button2Text!;
        // Taken before the caption changes, as the size that other captions must keep. The third
        // case shows that a caption merely beginning with one of the two is left alone.
        int sceneSize = text.FontSize;
        text.Value = caption;
        kit.Host.RunFrames(2);
        Assert.Equal(small ? 24 : sceneSize, text.FontSize);
        if (small) Assert.Equal(24, text.LayoutNow().FontSize);
        // flgOnce goes false when the size has been set and stays true for captions that need no
        // change.
        Assert.Equal(!small, quiz.button2Script!.flgOnce);
    }

    [Fact]
    public void An_answer_with_a_line_break_shows_on_two_lines_and_reads_on_one_after_a_miss()
    {
        using var kit = new QuizKit();
        var quiz = LoadQuiz(kit);
        // Question 14 of the first model has its answer on two lines.
        for (int i = 0; i < 2000 && quiz.quizNumber != 14; i++) quiz.ChooseQuiz();
        Assert.Equal(14, quiz.quizNumber);
        Assert.Contains("\n", quiz.answer);
        Assert.Equal("海の見える公園", quiz.answerOneLine);
        // Puts the two-line answer on button 2 and wrong[0] on button 1, whose single line serves
        // as the comparison.
        quiz.PlaceAnswers(2, 1);
        Assert.Equal(quiz.answer, quiz.button2Text!.Value);
        Assert.Equal(2, quiz.button2Text.LayoutNow().LineCount);
        Assert.Equal(1, quiz.button1Text!.LayoutNow().LineCount);
    }
}
