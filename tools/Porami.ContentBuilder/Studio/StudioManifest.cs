/*
 * Loads a studio folder's manifest into a checked StudioManifest and matches its photographs to
 * the rows of PhotoCatalog. Load parses the JSON and hands each photo entry to ReadPhoto; Text and
 * FileField read single values, and CheckImage inspects the files they name. These helpers return
 * null on a problem and add a message to one shared list, so a single run can report faults from
 * many entries. Load throws at once only when there is nothing to go through: no folder, no
 * manifest, broken JSON or a top level that is no object. Otherwise it throws at the end if the
 * list holds anything.
 */
using System.Text.Json;
using Porami.ContentBuilder.Build;
using SkiaSharp;

namespace Porami.ContentBuilder.Studio;

/// <summary>
/// The studio's own content: manifest.json in the studio folder, naming each photograph's group, variant,
/// type, file and (optionally) thumbnail. Paths are relative to the studio folder and must stay inside it.
/// </summary>
public sealed class StudioManifest
{
    public const string FileName = "manifest.json";

    /// <summary>Largest side accepted as it is; bigger photographs are scaled down when packed.</summary>
    public const int MaxSide = 4096;

    public required string Root { get; init; }
    public required IReadOnlyList<StudioPhoto> Photos { get; init; }
    public required IReadOnlyList<StudioImage> Images { get; init; }
    /// <summary>
    /// When true, Rows also lists catalogue rows that have no photograph; PhotoFor returns null for
    /// those, so callers must be ready for it.
    /// </summary>
    public bool GenerateMissing { get; init; }

    /// <summary>Photo rows for photoTable: the studio's photos (plus the generated rest, if asked), in slot order.</summary>
    public List<PhotoRow> Rows()
    {
        // Filtering the canonical catalogue, rather than returning the rows of Photos, gives slot
        // order whatever the order in the manifest.
        var given = Photos.Select(p => p.Row.PhotoName).ToHashSet(StringComparer.Ordinal);
        return PhotoCatalog.Canonical().Where(r => GenerateMissing || given.Contains(r.PhotoName)).ToList();
    }

    public StudioPhoto? PhotoFor(string photoName) => Photos.FirstOrDefault(p => p.Row.PhotoName == photoName);

