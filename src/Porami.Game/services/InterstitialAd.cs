namespace Porami.Game.Services;

/// <summary>A full-screen ad for one unit: loads for a request, shows on demand and tells when it was closed.</summary>
public sealed class InterstitialAd
{
    readonly DesktopAds layer;
    bool loaded;

    public InterstitialAd(DesktopAds layer, string adUnitId)
    {
        this.layer = layer;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing => layer.ShownInterstitial == this;
    public event EventHandler? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        if (!DesktopAds.IsInterstitialUnitId(AdUnitId))
        {
            Log.Warn($"interstitial not loaded: '{AdUnitId}' is not an interstitial unit id");
            return;
        }
        // House ads are installed pictures: they are ready as soon as they are asked for.
        loaded = true;
    }

    public bool IsLoaded() => loaded && !IsDestroyed;

    /// <summary>Shows the ad if it has loaded; an ad is shown once.</summary>
    public void Show()
    {
        if (!IsLoaded() || !layer.Alive) return;
        if (layer.PutUpInterstitial(this)) loaded = false;
    }

    internal void Close()
    {
        if (!IsShowing) return;
        layer.TakeDownInterstitial(this);
        try { OnAdClosed?.Invoke(this, EventArgs.Empty); }
        catch (Exception ex) { Log.Error("interstitial close handler failed", ex); }
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        if (IsShowing) layer.TakeDownInterstitial(this);
        IsDestroyed = true;
        loaded = false;
    }
}
