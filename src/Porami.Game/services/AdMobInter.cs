using Porami.Game.Common;

namespace Porami.Game.Services;

/// <summary>Prepares an interstitial when it is created and shows it on request.</summary>
public sealed class AdMobInter : Component
{
    public string Android_Interstitial = "";
    public string ios_Interstitial = "";
    public InterstitialAd? interstitial;
    public AdRequest? request;
    public bool is_close_interstitial;

    protected override void Awake()
    {
        Android_Interstitial = GameSettings.Of(Engine).InterstitialUnitIdAndroid;
        ios_Interstitial = GameSettings.Of(Engine).InterstitialUnitIdIos;
        RequestInterstitial();
    }

    public void RequestInterstitial()
    {
        if (is_close_interstitial) interstitial?.Destroy();
        interstitial = new InterstitialAd(DesktopAds.For(Engine), Android_Interstitial);
        // Closing is reported back, so that the next request replaces a shown ad instead of keeping it.
        interstitial.OnAdClosed += HandleAdClosed;
        request = new AdRequest.Builder().Build();
        interstitial.LoadAd(request);
        is_close_interstitial = false;
    }

    /// <summary>Shows the prepared ad if it has loaded (for binding to a button).</summary>
    public void Interstitial()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
    }

    public void HandleAdClosed(object? sender, EventArgs args) => is_close_interstitial = true;
}
