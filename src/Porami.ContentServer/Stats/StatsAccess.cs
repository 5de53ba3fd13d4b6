using System.Security.Cryptography;
using System.Text;

namespace Porami.ContentServer.Stats;

/// <summary>
/// Who may read the statistics page: with no key configured, only this machine; with a key, only requests that
/// carry it (the "key" query value or the X-Stats-Key header), wherever they come from. Behind a reverse proxy on
/// the same machine every request looks local, so such a set-up needs a key.
/// </summary>
public sealed class StatsAccess(string? key)
{
    public const string Header = "X-Stats-Key";
    readonly byte[]? expected = string.IsNullOrEmpty(key) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(key));

    public bool KeyRequired => expected != null;

    /// <summary>0 when allowed, else the status to answer (401 wrong or missing key, 403 not from this machine).</summary>
    public int Check(HttpContext context)
    {
        if (expected == null)
            return context.Connection.RemoteIpAddress is { } ip && System.Net.IPAddress.IsLoopback(ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip) ? 0 : 403;
        string? given = context.Request.Headers[Header].FirstOrDefault();
        if (string.IsNullOrEmpty(given)) given = context.Request.Query["key"].FirstOrDefault();
        if (string.IsNullOrEmpty(given)) return 401;
        // Compared as hashes, in constant time, so neither length nor content leaks through timing.
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), expected) ? 0 : 401;
    }

    /// <summary>The key as the page should pass it on in its own form (only when it came in the address).</summary>
    public static string? FromQuery(HttpContext context) => context.Request.Query["key"].FirstOrDefault();
}
