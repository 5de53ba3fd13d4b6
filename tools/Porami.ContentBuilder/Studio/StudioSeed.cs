using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Porami.Game.Quiz;

namespace Porami.ContentBuilder.Studio;

/// <summary>
/// Writes the studio's rows into the freshly built seed database: its photo rows in place of the drawn ones,
/// its nicknames into groupTable and its questions into quizTable, and their English texts and plate names (where the manifest
/// gives them) into groupText and quizText. The game reads these rows exactly as it
/// reads the built-in ones. The same changes are written as SQL text for review.
/// </summary>
public static class StudioSeed
{
    public const int QuizNumbers = 16;

    /// <summary>The language of the game's other texts (groupText, quizText), beside the Japanese rows.</summary>
    const string English = "en";

    public static void Apply(StudioManifest studio, string dbPath, string sqlPath)
    {
        var sql = new StringBuilder("-- The studio's rows of photo.db, as the content builder wrote them (for review).\n");
        using (var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString()))
        {
            conn.Open();
            using var tx = conn.BeginTransaction();
            void Run(string text, params (string Name, object Value)[] args)
            {
                using var cmd = conn.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = text;
                foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
                cmd.ExecuteNonQuery();
                sql.Append(Inline(text, args)).Append(";\n");
            }

            Run("DELETE FROM photoTable");
            foreach (var r in studio.Rows())
                Run("INSERT INTO photoTable (photoName, groupId, groupType, type, collection, smallPhoto) VALUES ($n, $g, $t, $ty, 0, $s)",
                    ("$n", r.PhotoName), ("$g", r.GroupId), ("$t", r.GroupType), ("$ty", r.Type), ("$s", r.SmallPhoto));
            foreach (var m in studio.Models)
            {
                if (m.Nickname != null)
                {
                    Run("UPDATE groupTable SET nickname = $n WHERE groupId = $g", ("$n", m.Nickname.Ja), ("$g", m.GroupId));
                    Run("UPDATE groupText SET nickname = $n WHERE groupId = $g AND language = $l", ("$n", m.Nickname.In(English) ?? m.Nickname.Ja), ("$g", m.GroupId), ("$l", English));
                }
                // Her plates and the model list name her as the studio does, in English too (the built-in models keep
                // their key names).
                if (m.Romaji != null)
                    Run("UPDATE groupText SET plateName = $n WHERE groupId = $g AND language = $l", ("$n", m.Romaji.In(English) ?? m.Romaji.Ja), ("$g", m.GroupId), ("$l", English));
                // The English card would put the built-in woman's name and facts beside the studio's photo: without
                // one, the English interface shows her card as the studio made it.
                if (m.Name != null || m.Reading != null || m.Romaji != null || m.Facts.Count > 0 || m.ProfilePhoto != null)
                    Run("UPDATE groupText SET fullName = NULL, age = NULL, birthday = NULL, height = NULL, bloodType = NULL, hobby = NULL, favorites = NULL, message = NULL "
                        + "WHERE groupId = $g AND language = $l", ("$g", m.GroupId), ("$l", English));
                if (m.Quiz.Count == 0) continue;
                Run("DELETE FROM quizTable WHERE groupId = $g", ("$g", m.GroupId));
                Run("DELETE FROM quizText WHERE groupId = $g", ("$g", m.GroupId));
                foreach (var (number, q) in Numbered(m))
                {
                    Run("INSERT INTO quizTable (groupId, quizNumber, quiz, answer, wrong1, wrong2) VALUES ($g, $q, $k, $a, $w1, $w2)",
                        ("$g", m.GroupId), ("$q", number), ("$k", q.Question.Ja), ("$a", q.Answer.Ja), ("$w1", q.Wrong1.Ja), ("$w2", q.Wrong2.Ja));
                    // A question without all four English texts is asked in Japanese in the English interface too,
                    // never as the built-in question about another woman.
                    if (new[] { q.Question, q.Answer, q.Wrong1, q.Wrong2 }.Select(t => t.In(English)).ToArray() is [string k, string a, string w1, string w2])
                        Run("INSERT INTO quizText (groupId, quizNumber, language, quiz, answer, wrong1, wrong2) VALUES ($g, $q, $l, $k, $a, $w1, $w2)",
                            ("$g", m.GroupId), ("$q", number), ("$l", English), ("$k", k), ("$a", a), ("$w1", w1), ("$w2", w2));
                }
            }
            tx.Commit();
            using var vac = conn.CreateCommand();
            vac.CommandText = "VACUUM";
            vac.ExecuteNonQuery();
        }
        Directory.CreateDirectory(Path.GetDirectoryName(sqlPath)!);
        File.WriteAllText(sqlPath, sql.ToString());
    }

    /// <summary>
    /// Her questions under the numbers the game draws from (from 2 for I to L, from 0 for the others), in the
    /// manifest's order; with fewer than that, they are asked again in turn, so every number the game can
    /// draw has a row and no question of another model's profile is asked about her.
    /// </summary>
    public static IEnumerable<(int Number, StudioQuiz Quiz)> Numbered(StudioModel m)
    {
        int lowest = QuizSystem.LowestQuizNumber(m.GroupId);
        for (int n = 0; n < QuizNumbers; n++)
            yield return (n, m.Quiz[((n - lowest) % m.Quiz.Count + m.Quiz.Count) % m.Quiz.Count]);
    }

    /// <summary>Warns of a quiz shorter or longer than the numbers the game draws from.</summary>
    public static void CheckCounts(StudioManifest studio, StudioProblems problems)
    {
        foreach (var m in studio.Models.Where(m => m.Quiz.Count == 0 && m.Facts.Count > 0))
            problems.Warning($"models.{m.GroupId}: her profile is the studio's but she has no quiz: the built-in questions, about the built-in profile, are asked", m.GroupId);
        foreach (var m in studio.Models.Where(m => m.Quiz.Count > 0))
        {
            int asked = QuizNumbers - QuizSystem.LowestQuizNumber(m.GroupId);
            if (m.Quiz.Count < asked)
                problems.Warning($"models.{m.GroupId}.quiz: {m.Quiz.Count} questions for the {asked} the game draws from: each is asked more often", m.GroupId);
            else if (m.Quiz.Count > asked)
                problems.Warning($"models.{m.GroupId}.quiz: {m.Quiz.Count} questions, the game draws from {asked}: those after the {asked}th are never asked", m.GroupId);
        }
    }

    static string Inline(string text, (string Name, object Value)[] args)
    {
        foreach (var (n, v) in args.OrderByDescending(a => a.Name.Length))
            text = text.Replace(n, v is string s ? "'" + s.Replace("'", "''").Replace("\r\n", "' || char(13, 10) || '") + "'" : Convert.ToString(v, CultureInfo.InvariantCulture));
        return text;
    }
}
