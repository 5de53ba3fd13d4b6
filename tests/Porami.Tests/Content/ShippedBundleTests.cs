/*
 * Tests how DownloadCache uses bundle files that already lie in a shipped folder. InitializeAsync
 * gives the content server and that folder the same bytes; a test then changes one side and looks
 * at InPlace, FromCache and the names left in the cache folder, where "~v0.shipped" is a note and
 * "~v0.bundle" a full copy. Each NewCache works on the same cache folder, so a second one stands
 * for the next start of the game. AssertImages compares with server.Images, which must therefore
 * be kept in step with the server's files.
 */
using System.Security.Cryptography;
using Porami.Engine.Content;

namespace Porami.Tests.Content;

/// <summary>
/// Bundles a game ships, read where they lie: the cache notes them instead of copying them, never writes them, and
/// takes a bundle again (downloaded into the cache) when the shipped file is damaged, changed or not the server's.
/// The shipped folder is the test's own copy, laid out as the package ships it (the Android tree only).
/// </summary>
public sealed class ShippedBundleTests : IAsyncLifetime
{
    readonly TempFolder temp = new();
    ContentServerFixture server = null!;
    string CacheFolder => temp.Sub("bundles");
    string ShippedFolder => temp.Sub("shipped");
    string Shipped(string bundle) => Path.Combine(ShippedFolder, bundle);
    /// <summary>
    /// Asks for the iOS tree although the shipped files come from the Android one, so the tests
    /// also show that a shipped bundle serves for either address.
    /// </summary>
    string Address(string bundle) => server.Address("iOS", bundle);

    public async Task InitializeAsync()
    {
        server = await ContentServerFixture.StartAsync();
        Directory.CreateDirectory(ShippedFolder);
        foreach (string bundle in ContentTestKit.BundleNames) File.Copy(server.BundleFile("Android", bundle), Shipped(bundle));
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        temp.Dispose();
    }

    /// <summary>
    /// Passing servedAsIs as true tells the cache that the server hands out the shipped files
    /// themselves; without a folder argument the test's own shipped folder is used.
    /// </summary>
    DownloadCache NewCache(bool servedAsIs = false, string? shippedFolder = null) =>
        new(CacheFolder, new DownloadCacheOptions { Shipped = new ShippedBundles([shippedFolder ?? ShippedFolder], servedAsIs) });

