using Porami.Engine.Platform;

namespace Porami.Game.Common;

/// <summary>Where the bundles live on the content server and which platform folder each caller uses.</summary>
public static class BundleAddress
{
    public const string Folder = "AssetBundle_v1.1/";
    public const string Android = "Android";
    public const string IOS = "iOS";

    public const string Circle = "circle";
    public const string Collection = "collection";
    public const string Profile = "profile";
    public const string MainGame = "maingame";
    public const string MainPhoto = "mainphoto";
    public const string Secret = "secret";

    /// <summary>The six bundles in the order the pre-download fetches them.</summary>
    public static readonly IReadOnlyList<string> All = [Circle, Collection, Profile, MainGame, MainPhoto, Secret];

    /// <summary>Base address + "AssetBundle_v1.1/" + platform folder + "/" + bundle name.</summary>
    public static string For(string baseUrl, string platformFolder, string bundleName)
    {
        string root = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        return root + Folder + platformFolder + "/" + bundleName;
    }

    /// <summary>Scenes: Android on Android, iOS everywhere else.</summary>
    public static string SceneFolder(PlatformKind platform) => platform == PlatformKind.Android ? Android : IOS;

    /// <summary>The pre-download screen: iOS on iPhone, Android everywhere else.</summary>
    public static string PreDownloadFolder(PlatformKind platform) => platform == PlatformKind.IPhone ? IOS : Android;

    public static string ForScene(string baseUrl, PlatformKind platform, string bundleName) =>
        For(baseUrl, SceneFolder(platform), bundleName);

    public static string ForPreDownload(string baseUrl, PlatformKind platform, string bundleName) =>
        For(baseUrl, PreDownloadFolder(platform), bundleName);
}
