using System.Diagnostics;
using System.Text;

namespace Porami.Tests;

/// <summary>The standalone content server as an operator runs it: its own process, its console output kept.</summary>
public sealed class StandaloneServer : IDisposable
{
    readonly Process process;
    readonly StringBuilder output = new();
    readonly TaskCompletionSource ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource serving = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public StandaloneServer(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Porami.ContentServer.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment.Remove(Porami.ContentServer.Stats.StatsOptions.KeyVariable);
        process = Process.Start(start)!;
        int open = 2;
        void Line(string? line, bool stdout)
        {
            if (line == null)
            {
                if (Interlocked.Decrement(ref open) == 0) ended.TrySetResult();
                serving.TrySetResult();
                return;
            }
            lock (output) output.AppendLine(line);
            // Printed once the server listens.
            if (stdout && line.StartsWith("serving ", StringComparison.Ordinal)) serving.TrySetResult();
        }
        process.OutputDataReceived += (_, e) => Line(e.Data, true);
        process.ErrorDataReceived += (_, e) => Line(e.Data, false);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output { get { lock (output) return output.ToString(); } }

    /// <summary>Waits until it listens; throws with its output when it stopped instead.</summary>
    public async Task Listening()
    {
        await serving.Task.WaitAsync(TimeSpan.FromSeconds(60));
        if (process.HasExited) throw new InvalidOperationException("the standalone server stopped:\n" + Output);
    }

    /// <summary>Waits for it to end by itself; its exit code.</summary>
    public async Task<int> Exited()
    {
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await ended.Task.WaitAsync(TimeSpan.FromSeconds(10));
        return process.ExitCode;
    }

    /// <summary>Stops it the way a service manager does (SIGTERM) and waits until its output is complete.</summary>
    public async Task StopAsync()
    {
        if (!process.HasExited)
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString()])) await term.WaitForExitAsync();
        try { await Exited(); }
        catch (TimeoutException) { process.Kill(); }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
    }
}
