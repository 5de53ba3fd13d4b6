/*
 * Starts the game as a child process and, over a separate Xlib connection to the same display,
 * takes the input focus away and gives it back. What the game does is seen only through its
 * output, which two reader callbacks gather in one locked buffer that WaitFor polls. Each step
 * waits for its log line before the next begins, because the focus can only be moved once the game
 * has it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Porami.Tests.Window;

/// <summary>Focus taken from the game's window pauses it and giving it back resumes it (a real window on Xvfb).</summary>
public sealed class FocusPauseWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-focus-" + Guid.NewGuid().ToString("N"));

    public FocusPauseWindowTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Xlib's Window and Time are unsigned longs, as wide as a pointer on 64-bit Linux, hence
    /// IntPtr for both.
    /// </summary>
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XGetInputFocus(IntPtr display, out IntPtr window, out int revert);
    [DllImport("libX11.so.6")] static extern int XSetInputFocus(IntPtr display, IntPtr window, int revert, IntPtr time);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);

    [XvfbFact]
    public void Losing_focus_pauses_the_game_and_getting_it_back_resumes_it()
    {
        using var x = new XvfbSession();
        var psi = new ProcessStartInfo(BuiltProject.Game.EndsWith(".dll") ? ChildProcess.DotnetHost : BuiltProject.Game)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // The dotnet host takes its first argument as the program to run, so the dll must come
        // before the game's own options.
        if (BuiltProject.Game.EndsWith(".dll")) psi.ArgumentList.Add(BuiltProject.Game);
        foreach (var a in new[] { "--data-dir", Path.Combine(dir, "data"), "--install", GameFixture.InstallDir, "--content-root", GameFixture.ContentDir })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in x.Environment) psi.Environment[k] = v;
        var output = new StringBuilder();
        using var game = Process.Start(psi)!;
        // The callbacks run on other threads and StringBuilder is not thread-safe, hence the lock;
        // null data marks the end of the stream.
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        string Log() { lock (output) return output.ToString(); }
        // Searches all output so far, so a line printed before the call counts as well.
        bool WaitFor(string text, double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds) { if (Log().Contains(text)) return true; Thread.Sleep(50); }
            return false;
        }

        var display = XOpenDisplay(x.Display);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            Assert.True(WaitFor("scene: Title", 60), Log());
            Assert.True(WaitFor("window: has focus", 60), "the window never had focus here\n" + Log());
            // Read only after the game reports focus, so that the window remembered here is the
            // one to give it back to.
            XGetInputFocus(display, out var window, out _);

            XSetInputFocus(display, IntPtr.Zero /* None */, 0, IntPtr.Zero);
            // Xlib buffers requests; XSync sends them and waits until the server has handled them,
            // so the wait below does not start with the change still unsent.
            XSync(display, 0);
            Assert.True(WaitFor("paused: the window lost focus", 60), Log());

            XSetInputFocus(display, window, 2 /* RevertToParent */, IntPtr.Zero);
            XSync(display, 0);
            Assert.True(WaitFor("resumed", 60), Log());
        }
        finally
        {
            XCloseDisplay(display);
            // Disposing a Process does not end it, so the game is killed here, and waited for
            // before Dispose deletes its data folder.
            if (!game.HasExited) { game.Kill(entireProcessTree: true); game.WaitForExit(5000); }
        }
    }
}
