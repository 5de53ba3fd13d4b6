using System.Diagnostics;

namespace Porami.Tests;

/// <summary>
/// A real, tiny filesystem (a tmpfs mount of a few hundred KB) for tests of what happens when the disk is
/// full. Mounting needs root; SmallDiskFact and SmallDiskTheory skip with the reason elsewhere.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public SmallDisk(int kilobytes)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "porami-small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (!Run("mount", ["-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path], out string error))
            throw new InvalidOperationException("cannot mount a tmpfs at " + Path + ": " + error);
    }

    public string Path { get; }

    public string Sub(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Fills the disk to the last byte.</summary>
    public void Fill()
    {
        using var f = new FileStream(Sub("filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { }
        // Whatever did not fit as a block goes byte by byte.
        try { while (true) f.Write(block, 0, 1); }
        catch (IOException) { }
    }

    /// <summary>Remounts the disk read-only: nothing writes to it any more, root included.</summary>
    public void MakeReadOnly()
    {
        if (!Run("mount", ["-o", "remount,ro", Path], out string error))
            throw new InvalidOperationException("cannot remount " + Path + " read-only: " + error);
    }

    /// <summary>Why the tests that need a small disk cannot run here, or null when they can.</summary>
    public static string? WhyNot { get; } = Probe();

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a small tmpfs disk needs Linux";
        if (!IsRoot()) return "mounting a small tmpfs disk needs root";
        try { new SmallDisk(64).Dispose(); return null; }
        catch (Exception ex) { return ex.Message; }
    }

    static bool IsRoot() => File.Exists("/proc/self/status")
        && File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:") && l.Split('\t', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) == "0");

    static bool Run(string program, string[] args, out string error)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (Exception ex) { error = ex.Message; return false; }
    }

    public void Dispose()
    {
        if (!Run("umount", [Path], out _)) Run("umount", ["-l", Path], out _);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
