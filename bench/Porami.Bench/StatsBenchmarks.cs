/*
 * Measures the statistics side of the content server, with a real ContentServerHost running in
 * this process. One benchmark loads /collect through the external wrk tool, with the store
 * switched on and off in turn. The other fills a database directly through HitRecorder, then
 * starts a server over it and times the /stats page. Wrk finds or installs the tool, runs it and
 * parses its printed text, while SyntheticPlays supplies the stored hits as an endless sequence
 * that the caller must cut off. Each benchmark keeps its files in its own folder under
 * BenchContent.Scratch.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging.Abstractions;
using Porami.ContentServer;
using Porami.ContentServer.Stats;

namespace Porami.Bench;

/// <summary>
/// /collect under load from wrk on loopback, with the statistics writer running beside the raw log (and, side
/// by side, with the raw log alone). Bounded: a few connections for a few seconds, to 127.0.0.1 only.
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

        Console.WriteLine($"  wrk: {Threads} threads, {Seconds} s a run, the game's own measurement addresses; runs alternate A B A B");
        // Two loads with four runs each make eight runs, each on a new host. Alternating the store
        // on and off spreads slow spells of the machine over both sides.
        foreach (var (load, connections, delay) in Loads)
        foreach (bool stats in new[] { true, false, true, false })
        {
            // Named after the delay alone, so the four runs of one load rewrite the same file with
            // the same text.
            string script = Path.Combine(scratch, $"hits-{delay}.lua");
            // wrk calls a global Lua function named delay for the milliseconds to wait before a
            // request. With a delay of 0 the function is left out and requests follow each other
            // directly.
            File.WriteAllText(script, Wrk.Script + (delay > 0 ? $"\ndelay = function() return {delay} end\n" : ""));
            // A new name for each run makes the line count below cover this run alone.
            string log = Path.Combine(scratch, $"run-{Guid.NewGuid():N}.log");
            await using var host = new ContentServerHost();
            string address = await host.StartAsync(new ContentServerOptions
            {
                Root = Path.Combine(scratch, "content"),
                AnalyticsLog = log,
                Stats = new StatsOptions { Enabled = stats },
            });
            // The writer must be idle before load begins, so that its start-up work does not count
            // against the first hits. With the store off, host.Stats is not touched.
            if (stats && !await host.Stats!.DrainAsync(TimeSpan.FromSeconds(10))) throw new InvalidOperationException("stats writer did not start");
            // A short run first, so compilation and first-touch costs stay out of the figures.
            Wrk.Run(wrk, address, script, Threads, connections, 2);
            var result = Wrk.Run(wrk, address, script, Threads, connections, Seconds);
            // Started once wrk has exited, so it times only how long the writer takes to work off
            // its backlog.
            var drain = Stopwatch.StartNew();
            string store = "";
            if (stats)
            {
                // Waits before Written and Dropped are read, since hits still queued would be in
                // neither figure.
                await host.Stats!.DrainAsync(TimeSpan.FromSeconds(60));
                store = $"; store: {host.Stats.Written:N0} written, {host.Stats.Dropped:N0} dropped, drained {drain.ElapsedMilliseconds} ms after the load";
            }
            // The host is stopped before its log is counted and its files are deleted.
            await host.StopAsync();
            long lines = AnalyticsLogFiles.ReadLines(log).LongCount();
            Console.WriteLine($"  {load,-8} ({connections,2} conn), {(stats ? "log + store" : "log only   ")}: {result.RequestsPerSecond,9:N0} hits/s  p50 {result.P50Ms,6:0.000} ms  p99 {result.P99Ms,6:0.000} ms  " +
                              $"({result.Requests:N0} requests, {result.Errors} errors; raw log {lines:N0} lines with the warm-up{store})");
            // The pattern is the log's name without ".log" plus a star, so other files of this run
            // that start with the same name go too.
            foreach (string f in Directory.GetFiles(scratch, Path.GetFileNameWithoutExtension(log) + "*")) File.Delete(f);
        }
    }
}

/// <summary>The statistics page over a store of one million hits (30 days of plays by 20,000 devices).</summary>
sealed class StatsPageBenchmark : IBenchmark
{
    public string Name => "stats-page";
    public string Description => "render time of /stats over 1 M stored hits (goal: <= 1 s)";

    public async Task RunAsync(string[] args)
    {
        const int target = 1_000_000;
        string scratch = Path.Combine(BenchContent.Scratch, "stats-page");
        Directory.CreateDirectory(Path.Combine(scratch, "content"));
        string log = Path.Combine(scratch, "analytics.log");
        string dbPath = Path.Combine(scratch, "analytics.db");
        var today = DateOnly.FromDateTime(DateTime.UtcNow);

        // Covers generating the hits as well as recording them, so the printed fill rate is for
        // both together.
        var fill = Stopwatch.StartNew();
        long hits = 0;
        // The recorder is disposed before the database, and both before the file size is read and
        // the server opens the same path.
        using (var db = StatsDatabase.OpenForWriting(dbPath))
        using (var recorder = new HitRecorder(db))
        {
            var batch = new List<Hit>(5000);
            foreach (var hit in SyntheticPlays.Hits(today, days: 30, devices: 20_000, seed: 7).Take(target))
            {
                batch.Add(hit);
                // Clear keeps the list's capacity, so each full batch has the same size. A million
                // hits make 1,000,000 / 5,000 = 200 batches.
                if (batch.Count == batch.Capacity) { recorder.Record(batch); hits += batch.Count; batch.Clear(); }
            }
            // Records what is left of a partial batch. With the present target the list is empty
            // here; a target of 1,002,000 would leave 2,000 hits.
            recorder.Record(batch);
            hits += batch.Count;
        }
        // The server would rebuild a missing-database-with-a-log; an empty log keeps it on the filled store.
        File.WriteAllText(log, "");
        Console.WriteLine($"  filled {hits:N0} hits in {fill.Elapsed.TotalSeconds:0.0} s ({hits / fill.Elapsed.TotalSeconds:N0} hits/s in batches of 5,000); " +
                          $"database {new FileInfo(dbPath).Length / 1048576.0:0} MB");

        await using var host = new ContentServerHost();
        string address = await host.StartAsync(new ContentServerOptions { Root = Path.Combine(scratch, "content"), AnalyticsLog = log });
        // Lets the statistics writer settle first, so that its start-up work does not fall into
        // the timed requests.
        await host.Stats!.DrainAsync(TimeSpan.FromSeconds(30));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        // Both ends count, so 29 days back to today is 30 days, the same range the generator
        // fills. A shorter range would make the total checked below too small.
        string url = $"{address}stats?from={today.AddDays(-29):yyyy-MM-dd}&to={today:yyyy-MM-dd}";
        var times = new List<double>();
        long bytes = 0;
        for (int i = 0; i < 7; i++)
        {
            var clock = Stopwatch.StartNew();
            string page = await http.GetStringAsync(url);
            times.Add(clock.Elapsed.TotalMilliseconds);
            bytes = page.Length;
            // Checked once, after the clock was read, so the search costs no measured time. It
            // makes sure the page was rendered from the full store and not from an empty or
            // partial one.
            if (i == 0 && !page.Contains($"data-stat=\"views\">{hits:N0}<", StringComparison.Ordinal))
                throw new InvalidOperationException("the page does not show every stored hit");
        }
        // Saved before sorting, because the first request may be slower than the later ones. The
        // sorted list of seven then has its median at index 3.
        double first = times[0];
        times.Sort();
        Console.WriteLine($"  GET /stats, 30 days, {hits:N0} hits: first request {first:0} ms; of {times.Count}: fastest {times[0]:0} ms, median {times[times.Count / 2]:0} ms, slowest {times[^1]:0} ms ({bytes / 1024} KB of HTML)");
    }
}

/// <summary>Hits shaped like real play: title, game start, four turn-arounds with clears, misses and quiz answers, sometimes the collection.</summary>
static class SyntheticPlays
{
    static readonly string[] Models = ["Osmira", "Vesuki", "Pamiro", "Dakune", "Fenori", "Gorumi", "Hirebo", "Jusane", "Rizome", "Lumeta", "Mazuro", "Nebita"];
    static readonly string[] Men = ["Kazuto", "Ryoma"];
    static readonly (string Language, string Size, string Platform)[] Devices =
        [("Japanese", "1080x1920", "Android"), ("Japanese", "750x1334", "iOS"), ("English", "540x960", "Linux"), ("Japanese", "1170x2532", "iOS"), ("ChineseSimplified", "720x1280", "Android")];

    /// <summary>
    /// Endless and lazy, so the caller must stop it, as Take does. The seed fixes the random
    /// sequence, so the same arguments give the same hits in the same order. Times rise within a
    /// play, but plays start at random points and are not sorted.
    /// </summary>
    public static IEnumerable<Hit> Hits(DateOnly today, int days, int devices, int seed)
    {
        var random = new Random(seed);
        // Midnight UTC on the first day, with today counted as the last: 30 days start at today
        // minus 29.
        var start = new DateTimeOffset(today.AddDays(1 - days).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        // The range in milliseconds less one hour, so that a play begun at the latest moment still
        // ends today. The longest play has 15 hits at most 27 s apart, about 7 minutes.
        double span = days * 86_400_000.0 - 3_600_000;
        while (true)
        {
            int device = random.Next(devices);
            // Taken from the device number, so a device keeps its language, screen size and
            // platform in all its plays.
            var kind = Devices[device % Devices.Length];
            var time = start.AddMilliseconds(random.NextDouble() * span);
            string id = "dev-" + device.ToString("x6", CultureInfo.InvariantCulture);
            // Moves the play's shared clock on by 8 to 27 s and stamps the hit with it, so calls
            // must follow the order of play.
            Hit H(string screen) { time = time.AddSeconds(8 + random.Next(20)); return new Hit(time, screen, id, kind.Language, kind.Size, kind.Platform, "1.0.0"); }
            yield return H("Title");
            // About one play in five visits the collection instead of playing, and ends without a
            // GameStart.
            if (random.Next(5) == 0)
            {
                yield return H("CollectionList");
                string m = Models[random.Next(Models.Length)];
                yield return H("Collection_" + m);
                yield return H(m + ":A_n_return");
                if (random.Next(3) == 0) yield return H(m + ":Profile");
                continue;
            }
            yield return H("GameStart");
            for (int turn = 0; turn < 4; turn++)
            {
                // A quarter of turns end in Return_Mistake. Of the rest, the one in five with a
                // man ends in MistakeWindow, which leaves 0.75 x 0.8 = 60 % of turns with a clear
                // and a quiz answer.
                bool man = random.Next(5) == 0;
                string model = man ? Men[random.Next(2)] : Models[random.Next(Models.Length)];
                yield return H("Game_" + model);
                if (random.Next(4) == 0) { yield return H("Return_Mistake"); continue; }
                if (man) { yield return H("MistakeWindow"); continue; }
                yield return H(random.Next(2) == 0 ? "Return_Clear" : "ClearFadeWindow");
                int question = 1 + random.Next(15);
                // The chance of a right answer rises by 3 points per question number, from 43 % at
                // question 1 to 85 % at question 15.
                bool right = random.Next(100) < 40 + question * 3;
                yield return H($"Name:{model}_Quiz:{question}_{(right ? "Correct" : "Wrong")}");
            }
            yield return H("GameComplete");
        }
    }
}

/// <summary>Runs wrk and reads its figures.</summary>
static class Wrk
{
    /// <summary>
    /// Latencies are in milliseconds whatever unit wrk printed. Errors adds up bad responses and
    /// socket errors.
    /// </summary>
    public sealed record Result(long Requests, double RequestsPerSecond, double P50Ms, double P99Ms, long Errors);

    /// <summary>Rotates through the game's screen names and a few hundred device ids, in the measurement form.</summary>
    public const string Script = """
        local screens = {"Title", "GameStart", "Game_Osmira", "Return_Clear", "Name%3AOsmira_Quiz%3A3_Correct", "Game_Kazuto", "MistakeWindow", "GameComplete", "Collection_Vesuki", "Vesuki%3AProfile"}
        local n = 0
        request = function()
          n = n + 1
          return wrk.format("GET", "/collect?v=1&ul=Japanese&t=appview&sr=1080x1920&an=Porami&a=448166238&tid=UA-00000000-1&aid=jp.ovani.porami&cid=bench-" .. (n % 397) .. "&_u=.sB&av=1.0.0&_v=ma1b3&cd=" .. screens[n % #screens + 1] .. "&qt=2500&z=185", {["User-Agent"] = "Porami/1.0.0 (Android)"})
        end
        """;

    /// <summary>
    /// Looks through PATH first, then tries to install the package if the process is root and
    /// apt-get exists. Returns null when neither gives a program, and the caller then skips its
    /// runs.
    /// </summary>
    public static string? Find()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "wrk"))) return Path.Combine(dir, "wrk");
        // As root on Debian the benchmark sets itself up, as ./test does for its tools.
        if (Environment.IsPrivilegedProcess && File.Exists("/usr/bin/apt-get"))
        {
            Console.WriteLine("  installing wrk (apt-get install wrk)");
            using var apt = Process.Start(new ProcessStartInfo("/usr/bin/apt-get", ["install", "-y", "-qq", "wrk"]) { RedirectStandardOutput = true });
            // Redirected to keep apt's messages out of the report, but it must still be read to
            // the end before the wait, or apt could block on a full pipe.
            apt!.StandardOutput.ReadToEnd();
            apt.WaitForExit();
            if (File.Exists("/usr/bin/wrk")) return "/usr/bin/wrk";
        }
        return null;
    }

    public static Result Run(string wrk, string address, string script, int threads, int connections, int seconds)
    {
        var uri = new Uri(address);
        // Parse accepts only a literal IP address, so a host name such as localhost throws here as
        // well.
        if (!System.Net.IPAddress.IsLoopback(System.Net.IPAddress.Parse(uri.Host))) throw new InvalidOperationException("load goes to loopback only");
        var psi = new ProcessStartInfo(wrk) { RedirectStandardOutput = true, RedirectStandardError = true };
        // --latency makes wrk print the percentile lines that Latency reads below; without it that
        // lookup throws.
        foreach (string a in new[] { "-t", threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                     "-d", seconds + "s", "--timeout", "2s", "--latency", "-s", script, address })
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit((seconds + 30) * 1000)) { process.Kill(); throw new TimeoutException("wrk did not finish"); }
        // Finds the line holding only the percentile and its value, and converts it to
        // milliseconds: "850.00us" gives 0.85 and "1.20s" gives 1200.
        double Latency(string pct)
        {
            var m = Regex.Match(output, @"^\s*" + pct + @"%\s+([\d.]+)(us|ms|s)\s*$", RegexOptions.Multiline);
            if (!m.Success) throw new InvalidOperationException("wrk printed no " + pct + "% latency:\n" + output);
            double v = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            return m.Groups[2].Value switch { "us" => v / 1000, "s" => v * 1000, _ => v };
        }
        // If wrk's wording is not found the group is empty and Parse throws, so a failed run
        // cannot pass as zero requests.
        long requests = long.Parse(Regex.Match(output, @"(\d+) requests in").Groups[1].Value, CultureInfo.InvariantCulture);
        double rate = double.Parse(Regex.Match(output, @"Requests/sec:\s+([\d.]+)").Groups[1].Value, CultureInfo.InvariantCulture);
        // wrk prints these two lines only when there is something to report, so a missing line
        // counts as 0. Four bad responses with "connect 0, read 3, write 0, timeout 2" give 9.
        var errors = Regex.Match(output, @"Non-2xx or 3xx responses: (\d+)");
        var socket = Regex.Match(output, @"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)");
        long errorCount = (errors.Success ? long.Parse(errors.Groups[1].Value, CultureInfo.InvariantCulture) : 0)
            + (socket.Success ? Enumerable.Range(1, 4).Sum(i => long.Parse(socket.Groups[i].Value, CultureInfo.InvariantCulture)) : 0);
        return new Result(requests, rate, Latency("50"), Latency("99"), errorCount);
    }
}
