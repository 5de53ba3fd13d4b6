using System.Runtime.CompilerServices;
using Porami.Game.Boot;
using Porami.Game.Common;
using Porami.ContentServer;
using Porami.Engine.Audio;
using Porami.Engine.Hosting;
using Porami.Engine.Platform;

namespace Porami.Tests;

/// <summary>
/// The whole game in the headless host: the generated content (built once per checkout), the content
/// server on loopback (one per test process), and a fresh data folder per fixture.
/// </summary>
public sealed class GameFixture : IDisposable
{
    static readonly object BuildGate = new();
    static bool built;
    static ContentServerHost? server;
    static string? serverBase;

    public static string InstallDir => Path.Combine(Repo.BuildDir, "install");
    public static string ContentDir => Path.Combine(Repo.BuildDir, "content");

    public GameFixture(PlatformKind platform = PlatformKind.Linux, int? seed = 1, string? contentBaseUrl = null, string? dataDir = null, bool loadAppStart = true,
        string? installDir = null, TimeSpan? stallTimeout = null)
    {
        EnsureContent();
        Dir = dataDir ?? Path.Combine(Path.GetTempPath(), "porami-game-" + Guid.NewGuid().ToString("N"));
        Running = GameBoot.Create(new GameOptions
        {
            DataDir = Dir,
            InstallDir = installDir ?? InstallDir,
            Platform = platform,
            Seed = seed,
            ContentBaseUrl = contentBaseUrl ?? ServerBase(),
            AnalyticsEndpoint = (contentBaseUrl ?? ServerBase()).TrimEnd('/'),
            LaunchBrowser = false,
            StallTimeout = stallTimeout ?? TimeSpan.FromSeconds(5),
        });
        Engine.Audio.Output = new SilentAudioOutput(Engine.Time);
        Host = new HeadlessHost(Engine);
        // Until the cache's start-up sweep (on the thread pool) is done, every bundle fetch waits for it frame by
        // frame, and a wait of so many frames would then depend on how soon a loaded machine runs the sweep.
        try { WaitForCache("the download cache's start-up sweep"); }
        catch { Running.Dispose(); throw; }
        if (loadAppStart) Engine.LoadSceneNow(ConstValue.APP_START);
    }

    public string Dir { get; }
    public GameBoot.Running Running { get; }
    public EngineRuntime Engine => Running.Engine;
    public HeadlessHost Host { get; }

    /// <summary>Runs frames until the scene is active; fails the test naming the scene it is still in.</summary>
    public void RunUntilScene(string scene, int maxFrames = 3000) => Host.RunUntilScene(scene, maxFrames);

    /// <summary>
    /// Runs frames until the condition holds, within the given game time, letting the downloads and reads
    /// the game waits for on other threads finish between frames (game time stands still meanwhile). Fails
    /// the test with the condition when it does not hold in time; true otherwise.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, double seconds = 60, [CallerArgumentExpression(nameof(condition))] string waitingFor = "")
    {
        WaitForCache(waitingFor);
        return Host.RunUntil(condition, (int)Math.Ceiling(seconds / Host.FrameTime), waitingFor);
    }

    /// <summary>
    /// Waits for the download cache's start-up sweep, which runs on its own thread; until it is done the
    /// pre-download waits frame by frame. Fails the test naming what the caller was waiting for.
    /// </summary>
    public void WaitForCache(string waitingFor = "the download cache")
    {
        // The fixture's game starts its cache at once, so this only waits for that start.
        if (!Running.Cache.Start().Wait(TimeSpan.FromSeconds(60)))
            throw new Xunit.Sdk.XunitException($"the download cache was not ready within 60 s, waiting for {waitingFor}");
    }

    /// <summary>Waits until every bundle handed to the game has been written back into the cache folder, for
    /// tests that read the folder's files; fails naming what it waited for.</summary>
    public void LetBundlesBeStored()
        => Assert.True(Running.Cache.WhenStored().Wait(TimeSpan.FromSeconds(30)), "the downloaded bundles did not reach the cache");

    /// <summary>Lets a scene change's fade run to its end (at most its two halves of frames).</summary>
    public void LetFadeFinish()
        => Host.RunUntil(() => FadeManager.Instance(Engine) is not { isFading: true }, 120, "the fade to finish");

    /// <summary>Runs the game from AppStart to the title and through the pre-download into the selection.</summary>
    public void PlayToSelection()
    {
        RunUntilScene(ConstValue.TITLE);
        LetFadeFinish();
        Host.Press("GameStart");
        RunUntilScene(ConstValue.GAME_INFO_STANDBY);
        RunUntilReal(() => Engine.FindObjectsOfType<Porami.Engine.UI.Text>().Any(t => t.Value == Engine.Texts().TapToGoOn), 60, "the downloads to finish");
        Host.RunFrames(2);
        Host.Tap(new System.Numerics.Vector2(Engine.ScreenWidth / 2f, Engine.ScreenHeight / 2f));
        RunUntilScene(ConstValue.PHOTO_SELECT_CIRCLE);
    }

    public void Dispose()
    {
        Running.Dispose();
        Porami.Engine.Core.Log.DetachFile();
        try { Directory.Delete(Dir, true); } catch { }
    }

    /// <summary>Builds the seed database, artwork and bundles once (the builder skips what is up to date).</summary>
    public static void EnsureContent()
    {
        lock (BuildGate)
        {
            if (built) return;
            // One lock per checkout: test runs of other checkouts on the machine build their own folders.
            Directory.CreateDirectory(Repo.BuildDir);
            using var fileLock = AcquireFileLock(Path.Combine(Repo.BuildDir, ".content-build.lock"));
            int rc = Porami.ContentBuilder.Program.Main(new[] { "--out", Repo.BuildDir, "--data", Repo.DataDb });
            if (rc != 0) throw new InvalidOperationException($"content builder failed with exit code {rc}");
            built = true;
        }
    }

    public static string ServerBase()
    {
        lock (BuildGate)
        {
            if (serverBase != null) return serverBase;
            server = new ContentServerHost();
            var log = Path.Combine(Path.GetTempPath(), "porami-test-analytics-" + Environment.ProcessId + ".log");
            serverBase = server.StartAsync(ContentDir, log).GetAwaiter().GetResult();
            return serverBase;
        }
    }

    internal static FileStream AcquireFileLock(string path)
    {
        for (int i = 0; ; i++)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (i < 1200) { Thread.Sleep(250); }
        }
    }
}
