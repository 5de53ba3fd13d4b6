/*
 * Runs a ContentServerHost whose content, hit log and statistics database share one scratch
 * folder. StartAsync is the only way in, because the private constructor starts nothing.
 * RestartAsync swaps in a new host over the same files, so BaseAddress and Writer must be read
 * again afterwards.
 */
using Porami.ContentServer;
using Porami.ContentServer.Stats;

namespace Porami.Tests.Stats;

/// <summary>A content server with the statistics store, over an empty content folder, in a scratch folder.</summary>
public sealed class StatsServer : IAsyncDisposable
{
    /// <summary>
    /// False when the caller passed its own folder, which then outlives this server and can be
    /// handed to another one.
    /// </summary>
    readonly bool ownsTemp;
    ContentServerHost host = new();

    StatsServer(TempFolder temp, bool ownsTemp)
    {
        Temp = temp;
        this.ownsTemp = ownsTemp;
    }

    public TempFolder Temp { get; }
    public string Root => Temp.Sub("content");
    public string AnalyticsLog => Temp.Sub("logs/analytics.log");
    public string Database => Temp.Sub("logs/analytics.db");
    public string BaseAddress { get; private set; } = "";
    public StatsWriter Writer => host.Stats!;
    public StatsOptions Options { get; private set; } = new();

    public static async Task<StatsServer> StartAsync(StatsOptions? options = null, TempFolder? reuse = null)
    {
        var server = new StatsServer(reuse ?? new TempFolder(), reuse == null);
        await server.StartHostAsync(options ?? new StatsOptions());
        return server;
    }

    async Task StartHostAsync(StatsOptions options)
    {
        Options = options;
        host = new ContentServerHost();
        BaseAddress = await host.StartAsync(new ContentServerOptions { Root = Root, AnalyticsLog = AnalyticsLog, Stats = options });
    }

    /// <summary>Stops and starts again over the same files (the port changes).</summary>
    public async Task RestartAsync(StatsOptions? options = null)
    {
        await host.StopAsync();
        // Null options keep the ones of the last start.
        await StartHostAsync(options ?? Options);
    }

    public Task StopAsync() => host.StopAsync();

    /// <summary>
    /// False when the writer has not drained within 30 seconds, or has drained but is not ready.
    /// </summary>
    public async Task<bool> WaitReadyAsync() => await Writer.DrainAsync(TimeSpan.FromSeconds(30)) && Writer.Ready;

    public string[] RawLines() => AnalyticsLogFiles.ReadLines(AnalyticsLog).ToArray();

    public async ValueTask DisposeAsync()
    {
        await host.StopAsync();
        if (ownsTemp) Temp.Dispose();
    }
}
