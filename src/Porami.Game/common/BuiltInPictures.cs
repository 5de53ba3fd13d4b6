using Porami.Engine.Content;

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
    /// <summary>The ending of a picture's English drawing, installed and bundled beside the Japanese one.</summary>
    public const string ENGLISH_SUFFIX = "_en";

    /// <summary>An installed picture with words on it, in the player's language: the English drawing while the game
    /// speaks English (the Japanese one, with a log line, from an install that lacks it). Quiet: the caller draws a
    /// stand-in without either, and none outside Japanese rather than the Japanese picture.</summary>
    public static Sprite? InLanguage(EngineRuntime e, string name, bool quiet = false)
    {
        if (e.Texts().Language == GameLanguage.Kind.Japanese) return e.Resources.LoadSprite(name, quiet);
        if (e.Resources.LoadSprite(name + ENGLISH_SUFFIX, quiet: true) is { } english) return english;
        if (quiet) return null;
        Log.Warn($"pictures: {name}{ENGLISH_SUFFIX} is not installed: the Japanese {name} is shown");
        return e.Resources.LoadSprite(name);
    }

    /// <summary>The name of a bundle's photo in the player's language: the English drawing of a photo with words
    /// on it where the game speaks English and the bundle holds one, else the photo itself.</summary>
    public static string InLanguage(EngineRuntime e, Porami.Engine.Content.Bundle bundle, string name) =>
        e.Texts().Language != GameLanguage.Kind.Japanese && bundle.Contains(name + ENGLISH_SUFFIX) ? name + ENGLISH_SUFFIX : name;

    public static Sprite? WithJapaneseWords(EngineRuntime e, string name) =>
        e.Texts().Language == GameLanguage.Kind.Japanese ? e.Resources.LoadSprite(name, quiet: true) : null;
}
