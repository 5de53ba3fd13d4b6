using Porami.ContentServer;
using Porami.Engine.Platform;

namespace Porami;

/// <summary>
/// ./play --stats: the embedded content server alone, over the player's own hit log, with its statistics page
/// opened in the system browser. It serves on this machine only, until Ctrl+C.
/// </summary>
static class StatsMode
{
    public static async Task<int> RunAsync(string contentRoot, string analyticsLog, string configFolder)
    {
        await using var server = new ContentServerHost();
        string address;
        try
        {
            // The key from the environment is for a studio's standalone server; this one answers loopback only.
            address = await server.StartAsync(contentRoot, analyticsLog);
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"porami: the content server could not start over {analyticsLog}: {ex.Message}");
            return 1;
        }
        string page = address + "stats";
        Console.WriteLine($"statistics: {page}");
        Console.WriteLine($"(hits from {analyticsLog}; Ctrl+C stops)");
        if (!new Device(Device.CurrentOs, configFolder).OpenUrl(page))
            Console.WriteLine("porami: no browser could be started; open the address above by hand");

        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        server.Stopping.Register(() => stop.TrySetResult());
        await stop.Task;
        return 0;
    }
}
