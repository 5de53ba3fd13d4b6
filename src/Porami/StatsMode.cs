using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Porami.ContentServer;
using Porami.Engine.Platform;

namespace Porami;

/// <summary>
/// ./play --stats: the embedded content server alone, over the player's own hit log, with its statistics page
/// opened in the system browser. It serves on this machine only, until Ctrl+C. The address stays the same from
/// one run to the next (a bookmark keeps working): the port used last time, else a fixed default, else any free one.
/// </summary>
static class StatsMode
{
    public const int DefaultPort = 47180;
    const string PortFile = "stats-port";
    static readonly TimeSpan StoreOpenWait = TimeSpan.FromSeconds(30);

    /// <param name="gameData">The installed photo.db, whose quiz questions the page shows by their text.</param>
    public static async Task<int> RunAsync(string contentRoot, string analyticsLog, string configFolder, string gameData)
    {
        await using var server = new ContentServerHost();
        string address;
        var socket = Reserve(configFolder);
        int port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        try
        {
            // The key from the environment is for a studio's standalone server; this one answers loopback only.
            address = await server.StartAsync(new ContentServerOptions
            {
                Root = contentRoot,
                AnalyticsLog = analyticsLog,
                Urls = [$"http://127.0.0.1:{port}"],
                ListenSocket = socket,
                Stats = new ContentServer.Stats.StatsOptions { QuestionsDatabase = gameData },
            });
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
        {
            socket.Dispose();
            Console.Error.WriteLine($"porami: the content server could not start over {analyticsLog}: {ex.Message}");
            return 1;
        }
        Remember(configFolder, port);
        // Until the writer has opened the store the page answers 503 "starting": a browser opened at once would
        // show that. A store being rebuilt or away says so on the page itself, so only the start is waited for.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); server.Stats is { State: "starting" } && waited.Elapsed < StoreOpenWait;)
            await Task.Delay(50);
        string page = address + "stats";
        Console.WriteLine($"statistics: {page}");
        Console.WriteLine($"(hits from {analyticsLog}; Ctrl+C stops)");
        if (NoBrowser() is string why)
            Console.WriteLine($"porami: no browser was opened ({why}); open the address above by hand");
        else if (!new Device(Device.CurrentOs, configFolder).OpenUrl(page))
            Console.WriteLine("porami: no browser could be started; open the address above by hand");

        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        server.Stopping.Register(() => stop.TrySetResult());
        await stop.Task;
        return 0;
    }

    /// <summary>A listening socket on the first free port of: the one used last time, the default, any.</summary>
    static Socket Reserve(string configFolder)
    {
        foreach (int port in new[] { Remembered(configFolder) ?? DefaultPort, DefaultPort, 0 }.Distinct())
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
                socket.Listen();
                return socket;
            }
            catch (SocketException) when (port != 0)
            {
                socket.Dispose();
            }
        }
        throw new InvalidOperationException("unreachable: port 0 always binds");
    }

    static int? Remembered(string configFolder)
    {
        try
        {
            string text = File.ReadAllText(Path.Combine(configFolder, PortFile)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is > 0 and < 65536 ? port : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    static void Remember(string configFolder, int port)
    {
        try
        {
            Directory.CreateDirectory(configFolder);
            File.WriteAllText(Path.Combine(configFolder, PortFile), port.ToString(CultureInfo.InvariantCulture) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"porami: could not note the statistics port in {configFolder}: {ex.Message}");
        }
    }

    /// <summary>Why no browser can open here (no desktop session, no opener), or null when one may.</summary>
    static string? NoBrowser()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "no desktop session: neither DISPLAY nor WAYLAND_DISPLAY is set";
        bool opener = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "xdg-open")));
        return opener ? null : "xdg-open is not installed";
    }
}
