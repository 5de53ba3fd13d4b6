using Porami.Tests.Texts;

namespace Porami.Tests.Window;

/// <summary>
/// A whole play of four turn-arounds and a walk through the collection in the real window, in each language, with
/// a screenshot and the texts of every screen kept in build/test-artifacts/window-language/LANGUAGE: an English
/// screen shows no Japanese text.
/// </summary>
public abstract class LanguageWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-language-" + Guid.NewGuid().ToString("N"));

    protected LanguageWindowTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static IEnumerable<string> Screen(string shots, string name) => [$"shot {shots}/{name}.png", $"texts {shots}/{name}.txt"];

    static IEnumerable<string> TurnAround(string shots, int k)
    {
        string p = $"{k}-";
        return new[]
        {
            "wait-control ButtonPush", "wait 3", "drag 480 560 200 560 0.4", "wait 2", "wait-control ButtonPush",
        }.Concat(Screen(shots, p + "1-select")).Concat(new[]
        {
            "tap-node SelectButton", "wait-scene Return", "wait 1.2",
        }).Concat(Screen(shots, p + "2-return")).Concat(new[]
        {
            "if-scene Return try tap-node TutorialPanel", "wait 1", "tap-node TapArea", "wait 0.5",
            "wait-scene Clear|ClearFade|Mistake",
            "if-scene Clear wait-control ClearNextButton", "if-scene ClearFade wait-control ClearNextButton",
            "if-scene Mistake try wait-control MistakeNextButton",
        }).Concat(Screen(shots, p + "3-reveal")).Concat(new[]
        {
            "if-scene Clear press ClearNextButton", "if-scene ClearFade press ClearNextButton", "if-scene Mistake try press MistakeNextButton",
            "wait-scene Quiz|PhotoSelectCircle|Title", "if-scene Quiz wait-control QuizButtonTapped", "if-scene Quiz wait 3",
            $"if-scene Quiz shot {shots}/{p}4-quiz.png", $"if-scene Quiz texts {shots}/{p}4-quiz.txt",
            "if-scene Quiz tap-node Button1", "if-scene Quiz wait 2.5",
            $"if-scene Quiz shot {shots}/{p}5-judged.png", $"if-scene Quiz texts {shots}/{p}5-judged.txt",
            "wait-scene QuizResult|PhotoSelectCircle|Title", "if-scene QuizResult wait-control ButtonToNext", "if-scene QuizResult wait 4",
            $"if-scene QuizResult shot {shots}/{p}6-result.png", $"if-scene QuizResult texts {shots}/{p}6-result.txt",
            "if-scene QuizResult press ButtonToNext", "wait 2",
            // After the fourth, the next button first shows the game's end, and a second press leads to the title.
            $"if-scene QuizResult shot {shots}/{p}7-end.png", $"if-scene QuizResult texts {shots}/{p}7-end.txt",
            "if-scene QuizResult try press ButtonToSelectScene", "wait-scene PhotoSelectCircle|Title", "wait 1",
        });
    }

    static string Script(string shots) => string.Join("\n", new[] { "wait-scene Title", "wait-control GameStart", "wait 0.6" }
        .Concat(Screen(shots, "00-title"))
        .Concat(new[] { "press OpenSettings", "wait 0.5" }).Concat(Screen(shots, "01-settings")).Concat(new[] { "key back", "wait 0.3" })
        .Concat(new[] { "press GameStart", "wait-scene GameInfoStandby", "wait 1" }).Concat(Screen(shots, "02-standby"))
        .Concat(new[] { "until-scene PhotoSelectCircle tap 320 568" })
        .Concat(Enumerable.Range(1, 4).SelectMany(k => TurnAround(shots, k)))
        .Concat(new[] { "wait-scene Title", "wait 1" }).Concat(Screen(shots, "7-title-after"))
        .Concat(new[] { "press CollectionStart", "wait-scene CollectionList", "wait 1" }).Concat(Screen(shots, "8-1-list"))
        .Concat(new[] { "press List1", "wait-scene Collection_1", "wait-control DialogOk", "wait 0.5" }).Concat(Screen(shots, "8-2-secret-revealed"))
        .Concat(new[] { "press DialogOk", "wait 1" }).Concat(Screen(shots, "8-2-page"))
        .Concat(new[] { "try press Profile_1", "wait 1.5", $"if-scene CollectionProfile shot {shots}/8-3-profile.png", $"if-scene CollectionProfile texts {shots}/8-3-profile.txt",
            "if-scene CollectionProfile key back", "wait-scene Collection_1", "wait 1", "press Image01", "wait-scene CollectionPicture", "wait 1.5" })
        .Concat(Screen(shots, "8-4-viewer"))
        .Concat(new[] { "key back", "wait-scene Collection_1", "wait 1", "press shareButton", "wait 2" }).Concat(Screen(shots, "8-5-share"))
        .Concat(new[] { "key back", "wait 0.5", "key back", "wait-scene CollectionList", "wait 0.6", "key back", "wait-scene Title", "wait 0.6", "key back", "wait 0.4" })
        .Concat(Screen(shots, "9-quit-question"))
        .Concat(new[] { "quit" })) + "\n";

    protected void PlayAndVisit(string language)
    {
        using var x = new XvfbSession();
        var shots = GameWindowTests.ArtifactDir(Path.Combine("window-language", language));
        foreach (var old in Directory.GetFiles(shots)) File.Delete(old);
        // The first model has been met before, all her photos open and her affinity full, so her page plays the
        // secret's reveal and shows every kind of screen of the collection.
        var data = Path.Combine(dir, "data-" + language);
        Directory.CreateDirectory(Path.Combine(data, "data"));
        var save = Path.Combine(data, "data", "photo.db");
        File.Copy(Path.Combine(GameFixture.InstallDir, "data", "photo.db"), save);
        // Every model has had her first clear, so a clear of the play shows a message photo, whose words are painted.
        Db.Exec(save, "UPDATE photoTable SET collection = 1 WHERE groupId = 'A' OR type = 'front'; UPDATE groupTable SET enjoyment = 100 WHERE groupId = 'A';"
            + " UPDATE groupTable SET clearCount = 1 WHERE clearCount = 0");
        var r = GameWindowTests.RunGame(x, data, Script(shots), "--language", language, "--fast-forward");
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal(4, r.StdOut.Split('\n').Count(line => line.TrimEnd().EndsWith("scene: Return")));

        var texts = Directory.GetFiles(shots, "*.txt").OrderBy(f => f).ToList();
        Assert.True(texts.Count >= 20, $"only {texts.Count} screens were read");
        var japanese = texts.SelectMany(f => File.ReadAllLines(f).Where(TextFit.IsJapanese).Select(line => Path.GetFileName(f) + ": " + line)).ToList();
        if (language == "en") Assert.True(japanese.Count == 0, "Japanese on English screens:\n" + string.Join("\n", japanese));
        else Assert.NotEmpty(japanese);
        Assert.Contains(language == "en" ? "Settings" : "設定", File.ReadAllLines(Path.Combine(shots, "01-settings.txt")));
    }
}

/// <summary>The English run; a class of its own so that both languages' runs (minutes each) go side by side.</summary>
public sealed class EnglishWindowTests : LanguageWindowTests
{
    [XvfbFact]
    public void A_whole_play_and_the_collection_in_the_window_speak_English() => PlayAndVisit("en");
}

public sealed class JapaneseWindowTests : LanguageWindowTests
{
    [XvfbFact]
    public void A_whole_play_and_the_collection_in_the_window_speak_Japanese() => PlayAndVisit("ja");
}
