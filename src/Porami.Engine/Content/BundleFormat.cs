using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Porami.Engine.Content;

/// <summary>
/// Shared facts of the bundle file: a standard zip archive whose entries are all stored uncompressed
/// (so any image can be read in place by offset), with "manifest.json" as the last entry and a fixed-length
/// archive comment that carries the SHA-256 of every byte in front of it.
/// </summary>
public static class BundleFormat
{
    public const string ManifestEntry = "manifest.json";
    public const string FormatName = "porami-bundle";
    public const int FormatVersion = 1;

    /// <summary>The platform folders a bundle is packed for unless told otherwise: the images are the same on both.</summary>
    public static readonly IReadOnlyList<string> AllPlatforms = ["Android", "iOS"];

    /// <summary>Images larger than this are refused rather than read into memory.</summary>
    public const long MaxImageBytes = 64L * 1024 * 1024;

    /// <summary>Larger manifests would mean a damaged or hostile file.</summary>
    public const int MaxManifestBytes = 16 * 1024 * 1024;

    /// <summary>Zip archives without the 64-bit extension stop just below 4 GiB.</summary>
    public const long MaxBundleBytes = uint.MaxValue - 1;

    const string TrailerPrefix = "porami-bundle/1 sha256:";

    /// <summary>Length of the archive comment; fixed so a downloader can hold back exactly this many bytes.</summary>
    public static readonly int TrailerLength = TrailerPrefix.Length + 64;

    /// <summary>End-of-central-directory record without its comment.</summary>
    internal const int EndRecordLength = 22;

    internal const uint LocalHeaderSignature = 0x04034b50;
    internal const uint CentralHeaderSignature = 0x02014b50;
    internal const uint EndRecordSignature = 0x06054b50;

    /// <summary>The four bytes every bundle begins with (a zip local file header).</summary>
    public static ReadOnlySpan<byte> Magic => [0x50, 0x4b, 0x03, 0x04];

    internal static byte[] MakeTrailer(ReadOnlySpan<byte> sha256)
    {
        string text = TrailerPrefix + Convert.ToHexStringLower(sha256);
        return Encoding.ASCII.GetBytes(text);
    }

    /// <summary>The content hash named by a trailer, or null when the bytes are not a trailer.</summary>
    public static byte[]? ParseTrailer(ReadOnlySpan<byte> trailer)
    {
        if (trailer.Length != TrailerLength) return null;
        for (int i = 0; i < TrailerPrefix.Length; i++)
            if (trailer[i] != (byte)TrailerPrefix[i]) return null;
        var hex = trailer[TrailerPrefix.Length..];
        Span<char> chars = stackalloc char[64];
        for (int i = 0; i < 64; i++)
        {
            byte b = hex[i];
            bool ok = (b >= '0' && b <= '9') || (b >= 'a' && b <= 'f');
            if (!ok) return null;
            chars[i] = (char)b;
        }
        return Convert.FromHexString(chars);
    }

    /// <summary>
    /// Hashes a byte stream as it arrives while holding back the last <see cref="TrailerLength"/> bytes,
    /// which are the trailer itself and not part of the hashed content.
    /// </summary>
    public sealed class StreamingVerifier : IDisposable
    {
        readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        readonly byte[] tail = new byte[TrailerLength];
        readonly byte[] head = new byte[4];
        int held;

        public long Length { get; private set; }

        /// <summary>False once the first bytes show the stream cannot be a bundle.</summary>
        public bool MagicOk { get; private set; } = true;

        public void Append(ReadOnlySpan<byte> data)
        {
            for (int i = 0; Length + i < 4 && i < data.Length; i++)
            {
                head[Length + i] = data[i];
                if (Length + i == 3 && !head.AsSpan().SequenceEqual(Magic)) MagicOk = false;
            }
            Length += data.Length;

            int k = TrailerLength;
            int total = held + data.Length;
            if (total <= k)
            {
                data.CopyTo(tail.AsSpan(held));
                held = total;
                return;
            }
            int toHash = total - k;
            int fromTail = Math.Min(held, toHash);
            hash.AppendData(tail.AsSpan(0, fromTail));
            int fromData = toHash - fromTail;
            hash.AppendData(data[..fromData]);
            int keepTail = held - fromTail;
            tail.AsSpan(fromTail, keepTail).CopyTo(tail);
            data[fromData..].CopyTo(tail.AsSpan(keepTail));
            held = k;
        }

        /// <summary>Null when the stream was a whole, undamaged bundle; otherwise why not.</summary>
        public string? Finish()
        {
            if (Length < 4 || !MagicOk) return "does not start like a bundle";
            if (held < TrailerLength) return "too short to be a bundle";
            byte[]? expected = ParseTrailer(tail);
            if (expected == null) return "no content hash at the end";
            byte[] actual = hash.GetHashAndReset();
            if (!CryptographicOperations.FixedTimeEquals(actual, expected)) return "content hash does not match";
            return null;
        }

        public void Dispose() => hash.Dispose();
    }

    /// <summary>Checks a whole bundle file against its content hash. Null when sound, else the reason.</summary>
    public static string? VerifyFile(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete,
                bufferSize: 0, FileOptions.SequentialScan);
            using var verifier = new StreamingVerifier();
            byte[] buffer = new byte[1 << 20];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0) verifier.Append(buffer.AsSpan(0, n));
            return verifier.Finish();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "cannot read: " + ex.Message;
        }
    }

    // Zip requires a CRC-32 per entry; the content hash is what we trust, this only keeps the archive standard.
    static readonly uint[] CrcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    internal static ushort ReadU16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    internal static uint ReadU32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
}
