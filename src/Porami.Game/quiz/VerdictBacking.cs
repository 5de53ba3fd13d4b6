namespace Porami.Game.Quiz;

/// <summary>A dark plate under the question window, shown only while the window holds its verdict picture
/// (the picture replaces the window's own dark colour).</summary>
public sealed class VerdictBacking : Component
{
    public QuizSystem? quiz;
    public Porami.Engine.UI.Image? image;

    protected override void LateUpdate()
    {
        if (quiz?.quizWindow == null || image == null) return;
        var w = quiz.quizWindow.Transform;
        Transform.LocalPosition = w.LocalPosition;
        Transform.LocalScale = w.LocalScale;
        image.Color = quiz.ShowsVerdictPicture ? QuizSettings.QuizWindowColor : Color.Clear;
    }
}
