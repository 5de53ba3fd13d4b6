namespace Porami.ContentBuilder.Seed;

/// <summary>One quiz question of a model, as the profile source gives it.</summary>
/// <param name="Answer">With line breaks as CR LF, as stored in quizTable and shown on the answer button.</param>
public sealed record QuizEntry(int Number, string KeyPhrase, string Answer, string Wrong1, string Wrong2)
{
    /// <summary>The answer on one line, as the profile shows it.</summary>
    public string AnswerOneLine => Answer.Replace("\r", "").Replace("\n", "");
}
