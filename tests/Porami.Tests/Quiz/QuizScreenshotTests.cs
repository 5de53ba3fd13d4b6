/*
 * Walks through the quiz and result scenes and takes a numbered screenshot at each main moment.
 * One run answers wrongly at play count 4 and affinity 100, which leads past the unlock message to
 * the end of the play. The other answers correctly and goes on to the collection page. Two further
 * window sizes get one picture of each scene. Waits on a condition are used where the moment
 * varies with the question, fixed times where it does not.
 */
using Porami.Game.Quiz;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Quiz;

/// <summary>Screenshots of the quiz scenes at their main moments, kept in /tmp for a look.</summary>
[Collection("Serial")]
public class QuizScreenshotTests
{
    [Fact]
    public void The_quiz_and_its_result_are_drawn_at_every_moment()
    {
        WrongAnswerAndGameOver();
        CorrectAnswerAndCollection();
        foreach (var (w, h) in new[] { (480, 1040), (720, 960) }) OtherWindow(w, h);
    }

    static void OtherWindow(int width, int height)
    {
        using var kit = new QuizKit();
        kit.Engine.Device.ScreenWidth = width;
        kit.Engine.Device.ScreenHeight = height;
        kit.Model("A", enjoyment: 100);
        kit.Load(QUIZ);
        var quiz = kit.Find<QuizSystem>();
        Assert.True(kit.Host.RunUntil(() => quiz.AnswersPlaced, 300));
        kit.Host.RunFrame();
        kit.Shot($"13-quiz-{width}x{height}", QUIZ);
        // The result is loaded directly, without answering, because only its layout at this size
        // matters here.
        kit.Load(QUIZ_RESULT);
        kit.Host.RunSeconds(1.2f);
        kit.Shot($"14-result-{width}x{height}", QUIZ_RESULT);
    }

    static void WrongAnswerAndGameOver()
    {
        using var kit = new QuizKit();
        kit.Model("C", enjoyment: 100, playCount: 4, directoryName: "Pamiro", nickName: "みろっぴ");
        kit.Load(QUIZ);
        var quiz = kit.Find<QuizSystem>();
        kit.Host.RunSeconds(1.5f);
        kit.Shot("1-typing", QUIZ);
        Assert.True(kit.Host.RunUntil(() => quiz.AnswersPlaced, 300));
        kit.Host.RunFrame();
        kit.Shot("2-answers", QUIZ);
        // Button 3 is tapped unless it holds the right answer, in which case button 1 is.
        int wrong = quiz.answerRandom == 3 ? 1 : 3;
        kit.Host.TapNode("Button" + wrong);
        kit.Host.RunSeconds(0.5f);
        kit.Shot("3-tapped", QUIZ);
        kit.Host.RunSeconds(1.55f);
        kit.Shot("4-verdict", QUIZ);
        // The window flies on to 640, so stopping just above 300 catches it in mid-flight.
        Assert.True(kit.Host.RunUntil(() => quiz.quizWindow!.Transform.LocalPosition.Y > 300, 400));
        kit.Shot("5-flight", QUIZ);
        kit.Game.RunUntilScene(QUIZ_RESULT, 200);
        kit.Host.RunFrames(8);
        kit.Shot("6-counting", QUIZ_RESULT);
        var result = kit.Find<QuizResult>();
        // This wait ends when the message first appears. It still blinks then, so a pause follows
        // before the picture.
        Assert.True(kit.Host.RunUntil(() => result.secretText!.Value.Length > 0 && kit.Host.Frames > 0, 200));
        kit.Host.RunSeconds(0.6f);
        kit.Shot("7-result100", QUIZ_RESULT);
        kit.Host.Tap(new System.Numerics.Vector2(270, 700));
        kit.Host.RunSeconds(0.4f);
        kit.Shot("8-closed", QUIZ_RESULT);
        // Opens the window again after the closed picture, so that the next button is pressed with
        // the result showing.
        kit.Host.Tap(new System.Numerics.Vector2(270, 700));
        kit.Host.RunSeconds(0.4f);
        kit.Host.Press(nameof(QuizResult.ButtonToNext));
        kit.Host.RunSeconds(0.8f);
        kit.Shot("9-gameover", QUIZ_RESULT);
    }

    static void CorrectAnswerAndCollection()
    {
        using var kit2 = new QuizKit(seed: 5);
        kit2.Model("A", enjoyment: 35);
        kit2.Host.RunFrame();
        var sql = Porami.Game.State.SQLManager.instance!;
        // The entries are written before the collection page loads, so that it is drawn with them
        // in place.
        sql.PRCollectionSQL("A", "normal");
        sql.ClCollectionSQL("A", "normal", "front");
        sql.ClCollectionSQL("A", "special", "message50");
        kit2.Load(QUIZ);
        var quiz2 = kit2.Find<QuizSystem>();
        Assert.True(kit2.Host.RunUntil(() => quiz2.AnswersPlaced, 300));
        kit2.Host.TapNode("Button" + quiz2.answerRandom);
        kit2.Host.RunSeconds(2.05f);
        kit2.Shot("10-correct", QUIZ);
        kit2.Game.RunUntilScene(QUIZ_RESULT, 400);
        kit2.Host.RunSeconds(1f);
        kit2.Shot("11-result35", QUIZ_RESULT);
        kit2.Host.Press(nameof(QuizResult.ButtonToCollection));
        kit2.Game.RunUntilScene(COLLECTION_1, 100);
        // The page's photos are loaded on another thread, so the wait goes by Loaded and not by a
        // number of frames.
        Assert.True(kit2.Game.RunUntilReal(() => kit2.Find<Porami.Game.Collection.Collection_1>().Loaded, 60));
        kit2.Host.RunSeconds(0.5f);
        kit2.Shot("12-collection", COLLECTION_1);
    }
}
