/*
 * Starts the content server as a child process and gives tests its address, its output and the
 * view count its page shows. The constructor blocks until the server has printed its address, so a
 * constructed object can be queried at once. ViewsOnceAsync then polls the stats page, and Kill
 * ends the process abruptly, which Dispose also does. The output handlers run on other threads, so
 * the collected text is read and written under a lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Porami.ContentServer.Stats;

namespace Porami.Tests.Stats;

/// <summary>The standalone content server in its own process, as a studio runs it; killed outright (no stop, no flush) when asked.</summary>
public sealed class ServerProcess : IDisposable
{
    /// <summary>
    /// A request over ten seconds surfaces as TaskCanceledException, which the polling loop treats
    /// as one failed try.
    /// </summary>
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly Process process;
    readonly StringBuilder output = new();

    public string Address { get; } = "";
    public string Output { get { lock (output) return output.ToString(); } }

    public ServerProcess(string root, string analyticsLog, IEnumerable<string>? extra = null, IReadOnlyDictionary<string, string>? env = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system pick a free port, so the real address is known only from the
        // server's output.
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Porami.ContentServer.dll"), "--root", root, "--urls", "http://127.0.0.1:0", "--analytics-log", analyticsLog })
            start.ArgumentList.Add(a);
        foreach (string a in extra ?? []) start.ArgumentList.Add(a);
        // Values inherited from the test runner are dropped before env is applied, so the server
        // sees these two only when a test passes them.
        start.Environment.Remove(StatsOptions.KeyVariable);
        start.Environment.Remove(StatsOptions.PasswordVariable);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) start.Environment[k] = v;
        Directory.CreateDirectory(root);
        process = Process.Start(start)!;
        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the output; the empty address makes the constructor fail
            // at once instead of waiting out the minute.
            if (e.Data == null) { address.TrySetResult(""); return; }
            lock (output) output.AppendLine(e.Data);
            if (Regex.Match(e.Data, @" on (http://127\.0\.0\.1:\d+/)") is { Success: true } m) address.TrySetResult(m.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!address.Task.Wait(TimeSpan.FromSeconds(60)) || address.Task.Result.Length == 0)
        {
            // A constructor that throws leaves the caller nothing to dispose, so the process is
            // ended here.
            Kill();
            throw new InvalidOperationException("the server did not start: " + Output);
        }
        Address = address.Task.Result;
    }

    /// <summary>The views the page shows once they reach <paramref name="expected"/> (or what it shows after a minute), -1 when it never rendered.</summary>
    public async Task<long> ViewsOnceAsync(long expected, string query = "")
    {
        long views = -1;
        // Tries again every 200 ms until the count matches or the minute is over; a failed request
        // leaves the last count read in place.
        for (var deadline = DateTime.UtcNow.AddSeconds(60); DateTime.UtcNow < deadline && views != expected; await Task.Delay(200))
        {
            try
            {
                using var response = await Http.GetAsync(Address + "stats" + query);
                string page = await response.Content.ReadAsStringAsync();
                if (response.StatusCode == HttpStatusCode.OK && Regex.Match(page, "data-stat=\"views\">([0-9,]+)<") is { Success: true } m)
                    views = long.Parse(m.Groups[1].Value, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
        }
        return views;
    }

    /// <summary>
    /// Dispose calls this again after a test already has, so a process that is gone must not raise
    /// an error here.
    /// </summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(30_000);
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
