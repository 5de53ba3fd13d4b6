/*
 * Builds a zip-compatible bundle in a single pass over the images, then goes back once to seal it
 * with a hash. The folder overload only selects, sorts and checks files; the pair overload does
 * the packing, into a temporary file that is renamed to the target at the end. WriteEntry appends
 * one uncompressed entry at the stream's current position and adds a record of it to a shared
 * list, which WriteCentralDirectory later turns into the zip's index. The order is fixed: images,
 * manifest, central directory, end record with an empty trailer, then the hash over all that
 * precedes the trailer.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text;
using Porami.Engine.Rendering;

namespace Porami.Engine.Content;

/// <summary>
/// Packs a folder of images into one bundle file. The output depends only on the images' names and bytes
/// (fixed timestamps, ordinal name order), so rebuilding unchanged artwork gives an identical file and
/// an identical content hash.
/// </summary>
public static class BundleWriter
{
    /// <summary>
    /// Kept in lower case with the dot, because extensions are lowered before the lookup: "A.PNG"
    /// matches ".png".
    /// </summary>
    static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>
    /// Packs every PNG/JPEG directly inside <paramref name="imagesFolder"/>; other files are ignored. The bundle
    /// is for the given platform folders (both when none are given).
    /// </summary>
    public static void Write(string imagesFolder, string outFile, IReadOnlyList<string>? platforms = null)
    {
        if (!Directory.Exists(imagesFolder)) throw new DirectoryNotFoundException("no images folder: " + imagesFolder);
        var files = Directory.GetFiles(imagesFolder)
            .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Select(f => (name: Path.GetFileNameWithoutExtension(f), path: f))
            .OrderBy(f => f.name, StringComparer.Ordinal)
            .ToList();
        // Names lose their extension, so cat.png and cat.jpg collide as "cat". The comparison is
        // ordinal, so "Cat" and "cat" count as two images.
        var duplicate = files.GroupBy(f => f.name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
            throw new InvalidDataException($"two images named {duplicate.Key} in {imagesFolder}");
        Write(files.Select(f => (f.name, f.path)), outFile, platforms);
    }

    /// <summary>Packs the given (image name, file) pairs in the given order.</summary>
    public static void Write(IEnumerable<(string name, string path)> images, string outFile, IReadOnlyList<string>? platforms = null)
    {
        // A bare file name has an empty directory part; the full path gives CreateDirectory a real
        // folder to work with.
        string full = Path.GetFullPath(outFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Written beside the target, so the final move is a rename within one folder and an
        // existing bundle stays untouched until the new one is complete.
        string temp = full + ".writing";
        try
        {
            // Read access is needed as well, since the hash pass reads the file back through this
            // same stream.
            using (var output = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.None))
            {
                // Null passes both tests and later means all platforms, whereas an empty list is
                // refused.
                if (platforms is { Count: 0 } || platforms?.Any(p => p.Length == 0 || p.Contains('/')) == true)
                    throw new ArgumentException("a bundle is packed for one or more platform folder names", nameof(platforms));
                var manifest = new BundleManifest
                {
                    Bundle = Path.GetFileName(full),
                    Platforms = [.. platforms ?? BundleFormat.AllPlatforms],
                };
                var central = new List<CentralEntry>();
                // Callers can pass pairs directly, without the folder overload's duplicate check,
                // so names are checked here too.
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var (name, path) in images)
                {
                    if (name.Length == 0 || name.Contains('/') || name.Contains('\\'))
                        throw new InvalidDataException("unusable image name: " + name);
                    if (!seen.Add(name)) throw new InvalidDataException("two images named " + name);
                    byte[] data = File.ReadAllBytes(path);
                    if (data.Length > BundleFormat.MaxImageBytes)
                        throw new InvalidDataException($"{path} is larger than {BundleFormat.MaxImageBytes} bytes");
                    string file = Path.GetFileName(path);
                    // An image file called like the manifest would give the archive two entries of
                    // that name. It is stored under its image name plus ".img", which also makes
                    // its content type application/octet-stream.
                    if (file == BundleFormat.ManifestEntry) file = name + ".img";
                    // The offset is that of the data, past the local header: a first entry named
                    // "a.png" starts its data at 30 + 5 = 35.
                    long offset = WriteEntry(output, file, data, central);
                    // A file that is no picture is packed as it is (the game refuses it when it is asked for).
                    var header = ImageDecoder.ReadHeader(data, name, out _);
                    manifest.Images.Add(new BundleManifestImage
                    {
                        Name = name,
                        File = file,
                        ContentType = ContentTypeOf(file),
                        Offset = offset,
                        Size = data.Length,
                        Sha256 = Convert.ToHexStringLower(SHA256.HashData(data)),
                        Width = header?.Width ?? 0,
                        Height = header?.Height ?? 0,
                    });
                }
                // The manifest lists each image's offset, known only once that image is written,
                // so it has to be the last entry.
                byte[] manifestBytes = JsonSerializer.SerializeToUtf8Bytes(manifest, BundleManifest.JsonOptions);
                WriteEntry(output, BundleFormat.ManifestEntry, manifestBytes, central);
                WriteCentralDirectory(output, central);
                output.Flush();

                // The trailer holds the hash of everything before it; it has a fixed length, so it can be
                // filled in after the fact without moving a byte.
                long hashedLength = output.Length - BundleFormat.TrailerLength;
                output.Position = 0;
                byte[] hash;
                using (var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
                {
                    byte[] buffer = new byte[1 << 20];
                    long left = hashedLength;
                    // Counting down from hashedLength keeps the trailer's placeholder bytes out of
                    // the hash. Reads may return less than asked, so only n bytes are hashed and
                    // subtracted each round.
                    while (left > 0)
                    {
                        int n = output.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
                        if (n <= 0) throw new IOException("short read while hashing " + temp);
                        sha.AppendData(buffer, 0, n);
                        left -= n;
                    }
                    hash = sha.GetHashAndReset();
                }
                output.Position = hashedLength;
                output.Write(BundleFormat.MakeTrailer(hash));
                // WriteEntry's limit check leaves out the entry's own header and name, the
                // directory and the trailer, so the finished length is checked again.
                if (output.Length > BundleFormat.MaxBundleBytes)
                    throw new InvalidDataException("bundle too large for the format: " + outFile);
                // The bytes should be on disk before the rename gives them the bundle's real name.
                output.Flush(flushToDisk: true);
            }
            // Done after the using block, because the stream was opened with FileShare.None and
            // must be closed first.
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // The stream is already closed here. An IOException from the cleanup is swallowed so
            // that the first failure is the one the caller sees.
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>
    /// Judged by the extension alone, not by the image's bytes.
    /// </summary>
    static string ContentTypeOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };

    /// <summary>
    /// What the central directory must repeat about an entry; the 32-bit fields match the width the
    /// zip records give them.
    /// </summary>
    sealed record CentralEntry(byte[] Name, uint Crc, uint Size, uint HeaderOffset);

    // DOS date for 1980-01-01 00:00, the earliest a zip can express.
    const ushort DosDate = (0 << 9) | (1 << 5) | 1;
    const ushort DosTime = 0;
    /// <summary>
    /// Bit 11 of a zip entry's flags, which declares the entry name to be UTF-8.
    /// </summary>
    const ushort Utf8Flag = 0x0800;

    /// <summary>
    /// Returns where the data begins, while the central record keeps where the header begins; the
    /// two differ by 30 plus the name's byte length.
    /// </summary>
    static long WriteEntry(Stream output, string entryName, byte[] data, List<CentralEntry> central)
    {
        long headerOffset = output.Position;
        if (headerOffset + data.Length > BundleFormat.MaxBundleBytes)
            throw new InvalidDataException("bundle too large for the format");
        // The end record counts entries in 16 bits. The manifest takes one of the 65,535 places,
        // leaving room for 65,534 images.
        if (central.Count >= ushort.MaxValue) throw new InvalidDataException("too many images for one bundle");
        byte[] name = Encoding.UTF8.GetBytes(entryName);
        uint crc = BundleFormat.Crc32(data);
        Span<byte> h = stackalloc byte[30];
        BinaryPrimitives.WriteUInt32LittleEndian(h[0..], BundleFormat.LocalHeaderSignature);
        BinaryPrimitives.WriteUInt16LittleEndian(h[4..], 20);
        BinaryPrimitives.WriteUInt16LittleEndian(h[6..], Utf8Flag);
        BinaryPrimitives.WriteUInt16LittleEndian(h[8..], 0); // stored
        BinaryPrimitives.WriteUInt16LittleEndian(h[10..], DosTime);
        BinaryPrimitives.WriteUInt16LittleEndian(h[12..], DosDate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[14..], crc);
        // Compressed and uncompressed size are equal because the data is stored as it is.
        BinaryPrimitives.WriteUInt32LittleEndian(h[18..], (uint)data.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(h[22..], (uint)data.Length);
        // A name longer than 65,535 UTF-8 bytes throws here, which lets the central directory cast
        // the same length unchecked.
        BinaryPrimitives.WriteUInt16LittleEndian(h[26..], checked((ushort)name.Length));
        BinaryPrimitives.WriteUInt16LittleEndian(h[28..], 0);
        output.Write(h);
        output.Write(name);
        long dataOffset = output.Position;
        output.Write(data);
        central.Add(new CentralEntry(name, crc, (uint)data.Length, (uint)headerOffset));
        return dataOffset;
    }

    static void WriteCentralDirectory(Stream output, List<CentralEntry> central)
    {
        long start = output.Position;
        // One buffer serves all entries; each round sets all 46 bytes, so nothing carries over
        // from the entry before.
        Span<byte> h = stackalloc byte[46];
        foreach (var e in central)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(h[0..], BundleFormat.CentralHeaderSignature);
            BinaryPrimitives.WriteUInt16LittleEndian(h[4..], 20);
            BinaryPrimitives.WriteUInt16LittleEndian(h[6..], 20);
            BinaryPrimitives.WriteUInt16LittleEndian(h[8..], Utf8Flag);
            BinaryPrimitives.WriteUInt16LittleEndian(h[10..], 0);
            BinaryPrimitives.WriteUInt16LittleEndian(h[12..], DosTime);
            BinaryPrimitives.WriteUInt16LittleEndian(h[14..], DosDate);
            BinaryPrimitives.WriteUInt32LittleEndian(h[16..], e.Crc);
            BinaryPrimitives.WriteUInt32LittleEndian(h[20..], e.Size);
            BinaryPrimitives.WriteUInt32LittleEndian(h[24..], e.Size);
            BinaryPrimitives.WriteUInt16LittleEndian(h[28..], (ushort)e.Name.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(h[30..], 0);
            BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 0);
            BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 0);
            BinaryPrimitives.WriteUInt16LittleEndian(h[36..], 0);
            BinaryPrimitives.WriteUInt32LittleEndian(h[38..], 0);
            BinaryPrimitives.WriteUInt32LittleEndian(h[42..], e.HeaderOffset);
            output.Write(h);
            output.Write(e.Name);
        }
        // Taken before the end record is written, since the zip's directory size covers only the
        // entry records.
        long size = output.Position - start;
        Span<byte> end = stackalloc byte[BundleFormat.EndRecordLength];
        BinaryPrimitives.WriteUInt32LittleEndian(end[0..], BundleFormat.EndRecordSignature);
        BinaryPrimitives.WriteUInt16LittleEndian(end[4..], 0);
        BinaryPrimitives.WriteUInt16LittleEndian(end[6..], 0);
        // Zip wants the count for this disk and for the whole archive; with a single disk they are
        // the same.
        BinaryPrimitives.WriteUInt16LittleEndian(end[8..], (ushort)central.Count);
        BinaryPrimitives.WriteUInt16LittleEndian(end[10..], (ushort)central.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(end[12..], checked((uint)size));
        BinaryPrimitives.WriteUInt32LittleEndian(end[16..], checked((uint)start));
        // Declares the trailer as the archive comment, so zip readers accept the bytes after the
        // end record. It must equal the number of bytes written below.
        BinaryPrimitives.WriteUInt16LittleEndian(end[20..], (ushort)BundleFormat.TrailerLength);
        output.Write(end);
        // Reserving the space now lets Write find the end of the hashed part by subtracting
        // TrailerLength from the file's length.
        output.Write(new byte[BundleFormat.TrailerLength]); // filled in once the hash is known
    }
}
