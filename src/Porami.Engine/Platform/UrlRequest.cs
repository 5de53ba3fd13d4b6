using Porami.Engine.Core;

namespace Porami.Engine.Platform;

/// <summary>
/// One read of an address by <see cref="UrlLoader"/>. The work runs on the platform's I/O threads; the game
/// polls <see cref="IsDone"/> from its main thread (or waits for it in a routine), then reads
/// <see cref="Error"/> and <see cref="Bytes"/>.
/// </summary>
public sealed class UrlRequest : IPendingOperation
{
    volatile bool done;
    string? error;
    byte[]? bytes;
    int statusCode;

    internal UrlRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => done;

    /// <summary>Why the read failed, or null once it succeeded (and while it runs).</summary>
    public string? Error => done ? error : null;

    /// <summary>The bytes read; null while running or after a failure.</summary>
    public byte[]? Bytes => done ? bytes : null;

    /// <summary>HTTP status of the answer (0 for file reads and for requests that got no answer).</summary>
    public int StatusCode => done ? statusCode : 0;

    /// <summary>The bytes as UTF-8 text without a byte order mark; "" when nothing was read.</summary>
    public string Text
    {
        get
        {
            var b = Bytes;
            if (b == null || b.Length == 0) return "";
            int start = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
            return System.Text.Encoding.UTF8.GetString(b, start, b.Length - start);
        }
    }

    /// <summary>
    /// Holds the calling thread until the read is done. The database opening uses this: it must have the
    /// seed or a script before it can go on, and nothing else runs meanwhile.
    /// </summary>
    public void WaitUntilDone()
    {
        var spin = new SpinWait();
        while (!done) spin.SpinOnce(sleep1Threshold: 10);
    }

    internal void Succeed(byte[] data, int status = 0)
    {
        bytes = data;
        statusCode = status;
        done = true;
    }

    internal void Fail(string message, int status = 0)
    {
        error = string.IsNullOrEmpty(message) ? "request failed" : message;
        statusCode = status;
        done = true;
    }
}
