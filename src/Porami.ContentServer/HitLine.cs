using System.Globalization;
using System.Text;

namespace Porami.ContentServer;

/// <summary>
/// One line of the raw hit log: the UTC time, a tab and the query exactly as received; when the client named
/// itself, a second tab and its User-Agent follow. Both come from the network, so control characters (tabs and
/// line breaks among them) are written as %XX and one hit is always one line of two or three fields.
/// </summary>
public static class HitLine
{
    public const int MaxQueryLength = 8192;
    public const int MaxAgentLength = 512;
    const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public static string Format(DateTimeOffset time, string query, string? userAgent)
    {
        var line = new StringBuilder(Math.Min(query.Length, MaxQueryLength) + 64);
        line.Append(time.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture)).Append('\t');
        AppendEscaped(line, query, MaxQueryLength);
        if (!string.IsNullOrEmpty(userAgent))
        {
            line.Append('\t');
            AppendEscaped(line, userAgent, MaxAgentLength);
        }
        return line.ToString();
    }

    static void AppendEscaped(StringBuilder line, string value, int max)
    {
        bool cut = value.Length > max;
        foreach (char c in cut ? value.AsSpan(0, max) : value.AsSpan())
        {
            if (c < 0x20 || c == 0x7f) line.Append('%').Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else line.Append(c);
        }
        if (cut) line.Append("...");
    }

    /// <summary>Reads a line back; false for anything that is not a hit line (a torn last line, a blank).</summary>
    public static bool TryParse(string line, out DateTimeOffset time, out string query, out string userAgent)
    {
        time = default;
        query = userAgent = "";
        int tab = line.IndexOf('\t');
        if (tab <= 0) return false;
        if (!DateTimeOffset.TryParseExact(line.AsSpan(0, tab), TimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out time))
            return false;
        int second = line.IndexOf('\t', tab + 1);
        query = second < 0 ? line[(tab + 1)..] : line[(tab + 1)..second];
        userAgent = second < 0 ? "" : line[(second + 1)..];
        return true;
    }
}
