using System.Security.Cryptography;
using System.Text.Json;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Porami.Engine.Core;

namespace Porami.Engine.Content;

/// <summary>
/// An opened bundle. Only the index is read when it opens; each image is read from its offset when asked for,
/// and checked against its own hash, so one photo costs one read no matter how large the bundle is.
/// </summary>
public sealed partial class Bundle
{
    readonly object gate = new();
    readonly Dictionary<string, BundleManifestImage> index;
    readonly long contentEnd;
    SafeFileHandle? handle;

    public string Path { get; }
    /// <summary>The bundle's name as written into it (the file name it was packed as).</summary>
    public string Name { get; }
    /// <summary>The platform folders the bundle was packed for.</summary>
    public IReadOnlyList<string> Platforms { get; }
    public IReadOnlyCollection<string> Names => index.Keys;
    public bool IsUnloaded { get { lock (gate) return handle == null; } }

    Bundle(string path, SafeFileHandle handle, BundleManifest manifest, long contentEnd)
    {
        Path = path;
        this.handle = handle;
        this.contentEnd = contentEnd;
        Name = manifest.Bundle;
        Platforms = manifest.Platforms ?? [];
        index = new Dictionary<string, BundleManifestImage>(StringComparer.Ordinal);
        foreach (var image in manifest.Images) index[image.Name] = image;
    }

    /// <summary>Opens a bundle after checking the whole file against its content hash.</summary>
    public static Bundle Open(string path) => Open(path, verifyContent: true);

    /// <summary>
    /// Opens a bundle. Without <paramref name="verifyContent"/> only the structure is checked (for files whose hash
    /// was already checked, such as a download that was hashed while it arrived); each image is still checked on load.
    /// </summary>
    public static Bundle Open(string path, bool verifyContent)
    {
        if (verifyContent)
        {
            string? problem = BundleFormat.VerifyFile(path);
            if (problem != null) throw new BundleFormatException($"{System.IO.Path.GetFileName(path)}: {problem}");
        }
        SafeFileHandle h;
        try
        {
            // A download opens its bundle while its own handle may still be writing the file back to disk.
            h = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new BundleFormatException($"{System.IO.Path.GetFileName(path)}: cannot open: {ex.Message}");
        }
        try
        {
            var (manifest, contentEnd) = ReadIndex(h, path);
            return new Bundle(path, h, manifest, contentEnd);
        }
        catch
        {
            h.Dispose();
            throw;
        }
    }

    static (BundleManifest, long) ReadIndex(SafeFileHandle h, string path)
    {
        string file = System.IO.Path.GetFileName(path);
        BundleFormatException Bad(string why) => new($"{file}: {why}");

        long length = RandomAccess.GetLength(h);
        int tailLength = BundleFormat.EndRecordLength + BundleFormat.TrailerLength;
        if (length < tailLength + 30) throw Bad("too short to be a bundle");
        if (length > BundleFormat.MaxBundleBytes) throw Bad("too large to be a bundle");

        byte[] tail = ReadExactly(h, length - tailLength, tailLength, file);
        if (BundleFormat.ReadU32(tail, 0) != BundleFormat.EndRecordSignature) throw Bad("no zip end record");
        if (BundleFormat.ReadU16(tail, 20) != BundleFormat.TrailerLength) throw Bad("unexpected archive comment");
        if (BundleFormat.ParseTrailer(tail.AsSpan(BundleFormat.EndRecordLength)) == null) throw Bad("no content hash");
        int entries = BundleFormat.ReadU16(tail, 10);
        long cdSize = BundleFormat.ReadU32(tail, 12);
        long cdOffset = BundleFormat.ReadU32(tail, 16);
        long endRecordAt = length - tailLength;
        if (cdOffset + cdSize != endRecordAt || entries == 0) throw Bad("central directory out of place");
        if (cdSize > 64L * 1024 * 1024) throw Bad("central directory too large");

        byte[] cd = ReadExactly(h, cdOffset, (int)cdSize, file);
        long manifestHeader = -1;
        int at = 0;
        for (int i = 0; i < entries; i++)
        {
            if (at + 46 > cd.Length || BundleFormat.ReadU32(cd, at) != BundleFormat.CentralHeaderSignature)
                throw Bad("damaged central directory");
            int nameLength = BundleFormat.ReadU16(cd, at + 28);
            int extra = BundleFormat.ReadU16(cd, at + 30);
            int comment = BundleFormat.ReadU16(cd, at + 32);
            if (at + 46 + nameLength > cd.Length) throw Bad("damaged central directory");
            string name = Encoding.UTF8.GetString(cd, at + 46, nameLength);
            if (name == BundleFormat.ManifestEntry) manifestHeader = BundleFormat.ReadU32(cd, at + 42);
            at += 46 + nameLength + extra + comment;
        }
        if (manifestHeader < 0) throw Bad("no manifest");

        if (manifestHeader + 30 > cdOffset) throw Bad("manifest out of place");
        byte[] local = ReadExactly(h, manifestHeader, 30, file);
        if (BundleFormat.ReadU32(local, 0) != BundleFormat.LocalHeaderSignature) throw Bad("damaged manifest header");
        if (BundleFormat.ReadU16(local, 8) != 0) throw Bad("compressed manifest");
        long manifestSize = BundleFormat.ReadU32(local, 22);
        long manifestAt = manifestHeader + 30 + BundleFormat.ReadU16(local, 26) + BundleFormat.ReadU16(local, 28);
        if (manifestSize > BundleFormat.MaxManifestBytes || manifestAt + manifestSize > cdOffset)
            throw Bad("manifest out of place");
        byte[] manifestBytes = ReadExactly(h, manifestAt, (int)manifestSize, file);
        if (BundleFormat.Crc32(manifestBytes) != BundleFormat.ReadU32(local, 14)) throw Bad("damaged manifest");

        BundleManifest? manifest;
        try { manifest = JsonSerializer.Deserialize<BundleManifest>(manifestBytes, BundleManifest.JsonOptions); }
        catch (JsonException ex) { throw Bad("unreadable manifest: " + ex.Message); }
        if (manifest == null || manifest.Format != BundleFormat.FormatName) throw Bad("not a bundle manifest");
        if (manifest.FormatVersion != BundleFormat.FormatVersion)
            throw Bad($"bundle format {manifest.FormatVersion} is not supported");
        manifest.Images ??= [];
        foreach (var image in manifest.Images)
        {
            if (image == null || string.IsNullOrEmpty(image.Name)) throw Bad("manifest lists an unnamed image");
            if (image.Offset < 30 || image.Size < 0 || image.Offset + image.Size > manifestHeader)
                throw Bad($"image {image.Name} lies outside the bundle");
            if (image.Sha256 == null || image.Sha256.Length != 64) throw Bad($"image {image.Name} has no hash");
        }
        return (manifest, cdOffset);
    }

