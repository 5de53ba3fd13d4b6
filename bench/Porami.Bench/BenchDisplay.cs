using System.Diagnostics;

namespace Porami.Bench;

/// <summary>
/// The X display the window benchmarks draw on: the session's own when DISPLAY is set, otherwise a private
/// Xvfb started for the run and stopped with it. Software GL either way, so figures compare like with like.
/// </summary>
public sealed class BenchDisplay : IDisposable
{
    readonly Process? xvfb;

    BenchDisplay(string name, Process? xvfb)
    {
        this.xvfb = xvfb;
        Environment = new Dictionary<string, string> { ["DISPLAY"] = name, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };
    }

    /// <summary>What a child process needs to open its window here.</summary>
    public Dictionary<string, string> Environment { get; }

    /// <param name="firstNumber">Where this benchmark's private display numbers start, apart from the others'.</param>
    public static async Task<BenchDisplay> OpenAsync(int firstNumber, int spread)
    {
        string? display = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return new BenchDisplay(display, null);
        display = ":" + (firstNumber + System.Environment.ProcessId % spread);
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", new[] { display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
        { RedirectStandardError = true, RedirectStandardOutput = true });
        await Task.Delay(1000);
        return new BenchDisplay(display, xvfb);
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        try { xvfb.Kill(); } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
