namespace Porami.Game.Common;

/// <summary>
/// The settings the game leaves open to its maker: addresses, ids and the feel of the scenes. Filled from
/// the command line and the environment at start; everything else reads them from here.
/// </summary>
public sealed class GameSettings
{
    /// <summary>
    /// The settings of one engine, held by its service registry (two engines in one process keep their own);
    /// an engine started without them gets the defaults.
    /// </summary>
    public static GameSettings Of(EngineRuntime e)
    {
        var settings = e.Services.Get<GameSettings>();
        if (settings == null)
        {
            settings = new GameSettings();
            e.Services.Register(settings);
        }
        return settings;
    }

    /// <summary>Base address of the content server, ending in "/" (the embedded server's unless given).</summary>
    public string ContentBaseUrl { get; set; } = "http://127.0.0.1:8080/";

    /// <summary>Measurement endpoint of the analytics reports ("collect" is appended with the query).</summary>
    public string AnalyticsEndpoint { get; set; } = "";
    public string AnalyticsPropertyId { get; set; } = "UA-00000000-1";
    public string PackageId { get; set; } = "jp.ovani.porami";
    public string AppName { get; set; } = "Porami";
    public string AppVersion { get; set; } = GameVersion.Text;

    public string BannerUnitIdAndroid { get; set; } = "ca-app-pub-0000000000000000~1000000001";
    public string BannerUnitIdIos { get; set; } = "ca-app-pub-0000000000000000~1000000002";
    public string InterstitialUnitIdAndroid { get; set; } = "ca-app-pub-0000000000000000/2000000001";
    public string InterstitialUnitIdIos { get; set; } = "ca-app-pub-0000000000000000/2000000002";

    /// <summary>The maker's pages opened in the system browser.</summary>
    public string MakerHomepageUrl { get; set; } = "https://ovani.example.jp/";
    public string MakerBlogUrl { get; set; } = "https://ovani.example.jp/blog/";
    public string MakerFacebookUrl { get; set; } = "https://www.facebook.com/ovani.example";
    public string MakerTwitterUrl { get; set; } = "https://twitter.com/ovani_example";

    /// <summary>Developer tools (the database screen, the turn-style test) are shown.</summary>
    public bool DeveloperMode { get; set; }
}
