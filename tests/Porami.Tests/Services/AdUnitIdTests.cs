/*
 * Checks that DesktopAds tells banner ids from interstitial ids by their form: a prefix, 16
 * digits, then "~" for a banner or "/" for an interstitial, and 10 digits.
 */
using Porami.Game.Common;
using Porami.Game.Services;

namespace Porami.Tests.Services;

public class AdUnitIdTests
{
    [Theory]
    [InlineData("ca-app-pub-0000000000000000~1000000001", true, false)]
    [InlineData("ca-app-pub-0000000000000000/2000000001", false, true)]
    [InlineData("ca-app-pub-000000000000000~1000000001", false, false)]   // 15-digit publisher
    [InlineData("ca-app-pub-0000000000000000~100000001", false, false)]   // 9-digit unit
    [InlineData("0000000000000000~1000000001", false, false)]             // no prefix
    [InlineData("", false, false)]
    public void Unit_ids_keep_the_networks_form(string id, bool banner, bool interstitial)
    {
        // Both checks run on each id, so a banner id that also passed as an interstitial would
        // fail.
        Assert.Equal(banner, DesktopAds.IsBannerUnitId(id));
        Assert.Equal(interstitial, DesktopAds.IsInterstitialUnitId(id));
    }

    [Fact]
    public void The_default_settings_are_ids_of_the_right_kind()
    {
        // Newly built settings hold the defaults, so a default with the wrong separator fails
        // here.
        var s = new GameSettings();
        Assert.True(DesktopAds.IsBannerUnitId(s.BannerUnitIdAndroid));
        Assert.True(DesktopAds.IsBannerUnitId(s.BannerUnitIdIos));
        Assert.True(DesktopAds.IsInterstitialUnitId(s.InterstitialUnitIdAndroid));
        Assert.True(DesktopAds.IsInterstitialUnitId(s.InterstitialUnitIdIos));
    }
}
