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
    /// <param name="window">A window size (WxH) the display must hold; a private display is then made that large.</param>
    public static async Task<BenchDisplay> OpenAsync(int firstNumber, int spread, string? window = null)
    {
        string? display = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return new BenchDisplay(display, null);
        display = ":" + (firstNumber + System.Environment.ProcessId % spread);
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", new[] { display, "-screen", "0", ScreenFor(window), "-nolisten", "tcp", "-noreset" })
        { RedirectStandardError = true, RedirectStandardOutput = true });
        await Task.Delay(1000);
        return new BenchDisplay(display, xvfb);
    }

    static string ScreenFor(string? window)
    {
        int w = 1280, h = 1024;
        var parts = (window ?? "").ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int ww) && int.TryParse(parts[1], out int wh)) { w = Math.Max(w, ww); h = Math.Max(h, wh); }
        return $"{w}x{h}x24";
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        try { xvfb.Kill(); } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
