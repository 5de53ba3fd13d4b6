using System.Globalization;

namespace Porami.Engine.Content;

/// <summary>
/// The bundles a game carries with it (a package's content folder, a checkout's built content). The download
/// cache reads them where they lie instead of keeping a second copy: it only notes which shipped bundle stands for
/// a cached one. They are never written, moved or deleted, and are checked as the cache checks its own files.
/// </summary>
public sealed class ShippedBundles
{
    /// <param name="folders">Folders holding bundle files under their bundle names, looked in in this order.</param>
    /// <param name="servedAsIs">True when the content server serves exactly these files (the game's own embedded
    /// server), so a bundle the cache holds that differs from the shipped one is a left-over of an earlier install.</param>
    public ShippedBundles(IReadOnlyList<string> folders, bool servedAsIs)
    {
        Folders = [.. folders.Select(Path.GetFullPath)];
        ServedAsIs = servedAsIs;
    }

    public IReadOnlyList<string> Folders { get; }
    public bool ServedAsIs { get; }

    /// <summary>The shipped file of that bundle, or null when the game ships none.</summary>
    public string? FileFor(string bundleName)
    {
        foreach (string folder in Folders)
        {
            string file = Path.Combine(folder, bundleName);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>
    /// What tells one bundle file from another without reading it whole: its length and the content hash its
    /// trailer names (the hash covers every byte before the trailer). Null when the file cannot be read or ends in
    /// no trailer.
    /// </summary>
    public static Fingerprint? FingerprintOf(string file)
    {
        try
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long length = RandomAccess.GetLength(handle);
            if (length < BundleFormat.TrailerLength) return null;
            byte[] tail = new byte[BundleFormat.TrailerLength];
            if (RandomAccess.Read(handle, tail, length - tail.Length) != tail.Length) return null;
            return BundleFormat.ParseTrailer(tail) is { } hash ? new Fingerprint(length, Convert.ToHexStringLower(hash)) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A bundle file's length and content hash (lower-case hex).</summary>
    public readonly record struct Fingerprint(long Length, string Sha256)
    {
        const string Tag = "porami-shipped/1";

        /// <summary>The one line a cache's note of a shipped bundle holds.</summary>
        public string ToNote() => $"{Tag} {Length.ToString(CultureInfo.InvariantCulture)} {Sha256}\n";

        public static Fingerprint? FromNote(string text)
        {
            string[] parts = text.Trim().Split(' ');
            if (parts.Length != 3 || parts[0] != Tag) return null;
            if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long length)) return null;
            if (parts[2].Length != 64 || parts[2].AsSpan().ContainsAnyExcept("0123456789abcdef")) return null;
            return new Fingerprint(length, parts[2]);
        }

        /// <summary>From the trailer a server sent for a file of <paramref name="length"/> bytes.</summary>
        public static Fingerprint? FromTrailer(ReadOnlySpan<byte> trailer, long length) =>
            BundleFormat.ParseTrailer(trailer) is { } hash ? new Fingerprint(length, Convert.ToHexStringLower(hash)) : null;
    }
}