    static string HashOf(string file) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));

    long CacheBytes() => Directory.GetFiles(CacheFolder).Sum(f => new FileInfo(f).Length);

    void AssertImages(Bundle bundle, string name)
    {
        foreach (var (image, bytes) in server.Images[name]) Assert.Equal(bytes, bundle.LoadImageBytes(image));
    }

    /// <summary>Packs a bundle of that name with other images than the test content's, at <paramref name="file"/>.</summary>
    static Dictionary<string, byte[]> OtherBundle(string file, string name)
    {
        // The bundle is packed under its own name in a side folder and then copied, because the
        // target may be called something else, such as "collection~v0.bundle".
        string work = file + ".new";
        Directory.CreateDirectory(work);
        var images = ContentTestKit.MakeBundle(Path.Combine(work, name), name + "_new", count: 2);
        File.Copy(Path.Combine(work, name), file, overwrite: true);
        Directory.Delete(work, true);
        return images;
    }

    /// <summary>The server's copies (both trees) become another bundle of that name: a newer release on the server.</summary>
    Dictionary<string, byte[]> NewerOnTheServer(string name)
    {
        var images = OtherBundle(server.BundleFile("Android", name), name);
        // Both trees have to change, since Address reads the iOS one while the shipped files match
        // the Android one.
        File.Copy(server.BundleFile("Android", name), server.BundleFile("iOS", name), overwrite: true);
        server.Images[name] = images;
        return images;
    }

    [Fact]
    public async Task AShippedBundleIsReadInPlaceWithNoCopyAndAfterwardsOpensWithoutTheServer()
    {
        string before = HashOf(Shipped("mainphoto"));
        using (var cache = NewCache())
        using (var first = await ContentTestKit.FetchAsync(cache, Address("mainphoto")))
        {
            Assert.Null(first.Error);
            Assert.True(first.InPlace);
            Assert.False(first.FromCache);
            // Nothing of the bundle was downloaded, yet the progress must still end at 1, or a
            // caller waiting for it would hang.
            Assert.Equal(0, first.BytesDone);
            Assert.Equal(1f, first.Progress);
            Assert.Equal(Shipped("mainphoto"), first.Bundle!.Path);
            AssertImages(first.Bundle, "mainphoto");
            Assert.True(cache.IsCached(server.Address("Android", "mainphoto"), 0));
            // This bundle is shipped as well but has not been fetched, so lying in the shipped
            // folder does not by itself make it cached.
            Assert.False(cache.IsCached(Address("secret"), 0));
        }
        // What the data folder holds is a note of a hundred bytes, not the bundle.
        Assert.Equal(["mainphoto~v0.shipped"], ContentTestKit.FilesIn(CacheFolder));
        Assert.True(CacheBytes() < 200, $"{CacheBytes()} bytes in the cache");

        // Noted, it is cached: the next start opens it at once, with the server gone.
        await server.StopAsync();
        using var next = NewCache();
        Assert.True(next.IsCached(Address("mainphoto"), 0));
        using var again = await ContentTestKit.FetchAsync(next, Address("mainphoto"));
        Assert.Null(again.Error);
        // FromCache is true only this time: the first fetch had to compare with the server, this
        // one rests on the note. InPlace holds for both.
        Assert.True(again.FromCache);
        Assert.True(again.InPlace);
        AssertImages(again.Bundle!, "mainphoto");
        Assert.Equal(before, HashOf(Shipped("mainphoto")));
    }

    public static TheoryData<string> Unusable => new() { "newer on the server", "damaged image", "no trailer", "cut short" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task AShippedBundleThatIsNotTheServersWholeBundleIsDownloadedIntoTheCacheAndLeftAsItIs(string fault)
    {
        string file = Shipped("profile");
        switch (fault)
        {
            // The shipped file stays whole here; it is the server that moves on, so only a
            // comparison with the server can rule the file out.
            case "newer on the server": NewerOnTheServer("profile"); break;
            case "damaged image":
            {
                // Its trailer still names the hash the server's copy has: only hashing the whole file shows the fault.
                var b = Bundle.Open(file);
                // Ordinal order picks the same image on each run, and its offset puts the flipped
                // bit inside image data.
                long at = b.Describe(b.Names.Order(StringComparer.Ordinal).First())!.Offset;
                // Closes the bundle before its file is rewritten.
                b.Unload(keepLoaded: false);
                byte[] bytes = File.ReadAllBytes(file);
                bytes[at + 10] ^= 0x01;
                File.WriteAllBytes(file, bytes);
                break;
            }
            case "no trailer":
            {
                byte[] bytes = File.ReadAllBytes(file);
                bytes[^5] = (byte)'Z';
                File.WriteAllBytes(file, bytes);
                break;
            }
            // Only the first 40 bytes remain, so the file no longer ends in a trailer.
            case "cut short": File.WriteAllBytes(file, File.ReadAllBytes(file)[..40]); break;
        }
        // Taken after the damage, because the shipped file must stay exactly as found, not be
        // repaired.
        string before = HashOf(file);

        using var cache = NewCache();
        using var download = await ContentTestKit.FetchAsync(cache, Address("profile"));

        Assert.Null(download.Error);
        Assert.False(download.InPlace);
        Assert.True(download.BytesDone > 0);
        AssertImages(download.Bundle!, "profile");
        // One name only: the full copy, with no note of the unusable file beside it.
        Assert.Equal(["profile~v0.bundle"], ContentTestKit.FilesIn(CacheFolder));
        Assert.Equal(File.ReadAllBytes(server.BundleFile("iOS", "profile")), File.ReadAllBytes(Path.Combine(CacheFolder, "profile~v0.bundle")));
        Assert.Equal(before, HashOf(file));
    }

    public static TheoryData<string> Moved => new() { "package updated", "install without it", "install with another" };

    [Theory]
    [MemberData(nameof(Moved))]
    public async Task ANoteOfAShippedFileThatChangedOrIsGoneIsNeverReadAndTheBundleIsTakenAgain(string change)
    {
        // Leaves a note behind for the second cache to find; both objects are disposed before
        // anything is changed.
        using (var cache = NewCache(servedAsIs: true))
        using (var d = await ContentTestKit.FetchAsync(cache, Address("circle"))) Assert.True(d.InPlace);

        string shippedFolder = ShippedFolder;
        bool inPlaceAfter = true;
        switch (change)
        {
            case "package updated":
                // The game's own server serves the new files: the server and the package change together.
                var images = OtherBundle(Shipped("circle"), "circle");
                File.Copy(Shipped("circle"), server.BundleFile("Android", "circle"), overwrite: true);
                File.Copy(Shipped("circle"), server.BundleFile("iOS", "circle"), overwrite: true);
                server.Images["circle"] = images;
                break;
            case "install without it":
                // An empty folder: the note refers to a file that this install does not have.
                shippedFolder = temp.Sub("other-install");
                Directory.CreateDirectory(shippedFolder);
                inPlaceAfter = false;
                break;
            case "install with another":
                // The data folder taken to an install that ships another circle than the one noted and the server has.
                shippedFolder = temp.Sub("other-install");
                Directory.CreateDirectory(shippedFolder);
                // The returned images are not kept, because the server still has the old circle
                // and that is what must be read in the end.
                OtherBundle(Path.Combine(shippedFolder, "circle"), "circle");
                inPlaceAfter = false;
                break;
        }

        // Only after the package update do the server and the shipped folder hold the same new
        // file, so only then is servedAsIs true.
        using var next = NewCache(servedAsIs: change == "package updated", shippedFolder: shippedFolder);
        // The outdated note must be rejected by the lookup itself, before a fetch has had a chance
        // to replace it.
        Assert.False(next.IsCached(Address("circle"), 0));
        using var again = await ContentTestKit.FetchAsync(next, Address("circle"));
        Assert.Null(again.Error);
        Assert.Equal(inPlaceAfter, again.InPlace);
        AssertImages(again.Bundle!, "circle");
        Assert.Equal([inPlaceAfter ? "circle~v0.shipped" : "circle~v0.bundle"], ContentTestKit.FilesIn(CacheFolder));
        Assert.True(next.IsCached(Address("circle"), 0));
    }

    [Fact]
    public async Task ADamagedImageInANotedShippedBundleDropsOnlyTheNoteAndTheBundleIsDownloaded()
    {
        string name;
        using (var cache = NewCache())
        using (var d = await ContentTestKit.FetchAsync(cache, Address("secret")))
        {
            Assert.True(d.InPlace);
            name = d.Bundle!.Names.Order(StringComparer.Ordinal).First();
            long at = d.Bundle.Describe(name)!.Offset;
            d.Bundle.Unload(keepLoaded: false);
            byte[] bytes = File.ReadAllBytes(Shipped("secret"));
            // The bit is flipped after the note was made, so the next cache starts from a note
            // that was right when written. The file's length does not change.
            bytes[at + 20] ^= 0x01;
            File.WriteAllBytes(Shipped("secret"), bytes);
        }
        string damaged = HashOf(Shipped("secret"));

        using var next = NewCache();
        using (var opened = await ContentTestKit.FetchAsync(next, Address("secret")))
        {
            Assert.True(opened.InPlace);
            // Opening does not notice the flipped bit; reading that image does, and gives null
            // instead of wrong bytes. The failed read is also what drops the note, as the next
            // check shows.
            Assert.Null(opened.Bundle!.LoadImageBytes(name));
        }
        Assert.False(next.IsCached(Address("secret"), 0));
        Assert.Equal(damaged, HashOf(Shipped("secret")));
        // The same cache now tries again: the shipped file no longer matches the server's, so the
        // bundle is downloaded.
        using var again = await ContentTestKit.FetchAsync(next, Address("secret"));
        Assert.Null(again.Error);
        Assert.False(again.InPlace);
        AssertImages(again.Bundle!, "secret");
        Assert.Equal(["secret~v0.bundle"], ContentTestKit.FilesIn(CacheFolder));
        Assert.Equal(damaged, HashOf(Shipped("secret")));
    }

    /// <summary>
    /// A copy equal to the shipped file is replaced by a note in either case. A different one is a
    /// left-over when the server hands out the shipped files, but is kept otherwise, since it may
    /// be what that server has.
    /// </summary>
    public static TheoryData<bool, bool, string> EarlierCopies => new()
    {
        // the copy is the shipped bundle, the game's server serves the shipped files, what the cache then holds
        { true, true, "collection~v0.shipped" },
        { true, false, "collection~v0.shipped" },
        { false, true, "" },
        { false, false, "collection~v0.bundle" },
    };

    [Theory]
    [MemberData(nameof(EarlierCopies))]
    public async Task ACopyAnEarlierGameStoredGivesWayToTheShippedFileOrGoesWhenItIsALeftOver(bool same, bool servedAsIs, string kept)
    {
        Directory.CreateDirectory(CacheFolder);
        string copy = Path.Combine(CacheFolder, "collection~v0.bundle");
        if (same) File.Copy(Shipped("collection"), copy);
        else OtherBundle(copy, "collection");

        using var cache = NewCache(servedAsIs);
        // The copies are sorted out during Start, so it must be awaited before the folder is
        // looked at; no fetch has happened by then.
        await cache.Start();

        Assert.Equal(kept.Length > 0 ? new[] { kept } : Array.Empty<string>(), ContentTestKit.FilesIn(CacheFolder));
        Assert.Equal(kept.Length > 0, cache.IsCached(Address("collection"), 0));
        if (same)
        {
            using var d = await ContentTestKit.FetchAsync(cache, Address("collection"));
            // True on the very first fetch, because Start has already turned the copy into a note.
            Assert.True(d.FromCache);
            Assert.True(d.InPlace);
            AssertImages(d.Bundle!, "collection");
        }
    }

    [Fact]
    public async Task ClearingTheCacheDropsTheNotesAndLeavesTheShippedFiles()
    {
        string before = HashOf(Shipped("maingame"));
        using var cache = NewCache();
        // The download is disposed before Clear, so the bundle is no longer open when its note is
        // removed.
        using (var d = await ContentTestKit.FetchAsync(cache, Address("maingame"))) Assert.True(d.InPlace);
        cache.Clear();
        Assert.False(cache.IsCached(Address("maingame"), 0));
        Assert.Empty(ContentTestKit.FilesIn(CacheFolder));
        Assert.Equal(before, HashOf(Shipped("maingame")));
    }
}
