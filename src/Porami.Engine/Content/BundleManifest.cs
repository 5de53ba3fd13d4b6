using System.Text.Json;
using System.Text.Json.Serialization;

namespace Porami.Engine.Content;

/// <summary>The index stored as "manifest.json" inside a bundle.</summary>
public sealed class BundleManifest
{
    [JsonPropertyName("format")] public string Format { get; set; } = BundleFormat.FormatName;
    [JsonPropertyName("formatVersion")] public int FormatVersion { get; set; } = BundleFormat.FormatVersion;
    [JsonPropertyName("bundle")] public string Bundle { get; set; } = "";
    /// <summary>The platform folders ("Android", "iOS") this bundle may be served from.</summary>
    [JsonPropertyName("platforms")] public List<string> Platforms { get; set; } = [];
    [JsonPropertyName("images")] public List<BundleManifestImage> Images { get; set; } = [];

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        MaxDepth = 8,
    };
}
