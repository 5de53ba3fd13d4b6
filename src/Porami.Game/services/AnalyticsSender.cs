using System.Net;
using System.Threading.Channels;
using Porami.Engine.Platform;

namespace Porami.Game.Services;

/// <summary>
/// Delivers analytics hits without ever holding up a frame: the main thread only drops the finished address
/// into a bounded queue, and one background task sends them one by one with short time-outs. Nobody looks at
/// the outcome; a hit that fails is gone, and when the queue is full new hits are dropped and counted.
/// </summary>
public sealed class AnalyticsSender : IDisposable
{
    readonly Channel<string> queue;
    readonly HttpClient http;
    readonly CancellationTokenSource stop = new();
    readonly TimeSpan requestTimeout;
    readonly Task worker;
    long accepted, dropped, sent, failed;
    volatile bool disposed;
    volatile Task holdUntil = Task.CompletedTask;

    /// <param name="userAgent">
    /// Names the game and its platform to the endpoint, as a phone's HTTP facility does ("Porami/1.0.0 (Android)");
    /// the measurement address itself stays exactly as built.
    /// </param>
    public AnalyticsSender(int capacity = 256, TimeSpan? connectTimeout = null, TimeSpan? requestTimeout = null, string? userAgent = null)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity));
        this.requestTimeout = requestTimeout ?? TimeSpan.FromSeconds(5);
        queue = Channel.CreateBounded<string>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait, // so TryWrite reports a full queue instead of dropping silently
        });
        http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = connectTimeout ?? TimeSpan.FromSeconds(2),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(20),
            AutomaticDecompression = DecompressionMethods.None,
        })
        { Timeout = Timeout.InfiniteTimeSpan };
        if (!string.IsNullOrEmpty(userAgent)) http.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", userAgent);
        worker = Task.Run(SendLoop);
    }

    /// <summary>The User-Agent of a game build on a platform.</summary>
    public static string UserAgentFor(string appName, string appVersion, PlatformKind platform)
        => $"{appName}/{appVersion} ({platform switch
        {
            PlatformKind.Android => "Android",
            PlatformKind.IPhone => "iPhone; iOS",
            PlatformKind.MacOS => "Macintosh; Mac OS X",
            PlatformKind.Windows => "Windows",
            _ => "Linux",
        }})";

    /// <summary>Hits taken into the queue; each one ends up sent, failed, or abandoned when the sender stops.</summary>
    public long Accepted => Interlocked.Read(ref accepted);
    /// <summary>Hits refused because the queue was full (or the sender had stopped).</summary>
    public long Dropped => Interlocked.Read(ref dropped);
    /// <summary>Hits the endpoint answered, whatever it answered.</summary>
    public long Sent => Interlocked.Read(ref sent);
    /// <summary>Hits that could not be delivered (no connection, time-out, bad address).</summary>
    public long Failed => Interlocked.Read(ref failed);

    /// <summary>Whether the background sender is still alive.</summary>
    public bool IsRunning => !worker.IsCompleted;

    /// <summary>Queued hits wait for this before they go out (the endpoint may still be starting up).</summary>
    public void HoldUntil(Task ready) => holdUntil = ready;

    /// <summary>Raised on the sender's task when queued hits begin to wait for an unfinished hold.</summary>
    public event Action? Holding;

    /// <summary>Raised on the sender's task once a hit has been counted as sent or failed.</summary>
    public event Action? HitSettled;

    /// <summary>Queues one hit. Never blocks; false when it was dropped.</summary>
    public bool Enqueue(string url)
    {
        if (!disposed && queue.Writer.TryWrite(url))
        {
            Interlocked.Increment(ref accepted);
            return true;
        }
        Interlocked.Increment(ref dropped);
        return false;
    }

    async Task SendLoop()
    {
        try
        {
            while (await queue.Reader.WaitToReadAsync(stop.Token).ConfigureAwait(false))
            {
                var hold = holdUntil;
                if (!hold.IsCompleted) Holding?.Invoke();
                try { await hold.WaitAsync(stop.Token).ConfigureAwait(false); }
                catch (Exception ex) when (ex is not OperationCanceledException) { } // an endpoint that failed to start: the hits fail one by one
                while (queue.Reader.TryRead(out string? url))
                {
                    if (stop.IsCancellationRequested) return;
                    await SendOne(url).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception ex)
        {
            Log.Warn("analytics sender stopped: " + ex.Message);
        }
    }

    async Task SendOne(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Interlocked.Increment(ref failed);
            HitSettled?.Invoke();
            return;
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        timeout.CancelAfter(requestTimeout);
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            Interlocked.Increment(ref sent);
        }
        catch (Exception) when (!stop.IsCancellationRequested)
        {
            Interlocked.Increment(ref failed);
        }
        HitSettled?.Invoke();
    }

    /// <summary>Stops the sender: the request in flight is abandoned and queued hits are dropped.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        queue.Writer.TryComplete();
        stop.Cancel();
        try { worker.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        http.Dispose();
    }
}
