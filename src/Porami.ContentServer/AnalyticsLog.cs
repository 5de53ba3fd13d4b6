using System.Text;

namespace Porami.ContentServer;

/// <summary>
/// Appends one line per analytics hit: the UTC time, a tab, and the full query as received. The query comes
/// from the network, so anything that could break the one-line-per-hit shape is escaped.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    const int MaxQueryLength = 8192;
    readonly object gate = new();
    readonly StreamWriter writer;

    public AnalyticsLog(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        FilePath = full;
        writer = new StreamWriter(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite),
            new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    public string FilePath { get; }

    public void Append(DateTimeOffset time, string query)
    {
        if (query.Length > MaxQueryLength) query = query[..MaxQueryLength] + "...";
        var line = new StringBuilder(query.Length + 40);
        line.Append(time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'")).Append('\t');
        foreach (char c in query)
        {
            if (c < 0x20 || c == 0x7f) line.Append('%').Append(((int)c).ToString("X2"));
            else line.Append(c);
        }
        lock (gate)
        {
            try { writer.WriteLine(line.ToString()); }
            catch (ObjectDisposedException) { }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}
