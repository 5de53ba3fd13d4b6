using System.Security.Cryptography;
using System.Text;

namespace Porami.ContentServer.Stats;

/// <summary>
/// Reads a raw hit log forward from a <see cref="LogPosition"/>, whole lines only: a line still being written
/// stays for the next read. A file is left for the next one only once a newer file exists, because the log
/// never writes to a file again after it has rolled on.
/// </summary>
public sealed class LogCursor
{
    const int ChunkBytes = 1 << 20;
    readonly string logPath;
    readonly byte[] chunk = new byte[ChunkBytes];
    volatile LogPosition position;

    public LogCursor(string logPath, LogPosition from)
    {
        this.logPath = logPath;
        position = from;
    }

    /// <summary>Everything before this has been read.</summary>
    public LogPosition Position => position;

    /// <summary>Pieces of the log that were no line (a line torn by a crash, a line longer than any hit) and were passed over.</summary>
    public long Unreadable { get; private set; }

    /// <summary>Called when the position no longer fits the log: files removed before they were read, or the log begun again.</summary>
    public Action<string>? Warn { get; init; }

    public readonly record struct Line(string Text, long Id);

    /// <summary>Appends up to <paramref name="max"/> lines after the position and moves past them; fewer means the log's end was reached.</summary>
    public int Read(int max, List<Line> into)
    {
        // The list is taken first: a file that has a newer one in it is complete by now.
        var files = AnalyticsLogFiles.Numbered(logPath);
        if (files.Count == 0) return 0;
        Resolve(files);
        int read = 0;
        while (read < max)
        {
            var at = position;
            int index = IndexOf(files, at.FileNumber);
            int got = ReadFrom(files[index].File, at, max - read, into);
            read += got;
            if (got > 0) continue;
            if (index + 1 >= files.Count) break;
            long rest = Length(files[index].File) - position.Offset;
            if (rest > 0) Unreadable++;
            position = new LogPosition(files[index + 1].Number, "", 0);
        }
        return read;
    }

    /// <summary>Bytes of the log after the position: what the store does not hold yet.</summary>
    public long BytesBehind()
    {
        var at = position;
        long behind = 0;
        foreach (var (number, file) in AnalyticsLogFiles.Numbered(logPath))
        {
            if (number > at.FileNumber) behind += Length(file);
            else if (number == at.FileNumber) behind += Math.Max(0, Length(file) - at.Offset);
        }
        return behind;
    }

    void Resolve(IReadOnlyList<(long Number, string File)> files)
    {
        var at = position;
        if (at.FileNumber < 0) { position = new LogPosition(files[0].Number, "", 0); return; }
        int index = IndexOf(files, at.FileNumber);
        if (index >= 0)
        {
            if (at.Offset == 0 || (Length(files[index].File) >= at.Offset && KeyOf(files[index].File) == at.FileKey)) return;
            Warn?.Invoke($"raw log {files[index].File} is not the file the store was reading (the log was begun again); reading it from its start");
            position = new LogPosition(files[0].Number, "", 0);
            return;
        }
        var next = files.FirstOrDefault(f => f.Number > at.FileNumber);
        if (next.File != null)
        {
            Warn?.Invoke($"raw log files before {next.File} were removed before the store had read them (raise --log-files); their hits are not in the store");
            position = new LogPosition(next.Number, "", 0);
        }
        else
        {
            Warn?.Invoke($"raw log {logPath} holds no file the store was reading (the log was begun again); reading it from its start");
            position = new LogPosition(files[0].Number, "", 0);
        }
    }

    static int IndexOf(IReadOnlyList<(long Number, string File)> files, long number)
    {
        for (int i = 0; i < files.Count; i++) if (files[i].Number == number) return i;
        return -1;
    }

    int ReadFrom(string file, LogPosition at, int max, List<Line> into)
    {
        FileStream stream;
        try { stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan); }
        catch (FileNotFoundException) { return 0; }
        using (stream)
        {
            long offset = at.Offset;
            string key = at.FileKey;
            int read = 0;
            while (read < max)
            {
                stream.Position = offset;
                int n = stream.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false);
                if (n == 0) break;
                int start = 0, nl;
                while (read < max && (nl = Array.IndexOf(chunk, (byte)'\n', start, n - start)) >= 0)
                {
                    if (offset + start == 0) key = Key(chunk.AsSpan(0, nl + 1));
                    into.Add(new Line(Encoding.UTF8.GetString(chunk, start, nl - start), LogPosition.HitId(at.FileNumber, offset + start)));
                    read++;
                    start = nl + 1;
                }
                if (start == 0)
                {
                    if (n < chunk.Length) break; // a line still being written: it is read next time
                    // A whole chunk without a line break: no hit line is that long. Pass over it; what follows up
                    // to the next break reads as one unreadable line.
                    if (offset == 0) key = Key(chunk);
                    Unreadable++;
                    offset += n;
                    continue;
                }
                offset += start;
                if (n < chunk.Length) break; // the end of the file as it stands
            }
            if (offset != at.Offset) position = new LogPosition(at.FileNumber, key, offset);
            return read;
        }
    }

    static long Length(string file)
    {
        try { return new FileInfo(file).Length; }
        catch (IOException) { return 0; }
    }

    /// <summary>The key of a log file: a hash of its first line, which never changes once written.</summary>
    public static string KeyOf(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var buffer = new byte[ChunkBytes];
            int n = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            int nl = Array.IndexOf(buffer, (byte)'\n', 0, n);
            return nl >= 0 ? Key(buffer.AsSpan(0, nl + 1)) : n == buffer.Length ? Key(buffer) : "";
        }
        catch (IOException) { return ""; }
    }

    static string Key(ReadOnlySpan<byte> firstLine) => Convert.ToHexString(SHA256.HashData(firstLine), 0, 12);
}
