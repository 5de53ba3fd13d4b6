using Microsoft.Data.Sqlite;

namespace Porami.ContentServer.Stats;

/// <summary>
/// The quiz questions as the game asks them, read once from the game's own data (photo.db: each model's group
/// and its questions), so the page can say "誕生日" rather than "Q0".
/// </summary>
public sealed class QuestionBook
{
    readonly Dictionary<(string Model, int Number), string> texts;

    QuestionBook(Dictionary<(string, int), string> texts) => this.texts = texts;

    public int Count => texts.Count;

    public string? Text(string model, int number) => texts.GetValueOrDefault((model, number));

    /// <summary>The questions of the game data at <paramref name="path"/>; null when there is none or it cannot be read (the page then shows numbers only).</summary>
    public static QuestionBook? Load(string? path, Action<string>? warn = null)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "SELECT g.name, q.quizNumber, q.quiz FROM quizTable q JOIN groupTable g ON g.groupId = q.groupId WHERE g.name IS NOT NULL AND q.quiz IS NOT NULL";
            using var reader = command.ExecuteReader();
            var texts = new Dictionary<(string, int), string>();
            while (reader.Read())
                if (reader.GetValue(1) is long number && number is >= 0 and <= 9999)
                    texts[(reader.GetString(0), (int)number)] = reader.GetString(2);
            return new QuestionBook(texts);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidCastException or IOException)
        {
            warn?.Invoke($"quiz questions not read from {path}: {ex.Message}");
            return null;
        }
    }
}
