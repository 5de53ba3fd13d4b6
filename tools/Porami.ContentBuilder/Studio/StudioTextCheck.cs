using System.Numerics;
using Porami.ContentBuilder.Art;
using Porami.Game.Common;
using Porami.Game.Quiz;
using Porami.Game.Turnaround;
using SkiaSharp;

namespace Porami.ContentBuilder.Studio;

/// <summary>
/// Checks the studio's texts where they will be shown: every character must be in the game's font and in the
/// font the plates and cards are lettered in, and every text must fit its box at the smallest size the layout
/// goes down to. The game's texts are measured with the game's own text layout and its boxes; the plate and the
/// card, which the builder letters, with the builder's fitting.
/// </summary>
public static class StudioTextCheck
{
    /// <summary>Below this the plate's and the card's lettering is too small to read.</summary>
    public const float SmallestDrawn = 18;

    static readonly Lazy<GlyphAtlas> GameFont = new(() => GlyphAtlas.CreateDefault());

    public static void Check(StudioManifest m, StudioProblems problems)
    {
        foreach (var model in m.Models)
        {
            string g = model.GroupId;
            string at = $"models.{g}";
            foreach (var (key, text) in Texts(model)) InFont(text.Ja, $"{at}.{key}", g, problems);

            if (model.Nickname != null)
                GameBox(model.Nickname.Ja, ClearSettings.NicknameSize, ClearSettings.NICKNAME_FONT, 30, rich: false,
                    $"{at}.nickname", "the clear window's nickname", g, problems);
            for (int i = 0; i < model.Quiz.Count; i++)
            {
                var q = model.Quiz[i];
                string question = Porami.Game.Texts.JapaneseTexts.Table.QuizFront + "<color=" + ConstValue.QUIZ_RED + ">" + q.Question.Ja + QuizSystem.COLOR_TAG_END + Porami.Game.Texts.JapaneseTexts.Table.QuizEnd;
                GameBox(question, QuizSettings.QuizTextSize, QuizSettings.QUIZ_FONT, 20, rich: true, $"{at}.quiz[{i}].question", "the quiz window", g, problems);
                foreach (var (answer, which) in new[] { (q.Answer, "right answer"), (q.Wrong1, "a wrong answer"), (q.Wrong2, "a wrong answer") })
                    GameBox(answer.Ja, QuizSettings.AnswerButtonSize - new Vector2(48, 14), QuizSettings.ANSWER_FONT, 16, rich: false,
                        $"{at}.quiz[{i}] ({which} \"{answer.Ja.Replace("\r\n", "\\n")}\")", "its answer button", g, problems);
            }
            if (model.Name != null)
            {
                Drawn(model.Name.Ja, 420, 50, $"{at}.name", "her name plate", g, problems);
                Drawn(model.Name.Ja, 520, 62, $"{at}.name", "the profile card's name", g, problems);
            }
            if (model.Romaji != null) DrawnAt(model.Romaji.Ja.ToUpperInvariant(), 480, 22, $"{at}.romaji", "her name plate", g, problems);
            if (model.Name != null || model.Romaji != null) ListPlate(model, at, g, problems);
            if (model.Reading != null) Drawn(model.Reading.Ja, ProfileLayout.PlateRect.Width - 40, ProfileLayout.Lettering, $"{at}.reading", "the profile card", g, problems);
            foreach (var (key, text) in model.Facts)
            {
                if (key == "message")
                {
                    var lines = text.Ja.Split('\n');
                    if (lines.Length > 3) problems.Error($"{at}.profile.message: {lines.Length} lines, the card's bubble shows 3", g);
                    // The bubble wraps the lines; only a message that then takes more than its lines is lettered smaller.
                    var (wrapped, size) = ProfileLayout.WrapMessage(lines);
                    if (size < SmallestDrawn)
                        problems.Error($"{at}.profile.message: too long for the card's message bubble: its {wrapped.Count} lines would have to shrink to {size:0} px", g);
                }
                else Drawn(text.Ja, 390, 30, $"{at}.profile.{key}", "its line of the profile card", g, problems, bold: false);
            }
        }
    }

