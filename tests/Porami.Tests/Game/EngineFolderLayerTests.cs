using System.Text.RegularExpressions;

namespace Porami.Tests.Game;

/// <summary>
/// The engine's folders are layers too: each reaches only the folders below it, so the core can be read,
/// tested and changed without the window, the scene graph without the drawing, and so on up. A file that
/// reaches a folder above its own, or folders that reach each other round a loop, fail here by name.
/// </summary>
public sealed partial class EngineFolderLayerTests
{
    /// <summary>The engine's folders, bottom first: each may reach those before it.</summary>
    static readonly string[] Layers =
    [
        "Core",       // time, the log, random draws, colours, rectangles
        "Platform",   // paths, preferences, the device, clipboard, share, links: what the host machine gives
        "Input",      // a frame's touches and keys, and the press and drag dispatch over the drawn controls
        "Scene",      // the runtime: nodes, components, routines, scene loads
        "Collision",  // colliders and ray casts
        "Rendering",  // textures, sprites, draw lists, the camera
        "Audio",      // sound sources and the mixer
        "Content",    // bundles, the download cache, built-in resources
        "UI",         // canvases, controls, text, dialogs, the frame renderer
        "Hosting",    // the frame's order, the hosts' pacing and pause, the headless host, scripts
    ];

    static string EngineSources => Path.Combine(Repo.Root, "src", "Porami.Engine");

    [GeneratedRegex(@"\bPorami\.Engine\.([A-Z][A-Za-z]*)\b")]
    private static partial Regex EngineNamespace();

    // Inside the engine a sibling folder's type can also be named from the folder down: Rendering.Sprite.
    [GeneratedRegex(@"(?<![\w.])([A-Z][A-Za-z]*)\.([A-Z]\w*)")]
    private static partial Regex FolderQualified();

    [GeneratedRegex(@"^\s*(?:public|internal)?\s*(?:(?:sealed|static|abstract|readonly|partial|unsafe)\s+)*(?:class|struct|record(?:\s+struct)?|interface|enum)\s+([A-Z]\w*)", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    static IEnumerable<(string File, string Folder)> Sources() =>
        Directory.EnumerateFiles(EngineSources, "*.cs", SearchOption.AllDirectories)
            .Select(f => (File: f, Rel: Path.GetRelativePath(EngineSources, f)))
            .Where(f => f.Rel.Contains(Path.DirectorySeparatorChar)
                     && !f.Rel.StartsWith("obj" + Path.DirectorySeparatorChar) && !f.Rel.StartsWith("bin" + Path.DirectorySeparatorChar))
            .Select(f => (f.File, f.Rel.Split(Path.DirectorySeparatorChar)[0]));

    /// <summary>Every reference from one engine folder to another, with the file and line that makes it.</summary>
    static List<(string From, string To, string Where)> References()
    {
        var sources = Sources().ToList();
        var typesOf = sources.GroupBy(s => s.Folder).ToDictionary(
            g => g.Key, g => g.SelectMany(s => TypeDeclaration().Matches(File.ReadAllText(s.File)).Select(m => m.Groups[1].Value)).ToHashSet());
        var found = new List<(string, string, string)>();
        foreach (var (file, folder) in sources)
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                string code = StripCommentAndStrings(lines[i]);
                if (code.TrimStart().StartsWith("namespace ")) continue;
                string where = $"{Path.GetRelativePath(EngineSources, file)}:{i + 1}";
                foreach (Match m in EngineNamespace().Matches(code))
                    if (m.Groups[1].Value != folder) found.Add((folder, m.Groups[1].Value, $"{where} ({m.Value})"));
                foreach (Match m in FolderQualified().Matches(code))
                {
                    string target = m.Groups[1].Value;
                    if (target != folder && typesOf.TryGetValue(target, out var types) && types.Contains(m.Groups[2].Value))
                        found.Add((folder, target, $"{where} ({m.Value})"));
                }
            }
        }
        return found;
    }

