using Porami.Tests;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Porami.ContentServer;

namespace Porami.Bench;

/// <summary>
/// /collect under wrk on loopback against a minimal Kestrel endpoint that answers 204 and does nothing else, in
/// turns (minimal, server, server without the store, [another build's server], minimal ...). Every server runs
/// in a process of its own with the same garbage collector, so the figures differ only by what the request does.
/// After each run the raw log is counted: every hit wrk saw answered must be in it. Bounded runs, loopback only.
///   --rounds N              rounds of the turns (default 3)
///   --baseline-server DLL   another build's Porami.ContentServer.dll, run beside this one
/// </summary>
sealed class CollectBenchmark : IBenchmark
{
    public string Name => "collect";
    public string Description => "/collect hits/s under wrk at 4 and 64 connections and paced (goal there: p99 <= 5 ms) against a minimal Kestrel endpoint, side by side ([--rounds N] [--baseline-server DLL])";

    public const string MinimalVerb = "--serve-minimal";
    const int Seconds = 5, WarmUpSeconds = 2, Threads = 4;

    /// <summary>Flat out at 4 and at 64 connections; then paced, twelve connections each waiting a millisecond (in
    /// practice about two) between hits, a little over the 5,000 hits/s a server should take with a p99 of 5 ms.</summary>
    static readonly (string Name, int Connections, int DelayMs)[] Loads = [("4", 4, 0), ("64", 64, 0), ("paced 12", 12, 1)];

