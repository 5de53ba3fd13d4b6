using System.Net.Http;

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

/// <summary>
/// Reads an address: "file://" paths (data inside the installed package) and HTTP(S) GET. Other schemes
/// fail at once with an error text rather than throwing, so callers handle every failure the same way.
/// </summary>
public static class UrlLoader
{
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>Starts reading <paramref name="url"/> and returns at once.</summary>
    public static UrlRequest Get(string url)
    {
        var request = new UrlRequest(url);
        if (string.IsNullOrEmpty(url))
        {
            request.Fail("empty address");
            return request;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            request.Fail("not an address: " + url);
            return request;
        }

        if (uri.IsFile)
            _ = Task.Run(() => ReadFile(uri, request));
        else if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            _ = ReadHttp(uri, request);
        else
            request.Fail("unsupported address: " + url);
        return request;
    }

    /// <summary>Starts a read and waits for it on the calling thread.</summary>
    public static UrlRequest GetAndWait(string url)
    {
        var request = Get(url);
        request.WaitUntilDone();
        return request;
    }

    /// <summary>The "file://" address of a local path.</summary>
    public static string FileUrl(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;

    static void ReadFile(Uri uri, UrlRequest request)
    {
        try
        {
            string path = uri.LocalPath;
            if (!File.Exists(path))
            {
                request.Fail("file not found: " + path);
                return;
            }
            request.Succeed(File.ReadAllBytes(path));
        }
        catch (Exception ex)
        {
            request.Fail(ex.Message);
        }
    }

    static async Task ReadHttp(Uri uri, UrlRequest request)
    {
        try
        {
            using var response = await Http.GetAsync(uri).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                request.Fail($"HTTP/1.1 {status} {response.ReasonPhrase}".TrimEnd(), status);
                return;
            }
            request.Succeed(body, status);
        }
        catch (TaskCanceledException)
        {
            request.Fail("request timed out: " + uri);
        }
        catch (Exception ex)
        {
            request.Fail(ex.Message);
        }
    }
}
