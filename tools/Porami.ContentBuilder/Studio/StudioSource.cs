namespace Porami.ContentBuilder.Studio;

/// <summary>Which studio folder the content is built from, as asked on the command line or remembered.</summary>
/// <param name="Dir">The folder, or null for the drawn content.</param>
/// <param name="Gone">The remembered folder no longer exists: the content built from it is kept as it is.</param>
public sealed record StudioChoice(string? Dir, bool Gone);

/// <summary>
/// Remembers the studio folder in the build folder (build/studio/source.txt), so that a plain ./play or
/// scripts/package keeps the studio's content until another folder, or "none", is named.
/// </summary>
public static class StudioSource
{
    public const string None = "none";

    public static string RememberFile(string outDir) => Path.Combine(outDir, "studio", "source.txt");

    /// <param name="asked">The --studio value: a folder, "none", or null for the remembered choice.</param>
    public static StudioChoice Resolve(string outDir, string? asked)
    {
        if (asked == None) return new StudioChoice(null, false);
        if (asked != null) return new StudioChoice(Path.GetFullPath(asked), false);
        string file = RememberFile(outDir);
        if (!File.Exists(file)) return new StudioChoice(null, false);
        string dir = File.ReadAllText(file).Trim();
        if (dir.Length == 0) return new StudioChoice(null, false);
        return new StudioChoice(dir, !Directory.Exists(dir));
    }

    /// <summary>Written only once a build from the folder has succeeded; null forgets it.</summary>
    public static void Remember(string outDir, string? dir)
    {
        string file = RememberFile(outDir);
        if (dir == null)
        {
            if (File.Exists(file)) File.Delete(file);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, dir + "\n");
    }
}
