namespace Porami.Game.Common;

/// <summary>Scene names and sound-effect identifiers shared by every scene.</summary>
public static class ConstValue
{
    public const string APP_START = "AppStart";
    public const string TITLE = "Title";
    public const string GAME_INFO_STANDBY = "GameInfoStandby";
    public const string PHOTO_SELECT_CIRCLE = "PhotoSelectCircle";
    public const string RETURN = "Return";
    public const string CLEAR = "Clear";
    public const string CLEAR_FADE = "ClearFade";
    public const string MISTAKE = "Mistake";
    public const string QUIZ = "Quiz";
    public const string QUIZ_RESULT = "QuizResult";
    public const string COLLECTION_LIST = "CollectionList";
    public const string COLLECTION_1 = "Collection_1";
    public const string COLLECTION_PICTURE = "CollectionPicture";
    public const string COLLECTION_PROFILE = "CollectionProfile";
    public const string OVANI = "Ovani";
    public const string DB_MANAGER = "DBManager";
    public const string TURN_STYLE_TEST = "TurnStyleTest";

    /// <summary>Node names the game looks up.</summary>
    public const string GAME_INFO_NODE = "GameInfo";
    public const string DATA_NODE = "Data";

    /// <summary>Heart pictures: this prefix plus the affinity in at least three digits ("D3").</summary>
    public const string HEART_URL = "Images/6.f/f_heart_";

    /// <summary>The heart picture of an affinity.</summary>
    public static string HeartPath(int affinity) => HEART_URL + affinity.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Key-phrase colours of the quiz questions, by question number.</summary>
    public const string QUIZ_RED = "#ffc0cb";
    public const string QUIZ_BLUE = "#add8e6";
    public const string QUIZ_YELLOW = "#ffff00";
    public const string QUIZ_GREEN = "#98fb98";

    public enum SE_TITLE
    {
        BUTTON = 0,
        TAP = 1,
        SPHERE = 2,
        CLEAR = 3,
        MISTAKE = 4,
        TAPMISS = 5,
        QUIZ_CLEAR = 6,
        QUIZ_MISS = 7,
        QUIZ = 8,
        ENJOYMENT = 9,
        MISTAKE_ENJOYMENT = 10,
        SECRET_OPEN = 11,
        COLLECTION_BUTTON = 12,
    }
}
