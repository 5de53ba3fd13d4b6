/*
 * Plays two headless games through an nginx front that shares their analytics hits out between two
 * content servers, then checks that the common PostgreSQL database and both servers' statistics
 * pages count every hit once. PlayAsync makes the traffic and the test does the rest, in an order
 * that matters: the servers start first because nginx's configuration needs their addresses, and
 * each server must drain its hits into the database before anything is counted. The expected
 * number comes from the servers' raw logs.
 */
using System.Diagnostics;
using System.Globalization;
using OpenQA.Selenium;
using Porami.ContentServer;
using Porami.ContentServer.Stats;
using Porami.Engine.Platform;
using Porami.Game.Common;
using Porami.Tests.Content;

namespace Porami.Tests.Stats;

/// <summary>
/// A studio's set-up: two content servers behind nginx (round robin) writing one PostgreSQL store, fed by whole
/// plays of the headless game, and the page read in a real browser on either server.
/// </summary>
[Collection("Serial")]
public sealed class SharedStoreBrowserTests(PostgresServer postgres) : IClassFixture<PostgresServer>
{
    static async Task PlayAsync(string contentBase, PlatformKind platform, int seed)
    {
        using var g = new GameFixture(platform, seed, contentBaseUrl: contentBase);
        g.RunUntilScene(ConstValue.TITLE);
        new PlayBot(g, _ => TurnPlan.Hit, 1).PlayOneGame();
        var sender = g.Running.Sender;
        await new SenderProbe(sender).AllSettledAsync();
        // The later checks take their expected number from the servers' logs, where a hit lost on
        // the way would be missing too, so a loss has to be caught here.
        Assert.Equal(0, sender.Failed + sender.Dropped);
    }

    [PostgresFact]
    public async Task RealPlaysThroughNginxToTwoServersShowEveryHitOnceOnEitherPage()
    {
        Assert.True(File.Exists(NginxTests.Nginx), "nginx is needed (./test installs nginx-light)");
        GameFixture.EnsureContent();
        string database = postgres.NewDatabase();
        using var temp = new TempFolder();
        var servers = new List<ContentServerHost>();
        var addresses = new List<string>();
        foreach (string name in new[] { "a", "b" })
        {
            var host = new ContentServerHost();
            servers.Add(host);
            addresses.Add(await host.StartAsync(new ContentServerOptions
            {
                Root = GameFixture.ContentDir,
                AnalyticsLog = temp.Sub(name + "/analytics.log"),
                Stats = new StatsOptions { Connection = postgres.ConnectionString(database), Password = postgres.Password, ServerName = name },
            }));
        }
        int port = LoopbackPort.Free();
        string t = temp.Path, conf = temp.Sub("nginx.conf");
        // With two dollar signs only doubled braces interpolate, so nginx's own single braces stay
        // as text. Authority leaves just the host and port of each address, which is what an
        // upstream line takes.
        File.WriteAllText(conf, NginxServer.Config(t, 256, $$"""
            upstream porami { {{string.Join(" ", addresses.Select(a => "server " + new Uri(a).Authority + ";"))}} }
            server {
                listen 127.0.0.1:{{port}};
                location / { proxy_pass http://porami; proxy_http_version 1.1; proxy_set_header Connection ""; }
            }
            """));
        using var nginx = Process.Start(new ProcessStartInfo(NginxTests.Nginx, ["-p", t, "-c", conf, "-e", t + "/error.log"])
            { RedirectStandardError = true, RedirectStandardOutput = true })!;
        try
        {
            await NginxServer.WaitForPort(port, nginx, t);
            string front = $"http://127.0.0.1:{port}/";
            await PlayAsync(front, PlatformKind.Android, 51);
            await PlayAsync(front, PlatformKind.Linux, 52);
            foreach (var host in servers) Assert.True(await host.Stats!.DrainAsync(TimeSpan.FromSeconds(30)), host.Stats.State);

            long[] logged = [.. new[] { "a", "b" }.Select(n => AnalyticsLogFiles.ReadLines(temp.Sub(n + "/analytics.log")).LongCount())];
            Assert.All(logged, n => Assert.True(n > 0, "round robin left a server without hits"));
            // The same position can occur in both servers' logs, so only the pair of source and
            // position tells two hits apart.
            Assert.Equal(logged.Sum(), postgres.Scalar(database, "SELECT count(DISTINCT (source, position)) FROM hits"));

            // Taken after the plays: if midnight UTC passed in between, their hits lie on the day
            // before, so the range below starts yesterday.
            var today = DateOnly.FromDateTime(DateTime.UtcNow);
            using var chromium = new HeadlessChromium(1280, 900);
            var web = chromium.WebDriver;
            foreach (string address in addresses)
            {
                web.Navigate().GoToUrl($"{address}stats?from={today.AddDays(-1):yyyy-MM-dd}&to={today:yyyy-MM-dd}");
                // Parses what stands before the first space, so a text like "1,234 (5%)" gives
                // 1234.
                long Stat(string name) => long.Parse(web.FindElement(By.CssSelector($"[data-stat='{name}']")).Text.Split(' ')[0], NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
                Assert.Equal(logged.Sum(), Stat("views"));
                Assert.Equal(2, Stat("devices"));
                // Each play's hits were split between the servers; the funnel still sees two whole plays.
                string picked = web.FindElement(By.CssSelector("svg[data-chart='funnel'] g[data-key='Pick'] text.value")).Text;
                Assert.StartsWith("2 (", picked);
            }
            chromium.Screenshot("stats-page-shared-store.png");
        }
        finally
        {
            // Disposing the Process object frees its handle but leaves nginx running, so it is
            // killed here, also after a failed assertion, and before the servers it forwards to go
            // away.
            if (!nginx.HasExited) { nginx.Kill(); await nginx.WaitForExitAsync(); }
            foreach (var host in servers) await host.DisposeAsync();
        }
    }
}