    public static StudioManifest Load(string studioDir)
    {
        // FileField compares absolute paths against this root, so it has to be made absolute and
        // normalised before any entry is read.
        string root = Path.GetFullPath(studioDir);
        string path = Path.Combine(root, FileName);
        if (!Directory.Exists(root)) throw new StudioManifestException($"studio folder not found: {root}");
        if (!System.IO.File.Exists(path)) throw new StudioManifestException($"{path}: no {FileName} in the studio folder");

        JsonDocument doc;
        try
        {
            // Comments and trailing commas, which strict JSON forbids, are accepted here.
            doc = JsonDocument.Parse(System.IO.File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new StudioManifestException($"{FileName}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}");
        }

        var errors = new List<string>();
        var photos = new List<StudioPhoto>();
        var images = new List<StudioImage>();
        bool generateMissing = false;
        // The elements read below belong to the document and are unusable once it is disposed;
        // only strings and records made from them leave this block.
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object) throw new StudioManifestException($"{FileName}: the top level must be an object with a \"photos\" array");
            // Unknown keys are errors, so a misspelt "image" is reported instead of its entries
            // silently going missing.
            foreach (var prop in top.EnumerateObject())
                if (prop.Name is not ("photos" or "images" or "generateMissing"))
                    errors.Add($"{FileName}: unknown key \"{prop.Name}\" (expected photos, images, generateMissing)");
            if (top.TryGetProperty("generateMissing", out var gm))
            {
                if (gm.ValueKind is JsonValueKind.True or JsonValueKind.False) generateMissing = gm.GetBoolean();
                else errors.Add($"{FileName}: generateMissing must be true or false");
            }
            // The array is required even with generateMissing; it may then be empty.
            if (!top.TryGetProperty("photos", out var arr) || arr.ValueKind != JsonValueKind.Array)
                errors.Add($"{FileName}: \"photos\" must be an array of photo entries");
            else
            {
                int i = 0;
                // Maps each accepted photo name to its index, so that a duplicate can be reported
                // together with the entry that came first.
                var seen = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var e in arr.EnumerateArray())
                {
                    string at = $"{FileName}: photos[{i}]";
                    var photo = ReadPhoto(root, e, at, errors);
                    if (photo != null)
                    {
                        // Entries clash by the catalogue name of their row, not by file: variants
                        // "n" and "normal" of the same group and type collide, while two different
                        // rows may share one file.
                        if (seen.TryGetValue(photo.Row.PhotoName, out int first))
                            errors.Add($"{at}: {photo.Row.PhotoName} is already given by photos[{first}]");
                        else
                        {
                            seen[photo.Row.PhotoName] = i;
                            photos.Add(photo);
                        }
                    }
                    // Rejected entries are counted too, so the index in a message matches the
                    // position in the manifest.
                    i++;
                }
            }
            if (top.TryGetProperty("images", out var imgs))
            {
                if (imgs.ValueKind != JsonValueKind.Array) errors.Add($"{FileName}: \"images\" must be an array");
                else
                {
                    int i = 0;
                    var seen = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var e in imgs.EnumerateArray())
                    {
                        // The index advances here because the continue below would skip an
                        // increment at the end of the loop.
                        string at = $"{FileName}: images[{i++}]";
                        string? name = Text(e, "name", at, errors);
                        string? file = FileField(root, e, "file", at, errors, required: true);
                        if (name == null || file == null) continue;
                        if (!FixedImageNames.Contains(name)) errors.Add($"{at}: name \"{name}\" is none of c_0001, d_0001, f_1000_profile ... f_12000_profile");
                        else if (!seen.Add(name)) errors.Add($"{at}: {name} is given twice");
                        else images.Add(new StudioImage(name, file));
                    }
                }
            }
        }
        // Rejected entries also leave the list empty, so this message is added only when nothing
        // else has been reported.
        if (photos.Count == 0 && errors.Count == 0 && !generateMissing)
            errors.Add($"{FileName}: \"photos\" is empty");
        if (errors.Count > 0) throw new StudioManifestException(string.Join(Environment.NewLine, errors));
        return new StudioManifest { Root = root, Photos = photos, Images = images, GenerateMissing = generateMissing };
    }

    /// <summary>
    /// The two literal names are joined by the profile names for 1000, 2000 and so on up to 12000;
    /// an image under any other name is refused.
    /// </summary>
    public static readonly HashSet<string> FixedImageNames =
        new[] { "c_0001", "d_0001" }.Concat(Enumerable.Range(1, 12).Select(n => PhotoCatalog.ProfileName(n * 1000))).ToHashSet(StringComparer.Ordinal);

    private static StudioPhoto? ReadPhoto(string root, JsonElement e, string at, List<string> errors)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{at}: must be an object with group, variant, type, file and optionally thumbnail");
            return null;
        }
        foreach (var prop in e.EnumerateObject())
            if (prop.Name is not ("group" or "variant" or "type" or "file" or "thumbnail"))
                errors.Add($"{at}: unknown key \"{prop.Name}\"");
        // Counted after the check for unknown keys, so an entry whose only fault is an extra key
        // is still returned and still takes part in the duplicate check.
        int before = errors.Count;
        string? group = Text(e, "group", at, errors);
        string? variant = Text(e, "variant", at, errors);
        string? type = Text(e, "type", at, errors);
        string? file = FileField(root, e, "file", at, errors, required: true);
        string? thumb = FileField(root, e, "thumbnail", at, errors, required: false);
        bool male = group != null && PhotoCatalog.MaleGroups.Contains(group);
        if (group != null && !male && !PhotoCatalog.FemaleGroups.Contains(group))
            errors.Add($"{at}: group \"{group}\" is none of A ... L, MA, MB");
        // Short forms are folded into the full word the catalogue is asked for. A missing variant
        // and an unknown one both give null; the next check reports only the unknown one, as Text
        // has already reported the missing one.
        string? groupType = variant switch
        {
            "normal" or "n" => "normal",
            "special" or "s" => "special",
            null => null,
            _ => null,
        };
        if (variant != null && groupType == null) errors.Add($"{at}: variant \"{variant}\" is neither normal nor special");
        if (male && groupType == "normal") errors.Add($"{at}: the male groups only have the special variant");
        if (type != null && !PhotoCatalog.PhotoTypes.Contains(type))
            errors.Add($"{at}: type \"{type}\" is none of {string.Join(", ", PhotoCatalog.PhotoTypes)}");
        else if (type != null && male && !PhotoCatalog.MaleTypes.Contains(type))
            errors.Add($"{at}: the male groups have no \"{type}\" photo (only {string.Join(", ", PhotoCatalog.MaleTypes)})");
        // The error count is needed besides the null tests: a bad thumbnail yields null just like
        // an absent one, and a wrong group or type is still a non-null string.
        if (errors.Count > before || group == null || groupType == null || type == null || file == null) return null;
        return new StudioPhoto(PhotoCatalog.Row(group, groupType, type), file, thumb);
    }

    /// <summary>
    /// Returns the trimmed value, so " A " is matched as "A"; a missing, blank or non-string value
    /// adds an error and gives null.
    /// </summary>
    private static string? Text(JsonElement e, string key, string at, List<string> errors)
    {
        if (!e.TryGetProperty(key, out var v)) { errors.Add($"{at}: \"{key}\" is missing"); return null; }
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) { errors.Add($"{at}: \"{key}\" must be a non-empty string"); return null; }
        return v.GetString()!.Trim();
    }

    /// <summary>A file named relative to the studio folder; it must exist, stay inside the folder and be a JPEG or PNG.</summary>
    private static string? FileField(string root, JsonElement e, string key, string at, List<string> errors, bool required)
    {
        // An explicit JSON null counts as absent. An optional file that is named, however, must
        // pass the same checks as a required one.
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required) errors.Add($"{at}: \"{key}\" is missing");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) { errors.Add($"{at}: \"{key}\" must be a file name"); return null; }
        string rel = v.GetString()!;
        if (Path.IsPathRooted(rel)) { errors.Add($"{at}: {key} \"{rel}\" must be relative to the studio folder"); return null; }
        // GetFullPath resolves "..", so the prefix test sees the final location: "a/../../b.png"
        // ends up above the root and is refused.
        string full = Path.GetFullPath(Path.Combine(root, rel));
        // The separator is part of the prefix; without it, a root of /data/studio would also
        // accept /data/studio-old/a.png. Trimming first avoids a doubled separator when the root
        // already ends in one.
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            errors.Add($"{at}: {key} \"{rel}\" points outside the studio folder");
            return null;
        }
        if (!System.IO.File.Exists(full)) { errors.Add($"{at}: {key} \"{rel}\" does not exist"); return null; }
        string? problem = CheckImage(full);
        if (problem != null) { errors.Add($"{at}: {key} \"{rel}\" {problem}"); return null; }
        return full;
    }

    /// <summary>Null when the file is a decodable JPEG or PNG, else what is wrong with it.</summary>
    public static string? CheckImage(string path)
    {
        // The codec gives format and size without decoding the pixels, so the limits below apply
        // before memory is spent on a large picture.
        using var codec = SKCodec.Create(path);
        if (codec == null) return "is not an image this builder can read";
        if (codec.EncodedFormat is not (SKEncodedImageFormat.Jpeg or SKEncodedImageFormat.Png))
            return $"is {codec.EncodedFormat}, not JPEG or PNG";
        if (codec.Info.Width < 16 || codec.Info.Height < 16) return $"is only {codec.Info.Width}x{codec.Info.Height} pixels";
        // The product is taken as long because 50000 x 50000 is 2,500,000,000, beyond the range of
        // int. Exactly 10000 x 10000 still passes.
        if ((long)codec.Info.Width * codec.Info.Height > 100_000_000) return "is too large to decode safely";
        return null;
    }
}
