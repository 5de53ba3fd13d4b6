namespace Porami.Engine.Platform;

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
