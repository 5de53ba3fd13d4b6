/*
 * Reads the game's C# sources as text and fails when a file names a namespace its folder may not
 * use, or declares one that differs from its folder. Sources gives both scans each file with its
 * top folder, and the first scan looks that folder up in Allowed. The scans depend on each other:
 * references are read as namespaces but judged as folders, which holds only while namespaces
 * follow folders. Each scan gathers its findings and asserts once at the end, so one run reports
 * them all.
 */
using System.Text.RegularExpressions;

namespace Porami.Tests.Game;

/// <summary>
/// The game's folders are layers: each may reach only the folders below it, so a feature can change
/// without touching another. A file that reaches a folder it must not fails here with its name.
/// </summary>
public sealed partial class FolderLayerTests
{
    /// <summary>
    /// Spread into the rows of dev and boot only. No feature's row lists another feature, so a quiz
    /// file that names Collection is reported.
    /// </summary>
    static readonly string[] Features = { "shell", "content", "selection", "turnaround", "quiz", "collection" };

    /// <summary>Which folders each folder may reference (besides itself).</summary>
    static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["texts"] = [],
        ["state"] = ["texts"],
        ["common"] = ["texts", "state"],
        ["services"] = ["texts", "common", "state"],
        ["shell"] = ["texts", "common", "state", "services"],
        ["content"] = ["texts", "common", "state", "services"],
        ["selection"] = ["texts", "common", "state", "services"],
        ["turnaround"] = ["texts", "common", "state", "services"],
        ["quiz"] = ["texts", "common", "state", "services"],
        ["collection"] = ["texts", "common", "state", "services"],
        ["dev"] = ["texts", .. Features, "common", "state", "services"],
        ["boot"] = ["texts", .. Features, "common", "state", "services", "dev"],
    };

    static string GameSources => Path.Combine(Repo.Root, "src", "Porami.Game");

    // Sibling namespaces of one assembly see each other only through a using or a qualified name.
    [GeneratedRegex(@"\bPorami\.Game\.([A-Z][A-Za-z]*)\b")]
    private static partial Regex GameNamespace();

    /// <summary>
    /// Matches the file-scoped form only, since the semicolon is required. Multiline lets ^ match
    /// below the using lines.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// The folder is the first segment of the relative path: quiz/Sub/A.cs gives "quiz". A file
    /// lying directly in the root gives its own file name, which has no row in Allowed and is
    /// reported.
    /// </summary>
    static IEnumerable<(string File, string Folder)> Sources() =>
        Directory.EnumerateFiles(GameSources, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                     && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => (f, Path.GetRelativePath(GameSources, f).Split(Path.DirectorySeparatorChar)[0]));

    [Fact]
    public void Every_folder_reaches_only_the_folders_below_it()
    {
        var wrong = new List<string>();
        foreach (var (file, folder) in Sources())
        {
            string rel = Path.GetRelativePath(GameSources, file);
            // The lookup is case-sensitive, so a folder must be spelt as its key is. A new folder
            // fails here until it gets a row.
            if (!Allowed.TryGetValue(folder, out var below))
            {
                wrong.Add($"{rel}: folder '{folder}' has no place in the table of layers");
                continue;
            }
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                string code = lines[i].TrimStart();
                if (code.StartsWith("//") || code.StartsWith("namespace ")) continue;
                foreach (Match m in GameNamespace().Matches(lines[i]))
                {
                    // Namespaces are capitalised and the table's keys are not, hence the lowering:
                    // Porami.Game.Quiz in a content file becomes "quiz", which content's row
                    // lacks, and is listed as "content -> quiz".
                    string target = m.Groups[1].Value.ToLowerInvariant();
                    if (target != folder && !below.Contains(target))
                        wrong.Add($"{rel}:{i + 1}: {folder} -> {target} ({m.Value})");
                }
            }
        }
        Assert.True(wrong.Count == 0, "references against the layers:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Namespaces_follow_folders()
    {
        var wrong = new List<string>();
        foreach (var (file, folder) in Sources())
        {
            var m = NamespaceLine().Match(File.ReadAllText(file));
            string? ns = m.Success ? m.Groups[1].Value : null;
            // The whole name must match apart from case, so a file in quiz/Sub still declares
            // Porami.Game.Quiz, without a further segment.
            if (ns == null || !ns.Equals("Porami.Game." + folder, StringComparison.OrdinalIgnoreCase))
                wrong.Add($"{Path.GetRelativePath(GameSources, file)}: namespace {ns ?? "(none)"} in folder {folder}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("using Porami.Game.Turnaround;", "turnaround")]
    [InlineData("using static Porami.Game.Common.ConstValue;", "common")]
    [InlineData("var b = Porami.Game.Services.GoogleAnalytics.Report(x);", "services")]
    [InlineData("using S = Porami.Game.Quiz.QuizSettings;", "quiz")]
    public void The_reference_reader_sees_every_form(string line, string folder)
    {
        // Guards the pattern itself: if it stopped matching, the layer test would find no
        // references and pass.
        var m = GameNamespace().Match(line);
        Assert.True(m.Success);
        Assert.Equal(folder, m.Groups[1].Value.ToLowerInvariant());
    }
}
