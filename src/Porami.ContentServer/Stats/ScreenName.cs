/*
 * Turns a reported screen string into a ScreenKind plus the model, question or photo it names.
 * Classify tries the fixed names first, then the length limit, then the anchored patterns from
 * narrow to broad, and the first match decides. It keeps no state, and text that fits nothing
 * comes back as Other rather than as an error.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Porami.Shared;

namespace Porami.ContentServer.Stats;

/// <summary>
/// Reads the game's screen names ("Game_Osmira", "Name:Osmira_Quiz:3_Correct", "Osmira:A_n_return" …). Model
/// key names are short words of letters and digits; anything else under a known pattern counts as another
/// screen, so a forged or broken name never becomes a model on the page.
/// </summary>
public static partial class ScreenName
{
    /// <summary>
    /// No pattern needs more than this: the longest photo name is 32 + 1 + 64 = 97 characters.
    /// </summary>
    public const int MaxLength = 100;

    /// <summary>
    /// Fields a kind does not use keep their defaults, so Question 0 means a question number only
    /// when Kind is QuizAnswer.
    /// </summary>
    public readonly record struct Info(ScreenKind Kind, string? Model = null, int Question = 0, bool Correct = false, string? Photo = null);

    [GeneratedRegex("^Game_([A-Za-z0-9]{1,32})$")] private static partial Regex PickPattern();
    [GeneratedRegex("^Name:([A-Za-z0-9]{1,32})_Quiz:([0-9]{1,4})_(Correct|Wrong)$")] private static partial Regex QuizPattern();
    [GeneratedRegex("^Collection_([A-Za-z0-9]{1,32})$")] private static partial Regex CollectionPattern();
    [GeneratedRegex("^([A-Za-z0-9]{1,32}):Profile$")] private static partial Regex ProfilePattern();
    /// <summary>
    /// Also fits "Osmira:Profile", so Classify must try ProfilePattern before this one, or profiles
    /// would count as photos.
    /// </summary>
    [GeneratedRegex("^([A-Za-z0-9]{1,32}):([A-Za-z0-9_]{1,64})$")] private static partial Regex PhotoPattern();

    public static Info Classify(string screen)
    {
        switch (screen)
        {
            case ScreenNames.Title: return new(ScreenKind.Title);
            case ScreenNames.GameStart: return new(ScreenKind.GameStart);
            case ScreenNames.Clear or ScreenNames.ClearFade: return new(ScreenKind.Clear);
            case ScreenNames.Miss: return new(ScreenKind.Miss);
            case ScreenNames.MaleReveal: return new(ScreenKind.MaleReveal);
            case ScreenNames.GameComplete: return new(ScreenKind.GameComplete);
            case ScreenNames.CollectionList: return new(ScreenKind.CollectionList);
            case ScreenNames.Maker or ScreenNames.MakerHomepage or ScreenNames.MakerBlog or ScreenNames.MakerFacebook or ScreenNames.MakerTwitter:
                return new(ScreenKind.Maker);
        }
        if (screen.Length > MaxLength) return new(ScreenKind.Other);
        if (PickPattern().Match(screen) is { Success: true } pick) return new(ScreenKind.Pick, pick.Groups[1].Value);
        // The pattern allows one to four ASCII digits, so the parse gives 0 to 9999 and cannot
        // overflow; "Name:Osmira_Quiz:3_Correct" gives Osmira, 3, true.
        if (QuizPattern().Match(screen) is { Success: true } quiz)
            return new(ScreenKind.QuizAnswer, quiz.Groups[1].Value, int.Parse(quiz.Groups[2].Value, CultureInfo.InvariantCulture), quiz.Groups[3].Value == "Correct");
        if (CollectionPattern().Match(screen) is { Success: true } page) return new(ScreenKind.CollectionModel, page.Groups[1].Value);
        if (ProfilePattern().Match(screen) is { Success: true } profile) return new(ScreenKind.Profile, profile.Groups[1].Value);
        if (PhotoPattern().Match(screen) is { Success: true } photo) return new(ScreenKind.Photo, photo.Groups[1].Value, Photo: photo.Groups[2].Value);
        return new(ScreenKind.Other);
    }
}
