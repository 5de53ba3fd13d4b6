/*
 * Keeps one banner's settings and state while the shared DesktopAds layer draws it: LoadAd checks
 * the unit id and has the layer put the banner up, and Destroy is final.
 */
namespace Porami.Game.Services;

/// <summary>A banner for one ad unit at a screen edge; it shows once an ad has loaded.</summary>
public sealed class BannerView
{
    readonly DesktopAds layer;

    public BannerView(DesktopAds layer, string adUnitId, AdSize size, AdPosition position)
    {
        this.layer = layer;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing => layer.ShownBanner == this;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        if (!DesktopAds.IsBannerUnitId(AdUnitId))
        {
            Log.Warn($"banner not loaded: '{AdUnitId}' is not a banner unit id");
            return;
        }
        // Putting this one up makes the layer destroy any other banner on screen.
        IsLoaded = layer.Alive && layer.PutUpBanner(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        // The layer ignores a banner it isn't showing, so destroying one that never loaded leaves
        // the current one up.
        if (layer.Alive) layer.TakeDownBanner(this);
    }
}
