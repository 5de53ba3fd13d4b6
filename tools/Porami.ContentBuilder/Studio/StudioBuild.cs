using Porami.ContentBuilder.Build;

namespace Porami.ContentBuilder.Studio;

/// <summary>
/// A build from a studio folder: its checked manifest and warnings, and what the build writes about it
/// under build/studio (report.txt, the preview). The pictures are read whole only when the folder changed:
/// an unchanged folder gives its warnings back from the last check.
/// </summary>
public sealed class StudioBuild
{
    public required StudioManifest Manifest { get; init; }
    public required IReadOnlyList<StudioProblem> Warnings { get; init; }
    /// <summary>A fingerprint of the manifest's text alone: the plates and cards change with it, not with the photos.</summary>
    public required string TextPrint { get; init; }

    public static string Folder(string outDir) => Path.Combine(outDir, "studio");
    public static string ReportFile(string outDir) => Path.Combine(Folder(outDir), "report.txt");
    static string ProblemsFile(string outDir) => Path.Combine(Folder(outDir), "warnings.tsv");
    static string CheckStamp(string outDir) => Path.Combine(Folder(outDir), "checked.stamp");

    public static StudioBuild Open(BuildOptions o, string studioDir, string key)
    {
        string root = Path.GetFullPath(studioDir);
        string manifestFile = Path.Combine(root, StudioManifest.FileName);
        string stamp = CheckStamp(o.OutDir), kept = ProblemsFile(o.OutDir);
        StudioManifest manifest;
        List<StudioProblem> warnings;
        if (!o.Force && File.Exists(stamp) && File.ReadAllText(stamp) == key && File.Exists(kept) && File.Exists(manifestFile))
        {
            var problems = new StudioProblems();
            manifest = StudioManifestReader.Read(root, File.ReadAllText(manifestFile), problems)!;
            problems.ThrowIfErrors();
            warnings = File.ReadAllLines(kept).Select(l => l.Split('\t', 2)).Where(p => p.Length == 2)
                .Select(p => new StudioProblem(false, p[1], p[0].Length == 0 ? null : p[0])).ToList();
        }
        else
        {
            var (m, problems) = StudioManifest.Load(root);
            manifest = m;
            warnings = problems.Warnings.ToList();
        }
        return new StudioBuild { Manifest = manifest, Warnings = warnings, TextPrint = ContentBuild.Hash(File.ReadAllText(manifestFile)) };
    }

    /// <summary>The studio's women, one group id a line, for the game's preview (<c>porami --studio-preview</c>).</summary>
    public static string ModelsFile(string outDir) => Path.Combine(Folder(outDir), "models.txt");

    /// <summary>Where the game's preview writes its contact sheets.</summary>
    public static string PreviewDir(string outDir) => Path.Combine(Folder(outDir), "preview");

    /// <summary>After every stage has succeeded: the report, the warnings and the models for the game's preview,
    /// and the check's stamp. A preview of the content built before no longer shows what the game draws: it goes.</summary>
    public void Finish(BuildOptions o, string key)
    {
        Directory.CreateDirectory(Folder(o.OutDir));
        string stamp = CheckStamp(o.OutDir);
        bool changed = !File.Exists(stamp) || File.ReadAllText(stamp) != key;
        var lines = new List<string> { $"studio folder: {Manifest.Root}", $"built: {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC", "" };
        lines.AddRange(Warnings.Count == 0 ? new[] { "no warnings" } : Warnings.Select(w => "warning: " + w.Message));
        File.WriteAllLines(ReportFile(o.OutDir), lines);
        File.WriteAllLines(ProblemsFile(o.OutDir), Warnings.Select(w => (w.About ?? "") + "\t" + w.Message));
        File.WriteAllText(stamp, key);
        foreach (var w in Warnings) o.Log.WriteLine("studio warning: " + w.Message);
        if (Warnings.Count > 0) o.Log.WriteLine($"studio: {Warnings.Count} warnings, kept in {ReportFile(o.OutDir)}");
        File.WriteAllLines(ModelsFile(o.OutDir), Manifest.Models.Where(m => !m.Male).Select(m => m.GroupId));
        if (changed && Directory.Exists(PreviewDir(o.OutDir)))
        {
            Directory.Delete(PreviewDir(o.OutDir), recursive: true);
            o.Log.WriteLine("studio preview removed: it showed the content built before (./play --preview draws it again)");
        }
    }

    /// <summary>Forgets what an earlier studio build left, when the drawn content is built again.</summary>
    public static void Clear(string outDir)
    {
        string dir = Folder(outDir);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}
