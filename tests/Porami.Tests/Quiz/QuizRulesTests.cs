/*
 * Checks the rules of the quiz that need no scene, by calling static methods of QuizSystem. They
 * cover the colour and lowest number of a question, the typing steps of its text and the name sent
 * to analytics. Combined builds the same marked-up question that the typing tests feed to
 * TypingSteps.
 */
using Porami.Game.Quiz;

namespace Porami.Tests.Quiz;

public class QuizRulesTests
{
    [Theory]
    [InlineData(0, 0, "#ffc0cb")]
    [InlineData(4, 0, "#ffc0cb")]
    [InlineData(5, 1, "#add8e6")]
    [InlineData(8, 1, "#add8e6")]
    [InlineData(9, 2, "#ffff00")]
    [InlineData(12, 2, "#ffff00")]
    [InlineData(13, 3, "#98fb98")]
    [InlineData(15, 3, "#98fb98")]
    public void The_key_phrase_colour_follows_the_question_number(int number, int colorNum, string color)
    {
        // Both ends of each range are tested: 0 to 4, 5 to 8, 9 to 12 and 13 to 15.
        Assert.Equal((colorNum, color), QuizSystem.ColorOf(number));
    }

    [Theory]
    [InlineData("A", 0)]
    [InlineData("H", 0)]
    [InlineData("I", 2)]
    [InlineData("L", 2)]
    public void The_last_four_models_start_at_question_two(string group, int lowest)
    {
        Assert.Equal(lowest, QuizSystem.LowestQuizNumber(group));
    }

    static string Combined(string key, string color = "#ffc0cb") => JapaneseTexts.Table.QuizFront + "<color=" + color + ">" + key + "</color>" + JapaneseTexts.Table.QuizEnd;

    [Theory]
    [InlineData("血液型")]
    [InlineData("好きな食べ物")]
    [InlineData("誕生日")]
    [InlineData("趣")]
    public void Typing_never_shows_half_a_tag_and_ends_on_the_whole_question(string key)
    {
        var text = Combined(key);
        // The 37 are 6 characters of front text with its line break, 15 of the opening tag, 8 of
        // the closing tag and 8 of end text.
        Assert.Equal(key.Length + 37, text.Length);
        var shown = QuizSystem.TypingSteps(text, key.Length).Where(s => s != null).Select(s => s!).ToList();
        // Without markup the question has key + 14 characters. The first shown step already holds
        // the 4 of the heading and its line break, which leaves key + 11 steps. Null steps show
        // nothing new and are dropped first.
        Assert.Equal(key.Length + 11, shown.Count);
        Assert.Equal(text, shown[^1]);
        foreach (var s in shown)
        {
            // What is left after the markup is exactly a prefix of what the player reads at the end.
            var plain = RichText.Strip(s);
            Assert.DoesNotContain('<', plain);
            Assert.StartsWith(plain, RichText.Strip(text));
            if (s.Contains("<color")) Assert.Contains("<color=#ffc0cb>", s);
            if (s.Contains("<color")) Assert.Contains("</color>", s);
        }
        // One more character per shown step.
        var lengths = shown.Select(s => RichText.Strip(s).Length).ToList();
        Assert.Equal(Enumerable.Range(4, shown.Count), lengths);
    }

    [Fact]
    public void A_five_character_key_phrase_is_typed_in_sixteen_steps_three_five_and_eight()
    {
        var text = Combined("あいうえお");
        var shown = QuizSystem.TypingSteps(text, 5).Where(s => s != null).Select(s => RichText.Strip(s!)).ToList();
        Assert.Equal(16, shown.Count);
        Assert.Equal(new[] { "問題！\n", "問題！\n私", "問題！\n私の" }, shown.Take(3));
        // Three steps finish the front text and five type the key, so the whole key first stands
        // at index 3 + 5 - 1 = 7.
        Assert.Equal("問題！\n私のあいうえお", shown[7]);
        Assert.Equal("問題！\n私のあいうえおはどれでしょう？", shown[15]);
    }

    [Fact]
    public void The_analytics_name_joins_key_number_and_verdict_without_separators()
    {
        Assert.Equal("Name:Osmira_Quiz:7_Correct", QuizSystem.AnalyticsName("Osmira", 7, true));
        Assert.Equal("Name:Osmira_Quiz:12_Wrong", QuizSystem.AnalyticsName("Osmira", 12, false));
    }
}
