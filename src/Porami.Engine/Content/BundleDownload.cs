using Porami.Engine.Core;

namespace Porami.Engine.Content;

/// <summary>
/// One fetch from the download cache. It completes on a background task; the main thread only polls it
/// (a routine waits with Wait.For(download)). Exactly one of <see cref="Error"/> and <see cref="Bundle"/> is set
/// once <see cref="IsDone"/>. Dispose releases it: an unfinished download is cancelled and a bundle that was not
/// unloaded is closed, keeping the images already taken.
/// </summary>
public sealed class BundleDownload : IPendingOperation, IDisposable
{
    readonly object gate = new();
    readonly CancellationTokenSource cancel = new();
    readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    volatile bool done;
    bool disposed;
    Bundle? bundle;
    string? error;
    long bytesDone;
    long bytesTotal = -1;

    internal BundleDownload(string address, string identity)
    {
        Address = address;
        Identity = identity;
    }

    public string Address { get; }
    /// <summary>The stored name this download is known by: bundle name and version.</summary>
    public string Identity { get; }

    public bool IsDone => done;

    /// <summary>Completes once <see cref="IsDone"/>, whichever way it ended (it never faults): for code off the main thread that waits for it.</summary>
    public Task Finished => finished.Task;

    /// <summary>Raised on the download's own task each time more of the bundle has arrived.</summary>
    public event Action? Progressed;
    public string? Error { get { lock (gate) return error; } }
    public Bundle? Bundle { get { lock (gate) return bundle; } }

    /// <summary>Set when the download failed because its bundle could not be stored on this machine (rather than
    /// the network or the server failing it), so the player can be told to free room instead of to retry.</summary>
    public BundleStoreTrouble StoreTrouble { get; internal set; }

    /// <summary>True when the bundle came from the cache without a download.</summary>
    public bool FromCache { get; internal set; }

    /// <summary>True when the bundle is read where the game ships it rather than from a copy in the cache.</summary>
    public bool InPlace { get; internal set; }

    public long BytesDone => Interlocked.Read(ref bytesDone);
    /// <summary>The length the server announced, or -1 while it is not known.</summary>
    public long BytesTotal => Interlocked.Read(ref bytesTotal);

    /// <summary>0 to 1 for a progress bar; 0 while the total is unknown.</summary>
    public float Progress
    {
        get
        {
            if (done && Error == null) return 1f;
            long total = BytesTotal;
            return total > 0 ? Math.Clamp((float)BytesDone / total, 0f, 1f) : 0f;
        }
    }

    internal CancellationToken Cancelled => cancel.Token;
    internal void SetTotal(long total) => Interlocked.Exchange(ref bytesTotal, total);
    internal void SetDone(long bytes)
    {
        Interlocked.Exchange(ref bytesDone, bytes);
        Progressed?.Invoke();
    }

    internal void Succeed(Bundle result)
    {
        bool closeNow;
        lock (gate)
        {
            closeNow = disposed;
            if (!closeNow) bundle = result;
            else error = "download released before it finished";
        }
        if (closeNow) result.Unload(keepLoaded: true);
        done = true;
        finished.TrySetResult();
    }

    internal void Fail(string text)
    {
        lock (gate) error = text;
        done = true;
        finished.TrySetResult();
    }

    public void Dispose()
    {
        Bundle? toClose;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            toClose = bundle;
        }
        try { cancel.Cancel(); } catch (ObjectDisposedException) { }
        toClose?.Unload(keepLoaded: true);
    }
}

