namespace Porami.ContentServer;

/// <summary>
/// One line for a request the server could not answer, never a stack trace, and a bounded number of lines: anyone
/// can send requests, and a flood of bad ones must not fill the operator's disk. At most
/// <see cref="LinesPerMinute"/> lines a minute; the rest are counted and told in one line when the next minute's
/// first failure comes.
/// </summary>
public sealed class RequestFailureLog(ILogger log, TimeProvider clock)
{
    public const int LinesPerMinute = 10;
    // A request path is the client's: long enough to recognise, never a line of its own size.
    const int PathShown = 200;

    readonly object gate = new();
    long minuteStarted = long.MinValue;
    int linesThisMinute;
    int held;

    public void Report(string method, string path, string client, Exception error)
    {
        int heldBefore;
        lock (gate)
        {
            long now = clock.GetTimestamp();
            heldBefore = 0;
            if (minuteStarted == long.MinValue || clock.GetElapsedTime(minuteStarted, now) >= TimeSpan.FromMinutes(1))
            {
                minuteStarted = now;
                linesThisMinute = 0;
                heldBefore = held;
                held = 0;
            }
            if (linesThisMinute >= LinesPerMinute)
            {
                held++;
                return;
            }
            linesThisMinute++;
        }
        if (heldBefore > 0) log.LogWarning("{Count} more failed requests were not logged in the minute before", heldBefore);
        log.LogWarning("{Method} {Path} from {Client} failed: {Kind}: {Message}",
            method, Shorten(path), client, error.GetType().Name, Shorten(error.Message));
    }

    /// <summary>Cut to a readable length, with control characters shown as %XX so that one failure stays one line.</summary>
    static string Shorten(string text)
    {
        var shown = new System.Text.StringBuilder(Math.Min(text.Length, PathShown) + 8);
        foreach (char c in text.Length <= PathShown ? text : text[..PathShown])
            shown.Append(char.IsControl(c) ? $"%{(int)c:X2}" : c);
        if (text.Length > PathShown) shown.Append('…');
        return shown.ToString();
    }
}
