/*
 * Finds the wrk load generator, runs it against a loopback address and turns its printed report
 * into numbers. The path from Find serves as the first argument of Run, and Script has to be
 * written to a file first, because Run hands wrk a script path after -s. Run blocks until wrk has
 * ended, then picks each figure out of the captured text by pattern. A missing count, rate or
 * latency ends in an exception, while missing error lines count as zero.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Porami.Bench;

/// <summary>Runs wrk and reads its figures.</summary>
static class Wrk
{
    /// <summary>
    /// Latencies are in milliseconds whatever unit wrk printed; Errors adds failed responses and
    /// socket errors together.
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
    /// The first match in PATH order wins; null means wrk is neither there nor installable here, so
    /// check before calling Run.
    /// </summary>
    public static string? Find()
    {
        // Empty entries are skipped, since combining one with "wrk" would look in the current
        // directory.
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "wrk"))) return Path.Combine(dir, "wrk");
        // As root on Debian the benchmark sets itself up, as ./test does for its tools.
        if (Environment.IsPrivilegedProcess && File.Exists("/usr/bin/apt-get"))
        {
            Console.WriteLine("  installing wrk (apt-get install wrk)");
            using var apt = Process.Start(new ProcessStartInfo("/usr/bin/apt-get", ["install", "-y", "-qq", "wrk"]) { RedirectStandardOutput = true });
            // Drained before the wait, as a full pipe would leave apt-get blocked.
            apt!.StandardOutput.ReadToEnd();
            apt.WaitForExit();
            if (File.Exists("/usr/bin/wrk")) return "/usr/bin/wrk";
        }
        return null;
    }

    public static Result Run(string wrk, string address, string script, int threads, int connections, int seconds)
    {
        var uri = new Uri(address);
        if (!System.Net.IPAddress.IsLoopback(System.Net.IPAddress.Parse(uri.Host))) throw new InvalidOperationException("load goes to loopback only");
        var psi = new ProcessStartInfo(wrk) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-t", threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                     "-d", seconds + "s", "--timeout", "2s", "--latency", "-s", script, address })
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit((seconds + 30) * 1000)) { process.Kill(); throw new TimeoutException("wrk did not finish"); }
        // wrk chooses a unit for each value, so "850.00us" becomes 0.85 and "1.25s" becomes 1250.
        // Needs the --latency flag above, which prints the percentile lines.
        double Latency(string pct)
        {
            var m = Regex.Match(output, @"^\s*" + pct + @"%\s+([\d.]+)(us|ms|s)\s*$", RegexOptions.Multiline);
            if (!m.Success) throw new InvalidOperationException("wrk printed no " + pct + "% latency:\n" + output);
            double v = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            return m.Groups[2].Value switch { "us" => v / 1000, "s" => v * 1000, _ => v };
        }
        long requests = long.Parse(Regex.Match(output, @"(\d+) requests in").Groups[1].Value, CultureInfo.InvariantCulture);
        double rate = double.Parse(Regex.Match(output, @"Requests/sec:\s+([\d.]+)").Groups[1].Value, CultureInfo.InvariantCulture);
        // wrk prints these two lines only when there is something to report. Three bad responses
        // plus "connect 0, read 2, write 0, timeout 1" give 6.
        var errors = Regex.Match(output, @"Non-2xx or 3xx responses: (\d+)");
        var socket = Regex.Match(output, @"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)");
        long errorCount = (errors.Success ? long.Parse(errors.Groups[1].Value, CultureInfo.InvariantCulture) : 0)
            + (socket.Success ? Enumerable.Range(1, 4).Sum(i => long.Parse(socket.Groups[i].Value, CultureInfo.InvariantCulture)) : 0);
        return new Result(requests, rate, Latency("50"), Latency("99"), errorCount);
    }
}
