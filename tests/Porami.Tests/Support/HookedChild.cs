using System.Diagnostics;

namespace Porami.Tests;

/// <summary>
/// This test assembly started again in a child process through its startup hook, handed one variable, so that
/// a test can stop it at a chosen point: the child prints a mark line when it gets there, and the test kills
/// it with all its descendants, as a crash or a pulled plug would.
/// </summary>
public sealed class HookedChild : IDisposable
{
    readonly Process child;
    readonly List<string> output = new();
    readonly ManualResetEventSlim marked = new();
    // Set when the child's output ends (it exited), so a wait for the mark need not run out.
    readonly ManualResetEventSlim ended = new();

    public HookedChild(string variable, string value, Func<string, bool> isMark)
    {
        string assembly = typeof(HookedChild).Assembly.Location;
        var start = new ProcessStartInfo(ChildProcess.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[variable] = value;

        child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { ended.Set(); return; }
            lock (output) output.Add(e.Data);
            if (isMark(e.Data)) marked.Set();
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
    }

    /// <summary>Waits for the mark line; false when the child ended or the time ran out first.</summary>
    public bool WaitForMark(TimeSpan limit)
    {
        WaitHandle.WaitAny([marked.WaitHandle, ended.WaitHandle], limit);
        return marked.IsSet;
    }

    /// <summary>Everything the child printed so far, both streams, one line each.</summary>
    public string Output
    {
        get { lock (output) return string.Join("\n", output); }
    }

    public bool HasExited => child.HasExited;

    /// <summary>Kills the child and its descendants; true once it has exited (within 30 s).</summary>
    public bool Kill()
    {
        if (!child.HasExited) child.Kill(entireProcessTree: true);
        child.WaitForExit(30_000);
        return child.HasExited;
    }

    public void Dispose()
    {
        Kill();
        child.Dispose();
        marked.Dispose();
        ended.Dispose();
    }
}
