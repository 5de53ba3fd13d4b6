using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Debugging;
using Serilog.Extensions.Logging;

namespace Porami.Engine.Core;

/// <summary>
/// The game's log: plain lines to standard output and, once a file is attached, to the log file in the data
/// folder, rolled by size. Safe from any thread because downloads and the analytics sender log from their own.
/// A log call never throws: a full or read-only disk, or a closed standard output, costs log lines, never the
/// game (the file's trouble is said once on standard error).
/// </summary>
public static class Log
{
    /// <summary>A log file is rolled over to the next one at this size.</summary>
    public const long FileSizeLimitBytes = 5L * 1024 * 1024;

    /// <summary>How many log files are kept, the one being written included; older ones are deleted.</summary>
    public const int KeptFiles = 5;

    const string FileLineTemplate = "{Timestamp:HH:mm:ss.fff} [{Tag:l}] {Text:l}{NewLine}{Exception}";

    static readonly object Gate = new();
    static readonly ConcurrentQueue<string> recent = new();
    static ILoggerFactory? factory;
    static Microsoft.Extensions.Logging.ILogger? fileLog;
    static string? filePath;
    static int fileTroubleSaid;

    /// <summary>Extra listeners (tests watch for lines such as "scene: Title").</summary>
    public static event Action<string>? LineWritten;

    public static bool EchoToConsole { get; set; } = true;

    static Log() => SelfLog.Enable(FileTrouble);

    /// <summary>
    /// Writes the log to <paramref name="path"/> from now on as well; when it reaches
    /// <paramref name="fileSizeLimitBytes"/> the log goes on in porami_001.log, porami_002.log … beside it,
    /// keeping the newest <paramref name="keptFiles"/>.
    /// </summary>
    public static void AttachFile(string path, long fileSizeLimitBytes = FileSizeLimitBytes, int keptFiles = KeptFiles)
    {
        lock (Gate)
        {
            CloseFile();
            filePath = Path.GetFullPath(path);
            Interlocked.Exchange(ref fileTroubleSaid, 0);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                var serilog = new LoggerConfiguration()
                    .MinimumLevel.Verbose()
                    .WriteTo.File(filePath, outputTemplate: FileLineTemplate,
                        fileSizeLimitBytes: fileSizeLimitBytes, rollOnFileSizeLimit: true, retainedFileCountLimit: keptFiles)
                    .CreateLogger();
                factory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(new SerilogLoggerProvider(serilog, dispose: true)));
                fileLog = factory.CreateLogger("Porami");
            }
            catch (Exception ex)
            {
                CloseFile();
                FileTrouble($"{filePath}: {ex.Message}");
            }
        }
    }

    /// <summary>True while a log file is attached and every line so far reached it, so a message may point at it.</summary>
    public static bool FileIsWritten => fileLog != null && Volatile.Read(ref fileTroubleSaid) == 0;

    public static void DetachFile()
    {
        lock (Gate) CloseFile();
    }

    static void CloseFile()
    {
        fileLog = null;
        try { factory?.Dispose(); }
        catch (Exception ex) { FileTrouble(ex.Message); }
        factory = null;
    }

    public static void Info(string message) => Write(LogLevel.Information, "info", message, null);
    public static void Warn(string message) => Write(LogLevel.Warning, "warn", message, null);
    public static void Error(string message) => Write(LogLevel.Error, "error", message, null);
    public static void Error(string message, Exception ex) => Write(LogLevel.Error, "error", message, ex);

    /// <summary>The last few hundred lines, for tests and the developer screen.</summary>
    public static IReadOnlyCollection<string> Recent => recent;

    /// <summary>A line on standard error that never throws (a closed or full output loses it).</summary>
    public static void ToStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception) { }
    }

    static void Write(LogLevel level, string tag, string message, Exception? ex)
    {
        string text = ex == null ? message : message + ": " + ex;
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{tag}] {text}";
        lock (Gate)
        {
            if (EchoToConsole)
            {
                try { Console.WriteLine(line); }
                catch (Exception) { }
            }
            try { fileLog?.Log(level, ex, "{Tag} {Text}", tag, message); }
            catch (Exception e) { FileTrouble(e.Message); }
        }
        recent.Enqueue(line);
        while (recent.Count > 500 && recent.TryDequeue(out _)) { }
        try { LineWritten?.Invoke(text); }
        catch (Exception) { }
    }

    /// <summary>The first trouble with a log file since the game's was attached is said on standard error, once.</summary>
    static void FileTrouble(string what)
    {
        if (Interlocked.Exchange(ref fileTroubleSaid, 1) != 0) return;
        // Serilog reports a failed write as "… Caught exception while emitting to sink …: System.IO.IOException: why".
        string first = what.Split('\n', 2)[0].Trim();
        int cause = first.LastIndexOf("Exception: ", StringComparison.Ordinal);
        if (cause >= 0) first = first[(cause + "Exception: ".Length)..];
        // Serilog's own trouble reports are process-wide, so the reason (which names the file) says which log it is.
        ToStandardError($"porami: a log file cannot be written ({first}); the game goes on, logging to standard output");
    }
}
