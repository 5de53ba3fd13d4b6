/*
 * Turns the English text file into one record per group, in two passes. The first pass walks the
 * lines: a [group] line opens a group, and each field line after it fills the group opened last,
 * so the order of lines matters. The second pass checks that each group is complete and builds the
 * records. The first fault found throws a FormatException carrying the file name and line number,
 * so a caller gets either the whole list or nothing.
 */
using System.Globalization;

namespace Porami.ContentBuilder.Seed;

/// <summary>
/// Reads data/db/profiles.en.txt: each group's nickname and, for the twelve models, her profile and her sixteen
/// questions in English. The seed builder writes them to groupText and quizText beside the Japanese rows.
/// </summary>
public static class TranslatedTexts
{
    public const string FileName = "profiles.en.txt";
    public const string Language = "en";

    /// <summary>The profile's fields, in the order of groupText's columns after the nickname.</summary>
    public static readonly IReadOnlyList<string> ProfileFields = ["name", "age", "birthday", "height", "bloodType", "hobby", "favorites", "message"];

    /// <param name="Profile">The profile's fields by name (a message's "\n" already a line break); empty for a decoy.</param>
    public sealed record Group(string GroupId, string Nickname, IReadOnlyDictionary<string, string> Profile, IReadOnlyList<QuizEntry> Quiz);

    public static IReadOnlyList<Group> Load(string dataDbDir) => Parse(File.ReadAllText(Path.Combine(dataDbDir, FileName)));

    public static IReadOnlyList<Group> Parse(string text)
    {
        // The sorted dictionary puts questions in number order whatever their order in the file.
        // The line number of the group's header is kept for the completeness errors of the second
        // pass.
        var groups = new List<(string id, int line, string? nickname, Dictionary<string, string> profile, SortedDictionary<int, string[]> quiz)>();
        int lineNo = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            lineNo++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith('[') && line.EndsWith(']')) { groups.Add((line[1..^1].Trim(), lineNo, null, new(StringComparer.Ordinal), new())); continue; }
            if (groups.Count == 0) throw Error(lineNo, "a field before the first [group] line");
            // Only the first colon separates, so "message: a: b" gives the value "a: b". A colon
            // in first place means an empty field name and is refused.
            int colon = line.IndexOf(':');
            if (colon <= 0) throw Error(lineNo, "expected \"field: value\"");
            string key = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            var g = groups[^1];
            if (key == "nickname")
            {
                if (g.nickname != null) throw Error(lineNo, "nickname given twice");
                // The tuple is a value, so a new nickname must be written back to the list; the
                // two dictionaries are references and can be filled through the copy.
                groups[^1] = g with { nickname = value };
            }
            else if (ProfileFields.Contains(key))
            {
                if (!g.profile.TryAdd(key, value.Replace("\\n", "\n"))) throw Error(lineNo, $"{key} given twice");
            }
            else if (key.Length > 1 && key[0] == 'q' && int.TryParse(key[1..], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                var parts = value.Split('|').Select(p => p.Trim()).ToArray();
                if (parts.Length != 4 || parts.Any(p => p.Length == 0))
                    throw Error(lineNo, "a question needs: key phrase | answer | wrong answer | wrong answer");
                if (!g.quiz.TryAdd(n, parts)) throw Error(lineNo, $"question {n} given twice");
            }
            else throw Error(lineNo, $"unknown field {key}");
        }
        return groups.Select(g =>
        {
            if (string.IsNullOrEmpty(g.nickname)) throw Error(g.line, $"[{g.id}] has no nickname");
            // A profile is all or nothing: no fields at all is accepted, but one field makes the
            // rest required. The error names the first one missing in ProfileFields order.
            if (g.profile.Count > 0 && ProfileFields.FirstOrDefault(f => !g.profile.ContainsKey(f)) is { } missing)
                throw Error(g.line, $"[{g.id}] has a profile without {missing}");
            var quiz = g.quiz.Select(q => new QuizEntry(q.Key, q.Value[0], Breaks(q.Value[1]), Breaks(q.Value[2]), Breaks(q.Value[3]))).ToList();
            return new Group(g.id, g.nickname, g.profile, quiz);
        }).ToList();
    }

    /// <summary>
    /// Quiz answers get "\r\n" for a written "\n", unlike profile values, which get a bare line
    /// feed.
    /// </summary>
    static string Breaks(string text) => text.Replace("\\n", "\r\n");

    static FormatException Error(int line, string message) => new($"{FileName} line {line}: {message}");
}
