using System.Diagnostics;

namespace Porami.Bench;

/// <summary>Runs a child program to its end (killed after its time), giving its exit code and everything it printed.</summary>
public static class BenchProcess
{
    public static (int code, string output) Run(string exe, string[] args, Dictionary<string, string>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { try { p.Kill(true); } catch (InvalidOperationException) { } }
        p.WaitForExit();
        return (p.HasExited ? p.ExitCode : -1, output.Result + err.Result);
    }
}
