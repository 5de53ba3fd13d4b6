using System.Globalization;

namespace Porami.ContentBuilder.Seed;

/// <summary>
/// Reads data/db/profiles.txt: the profile of each of the twelve models and her sixteen questions. The
/// seed builder takes quizTable from it and the artwork builder draws the profile images from it.
/// </summary>
public static class ModelProfiles
{
    public const string FileName = "profiles.txt";
    public const int QuestionsPerModel = 16;

    static readonly string[] Fields =
        { "key", "name", "reading", "nickname", "age", "birthday", "height", "bloodType", "hobby", "favorites", "message" };

    /// <summary>The twelve profiles, in list order (A to L).</summary>
    public static IReadOnlyList<ModelProfile> Load(string dataDbDir) => Parse(File.ReadAllText(Path.Combine(dataDbDir, FileName)));

    public static IReadOnlyList<ModelProfile> Parse(string text)
    {
        // The header's line is kept for errors about something missing from the block, and each
        // question's own line for errors in its answer.
        var blocks = new List<(string id, int line, Dictionary<string, string> fields, SortedDictionary<int, (string[] parts, int line)> quiz)>();
        int lineNo = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so reported numbers match the
            // text file.
            lineNo++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                blocks.Add((line[1..^1].Trim(), lineNo, new(StringComparer.Ordinal), new()));
                continue;
            }
            if (blocks.Count == 0) throw Error(lineNo, "a field before the first [group] line");
            // Only the first colon separates, so "message: a:b" gives the value "a:b". A colon at
            // position 0 is refused too, as the key would be empty.
            int colon = line.IndexOf(':');
            if (colon <= 0) throw Error(lineNo, "expected \"field: value\"");
            string key = line[..colon].Trim();
            string value = line[(colon + 1)..].Trim();
            var block = blocks[^1];
            // NumberStyles.None takes digits only: "q3" is question 3, while "q-1" falls through
            // and is reported as an unknown field.
            if (key.Length > 1 && key[0] == 'q' && int.TryParse(key[1..], NumberStyles.None, CultureInfo.InvariantCulture, out int number))
            {
                var parts = value.Split('|').Select(p => p.Trim()).ToArray();
                if (parts.Length != 4 || parts.Any(p => p.Length == 0))
                    throw Error(lineNo, "a question needs: key phrase | answer | wrong answer | wrong answer");
                if (!block.quiz.TryAdd(number, (parts, lineNo)))
                    throw Error(lineNo, $"question {number} given twice");
            }
            else if (Array.IndexOf(Fields, key) >= 0)
            {
                if (!block.fields.TryAdd(key, value)) throw Error(lineNo, $"field {key} given twice");
            }
            else throw Error(lineNo, $"unknown field {key}");
        }

        var profiles = new List<ModelProfile>();
        foreach (var (id, line, fields, quiz) in blocks)
        {
            foreach (var f in Fields)
                if (!fields.ContainsKey(f) || fields[f].Length == 0) throw Error(line, $"[{id}] has no {f}");
            int age = Number(fields["age"], line, id, "age");
            int height = Number(fields["height"], line, id, "height");
            var entries = new List<QuizEntry>();
            for (int n = 0; n < QuestionsPerModel; n++)
            {
                if (!quiz.TryGetValue(n, out var q)) throw Error(line, $"[{id}] has no question q{n}");
                entries.Add(new QuizEntry(n, q.parts[0], Shown(q.parts[1], fields, q.line), Breaks(q.parts[2]), Breaks(q.parts[3])));
            }
            // Gaps were caught by the loop above, so this only has to find surplus numbers, such
            // as q16.
            if (quiz.Keys.Any(n => n >= QuestionsPerModel))
                throw Error(line, $"[{id}] has questions beyond q{QuestionsPerModel - 1}");
            // ListIndex reads profiles.Count before the record is added, so the first block gets
            // 0. The message gets bare line feeds, unlike the quiz texts, because MessageLines
            // splits on "\n" alone and would leave a CR on its lines.
            profiles.Add(new ModelProfile(id, fields["key"], fields["name"], fields["reading"], fields["nickname"], age,
                fields["birthday"], height, fields["bloodType"], fields["hobby"], fields["favorites"],
                fields["message"].Replace("\\n", "\n"), entries) { ListIndex = profiles.Count });
        }
        return profiles;
    }

    /// <summary>An answer "@field" is the profile field as the profile shows it.</summary>
    static string Shown(string answer, Dictionary<string, string> fields, int line)
    {
        if (!answer.StartsWith('@')) return Breaks(answer);
        string field = answer[1..];
        if (!fields.TryGetValue(field, out var value)) throw Error(line, $"answer refers to unknown field {field}");
        return field switch
        {
            "age" => value + "歳",
            "height" => value + "cm",
            "bloodType" => value + "型",
            _ => value,
        };
    }

    static string Breaks(string text) => text.Replace("\\n", "\r\n");

    /// <summary>
    /// Digits only: a sign, a decimal point or a value too large for int raises the error.
    /// </summary>
    static int Number(string text, int line, string id, string field) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : throw Error(line, $"[{id}] {field} is not a number: {text}");

    static FormatException Error(int line, string message) => new($"{FileName} line {line}: {message}");
}
