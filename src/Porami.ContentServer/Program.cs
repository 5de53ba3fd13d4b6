namespace Porami.ContentServer;

/// <summary>Standalone content server: dotnet run --project src/Porami.ContentServer -- --root DIR --urls URL --analytics-log FILE</summary>
static class Program
{
    const string Usage =
        "usage: Porami.ContentServer [--root DIR] [--urls URL[;URL...]] [--analytics-log FILE] [stats options]\n" +
        "  --root           folder to serve (default: build/content)\n" +
        "  --urls           addresses to listen on (default: http://127.0.0.1:8080)\n" +
        "  --analytics-log  file that receives one line per /collect hit (default: analytics.log in the current folder,\n                   kept outside the served folder so the hits are not served back)\n" +
        StatsCommandLine.Usage;

    static async Task<int> Main(string[] args)
    {
        string root = "build/content";
        string urls = "http://127.0.0.1:8080";
        string? logFile = null;
        var stats = new StatsCommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (arg)
            {
                case "--root": root = Next() ?? ""; break;
                case "--urls": urls = Next() ?? ""; break;
                case "--analytics-log": logFile = Next(); break;
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                case var _ when stats.TryTake(arg, Next, out string? problem):
                    if (problem != null) { Console.Error.WriteLine($"{problem}\n{Usage}"); return 2; }
                    break;
                default: Console.Error.WriteLine($"unknown argument: {arg}\n{Usage}"); return 2;
            }
            if (string.IsNullOrEmpty(root) || string.IsNullOrEmpty(urls) || (arg == "--analytics-log" && string.IsNullOrEmpty(logFile)))
            {
                Console.Error.WriteLine($"{arg} needs a value\n{Usage}");
                return 2;
            }
        }
        if (stats.RebuildOnly) return stats.Rebuild(logFile ?? "analytics.log");
        if (!Directory.Exists(root))
        {
            Console.Error.WriteLine($"no such folder: {root} (build the content first, or pass --root)");
            return 1;
        }
        logFile ??= "analytics.log";

        await using var host = new ContentServerHost();
        string address = await host.StartAsync(new ContentServerOptions
        {
            Root = root,
            AnalyticsLog = logFile,
            Urls = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            Quiet = false,
            LogLimits = stats.LogLimits,
            Stats = stats.Options,
        });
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
