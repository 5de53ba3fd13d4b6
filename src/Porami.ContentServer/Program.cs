namespace Porami.ContentServer;

/// <summary>Standalone content server: dotnet run --project src/Porami.ContentServer -- --root DIR --urls URL --analytics-log FILE</summary>
static class Program
{
    static async Task<int> Main(string[] args)
    {
        ServerCommandLine cmd;
        try { cmd = ServerCommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Porami.ContentServer: {e.Message}\n{ServerCommandLine.Usage}");
            return 2;
        }
        if (cmd.Help) { Console.WriteLine(ServerCommandLine.Usage); return 0; }
        string root = cmd.Root, logFile = cmd.AnalyticsLog;
        var stats = cmd.Stats;
        if (stats.RebuildOnly) return stats.Rebuild(logFile);
        if (!Directory.Exists(root))
        {
            Console.Error.WriteLine($"no such folder: {root} (build the content first, or pass --root)");
            return 1;
        }
        await using var host = new ContentServerHost();
        string address;
        try
        {
            address = await host.StartAsync(new ContentServerOptions
            {
                Root = root,
                AnalyticsLog = logFile,
                Urls = cmd.Urls,
                Quiet = false,
                LogLimits = stats.LogLimits,
                Stats = stats.Options,
            });
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            // A port in use, an address that is not this machine's, a log that cannot be written: one line says which.
            Console.Error.WriteLine($"Porami.ContentServer: {e.Message}");
            return 1;
        }
        Console.WriteLine($"serving {Path.GetFullPath(root)} on {address} (analytics: {Path.GetFullPath(logFile)}); Ctrl+C stops");
        Console.WriteLine($"statistics: {address}stats ({(string.IsNullOrEmpty(stats.Options.Key) ? "this machine only" : "requests carrying the key")})");

        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        // The host turns SIGTERM into an orderly stop; follow it rather than wait for a Ctrl+C that never comes.
        host.Stopping.Register(() => stop.TrySetResult());
        await stop.Task;
        await host.StopAsync();
        return 0;
    }
}
