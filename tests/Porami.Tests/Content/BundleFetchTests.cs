/*
 * Drives bundle fetching from inside a running scene and checks what reaches the caller on
 * success, on a server error and from the cache alone. Each test gets its own loopback content
 * server and temporary folder. Begin registers a scene holding a Fetcher, whose Start launches the
 * BundleFetch routine; RunUntilDone then pumps frames until that routine ends, after which the
 * test reads the fields its callbacks filled. The remaining tests check how platform, base address
 * and bundle name turn into a download address.
 */
using Porami.Game.Common;
using Porami.Engine.Content;
using Porami.Engine.Platform;

namespace Porami.Tests.Content;

public sealed class BundleFetchTests : IAsyncLifetime
{
    readonly TempFolder temp = new();
    ContentServerFixture server = null!;

    public async Task InitializeAsync() => server = await ContentServerFixture.StartAsync();

    public async Task DisposeAsync()
    {
        // The server goes down before the temporary folder is deleted.
        await server.DisposeAsync();
        temp.Dispose();
    }

    /// <summary>A scene component that runs one fetch when its scene starts, as the game's scenes do.</summary>
    sealed class Fetcher : Component
    {
        public DownloadCache Cache = null!;
        public string BundleURL = "";
        public int version = 0;
        public string[] Wanted = [];
        public readonly Dictionary<string, Sprite?> Loaded = [];
        public Bundle? Seen;
        /// <summary>
        /// Stays null until the routine has a download to hand over, which lets a test see that the
        /// fetch is still waiting for the cache.
        /// </summary>
        public BundleDownload? Download;
        public string? ErrorSeen;
        public bool NoBundle;
        public Routine? Routine;

        protected override void Start()
        {
            Routine = StartRoutine(BundleFetch.Run(Cache, BundleURL, version,
                bundle =>
                {
                    Seen = bundle;
                    // Sprites are loaded inside the callback because the routine unloads the
                    // bundle afterwards. A name the bundle lacks is stored as null, not left out,
                    // so the dictionary shows that it was asked for.
                    foreach (string name in Wanted) Loaded[name] = bundle.LoadSprite(name);
                },
                () => NoBundle = true,
                error => ErrorSeen = error,
                download => Download = download), "SettingPhotoFromAB");
        }
    }

    /// <summary>
    /// The cache, address and names are set before the scene loads, because Start reads them when
    /// the scene begins.
    /// </summary>
    static Fetcher Begin(EngineFixture f, DownloadCache cache, string address, params string[] wanted)
    {
        var fetcher = new Fetcher { Cache = cache, BundleURL = address, Wanted = wanted };
        f.Engine.Scenes.Register("S", e => e.CreateNode("fetcher").AddComponent(fetcher));
        f.Engine.LoadSceneNow("S");
        return fetcher;
    }

    /// <summary>
    /// A routine that is still null counts as not done, so this also waits for Start to run.
    /// </summary>
    static void RunUntilDone(EngineFixture f, Fetcher fetcher) =>
        f.Host.RunUntil(() => fetcher.Routine is { IsDone: true }, waitingFor: "the fetch routine to end");

    [Fact]
    public void AFetchStartedBeforeTheCacheIsReadyWaitsFrameByFrameThenLoadsAndUnloads()
    {
        using var f = new EngineFixture();
        // With StartImmediately off the cache stays unready until Start is called below, which
        // holds the fetch in its waiting state.
        using var cache = new DownloadCache(temp.Sub("cache"), new DownloadCacheOptions { StartImmediately = false });
        var names = server.Images["mainphoto"].Keys.ToArray();
        var fetcher = Begin(f, cache, server.Address("iOS", "mainphoto"), [names[0], names[1], "absent"]);

        // Ten frames pass with the cache unready: the routine must neither fail nor ask for a
        // download.
        f.Host.RunFrames(10);
        Assert.Null(fetcher.Download);
        Assert.False(fetcher.Routine!.IsDone);

        f.Host.RunUntilDone(cache.Start());
        RunUntilDone(f, fetcher);

        Assert.Equal(RoutineState.Completed, fetcher.Routine.State);
        Assert.NotNull(fetcher.Loaded[names[0]]);
        Assert.NotNull(fetcher.Loaded[names[1]]);
        Assert.Null(fetcher.Loaded["absent"]);
        // The bundle is gone once the routine completes, yet the textures of sprites taken from it
        // must stay usable.
        Assert.True(fetcher.Seen!.IsUnloaded);
        Assert.False(fetcher.Loaded[names[0]]!.Texture.IsReleased);
        Assert.Null(fetcher.ErrorSeen);
        Assert.False(fetcher.NoBundle);
    }

