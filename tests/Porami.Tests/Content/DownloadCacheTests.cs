/*
 * Tests DownloadCache from the outside: what a fetch hands over, what stays in the cache folder,
 * and which error text each kind of failure gives. Healthy downloads come mostly from the real
 * content server, while broken, slow or held-back ones come from a RawHttpServer script. Many
 * tests follow one pattern: fetch, check Error and FromCache, then look at IsCached and at the
 * files on disk. Tests about a later run of the game open a second DownloadCache over the same
 * folder after disposing the first. FromCache and a stopped server are the usual proof that no
 * second download took place.
 */
using System.Text;
using Porami.Engine.Content;

namespace Porami.Tests.Content;

/// <summary>
/// xUnit makes a new instance for each test case, so every case has its own scratch folder and its
/// own server, and a test may stop the server or damage files without touching the others.
/// </summary>
public sealed class DownloadCacheTests : IAsyncLifetime
{
    readonly TempFolder temp = new();
    ContentServerFixture server = null!;
    /// <summary>
    /// Just a path: the folder is not created here, so a test can fill it before the first cache
    /// opens. It lies one level below the scratch folder because clearing uses sibling folders
    /// named after it.
    /// </summary>
    string CacheFolder => temp.Sub("bundles-cache");

    public async Task InitializeAsync() => server = await ContentServerFixture.StartAsync();

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        temp.Dispose();
    }

    /// <summary>
    /// The plain successful path, against which the other tests vary one thing at a time.
    /// </summary>
    [Fact]
    public async Task AFetchDownloadsStoresAndHandsOverTheBundle()
    {
        using var cache = new DownloadCache(CacheFolder);
        using var download = await ContentTestKit.FetchAsync(cache, server.Address("iOS", "mainphoto"));

        Assert.Null(download.Error);
        Assert.False(download.FromCache);
        var bundle = download.Bundle!;
        // Compares with the PNG bytes kept from packing, so it covers packing, serving, storing
        // and reading back together.
        foreach (var (name, bytes) in server.Images["mainphoto"]) Assert.Equal(bytes, bundle.LoadImageBytes(name));
        long size = new FileInfo(server.BundleFile("iOS", "mainphoto")).Length;
        Assert.Equal(size, download.BytesTotal);
        Assert.Equal(size, download.BytesDone);
        Assert.Equal(1f, download.Progress);
        // The version belongs to the identity of a stored bundle: the same address at version 1
        // does not count as cached, and neither does a bundle that was not fetched.
        Assert.True(cache.IsCached(server.Address("iOS", "mainphoto"), 0));
        Assert.False(cache.IsCached(server.Address("iOS", "mainphoto"), 1));
        Assert.False(cache.IsCached(server.Address("iOS", "secret"), 0));
        Assert.DoesNotContain(ContentTestKit.FilesIn(CacheFolder), f => !f.EndsWith(".bundle"));
    }

    /// <summary>A download is handed over before it is written back and moved into the cache.</summary>
    static async Task<BundleDownload> UntilHandedOver(DownloadCache cache, string address)
    {
        var download = cache.Fetch(address, 0);
        await ContentTestKit.Finish(download);
        return download;
    }

    /// <summary>
    /// Covers the gap between handing a bundle over and having it stored. A second fetch in that
    /// gap must neither download again nor fail because the file is not in place yet.
    /// </summary>
    [Fact]
    public async Task AFetchRightAfterAHandOverWaitsForTheStoreAndTakesTheCachedCopy()
    {
        using var cache = new DownloadCache(CacheFolder);
        string address = server.Address("iOS", "mainphoto");
        // Stays open until the test ends, so the second fetch has to work while the first still
        // holds the bundle.
        using var first = await UntilHandedOver(cache, address);
        Assert.Null(first.Error);
        // Written back or not yet, the bundle is there for the title's collection button.
        Assert.True(cache.IsCached(address, 0));
        using var second = await UntilHandedOver(cache, address);
        Assert.Null(second.Error);
        Assert.True(second.FromCache);
        // The stored name is made of the bundle name, ~v and the version. Equal length with the
        // server's file shows that a whole copy was moved into place.
        Assert.Equal(new FileInfo(server.BundleFile("iOS", "mainphoto")).Length, new FileInfo(Path.Combine(CacheFolder, "mainphoto~v0.bundle")).Length);
    }

    /// <summary>
    /// A clear must win over a store that is still going on, yet must not pull the bundle away from
    /// a caller who already holds it.
    /// </summary>
    [Fact]
    public async Task ABundleClearedWhileItIsStoredStillReadsAndLeavesNothingBehind()
    {
        using var cache = new DownloadCache(CacheFolder);
        string address = server.Address("iOS", "mainphoto");
        using var download = await UntilHandedOver(cache, address);
        cache.Clear();
        // Waits for the store to end before looking at the folder; otherwise a file that arrives
        // late could be missed.
        await cache.WhenStored();

        foreach (var (name, bytes) in server.Images["mainphoto"]) Assert.Equal(bytes, download.Bundle!.LoadImageBytes(name));
        Assert.False(cache.IsCached(address, 0));
        Assert.Empty(ContentTestKit.FilesIn(CacheFolder));
        // The clear affects what was there at the time; a later fetch downloads and is stored as
        // usual.
        using var again = await ContentTestKit.FetchAsync(cache, address);
        Assert.Null(again.Error);
        Assert.False(again.FromCache);
        Assert.True(cache.IsCached(address, 0));
    }

    /// <summary>
    /// The offline case: once everything has been fetched, the game has to run from the disk alone.
    /// </summary>
    [Fact]
    public async Task WithAllSixCachedEveryFetchWorksWithTheServerGone()
    {
        // This cache is disposed before the second one opens the same folder, as it would be
        // between two runs.
        using (var first = new DownloadCache(CacheFolder))
        {
            foreach (string name in ContentTestKit.BundleNames)
            {
                using var d = await ContentTestKit.FetchAsync(first, server.Address("Android", name));
                Assert.Null(d.Error);
            }
        }
        await server.StopAsync();

        // A later run of the game: a new cache over the same folder, no server at all.
        using var cache = new DownloadCache(CacheFolder);
        foreach (string name in ContentTestKit.BundleNames)
        {
            using var d = await ContentTestKit.FetchAsync(cache, server.Address("Android", name));
            Assert.Null(d.Error);
            Assert.True(d.FromCache);
            // One image per bundle is enough here, since the point is that the cached file opens
            // and can be read.
            var (image, bytes) = server.Images[name].First();
            Assert.Equal(bytes, d.Bundle!.LoadImageBytes(image));
        }
    }

    /// <summary>
    /// The platform folder and the host are not part of a bundle's identity; its name and version
    /// are.
    /// </summary>
    [Fact]
    public async Task AndroidAndIosAddressesNameOneStoredBundle()
    {
        using var cache = new DownloadCache(CacheFolder);
        using (var d = await ContentTestKit.FetchAsync(cache, server.Address("Android", "mainphoto"))) Assert.Null(d.Error);
        // With the server stopped, the iOS fetch below can succeed from the stored Android copy
        // alone.
        await server.StopAsync();

        Assert.True(cache.IsCached(server.Address("iOS", "mainphoto"), 0));
        Assert.True(cache.IsCached("http://elsewhere.example/cdn/AssetBundle_v1.1/iOS/mainphoto", 0));
        using var ios = await ContentTestKit.FetchAsync(cache, server.Address("iOS", "mainphoto"));
        Assert.Null(ios.Error);
        Assert.True(ios.FromCache);
        // One file means that the second address did not lead to a second copy.
        Assert.Single(ContentTestKit.FilesIn(CacheFolder));
    }

    /// <summary>
    /// After a clear the cache folder itself must still exist, empty, and the cache object must go
    /// on working.
    /// </summary>
    [Fact]
    public async Task ClearRemovesEveryBundleAndLeavesNothingBeside()
    {
        using var cache = new DownloadCache(CacheFolder);
        foreach (string name in new[] { "circle", "mainphoto" })
            using (var d = await ContentTestKit.FetchAsync(cache, server.Address("iOS", name))) Assert.Null(d.Error);

        cache.Clear();

        Assert.False(cache.IsCached(server.Address("iOS", "circle"), 0));
        // Fetched through the iOS address and asked for through the Android one: both name the
        // same stored bundle, so both must report it gone.
        Assert.False(cache.IsCached(server.Address("Android", "mainphoto"), 0));
        Assert.True(Directory.Exists(CacheFolder));
        Assert.Empty(ContentTestKit.FilesIn(CacheFolder));
        // The server has a scratch folder of its own, so the one directory expected here is the
        // cache folder.
        Assert.Single(Directory.GetDirectories(temp.Path)); // the trash folder is gone too
        using var again = await ContentTestKit.FetchAsync(cache, server.Address("iOS", "circle"));
        Assert.Null(again.Error);
        Assert.False(again.FromCache);
    }

    /// <summary>
    /// Sets up the two kinds of rubbish that an interrupted run leaves: a partial download inside
    /// the cache folder and a trash folder beside it.
    /// </summary>
    [Fact]
    public async Task LeftoversOfAnEarlierRunAreSweptBeforeTheCacheIsReady()
    {
        Directory.CreateDirectory(CacheFolder);
        File.WriteAllText(Path.Combine(CacheFolder, ".mainphoto~v0.0123.part"), "half a download");
        string trash = CacheFolder + ".trash-" + Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(trash);
        File.WriteAllText(Path.Combine(trash, "circle~v0.bundle"), "a clear that was cut short");
        // Shares the trash prefix but does not end in a GUID. The sweep must leave it alone, so
        // matching on the prefix would delete too much.
        string unrelated = CacheFolder + ".trash-keep-me";
        Directory.CreateDirectory(unrelated);

        // Holding back the start makes the state before the sweep visible; otherwise Ready could
        // already be true at the first check.
        using var cache = new DownloadCache(CacheFolder, new DownloadCacheOptions { StartImmediately = false });
        Assert.False(cache.Ready);
        // Once this completes the sweep must be finished, as the checks below look at the disk
        // straight away.
        await cache.Start();
        Assert.True(cache.Ready);

        Assert.Empty(ContentTestKit.FilesIn(CacheFolder));
        Assert.False(Directory.Exists(trash));
        Assert.True(Directory.Exists(unrelated));
    }

    /// <summary>
    /// Must stay above TrickleEvery: static fields are set in the order they are written, and the
    /// other way round the trickle delay would be zero.
    /// </summary>
    static readonly TimeSpan ShortStallWindow = TimeSpan.FromMilliseconds(200);
    /// <summary>
    /// 200 ms / 5 = 40 ms between bytes, or about 25 bytes a second. A stall check that started
    /// afresh at each byte would not fire, and a body of 1,000 bytes would take 40 seconds.
    /// </summary>
    static readonly TimeSpan TrickleEvery = ShortStallWindow / 5;

    /// <summary>
    /// Pairs a kind of failure with a piece of the error text it must give. The kind picks the
    /// server script, the address and the stall window in the test below. A new kind needs either a
    /// script or an address arm of its own; with neither, raw is null and building the address
    /// throws.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "refused", "connection refused" },
        { "unknown host", "host not found" },
        { "404", "HTTP 404" },
        { "500", "HTTP 500" },
        { "html page", "not a bundle" },
        { "truncated", "download incomplete" },
        { "damaged in transit", "content hash does not match" },
        { "stall", "download stalled" },
        // each byte arrives well inside the stall window, but far too few of them to ever finish
        { "trickle", "download stalled" },
        { "bad address", "not a bundle address" },
    };

    /// <summary>
    /// Whatever goes wrong, the outcome has the same shape: no bundle, an error text that names the
    /// cause, nothing cached and no file left behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public async Task EveryFailureGivesAnErrorTextAndNoCachedBundle(string kind, string expected)
    {
        // A sound bundle from which the scripts cut, bend or delay their replies, so that one
        // thing is wrong in each case.
        byte[] good = File.ReadAllBytes(server.BundleFile("iOS", "circle"));
        RawHttpServer? raw = kind switch
        {
            "500" => new RawHttpServer((s, t) => RawHttpServer.Send(s, "HTTP/1.1 500 Internal Server Error\nContent-Length: 0\nConnection: close\n", null, t)),
            "html page" => new RawHttpServer((s, t) =>
            {
                // The status is 200 and the length is right, as with a login page in a public
                // network, so the content alone gives it away.
                byte[] page = Encoding.UTF8.GetBytes("<html><body>Welcome to our hotel wifi</body></html>");
                return RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Type: text/html\nContent-Length: {page.Length}\nConnection: close\n", page, t);
            }),
            "truncated" => new RawHttpServer((s, t) =>
                RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Length: {good.Length}\nConnection: close\n", good[..(good.Length / 2)], t)),
            "damaged in transit" => new RawHttpServer((s, t) =>
            {
                byte[] bent = (byte[])good.Clone();
                // XOR with a value other than zero is sure to change the byte. The length stays
                // right, so the damage shows in the content hash and not as an incomplete
                // download.
                bent[bent.Length / 3] ^= 0x55;
                return RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Length: {bent.Length}\nConnection: close\n", bent, t);
            }),
            "stall" => new RawHttpServer(async (s, t) =>
            {
                await RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Length: {good.Length}\n", good[..100], t);
                // Keeps the connection open and silent. Returning would close it, and the case
                // would become a truncated download instead of a stall. Disposing the server
                // cancels the token and ends the wait.
                await Task.Delay(Timeout.Infinite, t);
            }),
            "trickle" => new RawHttpServer(async (s, t) =>
            {
                await RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Length: {good.Length}\n", good[..4], t);
                // Sends the remaining bytes singly, so data keeps arriving while the download
                // makes almost no progress.
                for (int i = 4; i < good.Length; i++)
                {
                    await Task.Delay(TrickleEvery, t);
                    await s.WriteAsync(good.AsMemory(i, 1), t);
                }
            }),
            _ => null,
        };
        // A null resource is allowed in a using declaration, so the kinds without a script need no
        // special case. Being declared before the cache and the download, the server is disposed
        // after them.
        using var _ = raw;
        // Names ending in .invalid are reserved and do not resolve. In the bad address, %2F
        // decodes to a slash, so the last part would read ../../escape and point outside the cache
        // folder if it were used as a file name.
        string address = kind switch
        {
            "refused" => $"http://127.0.0.1:{LoopbackPort.Free()}/AssetBundle_v1.1/iOS/circle",
            "unknown host" => "http://no-such-host.invalid/AssetBundle_v1.1/iOS/circle",
            "404" => server.Address("iOS", "nothing-here"),
            "bad address" => server.BaseAddress + "AssetBundle_v1.1/iOS/..%2F..%2Fescape",
            _ => raw!.BaseAddress + "AssetBundle_v1.1/iOS/circle",
        };

        // Only the stall cases want a short stall window (it is what they wait out); on a busy machine the others
        // may take longer to answer.
        var stallAfter = kind is "stall" or "trickle" ? ShortStallWindow : TimeSpan.FromSeconds(20);
        using var cache = new DownloadCache(CacheFolder, new DownloadCacheOptions { StallTimeout = stallAfter });
        using var download = await ContentTestKit.FetchAsync(cache, address);

        Assert.Null(download.Bundle);
        Assert.NotNull(download.Error);
        Assert.Contains(expected, download.Error);
        // For the bad address this also shows that IsCached answers false instead of throwing.
        Assert.False(cache.IsCached(address, 0));
        Assert.Empty(ContentTestKit.FilesIn(CacheFolder));
    }

    /// <summary>A sound bundle of its own (its hash checks out) that is not the one the address asks for.</summary>
    public static TheoryData<string, string, string> WrongBundles => new()
    {
        // the circle bundle's bytes served at the mainphoto address
        { "circle", "iOS/mainphoto", "is the bundle circle, not mainphoto" },
        // a bundle packed for one platform only, served from the other platform's folder
        { "android-only", "iOS/mainphoto", "not for the platform folder iOS" },
    };

    /// <summary>
    /// These bundles are undamaged, so the hash check passes; what has to stop them is the
    /// comparison of the bundle's own name and platforms with the address.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongBundles))]
    public async Task AWholeBundleThatIsNotTheOneAskedForIsADownloadErrorAndIsNotCached(string served, string path, string expected)
    {
        // The second case is packed under the name mainphoto, so its name fits the address and the
        // platform is the one thing wrong.
        string file = served switch
        {
            "circle" => server.BundleFile("iOS", "circle"),
            _ => MakeBundleFor(temp.Sub("mainphoto"), ["Android"]),
        };
        // The script does not look at the requested path, so the same bytes come back for
        // whichever address is used.
        using var raw = ServeFile(File.ReadAllBytes(file));
        string address = raw.BaseAddress + "AssetBundle_v1.1/" + path;
        using var cache = new DownloadCache(CacheFolder);
        using var download = await ContentTestKit.FetchAsync(cache, address);

        Assert.Null(download.Bundle);
        Assert.Contains(expected, download.Error);
        Assert.False(cache.IsCached(address, 0));
        Assert.Empty(ContentTestKit.FilesIn(CacheFolder));
    }

    /// <summary>
    /// The counterpart of the platform check above: it applies to a download and must not reject a
    /// copy that is already stored.
    /// </summary>
    [Fact]
    public async Task ABundleForTheOtherPlatformThatIsAlreadyCachedIsStillFoundUnderItsName()
    {
        // Desktop stores the Android bundles and asks for the iOS addresses: the check is for what arrives.
        using var raw = ServeFile(File.ReadAllBytes(MakeBundleFor(temp.Sub("mainphoto"), ["Android"])));
        using var cache = new DownloadCache(CacheFolder);
        using (var d = await ContentTestKit.FetchAsync(cache, raw.BaseAddress + "AssetBundle_v1.1/Android/mainphoto")) Assert.Null(d.Error);
        // The server would send the Android-only bundle again, which is refused under an iOS
        // address, so a null error here also means that nothing was downloaded.
        using var ios = await ContentTestKit.FetchAsync(cache, raw.BaseAddress + "AssetBundle_v1.1/iOS/mainphoto");
        Assert.Null(ios.Error);
        Assert.True(ios.FromCache);
    }

    /// <summary>
    /// A stored file whose contents belong to another bundle must not be handed over, and must not
    /// block the right bundle for good.
    /// </summary>
    [Fact]
    public async Task ACachedFileUnderTheWrongNameIsRemovedAtTheNextStartAndFetchedAgain()
    {
        // What an earlier version of the game could have stored: the circle bundle kept as mainphoto.
        Directory.CreateDirectory(CacheFolder);
        // Has to match the cache's own naming exactly, or the cache would not take the file for a
        // stored mainphoto.
        string stored = Path.Combine(CacheFolder, "mainphoto~v0.bundle");
        File.Copy(server.BundleFile("iOS", "circle"), stored);
        string address = server.Address("iOS", "mainphoto");

        using var cache = new DownloadCache(CacheFolder);
        // The first fetch reports the mismatch and does not quietly download a replacement; the
        // fetch after it does the download.
        using (var wrong = await ContentTestKit.FetchAsync(cache, address))
        {
            Assert.Null(wrong.Bundle);
            Assert.Contains("is the bundle circle, not mainphoto", wrong.Error);
        }
        Assert.False(cache.IsCached(address, 0));
        using var again = await ContentTestKit.FetchAsync(cache, address);
        Assert.Null(again.Error);
        Assert.False(again.FromCache);
        Assert.Equal("mainphoto", again.Bundle!.Name);
        // The right bundle has taken the place of the wrong one under the same file name.
        Assert.Equal(File.ReadAllBytes(server.BundleFile("iOS", "mainphoto")), File.ReadAllBytes(stored));
    }

    /// <summary>
    /// Packs one image into a bundle marked for the given platforms only. The last part of outFile
    /// should be the bundle name that the test will ask for. The images folder stays beside it and
    /// goes with the scratch folder.
    /// </summary>
    static string MakeBundleFor(string outFile, string[] platforms)
    {
        string images = outFile + ".images";
        Directory.CreateDirectory(images);
        File.WriteAllBytes(Path.Combine(images, "A_n_back.png"), ContentTestKit.TinyPng(3));
        BundleWriter.Write(images, outFile, platforms);
        return outFile;
    }

    /// <summary>
    /// A well-formed reply with the right length, for tests where the contents of the bundle matter
    /// and not the transfer.
    /// </summary>
    static RawHttpServer ServeFile(byte[] body) => new((s, t) =>
        RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Length: {body.Length}\nConnection: close\n", body, t));

    /// <summary>
    /// Neither the constructor nor the fetch may throw when the cache folder cannot be made; the
    /// problem has to reach the caller as the download's error text.
    /// </summary>
    [Fact]
    public async Task AnUnwritableCacheFolderIsAnErrorTextNotACrash()
    {
        // Root may write anywhere, so make the folder impossible instead: its parent is a file.
        string blocker = temp.Sub("not-a-folder");
        File.WriteAllText(blocker, "");
        using var cache = new DownloadCache(Path.Combine(blocker, "bundles-cache"));
        using var download = await ContentTestKit.FetchAsync(cache, server.Address("iOS", "circle"));

        // The cache counts as ready even though its folder could not be created, so code waiting
        // for Ready does not wait without end.
        Assert.True(cache.Ready);
        Assert.Null(download.Bundle);
        Assert.Contains("cache folder not writable", download.Error);
        Assert.False(cache.IsCached(server.Address("iOS", "circle"), 0));
    }

    /// <summary>
    /// Runs twice, with and without a Content-Length, because the lack of space is found at
    /// different moments but must be reported in the same words.
    /// </summary>
    [SmallDiskTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ADiskThatFillsDuringADownloadIsReportedAsDiskFullAndLeavesNoPartialFile(bool lengthAnnounced)
    {
        // A bundle of about 1 MB onto a 256 KB disk: with the length known the space is asked for up front,
        // without it the disk fills part-way through the writes.
        string images = temp.Sub("fill-images");
        Directory.CreateDirectory(images);
        // A fixed seed gives the same bytes on every run. Random bytes hardly compress, so the
        // bundle stays near 4 * 250,000 = 1,000,000 bytes, well over the 262,144 of the small
        // disk.
        var random = new Random(11);
        for (int i = 0; i < 4; i++)
        {
            var bytes = new byte[250_000];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(images, $"fill_{i}.jpg"), bytes);
        }
        string file = server.BundleFile("iOS", "filler");
        BundleWriter.Write(images, file);
        byte[] body = File.ReadAllBytes(file);
        // Without a Content-Length the client learns the end of the body from the connection
        // closing, so it cannot know the size beforehand.
        using var raw = new RawHttpServer((s, t) => RawHttpServer.Send(s,
            lengthAnnounced ? $"HTTP/1.1 200 OK\nContent-Length: {body.Length}\nConnection: close\n" : "HTTP/1.1 200 OK\nConnection: close\n",
            body, t));

        // Declared before the cache and the download, so it is disposed after both and no longer
        // in use by them when it goes.
        using var disk = new SmallDisk(256);
        string folder = disk.Sub("bundles-cache");
        using var cache = new DownloadCache(folder);
        using var download = await ContentTestKit.FetchAsync(cache, raw.BaseAddress + "AssetBundle_v1.1/iOS/filler");

        Assert.Null(download.Bundle);
        Assert.Contains("disk full (ENOSPC)", download.Error);
        // A full disk and a folder without write access call for different action from the player,
        // so the two texts must not be mixed up.
        Assert.DoesNotContain("not writable", download.Error);
        Assert.Empty(ContentTestKit.FilesIn(folder));
    }

    /// <summary>
    /// Damage to the part of the file that is read on opening: the fetch itself has to fail, and
    /// the bad copy must not stay in the cache.
    /// </summary>
    [Fact]
    public async Task ADamagedIndexOfACachedBundleIsReportedAtOpenAndTheBundleIsFetchedAgain()
    {
        string address = server.Address("iOS", "profile");
        using (var cache = new DownloadCache(CacheFolder))
        using (var d = await ContentTestKit.FetchAsync(cache, address)) Assert.Null(d.Error);

        // Single throws unless there is exactly one file, so a leftover beside the bundle would
        // fail the test here.
        string stored = Directory.GetFiles(CacheFolder).Single();
        byte[] bytes = File.ReadAllBytes(stored);
        // The end record's count of entries: the index no longer adds up.
        bytes[bytes.Length - BundleFormat.TrailerLength - 12] ^= 0x40;
        File.WriteAllBytes(stored, bytes);

        // A new cache over the same folder has to open the file from disk, as the next run of the
        // game would.
        using var next = new DownloadCache(CacheFolder);
        using (var broken = await ContentTestKit.FetchAsync(next, address))
        {
            Assert.Null(broken.Bundle);
            // The fault is on this computer's disk, not on the way from the server, and the text says so.
            Assert.Contains($"the cached copy on this computer, {stored}, is damaged", broken.Error);
            // A cached copy opens without hashing every image, so the reason is the index that does not add up.
            Assert.Matches(@"is damaged \([^)]+\)", broken.Error);
        }
        // The failed open has taken the bundle out of the cache, which is what lets the next fetch
        // go to the server.
        Assert.False(next.IsCached(address, 0));
        using var again = await ContentTestKit.FetchAsync(next, address);
        Assert.Null(again.Error);
        Assert.False(again.FromCache);
        Assert.Equal(File.ReadAllBytes(server.BundleFile("iOS", "profile")), File.ReadAllBytes(stored));
    }

    /// <summary>
    /// Damage inside an image's own bytes is not seen on opening, so it has to be caught later,
    /// when that image is read.
    /// </summary>
    [Fact]
    public async Task ADamagedImageInACachedBundleIsCaughtWhenItLoadsAndTakesTheBundleOutOfTheCache()
    {
        string address = server.Address("iOS", "profile");
        string name;
        long at;
        using (var cache = new DownloadCache(CacheFolder))
        using (var d = await ContentTestKit.FetchAsync(cache, address))
        {
            // Sorting by ordinal value makes the choice of image the same on every run. The name
            // and offset are kept because the bundle is closed before its file is changed.
            name = d.Bundle!.Names.Order(StringComparer.Ordinal).First();
            at = d.Bundle.Describe(name)!.Offset;
        }
        string stored = Directory.GetFiles(CacheFolder).Single();
        byte[] bytes = File.ReadAllBytes(stored);
        // Flips one bit 100 bytes into the image. The image has to be longer than that, or the
        // change would land outside it. The index is untouched, so the bundle still opens.
        bytes[at + 100] ^= 0x01;
        File.WriteAllBytes(stored, bytes);

        // A start does not read the whole file again: the bundle opens, and the image is refused when it loads.
        using var next = new DownloadCache(CacheFolder);
        using (var opened = await ContentTestKit.FetchAsync(next, address))
        {
            Assert.Null(opened.Error);
            Assert.True(opened.FromCache);
            // A damaged image comes back as null, not as an exception, and this read is also what
            // removes the bundle from the cache.
            Assert.Null(opened.Bundle!.LoadImageBytes(name));
        }
        Assert.False(next.IsCached(address, 0));
        using var again = await ContentTestKit.FetchAsync(next, address);
        Assert.Null(again.Error);
        Assert.False(again.FromCache);
        Assert.NotNull(again.Bundle!.LoadImageBytes(name));
    }

    /// <summary>
    /// A cached bundle needs no waiting: the download object is already complete when Fetch
    /// returns.
    /// </summary>
    [Fact]
    public async Task ACachedBundleOpensWithinTheFetchCallAndCountsNoBytesAsDownloaded()
    {
        string address = server.Address("Android", "mainphoto");
        using var cache = new DownloadCache(CacheFolder);
        using (var first = await ContentTestKit.FetchAsync(cache, address)) Assert.True(first.BytesDone > 0);
        // Calls Fetch directly, because FetchAsync polls and would hide a result that came late.
        using var cached = cache.Fetch(address, 0);
        Assert.True(cached.IsDone);
        Assert.Null(cached.Error);
        Assert.True(cached.FromCache);
        // BytesDone counts what came over the network, so it is 0 here while Progress is already
        // 1. Progress therefore cannot be worked out from the byte counts for a cached bundle.
        Assert.Equal(0, cached.BytesDone);
        Assert.Equal(1f, cached.Progress);
    }

    /// <summary>
    /// Disposing a running download is how a caller gives it up; it must stop and leave neither a
    /// bundle nor a partial file.
    /// </summary>
    [Fact]
    public async Task ReleasingAnUnfinishedDownloadCancelsItAndStoresNothing()
    {
        byte[] good = File.ReadAllBytes(server.BundleFile("iOS", "circle"));
        using var raw = new RawHttpServer(async (s, t) =>
        {
            // Announces the full length but sends 64 bytes, so the download has begun and cannot
            // finish by itself.
            await RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Length: {good.Length}\n", good[..64], t);
            await Task.Delay(Timeout.Infinite, t);
        });
        using var cache = new DownloadCache(CacheFolder);
        var download = cache.Fetch(raw.BaseAddress + "AssetBundle_v1.1/iOS/circle", 0);
        // The total comes from the reply's head, so the check below has to wait until the reply
        // has started to arrive.
        await ContentTestKit.FirstBytes(download);
        Assert.Equal(good.Length, download.BytesTotal);
        Assert.False(download.IsDone);

        download.Dispose();
        // Disposal requests the cancel, and the download ends a little later. IsDone and Bundle
        // can still be read on a disposed download.
        await ContentTestKit.Finish(download, timeoutMs: 5000);

        Assert.True(download.IsDone);
        Assert.Null(download.Bundle);
        Assert.Empty(ContentTestKit.FilesIn(CacheFolder));
    }

    /// <summary>
    /// A download that was running when the cache was cleared must not put its bundle back
    /// afterwards, even though all its bytes arrive.
    /// </summary>
    [Fact]
    public async Task AClearDuringADownloadKeepsThatDownloadOutOfTheCache()
    {
        byte[] good = File.ReadAllBytes(server.BundleFile("iOS", "circle"));
        // Holds back the rest of the body until the test has cleared the cache, which fixes the
        // order without relying on timing.
        var release = new TaskCompletionSource();
        using var raw = new RawHttpServer(async (s, t) =>
        {
            await RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Length: {good.Length}\n", good[..64], t);
            // Waiting with the token lets the script end when the server is disposed, even if the
            // test fails before releasing it.
            await release.Task.WaitAsync(t);
            await s.WriteAsync(good.AsMemory(64), t);
        });
        using var cache = new DownloadCache(CacheFolder);
        string address = raw.BaseAddress + "AssetBundle_v1.1/iOS/circle";
        var download = cache.Fetch(address, 0);
        await ContentTestKit.FirstBytes(download);

        // Must come before the release; the other way round the download could finish first and
        // the clear would have nothing in flight to deal with.
        cache.Clear();
        release.SetResult();
        await ContentTestKit.Finish(download, timeoutMs: 10000);

        Assert.Contains("cache cleared", download.Error);
        Assert.False(cache.IsCached(address, 0));
        download.Dispose();
    }

    /// <summary>
    /// Two callers who want the same bundle share one transfer, even when one asks through the
    /// Android address and the other through the iOS one.
    /// </summary>
    [Fact]
    public async Task TwoFetchesOfOneBundleAtOnceDownloadItOnce()
    {
        byte[] good = File.ReadAllBytes(server.BundleFile("iOS", "circle"));
        // The answer waits until both fetches have been made, so the second one finds the first in flight.
        var bothAsked = new TaskCompletionSource();
        using var raw = new RawHttpServer(async (s, t) =>
        {
            await bothAsked.Task.WaitAsync(t);
            await RawHttpServer.Send(s, $"HTTP/1.1 200 OK\nContent-Length: {good.Length}\n", good, t);
        });
        using var cache = new DownloadCache(CacheFolder);
        var a = cache.Fetch(raw.BaseAddress + "AssetBundle_v1.1/Android/circle", 0);
        var b = cache.Fetch(raw.BaseAddress + "AssetBundle_v1.1/iOS/circle", 0);
        bothAsked.SetResult();
        await ContentTestKit.Finish(a, timeoutMs: 10000);
        await ContentTestKit.Finish(b, timeoutMs: 10000);

        Assert.Null(a.Error);
        Assert.Null(b.Error);
        // The server counts connections, so 1 shows that the second fetch did not open its own.
        Assert.Equal(1, raw.Connections);
        // Exactly one of the two reports a cached copy: the fetch that downloaded says false and
        // the one that waited for it says true. Which is which is left open.
        Assert.NotEqual(a.FromCache, b.FromCache);
        a.Dispose();
        b.Dispose();
    }

    /// <summary>
    /// The other bundles are small, so this one tests the receive loop with a body that cannot
    /// arrive in one piece.
    /// </summary>
    [Fact]
    public async Task ABundleOfManyChunksArrivesWholeAndByteForByte()
    {
        // Large enough to cross many receive chunks and the periodic flush while it arrives.
        string images = temp.Sub("big-images");
        Directory.CreateDirectory(images);
        var random = new Random(5);
        for (int i = 0; i < 9; i++)
        {
            // The sizes rise from 2,300,000 to 2,308,104 bytes, about 20.7 MB in all. The uneven
            // step of 1,013 keeps the images from starting at regular intervals in the file.
            var bytes = new byte[2_300_000 + i * 1013];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(images, $"big_{i}.jpg"), bytes);
        }
        // Written into the folder the running server already serves, so it can be fetched by
        // address like the others.
        string file = server.BundleFile("iOS", "big");
        Porami.Engine.Content.BundleWriter.Write(images, file);

        using var cache = new DownloadCache(CacheFolder);
        using var download = await ContentTestKit.FetchAsync(cache, server.Address("iOS", "big"));

        Assert.Null(download.Error);
        // Comparing the whole file would show a lost, repeated or misplaced chunk anywhere,
        // including between the images.
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Directory.GetFiles(CacheFolder).Single()));
        Assert.Equal(File.ReadAllBytes(Path.Combine(images, "big_8.jpg")), download.Bundle!.LoadImageBytes("big_8"));
    }
}
