using Porami.Game.Common;

namespace Porami.Game.Services;

/// <summary>The banner at the bottom of the screen, up from the first scene that places this service on,
/// for the rest of the run.</summary>
public sealed class AdMobManager : Component
{
    public string Android_Banner = "";
    public string ios_Banner = "";
    public InterstitialAd? interstitial;
    public AdRequest? request;
    public static AdMobManager? instance;
    public BannerView? bannerView;

    protected override void Awake()
    {
        Android_Banner = GameSettings.Of(Engine).BannerUnitIdAndroid;
        ios_Banner = GameSettings.Of(Engine).BannerUnitIdIos;
        RequestBanner();
    }

    /// <summary>Puts up the banner (the photo viewer destroys <see cref="bannerView"/> first when it turns).</summary>
    public void RequestBanner()
    {
        // The Android unit serves every platform.
        bannerView = new BannerView(DesktopAds.For(Engine), Android_Banner, AdSize.SmartBanner, AdPosition.Bottom);
        var req = new AdRequest.Builder().Build();
        bannerView.LoadAd(req);
    }

    protected override void OnDestroy()
    {
        if (instance == this) bannerView?.Destroy();
    }
}