    [Fact]
    public async Task ADownloadErrorEndsTheRoutineWithItsTextAndTouchesNothing()
    {
        using var log = new LogCapture();
        using var f = new EngineFixture();
        using var cache = new DownloadCache(temp.Sub("cache"));
        // The cache is ready before the scene starts, so the failure can come only from the
        // download.
        await cache.Start();
        var fetcher = Begin(f, cache, server.Address("iOS", "no-such-bundle"), "x");
        RunUntilDone(f, fetcher);

        // The cache's line names the address and the error; the routine's end is one line more, with no stack.
        Assert.Contains(log.Lines, l => l.Contains("no-such-bundle") && l.Contains("HTTP 404"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("ended by an error") || l.Contains("   at "));
        Assert.Equal(RoutineState.Failed, fetcher.Routine!.State);
        var error = Assert.IsType<BundleFetchException>(fetcher.Routine.Error);
        Assert.Contains("HTTP 404", error.Message);
        // The error callback and the routine's own exception must carry the same text.
        Assert.Equal(error.Message, fetcher.ErrorSeen);
        Assert.Null(fetcher.Seen);
        Assert.Empty(fetcher.Loaded);
    }

    [Fact]
    public async Task WhatThePreDownloadStoresOnADesktopTheScenesFindUnderTheirOwnAddresses()
    {
        using var cache = new DownloadCache(temp.Sub("cache"));
        await cache.Start();
        foreach (string bundle in BundleAddress.All)
        {
            // On Linux the pre-download asks for the Android folder while scenes ask for the iOS
            // one, so the two addresses differ for the same bundle.
            string address = BundleAddress.ForPreDownload(server.BaseAddress, PlatformKind.Linux, bundle);
            Assert.Contains("/Android/", address);
            using var d = await ContentTestKit.FetchAsync(cache, address);
            Assert.Null(d.Error);
        }
        // With the server stopped, the scene's fetch can succeed only from what the cache already
        // stores.
        await server.StopAsync();

        using var f = new EngineFixture();
        string sceneAddress = BundleAddress.ForScene(server.BaseAddress, PlatformKind.Linux, BundleAddress.MainPhoto);
        Assert.Contains("/iOS/", sceneAddress);
        // Version 0 matches the Fetcher's default, so this checks the same entry the scene will
        // request.
        Assert.True(cache.IsCached(sceneAddress, 0));
        string name = server.Images["mainphoto"].Keys.First();
        var fetcher = Begin(f, cache, sceneAddress, name);
        RunUntilDone(f, fetcher);
        Assert.Equal(RoutineState.Completed, fetcher.Routine!.State);
        Assert.NotNull(fetcher.Loaded[name]);
    }

    [Theory]
    [InlineData(PlatformKind.Android, "Android", "Android")]
    [InlineData(PlatformKind.IPhone, "iOS", "iOS")]
    [InlineData(PlatformKind.Linux, "iOS", "Android")]
    [InlineData(PlatformKind.Windows, "iOS", "Android")]
    [InlineData(PlatformKind.MacOS, "iOS", "Android")]
    public void PlatformFoldersFollowTheCallersRules(PlatformKind platform, string scene, string preDownload)
    {
        Assert.Equal(scene, BundleAddress.SceneFolder(platform));
        Assert.Equal(preDownload, BundleAddress.PreDownloadFolder(platform));
    }

    /// <summary>
    /// A base address with or without its closing slash must give the same result, with one slash
    /// at the join, and a path within the base such as /game/ is kept.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:41234/", "http://127.0.0.1:41234/AssetBundle_v1.1/iOS/mainphoto")]
    [InlineData("http://127.0.0.1:41234", "http://127.0.0.1:41234/AssetBundle_v1.1/iOS/mainphoto")]
    [InlineData("https://cdn.example/game/", "https://cdn.example/game/AssetBundle_v1.1/iOS/mainphoto")]
    public void AddressesAreBasePlusTheBundlePath(string baseUrl, string expected) =>
        Assert.Equal(expected, BundleAddress.For(baseUrl, "iOS", "mainphoto"));
}