    static byte[] ReadExactly(SafeFileHandle h, long offset, int count, string file)
    {
        byte[] buffer = new byte[count];
        int done = 0;
        while (done < count)
        {
            int n = RandomAccess.Read(h, buffer.AsSpan(done), offset + done);
            if (n <= 0) throw new BundleFormatException($"{file}: ends early");
            done += n;
        }
        return buffer;
    }

    public bool Contains(string name) => index.ContainsKey(name);

    /// <summary>What the manifest says of the named image (where it lies, its size, its declared pixel size), or null.</summary>
    public BundleManifestImage? Describe(string name) => index.GetValueOrDefault(name);

    /// <summary>Raised (with the image's name) when an image's bytes do not match their hash: the file is damaged.</summary>
    public event Action<string>? Damaged;

    /// <summary>
    /// The encoded bytes of the named image, or null (with a log line) when the bundle does not hold it,
    /// it is too large, or its bytes do not match their hash.
    /// </summary>
    public byte[]? LoadImageBytes(string name)
    {
        if (!index.TryGetValue(name, out var image))
        {
            Log.Warn($"bundle {Name}: no image named {name}");
            return null;
        }
        if (image.Size > BundleFormat.MaxImageBytes)
        {
            Log.Warn($"bundle {Name}: image {name} is {image.Size} bytes, over the limit");
            return null;
        }
        byte[] data;
        lock (gate)
        {
            if (handle == null)
            {
                Log.Warn($"bundle {Name}: image {name} asked for after unload");
                return null;
            }
            try
            {
                data = ReadExactly(handle, image.Offset, (int)image.Size, Name);
            }
            catch (Exception ex) when (ex is IOException or BundleFormatException)
            {
                Log.Warn($"bundle {Name}: cannot read image {name}: {ex.Message}");
                return null;
            }
        }
        string actual = Convert.ToHexStringLower(SHA256.HashData(data));
        if (!string.Equals(actual, image.Sha256, StringComparison.OrdinalIgnoreCase))
        {
            Log.Warn($"bundle {Name}: image {name} is damaged (hash mismatch)");
            Damaged?.Invoke(name);
            return null;
        }
        return data;
    }

    /// <summary>
    /// Closes the bundle file. Images already taken stay usable when <paramref name="keepLoaded"/> is set;
    /// otherwise the textures of the sprites loaded from it are released too.
    /// </summary>
    public void Unload(bool keepLoaded)
    {
        lock (gate)
        {
            handle?.Dispose();
            handle = null;
        }
        ForgetLoaded(release: !keepLoaded);
    }

    partial void ForgetLoaded(bool release);
}
