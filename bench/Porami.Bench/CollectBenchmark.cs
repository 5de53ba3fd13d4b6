using Porami.Tests;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging.Abstractions;
using Porami.ContentServer;
using Porami.ContentServer.Stats;

namespace Porami.Bench;

/// <summary>
/// /collect under load from wrk on loopback, with the statistics writer feeding the SQLite store and, side by
/// side, a PostgreSQL store (a scratch server started for the run), and with the raw log alone. Bounded: a few
/// connections for a few seconds, to 127.0.0.1 only.
/// </summary>
sealed class CollectBenchmark : IBenchmark
{
    public string Name => "collect";
    public string Description => "/collect throughput and latency under wrk (goal: >= 5,000 hits/s, p99 <= 5 ms)";

    const int Seconds = 8, Threads = 2;
    // Paced: twelve connections each waiting a millisecond (in practice about two) between hits, a little over the goal's 5,000 hits/s; then wrk
    // flat out, where the tail is mostly queueing behind the machine's other work.
    static readonly (string Name, int Connections, int DelayMs)[] Loads = [("paced", 12, 1), ("flat out", 16, 0)];

    public async Task RunAsync(string[] args)
    {
        string? wrk = Wrk.Find();
        if (wrk == null)
        {
            Console.WriteLine("  wrk is missing: apt-get install wrk (Debian's package), then run this again");
            return;
        }
        string scratch = Path.Combine(BenchContent.Scratch, "collect");
        Directory.CreateDirectory(Path.Combine(scratch, "content"));

        using var postgres = PostgresServer.BinDir != null ? new PostgresServer() : null;
        if (postgres == null) Console.WriteLine("  PostgreSQL is not installed (apt-get install postgresql): its runs are left out");
        string[] stores = postgres == null ? ["SQLite", "log only"] : ["SQLite", "PostgreSQL", "log only"];
        Console.WriteLine($"  wrk: {Threads} threads, {Seconds} s a run, the game's own measurement addresses; runs alternate {string.Join(" ", stores)} twice");
        foreach (var (load, connections, delay) in Loads)
        foreach (string kind in stores.Concat(stores))
        {
            bool stats = kind != "log only";
            string script = Path.Combine(scratch, $"hits-{delay}.lua");
            File.WriteAllText(script, Wrk.Script + (delay > 0 ? $"\ndelay = function() return {delay} end\n" : ""));
            string log = Path.Combine(scratch, $"run-{Guid.NewGuid():N}.log");
            await using var host = new ContentServerHost();
            string address = await host.StartAsync(new ContentServerOptions
            {
                Root = Path.Combine(scratch, "content"),
                AnalyticsLog = log,
                Stats = kind == "PostgreSQL"
                    ? new StatsOptions { Connection = postgres!.ConnectionString(postgres.NewDatabase()), Password = postgres.Password }
                    : new StatsOptions { Enabled = stats },
            });
            if (stats && !await host.Stats!.DrainAsync(TimeSpan.FromSeconds(10))) throw new InvalidOperationException("stats writer did not start");
            // A short run first, so compilation and first-touch costs stay out of the figures.
            Wrk.Run(wrk, address, script, Threads, connections, 2);
            var result = Wrk.Run(wrk, address, script, Threads, connections, Seconds);
            var drain = Stopwatch.StartNew();
            string store = "";
            if (stats)
            {
                await host.Stats!.DrainAsync(TimeSpan.FromSeconds(60));
                store = $"; store: {host.Stats.Written:N0} written, caught up {drain.ElapsedMilliseconds} ms after the load";
            }
            await host.StopAsync();
            long lines = AnalyticsLogFiles.ReadLines(log).LongCount();
            Console.WriteLine($"  {load,-8} ({connections,2} conn), {(stats ? "log + " + kind : kind),-16}: {result.RequestsPerSecond,9:N0} hits/s  p50 {result.P50Ms,6:0.000} ms  p99 {result.P99Ms,6:0.000} ms  " +
                              $"({result.Requests:N0} requests, {result.Errors} errors; raw log {lines:N0} lines with the warm-up{store})");
            foreach (string f in Directory.GetFiles(scratch, Path.GetFileNameWithoutExtension(log) + "*")) File.Delete(f);
        }
    }
}
