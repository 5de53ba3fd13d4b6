using Microsoft.AspNetCore.WebUtilities;

namespace Porami.ContentServer.Stats;

/// <summary>One screen view as the store keeps it, read from a raw log line.</summary>
public sealed record Hit(DateTimeOffset Time, string Screen, string Device, string Language, string ScreenSize, string Platform, string AppVersion)
{
    const int MaxField = 64;

    /// <summary>The hit's id in its server's log (<see cref="LogPosition.HitId"/>).</summary>
    public long Position { get; init; }

    /// <summary>The hit of a raw log line; null for a line that is not one (torn, or not from the log).</summary>
    public static Hit? FromLine(string line, long position = 0)
    {
        if (!HitLine.TryParse(line, out var time, out string query, out string agent)) return null;
        Dictionary<string, Microsoft.Extensions.Primitives.StringValues> fields;
        try { fields = QueryHelpers.ParseQuery(query); }
        catch (Exception) { return null; }
        string Field(string name, int max = MaxField)
        {
            string value = fields.TryGetValue(name, out var v) ? v.ToString() : "";
            return value.Length > max ? value[..max] : value;
        }
        string screen = fields.TryGetValue("cd", out var cd) ? cd.ToString() : "";
        if (screen.Length > ScreenName.MaxLength) screen = screen[..ScreenName.MaxLength] + "…";
        return new Hit(time, screen, Field("cid"), Field("ul"), Field("sr", 16), PlatformOf(agent), Field("av", 32)) { Position = position };
    }

    /// <summary>The platform the client names in its User-Agent ("Porami/1.0.0 (Android)" and the usual browser forms).</summary>
    public static string PlatformOf(string agent)
    {
        if (string.IsNullOrWhiteSpace(agent)) return "Unknown";
        int open = agent.IndexOf('('), close = open < 0 ? -1 : agent.IndexOf(')', open);
        string inside = close > open ? agent[(open + 1)..close] : agent;
        foreach (var (word, name) in Known)
            if (inside.Contains(word, StringComparison.OrdinalIgnoreCase)) return name;
        return "Other";
    }

    static readonly (string Word, string Name)[] Known =
    [
        ("Android", "Android"), ("iPhone", "iOS"), ("iPad", "iOS"), ("iOS", "iOS"), ("Windows", "Windows"),
        ("Mac", "macOS"), ("Linux", "Linux"),
    ];

    public long UnixDay => (long)Math.Floor(Time.ToUnixTimeMilliseconds() / 86_400_000.0);
}