    static string StripCommentAndStrings(string line)
    {
        line = Regex.Replace(line, "\"(?:\\\\.|[^\"\\\\])*\"", "\"\"");
        int comment = line.IndexOf("//", StringComparison.Ordinal);
        return comment >= 0 ? line[..comment] : line;
    }

    [Fact]
    public void Every_folder_reaches_only_the_folders_below_it()
    {
        var wrong = new List<string>();
        foreach (var folder in Sources().Select(s => s.Folder).Distinct())
            if (!Layers.Contains(folder)) wrong.Add($"folder '{folder}' has no place in the table of layers");
        foreach (var (from, to, where) in References())
        {
            int fromAt = Array.IndexOf(Layers, from), toAt = Array.IndexOf(Layers, to);
            if (toAt < 0) wrong.Add($"{where}: {from} -> {to}, which is no folder of the engine");
            else if (fromAt >= 0 && toAt > fromAt) wrong.Add($"{where}: {from} -> {to} reaches up");
        }
        Assert.True(wrong.Count == 0, "references against the engine's layers:\n" + string.Join("\n", wrong));
    }

    /// <summary>Checked apart from the table, so a table edited to let a reference through still fails on the loop.</summary>
    [Fact]
    public void The_folders_form_no_loop()
    {
        var edges = References().GroupBy(r => r.From)
            .ToDictionary(g => g.Key, g => g.GroupBy(r => r.To).ToDictionary(t => t.Key, t => t.First().Where));
        var loop = FindLoop(edges.ToDictionary(e => e.Key, e => e.Value.Keys.ToList()));
        Assert.True(loop == null, loop == null ? "" : "the engine's folders reach each other round a loop:\n"
            + string.Join("\n", loop.Zip(loop.Skip(1), (a, b) => $"{a} -> {b}: {edges[a][b]}")));
    }

    /// <summary>One loop in a graph as its folders, the first repeated at the end, or null when there is none.</summary>
    internal static List<string>? FindLoop(Dictionary<string, List<string>> edges)
    {
        var done = new HashSet<string>();
        var path = new List<string>();
        List<string>? Visit(string at)
        {
            int seen = path.IndexOf(at);
            if (seen >= 0) return [.. path.Skip(seen), at];
            if (!done.Add(at)) return null;
            path.Add(at);
            foreach (var next in edges.GetValueOrDefault(at) ?? [])
                if (Visit(next) is { } loop) return loop;
            path.RemoveAt(path.Count - 1);
            return null;
        }
        foreach (var start in edges.Keys.Order())
            if (Visit(start) is { } loop) return loop;
        return null;
    }

    [Fact]
    public void The_loop_finder_finds_a_loop_and_only_a_loop()
    {
        Assert.Null(FindLoop(new() { ["UI"] = ["Scene", "Core"], ["Scene"] = ["Core"], ["Core"] = [] }));
        Assert.Equal(["Core", "Scene", "UI", "Core"],
            FindLoop(new() { ["UI"] = ["Core"], ["Scene"] = ["UI"], ["Core"] = ["Scene"] }));
    }

    [Theory]
    [InlineData("using Porami.Engine.UI;", "UI")]
    [InlineData("using static Porami.Engine.Core.Log;", "Core")]
    [InlineData("var s = new Porami.Engine.Rendering.Sprite(t);", "Rendering")]
    [InlineData("using Store = Porami.Engine.Content.ResourceStore;", "Content")]
    public void The_reference_reader_sees_every_written_form(string line, string folder)
    {
        var m = EngineNamespace().Match(line);
        Assert.True(m.Success);
        Assert.Equal(folder, m.Groups[1].Value);
    }

    [Theory]
    [InlineData("    public Rendering.FrameRenderer Renderer { get; }", "Rendering", "FrameRenderer")]
    [InlineData("        Audio.Update(this);", "Audio", "Update")]
    public void A_folder_qualified_name_is_read_with_the_name_after_it(string line, string folder, string name)
    {
        var m = FolderQualified().Match(line);
        Assert.True(m.Success);
        Assert.Equal((folder, name), (m.Groups[1].Value, m.Groups[2].Value));
    }
}
