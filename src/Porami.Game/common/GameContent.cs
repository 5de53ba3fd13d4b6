using Porami.Engine.Content;

namespace Porami.Game.Common;

/// <summary>The content server and the download cache as the scenes reach them.</summary>
public static class GameContent
{
    public static DownloadCache Cache(EngineRuntime e)
        => e.Services.Get<DownloadCache>() ?? throw new InvalidOperationException("the download cache was not set up");

    /// <summary>The address of a bundle as the scenes ask for it (Android on Android, iOS elsewhere).</summary>
    public static string SceneBundle(EngineRuntime e, string bundle)
        => BundleAddress.ForScene(GameSettings.Of(e).ContentBaseUrl, e.Device.Platform, bundle);

    /// <summary>The address the pre-download screen uses (iOS on iPhone, Android elsewhere).</summary>
    public static string PreDownloadBundle(EngineRuntime e, string bundle)
        => BundleAddress.ForPreDownload(GameSettings.Of(e).ContentBaseUrl, e.Device.Platform, bundle);

    /// <summary>Whether mainphoto is cached under the Android or the iOS address (one answer: same identity).</summary>
    public static bool MainPhotoCached(EngineRuntime e, bool both)
    {
        var cache = e.Services.Get<DownloadCache>();
        if (cache == null) return false;
        string b = GameSettings.Of(e).ContentBaseUrl;
        bool android = cache.IsCached(BundleAddress.For(b, BundleAddress.Android, BundleAddress.MainPhoto), 0);
        bool ios = cache.IsCached(BundleAddress.For(b, BundleAddress.IOS, BundleAddress.MainPhoto), 0);
        return both ? android && ios : android || ios;
    }
}
