/*
 * Measures the cost of one title scene frame in a game booted without a window, with its content
 * server in the same process. Setup starts the server, boots the game and plays on until the title
 * has settled. Each Frame call then advances that same game by one frame, so state carries over
 * between iterations until Cleanup takes everything down.
 */
using BenchmarkDotNet.Attributes;
using Porami.Game.Boot;
using Porami.Game.Common;
using Porami.ContentServer;
using Porami.Engine.Hosting;

namespace Porami.Bench.Micro;

/// <summary>What one frame of the title scene costs the engine itself: update and draw list, no window.</summary>
public class HeadlessFrame
{
    ContentServerHost server = null!;
    GameBoot.Running game = null!;
    HeadlessHost host = null!;
    string data = "";

    [GlobalSetup]
    public void Setup()
    {
        string repo = BenchPaths.Repo();
        string install = Path.Combine(repo, "build", "install");
        // Stops early with a usable message when the generated content is missing.
        if (!File.Exists(Path.Combine(install, "data", "photo.db")))
            throw new InvalidOperationException("build/install is missing (run ./play or ./test once to generate the content)");
        data = Path.Combine(Path.GetTempPath(), "porami-bench-title-" + Environment.ProcessId);
        server = new ContentServerHost();
        // The server must be up first, because the game's options need its address.
        string url = server.StartAsync(Path.Combine(repo, "build", "content"), Path.Combine(data, "analytics.log")).GetAwaiter().GetResult();
        Log.EchoToConsole = false;
        game = GameBoot.Create(new GameOptions { DataDir = data, InstallDir = install, ContentBaseUrl = url, AnalyticsEndpoint = url.TrimEnd('/'), LaunchBrowser = false });
        host = new HeadlessHost(game.Engine);
        game.Engine.LoadSceneNow(ConstValue.APP_START);
        host.RunUntilScene(ConstValue.TITLE);
        host.RunFrames(60); // past the fade, glyphs rasterised
        Console.WriteLine($"// title: {host.LastFrame!.Quads.Count} draw quads per frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The game goes before the server it talks to, and the data folder last, since the
        // analytics log is in it.
        game.Dispose();
        server.StopAsync().GetAwaiter().GetResult();
        Log.EchoToConsole = true;
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>One frame of the title (goal: under 1 ms).</summary>
    [Benchmark(Description = "title frame, headless")]
    public int Frame()
    {
        host.RunFrame();
        return host.LastFrame!.Quads.Count;
    }
}
