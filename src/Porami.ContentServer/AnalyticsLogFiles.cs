using System.Text.RegularExpressions;

namespace Porami.ContentServer;

/// <summary>The files of one rolled hit log, oldest first: "analytics.log", then "analytics_001.log", "analytics_002.log" …</summary>
public static partial class AnalyticsLogFiles
{
    public static IReadOnlyList<string> InOrder(string path) => Numbered(path).Select(f => f.File).ToList();

    /// <summary>
    /// The files with their numbers (0 for the first, the sequence number for a rolled one), oldest first. A file
    /// keeps its number for as long as it exists, and later files get larger ones, so a number and a byte offset
    /// name one line of the log.
    /// </summary>
    public static IReadOnlyList<(long Number, string File)> Numbered(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return [];
        string stem = Path.GetFileNameWithoutExtension(full), ext = Path.GetExtension(full);
        var rolled = new Regex("^" + Regex.Escape(stem) + "_(\\d{3,})" + Regex.Escape(ext) + "$");
        var found = new List<(long Seq, string File)>();
        foreach (string file in Directory.EnumerateFiles(dir))
        {
            string name = Path.GetFileName(file);
            if (name == stem + ext) found.Add((0, file));
            else if (rolled.Match(name) is { Success: true } m && long.TryParse(m.Groups[1].Value, out long seq)) found.Add((seq, file));
        }
        return found.OrderBy(f => f.Seq).ToList();
    }

    /// <summary>Every hit line of the set, oldest first (or of that one file); files rolled away while reading are skipped.</summary>
    public static IEnumerable<string> ReadLines(string path, bool single = false)
    {
        foreach (string file in single ? [Path.GetFullPath(path)] : InOrder(path))
        {
            FileStream stream;
            try { stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
            catch (FileNotFoundException) { continue; }
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is string line) yield return line;
        }
    }
}
