using System.Text.RegularExpressions;

namespace Porami.Tests.Game;

/// <summary>
/// In the engine, its window, the content server and the program a file's place says what it holds: its namespace
/// is its folder's, and it holds one public type named like the file, so a reader finds a type by its name alone.
/// </summary>
public sealed partial class EngineFileLayoutTests
{
    /// <summary>Each project folder under src/ and the namespace its root folder stands for.</summary>
    public static TheoryData<string, string> Projects => new()
    {
        { "Porami.Engine", "Porami.Engine" },
        { "Porami.Engine.Window", "Porami.Engine.Window" },
        { "Porami.ContentServer", "Porami.ContentServer" },
        { "Porami", "Porami" },
    };

    public static TheoryData<string> ProjectFolders => new(Projects.Select(row => (string)row[0]));

    /// <summary>Files allowed to hold more than one public type (or a part of a type under another name) for now,
    /// each with the reason; a file that follows the rule again must leave this list.</summary>
    static readonly Dictionary<string, string> SeveralTypesForNow = new()
    {
    };

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // Top-level types start at the line's start (file-scoped namespaces); nested ones are indented.
    [GeneratedRegex(@"^public\s+(?:(?:sealed|static|abstract|readonly|partial|unsafe|ref|new)\s+)*(?:record\s+(?:struct|class)\s+|record\s+|class\s+|struct\s+|interface\s+|enum\s+|delegate\s+[\w<>\[\]?,. ]+?\s+)(\w+)", RegexOptions.Multiline)]
    private static partial Regex PublicTopLevelType();

    static IEnumerable<string> Sources(string project)
    {
        string root = Path.Combine(Repo.Root, "src", project);
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar).Any(p => p is "obj" or "bin"));
    }

    static string Rel(string file) => Path.GetRelativePath(Path.Combine(Repo.Root, "src"), file).Replace('\\', '/');

    [Theory]
    [MemberData(nameof(Projects))]
    public void Namespaces_follow_folders(string project, string rootNamespace)
    {
        var wrong = new List<string>();
        string root = Path.Combine(Repo.Root, "src", project);
        foreach (var file in Sources(project))
        {
            string? folder = Path.GetDirectoryName(Path.GetRelativePath(root, file));
            string expected = string.IsNullOrEmpty(folder)
                ? rootNamespace
                : rootNamespace + "." + folder.Replace(Path.DirectorySeparatorChar, '.');
            var m = NamespaceLine().Match(File.ReadAllText(file));
            // Top-level statements (the program's entry) cannot sit in a namespace.
            if (!m.Success && Path.GetFileName(file) == "Program.cs" && string.IsNullOrEmpty(folder)) continue;
            string found = m.Success ? m.Groups[1].Value : "(none)";
            if (found != expected)
                wrong.Add($"{Rel(file)}: namespace {found}, its folder says {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(ProjectFolders))]
    public void One_public_type_per_file_named_after_it(string project)
    {
        var wrong = new List<string>();
        foreach (var file in Sources(project))
        {
            string rel = Rel(file);
            var types = PublicTopLevelType().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).Distinct().ToList();
            // A part of a partial type lives in TYPE.PART.cs next to TYPE.cs.
            string name = Path.GetFileNameWithoutExtension(file);
            bool follows = types.Count == 0 || (types.Count == 1 && (types[0] == name || name.StartsWith(types[0] + ".", StringComparison.Ordinal)));
            bool excepted = SeveralTypesForNow.ContainsKey(rel);
            if (!follows && !excepted)
                wrong.Add($"{rel}: holds {string.Join(", ", types)}");
            else if (follows && excepted)
                wrong.Add($"{rel}: follows the rule now, take it off the list of exceptions");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Every_exception_names_a_file_that_exists()
    {
        var missing = SeveralTypesForNow.Keys.Where(rel => !File.Exists(Path.Combine(Repo.Root, "src", rel))).ToList();
        Assert.True(missing.Count == 0, "exceptions for files that are gone: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("public sealed class Texture", "Texture")]
    [InlineData("public readonly record struct RectF(float X, float Y)", "RectF")]
    [InlineData("public sealed record ImageSlot(int MaxWidth)", "ImageSlot")]
    [InlineData("public static partial class ScreenName", "ScreenName")]
    [InlineData("public sealed unsafe class RaylibAudioOutput : IAudioOutput", "RaylibAudioOutput")]
    [InlineData("public sealed class OptionParser<TTarget>", "OptionParser")]
    [InlineData("public enum TouchPhase { Began }", "TouchPhase")]
    [InlineData("public interface IClipboard", "IClipboard")]
    [InlineData("public struct DrawQuad", "DrawQuad")]
    [InlineData("public delegate void Tapped(Vector2 at);", "Tapped")]
    [InlineData("public delegate IEnumerable<Wait> Step(int n);", "Step")]
    public void The_type_reader_sees_every_form(string line, string name)
    {
        var m = PublicTopLevelType().Match(line);
        Assert.True(m.Success, line);
        Assert.Equal(name, m.Groups[1].Value);
    }

    [Theory]
    [InlineData("    public sealed class Glyph")]
    [InlineData("internal sealed class NativeHeap")]
    [InlineData("/// public sealed class Old")]
    public void Nested_internal_and_commented_types_are_not_counted(string line)
    {
        Assert.DoesNotMatch(PublicTopLevelType(), line);
    }
}
