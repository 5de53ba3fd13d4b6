using Porami.ContentBuilder.Build;

namespace Porami.ContentBuilder.Studio;

/// <summary>
/// A studio's own content: manifest.json in the studio folder gives each model's names, profile, quiz and
/// photos, and the two fixed pictures. Paths are relative to the studio folder and must stay inside it.
/// What the manifest leaves out comes from the built-in content (drawn photos only with generateMissing).
/// </summary>
public sealed class StudioManifest
{
    public const string FileName = "manifest.json";

    public required string Root { get; init; }
    public required IReadOnlyList<StudioModel> Models { get; init; }
    public required IReadOnlyList<StudioImage> Images { get; init; }
    /// <summary>
    /// When true, Rows also lists catalogue rows that have no photograph; PhotoFor returns null for
    /// those, so callers must be ready for it.
    /// </summary>
    public bool GenerateMissing { get; init; }

    public IEnumerable<StudioPhoto> Photos => Models.SelectMany(m => m.Photos);

    /// <summary>Photo rows for photoTable, in slot order: the studio's photos, plus the drawn rest when asked
    /// (or when the studio gives texts only).</summary>
    public List<PhotoRow> Rows()
    {
        var given = Photos.Select(p => p.Row.PhotoName).ToHashSet(StringComparer.Ordinal);
        bool all = GenerateMissing || given.Count == 0;
        return PhotoCatalog.Canonical().Where(r => all || given.Contains(r.PhotoName)).ToList();
    }

    public StudioPhoto? PhotoFor(string photoName) => Photos.FirstOrDefault(p => p.Row.PhotoName == photoName);
    public StudioImage? ImageFor(string name) => Images.FirstOrDefault(i => i.Name == name);
    public StudioModel? ModelFor(string groupId) => Models.FirstOrDefault(m => m.GroupId == groupId);

    /// <summary>Reads and checks the folder: the manifest, then every picture it names. Errors stop the build
    /// (all of them listed); the warnings come back with the manifest.</summary>
    public static (StudioManifest Manifest, StudioProblems Problems) Load(string studioDir)
    {
        string root = Path.GetFullPath(studioDir);
        string path = Path.Combine(root, FileName);
        if (!Directory.Exists(root)) throw new StudioManifestException($"studio folder not found: {root}");
        if (!File.Exists(path)) throw new StudioManifestException($"{path}: no {FileName} in the studio folder (docs/studio.md describes it)");
        var problems = new StudioProblems();
        var manifest = StudioManifestReader.Read(root, File.ReadAllText(path), problems);
        if (manifest != null)
        {
            StudioImageCheck.Check(manifest, problems);
            StudioTextCheck.Check(manifest, problems);
            StudioSeed.CheckCounts(manifest, problems);
        }
        problems.ThrowIfErrors();
        return (manifest!, problems);
    }
}
