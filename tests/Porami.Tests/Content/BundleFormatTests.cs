/*
 * Checks the bundle format from both ends: BundleWriter packs a folder of images into a stored zip
 * whose comment carries a SHA-256 hash, and Bundle.Open reads it back. The tests damage, cut or
 * replace the bytes on disk, then expect either a BundleFormatException on opening or, with
 * content checking off, a null image and a log line. The streaming check is fed the same bytes in
 * pieces and must reach the same verdict. Others cover sprite decoding and what survives Unload.
 */
using System.IO.Compression;
using Porami.Engine.Content;

namespace Porami.Tests.Content;

public sealed class BundleFormatTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void PackedImagesComeBackByNameAndTheFileIsAStandardStoredZip()
    {
        string file = temp.Sub("mainphoto");
        var images = ContentTestKit.MakeBundle(file, "A_n", count: 4);

        var bundle = Bundle.Open(file);
        Assert.Equal("mainphoto", bundle.Name);
        Assert.Equal(images.Keys.Order(), bundle.Names.Order());
        foreach (var (name, bytes) in images)
        {
            Assert.True(bundle.Contains(name));
            Assert.Equal(bytes, bundle.LoadImageBytes(name));
        }
        Assert.False(bundle.Contains("A_n_missing"));
        Assert.Null(bundle.LoadImageBytes("A_n_missing"));
        bundle.Unload(keepLoaded: true);

        // Any zip tool can look inside; nothing is compressed, so images are read in place.
        using var zip = ZipFile.OpenRead(file);
        Assert.Contains(zip.Entries, e => e.FullName == BundleFormat.ManifestEntry);
        // Equal lengths show that the entry is stored without compression.
        Assert.All(zip.Entries, e => Assert.Equal(e.Length, e.CompressedLength));
        // The extra entry is the manifest, so four images make five entries.
        Assert.Equal(images.Count + 1, zip.Entries.Count);
        Assert.StartsWith("porami-bundle/1 sha256:", zip.Comment);
    }

    [Fact]
    public void RebuildingTheSameImagesGivesTheSameBytes()
    {
        string images = temp.Sub("images");
        Directory.CreateDirectory(images);
        File.WriteAllBytes(Path.Combine(images, "b.png"), ContentTestKit.TinyPng(1));
        // PNG bytes under a .jpg name are packed, and the text file is not: the writer goes by the
        // extension and does not look at the content.
        File.WriteAllBytes(Path.Combine(images, "a.jpg"), ContentTestKit.TinyPng(2));
        File.WriteAllText(Path.Combine(images, "notes.txt"), "not an image");
        BundleWriter.Write(images, Path.Combine(temp.Sub("one"), "circle"));
        // Only the time stamp changes between the two builds, so the outputs can match only if
        // file times are kept out of the bundle.
        File.SetLastWriteTimeUtc(Path.Combine(images, "b.png"), DateTime.UtcNow.AddDays(-3));
        BundleWriter.Write(images, Path.Combine(temp.Sub("two"), "circle"));

        // The output folders differ but the file name is the same, which leaves the images as the
        // only input that counts.
        Assert.Equal(File.ReadAllBytes(Path.Combine(temp.Sub("one"), "circle")), File.ReadAllBytes(Path.Combine(temp.Sub("two"), "circle")));
        Assert.Equal(["a", "b"], Bundle.Open(Path.Combine(temp.Sub("one"), "circle")).Names.Order());
    }

    [Fact]
    public void TwoImagesWithOneNameAreRefused()
    {
        string images = temp.Sub("images");
        Directory.CreateDirectory(images);
        File.WriteAllBytes(Path.Combine(images, "A_n_back.png"), ContentTestKit.TinyPng(1));
        // Images are known by their name without the extension, so these two would both be
        // A_n_back and one would hide the other.
        File.WriteAllBytes(Path.Combine(images, "A_n_back.jpg"), ContentTestKit.TinyPng(2));
        Assert.Throws<InvalidDataException>(() => BundleWriter.Write(images, temp.Sub("out")));
        // A refused build must not leave a partial bundle behind.
        Assert.False(File.Exists(temp.Sub("out")));
    }

    // Positions as a fraction of the file: image data, the manifest, the central directory, the trailer itself.
    [Theory]
    [InlineData(0.05)]
    [InlineData(0.3)]
    [InlineData(0.75)]
    [InlineData(0.93)]
    [InlineData(0.999)]
    public void AFlippedByteAnywhereIsRecognised(double where)
    {
        string file = temp.Sub("bundle");
        ContentTestKit.MakeBundle(file, "x", count: 3);
        byte[] bytes = File.ReadAllBytes(file);
        // Turns the fraction into an index: in a file of 2000 bytes, 0.3 gives byte 600. The
        // Math.Min keeps the index inside the array.
        int at = Math.Min(bytes.Length - 1, (int)(bytes.Length * where));
        // XOR with a non-zero value always changes the byte, so the damage is real whatever was
        // there before.
        bytes[at] ^= 0x20;
        File.WriteAllBytes(file, bytes);

        Assert.NotNull(BundleFormat.VerifyFile(file));
        Assert.Throws<BundleFormatException>(() => Bundle.Open(file));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("html")]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("plain zip")]
    public void FilesThatAreNotWholeBundlesFailWithABundleError(string kind)
    {
        string file = temp.Sub("bad");
        switch (kind)
        {
            case "empty": File.WriteAllBytes(file, []); break;
            case "html": File.WriteAllText(file, "<html><body>Not found</body></html>"); break;
            case "truncated":
                ContentTestKit.MakeBundle(file, "x");
                var b = File.ReadAllBytes(file);
                // The first half still begins like a proper bundle, but the zip directory and
                // trailer at the end are gone.
                File.WriteAllBytes(file, b[..(b.Length / 2)]);
                break;
            case "garbage":
                // A fixed seed gives the same junk on every run.
                var random = new Random(7);
                var junk = new byte[5000];
                random.NextBytes(junk);
                // These four bytes are the signature of a zip's local file header, so the junk
                // gets past a check that looks only at the start.
                junk[0] = 0x50; junk[1] = 0x4b; junk[2] = 3; junk[3] = 4;
                File.WriteAllBytes(file, junk);
                break;
            case "plain zip":
                // A valid zip, but without the manifest entry or the hash in its comment. The
                // entry stream closes before the archive does, and the archive writes its
                // directory on closing, so the file is complete when it is opened below.
                using (var zip = ZipFile.Open(file, ZipArchiveMode.Create))
                {
                    var entry = zip.CreateEntry("a.png", CompressionLevel.NoCompression);
                    using var s = entry.Open();
                    s.Write(ContentTestKit.TinyPng(1));
                }
                break;
        }
        Assert.Throws<BundleFormatException>(() => Bundle.Open(file));
        // Leaving out the content check does not leave out the structure check: all five kinds
        // must still be refused.
        Assert.Throws<BundleFormatException>(() => Bundle.Open(file, verifyContent: false));
    }

    [Fact]
    public void ADamagedImageInAnUncheckedBundleGivesNoneAndALogLineNotACrash()
    {
        string file = temp.Sub("bundle");
        var images = ContentTestKit.MakeBundle(file, "x", count: 2);
        var opened = Bundle.Open(file);
        var target = images.Keys.First();
        byte[] bytes = File.ReadAllBytes(file);
        // The image can be found by its raw bytes because entries are stored uncompressed. Moving
        // 20 bytes on puts the damage inside the image and leaves the zip headers whole, so the
        // bundle still opens.
        int at = bytes.AsSpan().IndexOf(images[target]) + 20;
        opened.Unload(true);
        bytes[at] ^= 0xff;
        File.WriteAllBytes(file, bytes);

        var lines = new List<string>();
        // The log event is static and may be raised on another thread, hence the lock. It can also
        // bring lines from elsewhere, so the test looks for a matching line and does not count
        // them.
        void Listen(string line) { lock (lines) lines.Add(line); }
        Porami.Engine.Core.Log.LineWritten += Listen;
        try
        {
            var bundle = Bundle.Open(file, verifyContent: false);
            Assert.Null(bundle.LoadImageBytes(target));
            // The damage stays with one image: its neighbour must still come back byte for byte.
            Assert.Equal(images[images.Keys.Last()], bundle.LoadImageBytes(images.Keys.Last()));
        }
        finally { Porami.Engine.Core.Log.LineWritten -= Listen; }
        lock (lines) Assert.Contains(lines, l => l.Contains(target) && l.Contains("damaged"));
    }

    [Fact]
    public void UnloadKeepsTheBytesTakenAndRefusesNewReads()
    {
        string file = temp.Sub("bundle");
        var images = ContentTestKit.MakeBundle(file, "x", count: 2);
        var bundle = Bundle.Open(file);
        byte[]? taken = bundle.LoadImageBytes("x_0");
        bundle.Unload(keepLoaded: true);
        Assert.True(bundle.IsUnloaded);
        Assert.Equal(images["x_0"], taken);
        // x_1 is in the bundle, so null here comes from the unloading and not from an unknown
        // name.
        Assert.Null(bundle.LoadImageBytes("x_1"));
        bundle.Unload(keepLoaded: true); // twice is harmless
    }

    // Downloads arrive in chunks of any size; the trailer held back for hashing may straddle them.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(86)]
    [InlineData(87)]
    [InlineData(88)]
    [InlineData(1000)]
    [InlineData(1 << 20)]
    public void TheStreamingCheckAgreesWithTheFileCheckForAnyChunkSize(int chunk)
    {
        string file = temp.Sub("bundle");
        ContentTestKit.MakeBundle(file, "x", count: 3);
        byte[] bytes = File.ReadAllBytes(file);
        Assert.Null(Feed(bytes, chunk));
        // Changes the same array the next call reads. The middle lies past the opening bytes, so
        // the failure is reported as a hash mismatch and not as a bad start.
        bytes[bytes.Length / 2] ^= 1;
        Assert.Equal("content hash does not match", Feed(bytes, chunk));
        // Only six bytes long, so with chunks of 1 or 3 the bad start has to be recognised across
        // several Append calls.
        Assert.Equal("does not start like a bundle", Feed("<html>"u8.ToArray(), chunk));

        static string? Feed(byte[] data, int chunk)
        {
            using var verifier = new BundleFormat.StreamingVerifier();
            // The last piece is cut to what remains: 2500 bytes in chunks of 1000 arrive as 1000,
            // 1000 and 500.
            for (int i = 0; i < data.Length; i += chunk)
                verifier.Append(data.AsSpan(i, Math.Min(chunk, data.Length - i)));
            return verifier.Finish();
        }
    }

    [Fact]
    public void SpritesDecodeAndBadOrOversizedImagesGiveNoneWithALogLine()
    {
        string images = temp.Sub("images");
        Directory.CreateDirectory(images);
        File.WriteAllBytes(Path.Combine(images, "good.png"), ContentTestKit.TinyPng(3, 20, 30));
        // One side a single pixel over the limit is enough to be refused; the other side is only
        // 2.
        File.WriteAllBytes(Path.Combine(images, "huge.png"), ContentTestKit.TinyPng(4, Porami.Engine.Rendering.Texture.MaxSide + 1, 2));
        File.WriteAllBytes(Path.Combine(images, "broken.jpg"), "not a jpeg at all"u8.ToArray());
        string file = temp.Sub("bundle");
        BundleWriter.Write(images, file);

        var lines = new List<string>();
        void Listen(string line) { lock (lines) lines.Add(line); }
        Porami.Engine.Core.Log.LineWritten += Listen;
        try
        {
            // The full check passes although two images are unusable, because the hash covers the
            // bytes as packed. Faults in the pictures show only when a sprite is loaded.
            var bundle = Bundle.Open(file);
            var good = bundle.LoadSprite("good");
            Assert.NotNull(good);
            Assert.Equal("good", good.Name);
            Assert.Equal((20, 30), (good.Texture.Width, good.Texture.Height));
            Assert.Null(bundle.LoadSprite("huge"));
            Assert.Null(bundle.LoadSprite("broken"));
            Assert.Null(bundle.LoadSprite("absent"));
        }
        finally { Porami.Engine.Core.Log.LineWritten -= Listen; }
        lock (lines)
        {
            Assert.Contains(lines, l => l.Contains("huge"));
            Assert.Contains(lines, l => l.Contains("broken"));
            Assert.Contains(lines, l => l.Contains("absent"));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadKeepsTakenSpritesOnlyWhenAsked(bool keepLoaded)
    {
        string file = temp.Sub("bundle");
        ContentTestKit.MakeBundle(file, "x", count: 2);
        var bundle = Bundle.Open(file);
        var sprite = bundle.LoadSprite("x_0")!;
        bundle.Unload(keepLoaded);
        // The texture is released exactly when keepLoaded is false. New loads give null in both
        // cases.
        Assert.Equal(!keepLoaded, sprite.Texture.IsReleased);
        Assert.Null(bundle.LoadSprite("x_1"));
    }
}
