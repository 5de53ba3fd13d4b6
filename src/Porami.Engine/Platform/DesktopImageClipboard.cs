using System.Diagnostics;
using Porami.Engine.Core;

namespace Porami.Engine.Platform;

/// <summary>
/// Puts a PNG picture on the desktop's clipboard through the tool the desktop has for it: wl-copy on
/// Wayland, xclip on X11, PowerShell on Windows, osascript on macOS. Nothing is installed: where the tool is
/// missing the copy is reported as unsupported. The tool runs on a worker thread; the game never waits on it.
/// </summary>
public sealed class DesktopImageClipboard
{
    readonly Func<string, string?> environment;

    /// <summary>The picture's path as the tool's script reads it.</summary>
    const string PATH_VARIABLE = "PORAMI_CLIPBOARD_PNG";

    /// <param name="environment">Reads an environment variable (PATH, DISPLAY, WAYLAND_DISPLAY); the
    /// process's own unless given (tests).</param>
    public DesktopImageClipboard(Func<string, string?>? environment = null)
        => this.environment = environment ?? Environment.GetEnvironmentVariable;

    /// <summary>How long a tool may take to take the picture before the copy counts as failed.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    public Task<ClipboardImageResult> SetImageAsync(string pngPath)
    {
        var full = Path.GetFullPath(pngPath);
        var plan = Plan(full);
        if (plan == null)
        {
            string needed = OperatingSystem.IsWindows() ? "PowerShell" : OperatingSystem.IsMacOS() ? "osascript" : "xclip / wl-copy";
            Log.Warn($"clipboard: no tool to put a picture on this desktop's clipboard (needs {needed})");
            return Task.FromResult(new ClipboardImageResult(ClipboardImageOutcome.Unsupported, needed));
        }
        return Task.Run(() => Run(plan.Value, full));
    }

    /// <summary>The program, its arguments and whether it reads the picture from its standard input.</summary>
    (string Program, string[] Args, bool Stdin)? Plan(string png)
    {
        if (OperatingSystem.IsWindows())
        {
            // The path reaches the script through its environment, never through its text.
            return Find("powershell.exe") is string ps
                ? (ps, ["-NoProfile", "-NonInteractive", "-Sta", "-Command",
                        "Add-Type -AssemblyName System.Windows.Forms,System.Drawing; $i = [System.Drawing.Image]::FromFile($env:" + PATH_VARIABLE + "); [System.Windows.Forms.Clipboard]::SetImage($i)"], false)
                : null;
        }
        if (OperatingSystem.IsMacOS())
        {
            return Find("osascript") is string osa
                ? (osa, ["-e", "on run argv", "-e", "set the clipboard to (read (POSIX file (item 1 of argv)) as «class PNGf»)", "-e", "end run", png], false)
                : null;
        }
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) && Find("wl-copy") is string wl)
            return (wl, ["--type", "image/png"], true);
        if (!string.IsNullOrEmpty(environment("DISPLAY")) && Find("xclip") is string xclip)
            return (xclip, ["-selection", "clipboard", "-t", "image/png", "-i", png], false);
        return null;
    }

    string? Find(string program)
    {
        foreach (var dir in (environment("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    ClipboardImageResult Run((string Program, string[] Args, bool Stdin) plan, string png)
    {
        string tool = Path.GetFileNameWithoutExtension(plan.Program);
        try
        {
            // The tool leaves a helper behind that serves the picture until something else takes the clipboard.
            // It must not hold the game's own output open for that long (whoever reads the game's output would
            // wait on it), so its output goes to pipes of its own, read only when it failed and no helper is left.
            var psi = new ProcessStartInfo(plan.Program)
            {
                UseShellExecute = false, RedirectStandardInput = plan.Stdin, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            foreach (var a in plan.Args) psi.ArgumentList.Add(a);
            psi.Environment[PATH_VARIABLE] = png;
            foreach (var name in new[] { "PATH", "DISPLAY", "WAYLAND_DISPLAY", "XAUTHORITY" })
                if (environment(name) is string v) psi.Environment[name] = v;
            using var process = Process.Start(psi) ?? throw new InvalidOperationException(plan.Program + " did not start");
            process.StandardOutput.Close();
            if (plan.Stdin)
            {
                using (var input = process.StandardInput.BaseStream)
                using (var file = File.OpenRead(png))
                    file.CopyTo(input);
            }
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                Log.Error($"clipboard: {tool} did not take the picture {png} within {Timeout.TotalSeconds:0} s");
                return new ClipboardImageResult(ClipboardImageOutcome.Failed, tool);
            }
            if (process.ExitCode != 0)
            {
                string said = process.StandardError.ReadToEnd().Trim();
                Log.Error($"clipboard: {tool} could not take the picture {png} (exit code {process.ExitCode}){(said.Length > 0 ? ": " + said : "")}");
                return new ClipboardImageResult(ClipboardImageOutcome.Failed, tool);
            }
            process.StandardError.Close();
            Log.Info($"clipboard: picture {png} copied with {tool}");
            return new ClipboardImageResult(ClipboardImageOutcome.Copied, tool);
        }
        catch (Exception ex) when (ex is IOException or System.ComponentModel.Win32Exception or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Error($"clipboard: {tool} could not be run for {png}: {ex.Message}");
            return new ClipboardImageResult(ClipboardImageOutcome.Failed, tool);
        }
    }
}
