using System.Text.Json;

namespace Porami.Game.Common;

/// <summary>
/// What a release names for itself: the maker's home page (which the share text links to as well), blog and
/// social pages, and the content server a package without its own bundles plays against. They come from
/// release.json in the installed folder, which scripts/package writes from its options, so a studio's release
/// points at the studio and not at the example addresses a build from source has.
/// </summary>
public sealed class ReleaseSettings
{
    public const string FileName = "release.json";

    readonly Dictionary<string, string> addresses;

    ReleaseSettings(Dictionary<string, string> addresses) => this.addresses = addresses;

    static readonly (string Key, Action<GameSettings, string> Set)[] MakerPages =
    [
        ("homepage", (s, v) => s.MakerHomepageUrl = v),
        ("blog", (s, v) => s.MakerBlogUrl = v),
        ("facebook", (s, v) => s.MakerFacebookUrl = v),
        ("twitter", (s, v) => s.MakerTwitterUrl = v),
    ];

    static readonly string[] Keys = [.. MakerPages.Select(p => p.Key), "contentUrl"];

    /// <summary>The content server the release plays against, when it names one.</summary>
    public string? ContentUrl => addresses.GetValueOrDefault("contentUrl");

    /// <summary>Sets the maker's pages the file names; the others keep their defaults.</summary>
    public void ApplyTo(GameSettings settings)
    {
        foreach (var (key, set) in MakerPages)
            if (addresses.TryGetValue(key, out var url)) set(settings, url);
    }

    /// <summary>Reads INSTALL/release.json. A missing file names nothing; a file that cannot be read, or a bad
    /// entry, is logged by its path and key and left out (the other entries still count).</summary>
    public static ReleaseSettings Read(string installDir)
    {
        var found = new Dictionary<string, string>();
        string path = Path.Combine(installDir, FileName);
        if (!File.Exists(path)) return new ReleaseSettings(found);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"release settings: {path} is not a JSON object; the built-in addresses are used");
                return new ReleaseSettings(found);
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (!Keys.Contains(entry.Name))
                    Log.Error($"release settings: {path}: unknown entry \"{entry.Name}\" (known: {string.Join(", ", Keys)})");
                else if (entry.Value.ValueKind == JsonValueKind.String && IsWebAddress(entry.Value.GetString()!))
                    found[entry.Name] = entry.Value.GetString()!;
                else
                    Log.Error($"release settings: {path}: \"{entry.Name}\" must be an http:// or https:// address; the built-in one is used");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"release settings: cannot read {path}: {e.Message}; the built-in addresses are used");
        }
        return new ReleaseSettings(found);
    }

    public static bool IsWebAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
