/*
 * Checks the parser that turns the profile text into models with their quizzes. The tests build a
 * valid source from Block plus the lines of Questions, then change single spots with Replace,
 * either to see how a value is shown or to make the source invalid. The last test loads the real
 * profiles and checks the ranges and formats of their fields.
 */
namespace Porami.Tests.State;

public sealed class ModelProfilesTests
{
    /// <summary>
    /// In a raw literal the \n in the message is a backslash and an n, which the parser turns into
    /// a line break. The text ends without a line break, so whatever is appended must start with
    /// one.
    /// </summary>
    const string Block = """
        [A]
        key: Osmira
        name: 小澄 美良
        reading: おすみ みら
        nickname: みらりん
        age: 21
        birthday: 4月12日
        height: 158
        bloodType: A
        hobby: ショッピング
        favorites: いちご
        message: 一行目\n二行目
        """;

    /// <summary>
    /// Number 3 gives "q3: 問3 | 答え3 | 違う3a | 違う3b" on a new line. The default skip of -1 matches no
    /// number, so nothing is left out.
    /// </summary>
    static string Questions(int count, int skip = -1) => string.Concat(Enumerable.Range(0, count).Where(n => n != skip)
        .Select(n => $"\nq{n}: 問{n} | 答え{n} | 違う{n}a | 違う{n}b"));

    [Fact]
    public void Answers_refer_to_profile_fields_as_the_profile_shows_them()
    {
        string text = Block + Questions(16).Replace("q0: 問0 | 答え0", "q0: 年齢 | @age").Replace("q1: 問1 | 答え1", "q1: 身長 | @height")
            .Replace("q2: 問2 | 答え2", "q2: 血液型 | @bloodType").Replace("q3: 問3 | 答え3", "q3: 趣味 | @hobby")
            .Replace("q4: 問4 | 答え4", "q4: 休日 | 友達と\\nカフェ");

        var p = Assert.Single(ModelProfiles.Parse(text));

        Assert.Equal(new[] { "21歳", "158cm", "A型", "ショッピング", "友達と\r\nカフェ" }, p.Quiz.Take(5).Select(q => q.Answer));
        Assert.Equal("友達とカフェ", p.Quiz[4].AnswerOneLine);
        Assert.Equal(new[] { "一行目", "二行目" }, p.MessageLines);
        Assert.Equal(1000, p.ImageNumber);
    }

    /// <summary>
    /// Each case makes one change to a source that would otherwise parse, so the exception can only
    /// come from that change. A valid profile has exactly the questions 0 to 15: skipping 7 leaves
    /// a hole, and a count of 17 adds q16.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "a question missing", Block + Questions(16, skip: 7) },
        { "a question beyond 15", Block + Questions(17) },
        { "two wrong answers needed", Block + Questions(16).Replace(" | 違う3b", "") },
        { "unknown field", Block + "\nshoeSize: 23" + Questions(16) },
        { "age not a number", Block.Replace("age: 21", "age: 二十一") + Questions(16) },
        { "unknown reference", Block + Questions(16).Replace("答え5", "@shoeSize") },
        { "field missing", Block.Replace("hobby: ショッピング\n", "") + Questions(16) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_profile_source_is_refused_with_its_line(string fault, string text)
    {
        _ = fault;
        var ex = Assert.Throws<FormatException>(() => ModelProfiles.Parse(text));
        Assert.Matches(@"line \d+", ex.Message);
    }

    [Fact]
    public void The_installed_profiles_give_every_field()
    {
        var profiles = ModelProfiles.Load(Db.DataDbDir);
        Assert.Equal(12, profiles.Count);
        // The image number is the model's place in the list times 1000, from 1000 to 12000.
        Assert.Equal(Enumerable.Range(1, 12).Select(n => n * 1000), profiles.Select(p => p.ImageNumber));
        Assert.All(profiles, p =>
        {
            Assert.InRange(p.Age, 18, 40);
            Assert.InRange(p.Height, 140, 190);
            Assert.Contains(p.BloodType, new[] { "A", "B", "O", "AB" });
            Assert.Matches(@"^\d{1,2}月\d{1,2}日$", p.Birthday);
            Assert.Equal(16, p.Quiz.Count);
        });
        Assert.Equal(12, profiles.Select(p => p.Nickname).Distinct().Count());
    }
}
