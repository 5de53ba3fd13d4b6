using Porami.Game.Services;
using Porami.Game.State;

namespace Porami.Game.Collection;

/// <summary>
/// Keeps the collection in portrait and shows the banner only in portrait. On a phone that means the
/// screen's orientation; on the desktop the window is the screen, so its shape is the orientation (wider
/// than tall is landscape) and the game cannot turn it: the banner simply goes while the window is wide and
/// comes back once it is tall again.
/// </summary>
public sealed class CollectionRotater : Component
{
    public bool isDisplayAd = true;

    /// <summary>What the last RotateInit asked of the screen: turn by itself, in portrait only.</summary>
    public bool autoRotatePortraitOnly;
    /// <summary>The frame of the last RotateInit (the share button calls it in the frame of its press).</summary>
    public long rotateInitFrame = -1;

    bool toldWide;

    bool Portrait => !Engine.Device.IsLandscape;

    public void RotateInit()
    {
        autoRotatePortraitOnly = true;
        rotateInitFrame = Time.FrameCount;
    }

    protected override void Start() => RotateInit();

    protected override void Update()
    {
        if (!Portrait && Input.PrimaryPressed) StartRoutine("ScreenInit", ScreenInit());
        var ads = SingleInstance.Live(AdMobManager.instance);
        if (isDisplayAd)
        {
            if (Portrait) return;
            ads?.bannerView?.Destroy();
            isDisplayAd = false;
            Log.Info($"banner: the window is wider than tall ({Engine.Device.WindowWidth}x{Engine.Device.WindowHeight}); taken away");
        }
        if (Portrait)
        {
            if (ads != null)
            {
                ads.bannerView?.Destroy();
                ads.RequestBanner();
            }
            isDisplayAd = true;
            Log.Info($"banner: the window is tall again ({Engine.Device.WindowWidth}x{Engine.Device.WindowHeight}); requested");
        }
    }

    IEnumerator<Wait> ScreenInit()
    {
        if (!Portrait && !toldWide)
        {
            // A phone turns back to portrait here; a desktop window keeps the shape the player gave it.
            toldWide = true;
            Log.Info($"the window is wider than tall ({Engine.Device.WindowWidth}x{Engine.Device.WindowHeight}); the banner stays away until it is tall again");
        }
        yield return Wait.NextFrame;
        RotateInit();
    }
}
