using System.Globalization;

namespace Porami.Shared;

/// <summary>
/// The screen names the game reports to /collect and the statistics page reads, compiled into both (the game
/// and the content server link this one file), so a name the game sends is a name the page knows.
/// Model keys are the models' key names ("Osmira"), photos their photo names.
/// </summary>
internal static class ScreenNames
{
    public const string Title = "Title";
    public const string GameStart = "GameStart";
    public const string Clear = "Return_Clear";
    public const string ClearFade = "ClearFadeWindow";
    public const string Miss = "Return_Mistake";
    public const string MaleReveal = "MistakeWindow";
    public const string GameComplete = "GameComplete";
    public const string CollectionList = "CollectionList";
    public const string Maker = "Ovani";
    public const string MakerHomepage = "OvaniHP";
    public const string MakerBlog = "OvaniBlog";
    public const string MakerFacebook = "OvaniFaceBook";
    public const string MakerTwitter = "OvaniTwitter";

    /// <summary>Every name that names no model.</summary>
    public static readonly IReadOnlyList<string> Fixed =
        [Title, GameStart, Clear, ClearFade, Miss, MaleReveal, GameComplete, CollectionList, Maker, MakerHomepage, MakerBlog, MakerFacebook, MakerTwitter];

    /// <summary>A model picked in the selection circle.</summary>
    public static string Pick(string model) => "Game_" + model;

    /// <summary>A model's page in the collection.</summary>
    public static string CollectionPage(string model) => "Collection_" + model;

    public static string Profile(string model) => model + ":Profile";

    /// <summary>A photo opened in the collection's viewer.</summary>
    public static string Photo(string model, string photo) => model + ":" + photo;

    public static string QuizAnswer(string model, int question, bool correct)
        => "Name:" + model + "_Quiz:" + question.ToString(CultureInfo.InvariantCulture) + (correct ? "_Correct" : "_Wrong");
}