    public async Task RunAsync(string[] args)
    {
        string? wrk = Wrk.Find();
        if (wrk == null)
        {
            Console.WriteLine("  wrk is missing: apt-get install wrk (Debian's package), then run this again");
            return;
        }
        int rounds = 3;
        int at = Array.IndexOf(args, "--rounds");
        if (at >= 0 && at + 1 < args.Length) rounds = Math.Max(1, int.Parse(args[at + 1], CultureInfo.InvariantCulture));
        int bi = Array.IndexOf(args, "--baseline-server");
        string? baseline = bi >= 0 && bi + 1 < args.Length ? Path.GetFullPath(args[bi + 1]) : null;

        string repo = BenchPaths.Repo();
        string serverOut = Path.Combine(repo, "build", "bench-server");
        var build = BenchProcess.Run("dotnet", ["build", Path.Combine(repo, "src/Porami.ContentServer"), "-c", "Release", "-o", serverOut, "-nologo", "-v", "q"], null, 300);
        if (build.code != 0) { Console.WriteLine("  skipped: the content server did not build\n" + build.output); return; }
        string server = Path.Combine(serverOut, "Porami.ContentServer.dll");

        string scratch = Path.Combine(BenchContent.Scratch, "collect");
        Directory.CreateDirectory(Path.Combine(scratch, "content"));
        string Script(int delay)
        {
            string file = Path.Combine(scratch, $"hits-{delay}.lua");
            File.WriteAllText(file, Wrk.Script + (delay > 0 ? $"\ndelay = function() return {delay} end\n" : ""));
            return file;
        }

        var kinds = new List<(string label, Func<string, Child> start)>
        {
            ("minimal Kestrel", _ => Child.Minimal()),
            ("server, log + store", log => Child.Server(server, scratch, log, stats: true)),
            ("server, log only", log => Child.Server(server, scratch, log, stats: false)),
        };
        // The shared store beside the SQLite one, when PostgreSQL is installed: a scratch server for the run.
        using var postgres = PostgresServer.BinDir != null ? new PostgresServer() : null;
        if (postgres == null) Console.WriteLine("  PostgreSQL is not installed (apt-get install postgresql): its runs are left out");
        else kinds.Add(("server, log + PostgreSQL", log => Child.Server(server, scratch, log, stats: true, (postgres.ConnectionString(postgres.NewDatabase()), postgres.Password))));
        if (baseline != null)
        {
            kinds.Add(("baseline, log + store", log => Child.Server(baseline, scratch, log, stats: true)));
            kinds.Add(("baseline, log only", log => Child.Server(baseline, scratch, log, stats: false)));
        }

        Console.WriteLine($"  wrk: {Threads} threads, {WarmUpSeconds} s warm-up then {Seconds} s a run, the game's own measurement addresses; {rounds} rounds of turns; server GC in every server");
        if (baseline != null) Console.WriteLine($"  baseline server: {baseline}");
        var rates = new Dictionary<(string, string), List<double>>();
        var latency = new Dictionary<(string, string), List<(double p50, double p99)>>();
        var lost = new Dictionary<(string, string), long>();
        for (int round = 0; round < rounds; round++)
            foreach (var (load, connections, delay) in Loads)
                foreach (var (label, start) in kinds)
                {
                    string script = Script(delay);
                    string log = Path.Combine(scratch, $"run-{Guid.NewGuid():N}.log");
                    Wrk.Result warm, result;
                    using (var child = start(log))
                    {
                        warm = Wrk.Run(wrk, child.Address, script, Threads, connections, WarmUpSeconds);
                        result = Wrk.Run(wrk, child.Address, script, Threads, connections, Seconds);
                    }
                    var key = (label, load);
                    (rates.TryGetValue(key, out var r) ? r : rates[key] = []).Add(result.RequestsPerSecond);
                    (latency.TryGetValue(key, out var l) ? l : latency[key] = []).Add((result.P50Ms, result.P99Ms));
                    if (label != "minimal Kestrel")
                    {
                        // wrk counts the answers it read; the log must hold at least those (a hit in flight at
                        // the end may be logged without wrk reading its answer).
                        long lines = AnalyticsLogFiles.ReadLines(log).LongCount();
                        long answered = warm.Requests + result.Requests - warm.Errors - result.Errors;
                        lost[key] = (lost.TryGetValue(key, out long k) ? k : 0) + Math.Max(0, answered - lines);
                    }
                    foreach (string f in Directory.GetFiles(scratch, Path.GetFileNameWithoutExtension(log) + "*")) File.Delete(f);
                }

        Console.WriteLine("  server                  load      hits/s (median)   / minimal   p50 ms   p99 ms   answered hits missing from the log");
        foreach (var (load, _, _) in Loads)
        {
            double minimal = Median(rates[("minimal Kestrel", load)]);
            foreach (var (label, _) in kinds)
            {
                var key = (label, load);
                var lat = latency[key];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {label,-22} {load,-8}   {Median(rates[key]),15:N0}   {Median(rates[key]) / minimal,9:F2}   {Median(lat.Select(x => x.p50).ToList()),6:F3}   {Median(lat.Select(x => x.p99).ToList()),6:F3}   {(lost.TryGetValue(key, out long n) ? n.ToString(CultureInfo.InvariantCulture) : "-")}"));
            }
        }
        Console.WriteLine("  (per run: " + string.Join("; ", rates.Select(kv => $"{kv.Key.Item1} {kv.Key.Item2}: {string.Join(" ", kv.Value.Select(v => (v / 1000).ToString("F0", CultureInfo.InvariantCulture) + "k"))}")) + ")");
    }

    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }

    /// <summary>The reference: Kestrel configured as the content server is, with one endpoint that answers 204.</summary>
    public static async Task<int> ServeMinimalAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.AddServerHeader = false);
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapMethods("/collect", ["GET", "POST"], () => Results.NoContent());
        await app.StartAsync();
        Console.WriteLine(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/");
        Console.Out.Flush();
        await Console.In.ReadToEndAsync();
        await app.StopAsync();
        return 0;
    }

    /// <summary>A server process, stopped as an operator stops one (SIGTERM) so its log is closed in order.</summary>
    sealed class Child : IDisposable
    {
        readonly Process process;
        public string Address { get; }

        Child(Process process, string address) { this.process = process; Address = address; }

        public static Child Minimal()
        {
            var psi = Start(Environment.ProcessPath!);
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(CollectBenchmark).Assembly.Location);
            psi.ArgumentList.Add(MinimalVerb);
            return Open(psi, line => line.StartsWith("http", StringComparison.Ordinal) ? line.Trim() : null);
        }

        /// <param name="postgres">A connection string and password for the shared PostgreSQL store, else SQLite.</param>
        public static Child Server(string dll, string scratch, string log, bool stats, (string Connection, string Password)? postgres = null)
        {
            var psi = Start("dotnet");
            foreach (string a in (string[])[dll, "--root", Path.Combine(scratch, "content"), "--urls", "http://127.0.0.1:0", "--analytics-log", log, .. stats ? [] : new[] { "--no-stats" }])
                psi.ArgumentList.Add(a);
            if (postgres is var (connection, password))
            {
                psi.ArgumentList.Add("--stats-connection");
                psi.ArgumentList.Add(connection);
                psi.Environment["PORAMI_STATS_PASSWORD"] = password;
            }
            // "serving ROOT on http://127.0.0.1:PORT/ (analytics: ...)"
            return Open(psi, line => line.StartsWith("serving ", StringComparison.Ordinal) && line.IndexOf(" on http", StringComparison.Ordinal) is int i and > 0
                ? line[(i + 4)..].Split(' ')[0] : null);
        }

        static ProcessStartInfo Start(string exe)
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["DOTNET_gcServer"] = "1";
            return psi;
        }

        static Child Open(ProcessStartInfo psi, Func<string, string?> address)
        {
            var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && p.StandardOutput.ReadLine() is string line)
                if (address(line) is string found)
                {
                    _ = p.StandardOutput.ReadToEndAsync();
                    return new Child(p, found.EndsWith('/') ? found : found + "/");
                }
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("a server did not start: " + psi.FileName + " " + string.Join(' ', psi.ArgumentList));
        }

        [DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int sig);

        public void Dispose()
        {
            try { process.StandardInput.Close(); } catch (IOException) { }
            kill(process.Id, 15);
            if (!process.WaitForExit(10_000)) { Console.WriteLine("  a server did not stop within 10 s of SIGTERM; killed"); process.Kill(true); }
            process.WaitForExit();
            process.Dispose();
        }
    }
}
