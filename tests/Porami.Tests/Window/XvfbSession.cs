using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Porami.Tests.Window;

/// <summary>
/// A private X display for one test: starts <c>Xvfb :N -screen 0 WxHx24 -nolisten tcp -noreset</c> on a display
/// number nobody uses, waits until its socket accepts connections, and stops it (and removes its lock and
/// socket files) when disposed. Children started with <see cref="Environment"/> draw on it with software GL.
/// Tests that need it use <see cref="XvfbFactAttribute"/>, which skips them only when Xvfb is not installed.
/// </summary>
public sealed class XvfbSession : IDisposable
{
    static readonly object Gate = new();
    static readonly HashSet<XvfbSession> Live = new();
    static int nextCandidate = 100 + System.Environment.ProcessId % 700;

    readonly Process process;
    readonly System.Text.StringBuilder log = new();
    bool disposed;

    static XvfbSession()
    {
        // A test run that ends without disposing (a crash, a cancelled run) still takes its displays down.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            XvfbSession[] left;
            lock (Gate) left = Live.ToArray();
            foreach (var s in left) s.Dispose();
        };
    }

    /// <summary>The Xvfb program on PATH, or null when it is not installed.</summary>
    public static string? XvfbPath => FindOnPath("Xvfb");

    public static bool IsInstalled => XvfbPath != null;

    public const string NotInstalledMessage = "Xvfb is not installed (Debian/Ubuntu: apt-get install xvfb); window tests need it";

    public XvfbSession(int width = 1280, int height = 1024, TimeSpan? startTimeout = null)
    {
        var xvfb = XvfbPath ?? throw new InvalidOperationException(NotInstalledMessage);
        var deadline = DateTime.UtcNow + (startTimeout ?? TimeSpan.FromSeconds(60));
        Exception? lastError = null;
        for (int attempt = 0; attempt < 20 && DateTime.UtcNow < deadline; attempt++)
        {
            int n = NextFreeDisplay();
            var p = Start(xvfb, n, width, height);
            if (WaitReady(p, n, deadline, out var why))
            {
                process = p;
                DisplayNumber = n;
                lock (Gate) Live.Add(this);
                return;
            }
            // Lost a race for the number to another server, or it did not come up: try another one.
            lastError = new InvalidOperationException($"Xvfb :{n} did not start: {why}\n{Output(p)}");
            Stop(p, n);
        }
        throw lastError ?? new TimeoutException("Xvfb did not start in time");
    }

    public int DisplayNumber { get; }
    public string Display => ":" + DisplayNumber;
    public int ProcessId => process.Id;
    public bool IsRunning => !disposed && !process.HasExited;

    /// <summary>What a child needs to draw on this display (software GL keeps it independent of the machine's GPU).</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?>
    {
        ["DISPLAY"] = Display,
        ["LIBGL_ALWAYS_SOFTWARE"] = "1",
    };

    /// <summary>The server's own messages so far (for failure reports).</summary>
    public string ServerLog { get { lock (log) return log.ToString(); } }

    static string SocketPath(int n) => $"/tmp/.X11-unix/X{n}";
    static string LockPath(int n) => $"/tmp/.X{n}-lock";

    static int NextFreeDisplay()
    {
        lock (Gate)
        {
            for (int i = 0; i < 800; i++)
            {
                int n = nextCandidate;
                nextCandidate = nextCandidate >= 899 ? 100 : nextCandidate + 1;
                if (!File.Exists(LockPath(n)) && !File.Exists(SocketPath(n))) return n;
            }
        }
        throw new InvalidOperationException("no free X display number between 100 and 899");
    }

    Process Start(string xvfb, int n, int width, int height)
    {
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // -noreset: by default the server resets whenever its last client leaves, and a child that connects
        // during the reset fails to open its window; one display serves several children in a row.
        foreach (var a in new[] { ":" + n, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    string Output(Process p) { lock (log) return log.ToString(); }

    static bool WaitReady(Process p, int n, DateTime deadline, out string why)
    {
        while (DateTime.UtcNow < deadline)
        {
            if (p.HasExited) { why = $"exited with code {p.ExitCode}"; return false; }
            if (File.Exists(SocketPath(n)) && CanConnect(SocketPath(n))) { why = ""; return true; }
            Thread.Sleep(25);
        }
        why = "its socket did not appear in time";
        return false;
    }

    static bool CanConnect(string socketPath)
    {
        try
        {
            using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SysKill(int pid, int signal);

    static void Stop(Process p, int n)
    {
        try
        {
            if (!p.HasExited)
            {
                // A polite stop lets the server remove its lock file and socket itself.
                if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) SysKill(p.Id, 15);
                if (!p.WaitForExit(3000)) { p.Kill(entireProcessTree: true); p.WaitForExit(3000); }
            }
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
        // Only our own server's files are removed: a stale lock names our process id.
        try
        {
            var lockFile = LockPath(n);
            if (File.Exists(lockFile) && int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid == SafeId(p))
            {
                File.Delete(lockFile);
                if (File.Exists(SocketPath(n))) File.Delete(SocketPath(n));
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        p.Dispose();
    }

    static int SafeId(Process p) { try { return p.Id; } catch (InvalidOperationException) { return -1; } }

    static string? FindOnPath(string name)
    {
        var path = System.Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        lock (Gate)
        {
            if (disposed) return;
            disposed = true;
            Live.Remove(this);
        }
        Stop(process, DisplayNumber);
    }
}
