namespace Porami.Game.Common;

/// <summary>The installed pictures more than one scene shows, by resource name. Each scene draws its own
/// stand-in when one cannot be loaded.</summary>
public static class BuiltInPictures
{
    public const string TITLE_BACKGROUND = "Images/ui/title_background";
    public const string TITLE_LOGO = "Images/ui/title_logo";
    public const string BACK_BUTTON = "Images/ui/back_button";
    public const string HEART_PARTICLE = "Images/ui/heart_particle";

    /// <summary>A picture with Japanese words painted on it: loaded while the game speaks Japanese, else none, so the
    /// scene draws its stand-in with the texts of the player's language.</summary>
    public static Sprite? WithJapaneseWords(EngineRuntime e, string name) =>
        e.Texts().Language == GameLanguage.Kind.Japanese ? e.Resources.LoadSprite(name, quiet: true) : null;
}