    static IEnumerable<(string Key, StudioText Text)> Texts(StudioModel m)
    {
        foreach (var (k, t) in new[] { ("name", m.Name), ("reading", m.Reading), ("romaji", m.Romaji), ("nickname", m.Nickname) })
            if (t != null) yield return (k, t);
        foreach (var (k, t) in m.Facts) yield return ("profile." + k, t);
        for (int i = 0; i < m.Quiz.Count; i++)
        {
            yield return ($"quiz[{i}].question", m.Quiz[i].Question);
            yield return ($"quiz[{i}].answers", m.Quiz[i].Answer);
            yield return ($"quiz[{i}].answers", m.Quiz[i].Wrong1);
            yield return ($"quiz[{i}].answers", m.Quiz[i].Wrong2);
        }
    }

    static void InFont(string text, string at, string about, StudioProblems problems)
    {
        using var gameFace = SKFontManager.Default.MatchFamily(GameFont.Value.FamilyName) ?? SKTypeface.Default;
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.ConvertToUtf32(text, i);
            if (char.IsSurrogatePair(text, i)) i++;
            if (cp < 0x20 || char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF))) continue;
            foreach (var face in new[] { gameFace, Fonts.Regular, Fonts.Bold })
                if (face.GetGlyph(cp) == 0) { missing.Add(char.ConvertFromUtf32(cp)); break; }
        }
        if (missing.Count > 0)
            problems.Error($"{at}: \"{text.Replace("\r\n", "\\n")}\" has characters the game's font ({GameFont.Value.FamilyName}) does not have: {string.Join(" ", missing)}", about);
    }

    /// <summary>A text the game lays out with best fit: too long when it overflows even at the layout's smallest size.</summary>
    static void GameBox(string text, Vector2 box, int size, int minSize, bool rich, string at, string where, string about, StudioProblems problems)
    {
        var r = TextLayout.Layout(GameFont.Value, text, size, box, 1, TextAnchor.MiddleCenter, wrap: true, lineSpacing: 1,
            bestFit: true, minSize: minSize, maxSize: size, rich: rich);
        if (r.Height > box.Y + 0.5f || r.Width > box.X + 0.5f)
            problems.Error($"{at}: too long for {where} ({box.X:0} x {box.Y:0}): even at its smallest size ({minSize}) it takes {r.Width:0} x {r.Height:0} in {r.LineCount} lines", about);
    }

    /// <summary>A line the builder letters, shrinking it to fit: too long when that leaves it too small to read.</summary>
    static void Drawn(string text, float width, float max, string at, string where, string about, StudioProblems problems, bool bold = true)
    {
        float size = Fonts.Fit(text, width, max, bold);
        if (size < SmallestDrawn)
            problems.Error($"{at}: \"{text}\" is too long for {where}: it would have to shrink to {size:0} px to fit {width:0} px", about);
    }

    /// <summary>The model list shows her plate small: a line that has to shrink there under the size that reads at
    /// 11 px in the smallest game column (an 800 x 600 window) is worth a warning.</summary>
    static void ListPlate(StudioModel model, string at, string about, StudioProblems problems)
    {
        string name = model.Name?.Ja ?? "", romaji = model.Romaji?.Ja.ToUpperInvariant() ?? "";
        var lettering = Resources.BuiltInPainter.Lettering(name, romaji, list: true);
        float screen = Porami.Game.Collection.CollectionSettings.PicturePlateSize.X / Resources.BuiltInPainter.PlateWidth * 600f / 1136f;
        foreach (var (key, text, size) in new[] { ("name", name, lettering.NameSize), ("romaji", romaji, lettering.RomajiSize) })
            if (text.Length > 0 && size * screen < 11)
                problems.Warning($"{at}.{key}: \"{text}\" is lettered at {size:0} px on the model list's plate, {size * screen:0.0} px on screen in an 800 x 600 window: a shorter form reads better", about);
    }

    /// <summary>A line the builder letters at one size: too long when it is wider than its place.</summary>
    static void DrawnAt(string text, float width, float size, string at, string where, string about, StudioProblems problems)
    {
        using var f = Fonts.Font(size);
        float w = f.MeasureText(text);
        if (w > width) problems.Error($"{at}: \"{text}\" is too long for {where}: {w:0} px of {width:0}", about);
    }
}
