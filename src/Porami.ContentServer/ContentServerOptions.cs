using Porami.ContentServer.Stats;

namespace Porami.ContentServer;

/// <summary>Everything one content server is started with.</summary>
public sealed record ContentServerOptions
{
    /// <summary>The folder served; it must hold AssetBundle_v1.1/.</summary>
    public required string Root { get; init; }

    /// <summary>The raw hit log of /collect (outside the served folder).</summary>
    public required string AnalyticsLog { get; init; }

    /// <summary>Addresses to listen on, Kestrel syntax; the default is a free loopback port.</summary>
    public IReadOnlyList<string> Urls { get; init; } = ["http://127.0.0.1:0"];

    /// <summary>
    /// A socket already bound to the address of <see cref="Urls"/> (its only one) and listening, which the server
    /// accepts on instead of binding anew: the game hands the address out before the server starts, and a port that was
    /// merely looked up free could be taken by another program in between. The server owns it from then on.
    /// </summary>
    public System.Net.Sockets.Socket? ListenSocket { get; init; }

    /// <summary>No console log below errors (the game embeds the server quietly).</summary>
    public bool Quiet { get; init; } = true;

    public AnalyticsLogLimits LogLimits { get; init; } = new();
    public StatsOptions Stats { get; init; } = new();
}
