using System.Text;
using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting;
using Serilog.Parsing;

namespace Porami.ContentServer;

/// <summary>
/// The durable record of the analytics hits: one line per hit (see <see cref="HitLine"/>), written through a
/// rolling file sink so the log rolls to a new file at a size limit and keeps a bounded number of files. Writing
/// never throws: a full or vanished disk costs the hit, not the request.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    static readonly MessageTemplate LineTemplate = new MessageTemplateParser().Parse("{Line}");
    readonly Logger logger;

    public AnalyticsLog(string path, AnalyticsLogLimits? limits = null)
    {
        limits ??= new AnalyticsLogLimits();
        limits.Validate();
        FilePath = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
        EndTornLine(FilePath);
        logger = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.File(new LineOnly(), FilePath,
                fileSizeLimitBytes: limits.FileSizeBytes,
                rollOnFileSizeLimit: true,
                retainedFileCountLimit: limits.RetainedFiles,
                rollingInterval: RollingInterval.Infinite,
                buffered: false,
                encoding: new UTF8Encoding(encoderShouldEmitUTF8Identifier: false))
            .CreateLogger();
    }

    /// <summary>
    /// A crash can leave the newest file ending inside a line; the sink appends to that file, and the first new
    /// hit would run on from the torn one and be lost with it. A line break keeps the torn piece a line of its own.
    /// </summary>
    static void EndTornLine(string path)
    {
        if (AnalyticsLogFiles.InOrder(path) is not [.., var newest]) return;
        try
        {
            using var file = new FileStream(newest, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            if (file.Length == 0) return;
            file.Seek(-1, SeekOrigin.End);
            if (file.ReadByte() == '\n') return;
            file.Seek(0, SeekOrigin.End);
            file.WriteByte((byte)'\n');
        }
        catch (IOException) { } // the sink says what is wrong with the file when it opens it
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The first file of the set; later ones carry a sequence number before the extension.</summary>
    public string FilePath { get; }

    public void Append(DateTimeOffset time, string query, string? userAgent = null) => Write(HitLine.Format(time, query, userAgent));

    /// <summary>Appends a line made by <see cref="HitLine.Format"/>.</summary>
    public void Write(string line)
        => logger.Write(new LogEvent(DateTimeOffset.UtcNow, LogEventLevel.Information, null, LineTemplate,
            [new LogEventProperty("Line", new ScalarValue(line))]));

    public void Dispose()
    {
        // Closing flushes the file once more; on a full disk that fails too, and a server (or a game embedding
        // it) that is stopping must not die of it.
        try { logger.Dispose(); }
        catch (IOException ex) { Console.Error.WriteLine($"analytics log {FilePath} could not be closed cleanly: {ex.Message}"); }
    }

    /// <summary>Writes the prepared line and a line break, nothing else: the log is data, not a diagnostic log.</summary>
    sealed class LineOnly : ITextFormatter
    {
        public void Format(LogEvent logEvent, TextWriter output)
        {
            if (logEvent.Properties.TryGetValue("Line", out var value) && value is ScalarValue { Value: string line })
            {
                output.Write(line);
                output.Write('\n');
            }
        }
    }
}
