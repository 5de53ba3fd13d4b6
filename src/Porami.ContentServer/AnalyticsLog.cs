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
/// <remarks>
/// Many requests at once share their writes (<see cref="WriteAsync"/>): the lines that arrive while one write is
/// under way go to the file together in the next, one system call for all of them, and each request is answered
/// once its own line is with the operating system. Written one by one, every hit cost a write call and a turn at
/// the sink's lock, which is where /collect spent its time under many connections.
/// </remarks>
public sealed class AnalyticsLog : IDisposable
{
    static readonly MessageTemplate LineTemplate = new MessageTemplateParser().Parse("{Line}");
    readonly Logger logger;
    readonly object gate = new();
    readonly int batchChars;
    List<string> pending = [];
    List<string>? spare = [];
    // Made only when a request waits on the pending lines: one writing alone waits on nothing.
    TaskCompletionSource? pendingWritten;
    bool writing;

    public AnalyticsLog(string path, AnalyticsLogLimits? limits = null)
    {
        limits ??= new AnalyticsLogLimits();
        limits.Validate();
        FilePath = System.IO.Path.GetFullPath(path);
        // A file may pass its limit by what one write holds: a sixteenth of the limit at most, so a rolled file
        // stays within a few percent of it.
        batchChars = (int)Math.Min(64 * 1024, limits.FileSizeBytes / 16);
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

    /// <summary>Appends a line made by <see cref="HitLine.Format"/> together with the others that arrive meanwhile;
    /// completes when the line has been handed to the operating system (or lost to a failing disk).</summary>
    public Task WriteAsync(string line)
    {
        List<string> batch;
        TaskCompletionSource? written;
        lock (gate)
        {
            pending.Add(line);
            if (writing) return (pendingWritten ??= new(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
            // Nobody is writing: this request writes what is pending (its own line at least) itself.
            writing = true;
            (batch, written) = TakePending();
        }
        WriteBatch(batch, written);
        lock (gate)
        {
            if (pending.Count == 0) writing = false;
            // Lines came in during the write: a worker writes them (and whatever follows) so this request is answered now.
            else ThreadPool.UnsafeQueueUserWorkItem(static log => log.WriteWhilePending(), this, preferLocal: false);
        }
        return Task.CompletedTask;
    }

    void WriteWhilePending()
    {
        while (true)
        {
            List<string> batch;
            TaskCompletionSource? written;
            lock (gate)
            {
                if (pending.Count == 0) { writing = false; return; }
                (batch, written) = TakePending();
            }
            WriteBatch(batch, written);
        }
    }

    (List<string>, TaskCompletionSource?) TakePending()
    {
        var batch = pending;
        var written = pendingWritten;
        pending = spare ?? [];
        spare = null;
        pendingWritten = null;
        return (batch, written);
    }

    /// <summary>The batch's lines as few events as its size allows: the sink writes (and hands to the system) each
    /// event at once, and the formatter ends it with the last line's break, so the bytes are those of one event per line.</summary>
    void WriteBatch(List<string> batch, TaskCompletionSource? written)
    {
        try
        {
            if (batch.Count == 1) { Write(batch[0]); return; }
            var joined = new StringBuilder();
            foreach (string line in batch)
            {
                if (joined.Length > 0 && joined.Length + line.Length + 1 > batchChars)
                {
                    Write(joined.ToString());
                    joined.Clear();
                }
                if (joined.Length > 0) joined.Append('\n');
                joined.Append(line);
            }
            if (joined.Length > 0) Write(joined.ToString());
        }
        finally
        {
            batch.Clear();
            lock (gate) spare ??= batch;
            written?.SetResult();
        }
    }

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
