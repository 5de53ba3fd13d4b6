namespace Porami.Engine.Rendering;

/// <summary>
/// The memory decodes may hold at once beyond the pixels they give back: a picture is read into a full-size
/// or reduced copy before it is scaled to the size asked for, and several worker threads decode at the same
/// time (a viewer asks for seventeen photos at once). A decode takes its share before it allocates and waits
/// while others hold the rest; one larger than the whole budget runs alone.
/// </summary>
public static class DecodeScratch
{
    /// <summary>Bytes of scratch all decodes together may hold: one 4096 x 4096 picture's full-size copy.</summary>
    public const long BudgetBytes = 64L << 20;

    static readonly object gate = new();
    static long held;

    /// <summary>The most scratch held at once since the process started (for checks).</summary>
    public static long PeakBytes { get; private set; }

    /// <summary>Waits until <paramref name="bytes"/> of scratch may be held; disposing gives them back.</summary>
    public static IDisposable Take(long bytes)
    {
        bytes = Math.Max(0, bytes);
        lock (gate)
        {
            while (held > 0 && held + bytes > BudgetBytes) Monitor.Wait(gate);
            held += bytes;
            PeakBytes = Math.Max(PeakBytes, held);
        }
        return new Share(bytes);
    }

    sealed class Share(long bytes) : IDisposable
    {
        long left = bytes;

        public void Dispose()
        {
            long bytes = Interlocked.Exchange(ref left, -1);
            if (bytes < 0) return;
            lock (gate)
            {
                held -= bytes;
                Monitor.PulseAll(gate);
            }
        }
    }
}
