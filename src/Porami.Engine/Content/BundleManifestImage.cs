using System.Text.Json.Serialization;

namespace Porami.Engine.Content;

public sealed class BundleManifestImage
{
    /// <summary>Name the game asks for: the file name without its extension, e.g. "A_n_back".</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    /// <summary>Entry name inside the archive, e.g. "A_n_back.jpg".</summary>
    [JsonPropertyName("file")] public string File { get; set; } = "";
    [JsonPropertyName("contentType")] public string ContentType { get; set; } = "";
    /// <summary>Position of the first byte of the image data in the bundle file.</summary>
    [JsonPropertyName("offset")] public long Offset { get; set; }
    [JsonPropertyName("size")] public long Size { get; set; }
    [JsonPropertyName("sha256")] public string Sha256 { get; set; } = "";
    /// <summary>Pixel size from the image's header when it was packed; 0 in bundles packed before it was recorded.</summary>
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
}
