using Porami.Game.Common;
using Porami.Game.Services;

namespace Porami.Game.Shell;

/// <summary>The maker page's links to the maker's sites; each press is reported before the browser opens.</summary>
public sealed class MakerLinks : Component
{
    public void Hp() { GoogleAnalytics.Report(ScreenNames.MakerHomepage); Engine.Device.OpenUrl(GameSettings.Of(Engine).MakerHomepageUrl); }
    public void Blog() { GoogleAnalytics.Report(ScreenNames.MakerBlog); Engine.Device.OpenUrl(GameSettings.Of(Engine).MakerBlogUrl); }
    public void FaceBook() { GoogleAnalytics.Report(ScreenNames.MakerFacebook); Engine.Device.OpenUrl(GameSettings.Of(Engine).MakerFacebookUrl); }
    public void Twitter() { GoogleAnalytics.Report(ScreenNames.MakerTwitter); Engine.Device.OpenUrl(GameSettings.Of(Engine).MakerTwitterUrl); }
}
