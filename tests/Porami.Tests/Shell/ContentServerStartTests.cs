using Porami.Game.Boot;
using Porami.Game.Common;
using Porami.Engine.Audio;
using Porami.Engine.Hosting;
using Porami.Game.Content;

namespace Porami.Tests.Shell;

/// <summary>
/// The embedded content server starts while the window opens: until it answers, the download cache is not
/// ready (so a fetch waits frame by frame instead of meeting a closed port) and screen reports wait in their queue.
/// </summary>
[Collection("Serial")]
public class ContentServerStartTests
{
    [Fact]
    public void Until_the_server_is_up_fetches_wait_and_then_go_through()
    {
        GameFixture.EnsureContent();
        var serverUp = new TaskCompletionSource();
        string dir = Path.Combine(Path.GetTempPath(), "porami-serverstart-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = GameBoot.Create(new GameOptions
            {
                DataDir = dir,
                InstallDir = GameFixture.InstallDir,
                ContentBaseUrl = GameFixture.ServerBase(),
                AnalyticsEndpoint = "",
                LaunchBrowser = false,
                ContentServerReady = serverUp.Task,
            });
            game.Engine.Audio.Output = new SilentAudioOutput(game.Engine.Time);
            var host = new HeadlessHost(game.Engine);
            game.Engine.LoadSceneNow(ConstValue.GAME_INFO_STANDBY);
            var standby = game.Engine.FindObjectOfType<GameInfoStandby>()!;
            // Between frames whatever the scene waits on is let finish, so a fetch that went out now would land
            // within these frames.
            for (int i = 0; i < 30; i++)
            {
                host.SettleOutsideWork();
                host.RunFrame();
            }
            Assert.False(game.Cache.Ready);
            Assert.Equal(0, standby.loadedBundle);
            Assert.False(game.Engine.Dialogs.IsShowing);

            serverUp.SetResult();
            // The cache starts on the server's signal; with the same task in hand the test waits for that start.
            // The engine's frames run on this thread, one after another, so the test blocks rather than awaits.
#pragma warning disable xUnit1031
            Assert.True(game.Cache.Start().Wait(TimeSpan.FromSeconds(60)), "the download cache did not get ready once the server was up");
#pragma warning restore xUnit1031
            host.RunUntil(() => standby.isDLFinish, 3000, "the downloads to finish once the server was up");
            Assert.Equal(6, standby.loadedBundle);
        }
        finally
        {
            Porami.Engine.Core.Log.DetachFile();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
