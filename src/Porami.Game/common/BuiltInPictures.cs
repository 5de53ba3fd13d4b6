namespace Porami.Game.Common;

/// <summary>The installed pictures more than one scene shows, by resource name. Each scene draws its own
/// stand-in when one cannot be loaded.</summary>
public static class BuiltInPictures
{
    public const string TITLE_BACKGROUND = "Images/ui/title_background";
    public const string TITLE_LOGO = "Images/ui/title_logo";
    public const string BACK_BUTTON = "Images/ui/back_button";
    public const string HEART_PARTICLE = "Images/ui/heart_particle";
}
