using System.Collections.Concurrent;

namespace Porami.Engine;

/// <summary>
/// The game's log: plain lines to standard output and, once a file is attached, to the log file in the
/// data folder. Safe from any thread because downloads and the analytics sender log from their own.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;
    static readonly ConcurrentQueue<string> recent = new();

    /// <summary>Extra listeners (tests watch for lines such as "scene: Title").</summary>
    public static event Action<string>? LineWritten;

    public static bool EchoToConsole { get; set; } = true;

    public static void AttachFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void DetachFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);
    public static void Error(string message, Exception ex) => Write("error", message + ": " + ex);

    /// <summary>The last few hundred lines, for tests and the developer screen.</summary>
    public static IReadOnlyCollection<string> Recent => recent;

    static void Write(string level, string message)
    {
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (Gate)
        {
            if (EchoToConsole) Console.WriteLine(line);
            file?.WriteLine(line);
        }
        recent.Enqueue(line);
        while (recent.Count > 500 && recent.TryDequeue(out _)) { }
        LineWritten?.Invoke(message);
    }
}
