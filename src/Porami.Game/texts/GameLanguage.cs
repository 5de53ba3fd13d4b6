using Porami.Engine.Platform;

namespace Porami.Game.Texts;

/// <summary>
/// The language the game speaks, one per engine: Japanese unless the player chose English (`--language en` or
/// the settings screen). The choice is kept in the preference store, so the next start speaks it too. The
/// analytics reports keep the system's language, whatever is chosen here.
/// </summary>
public sealed class GameLanguage
{
    public enum Kind { Japanese = 0, English = 1 }

    /// <summary>Preference key: 0 Japanese, 1 English; absent reads as Japanese.</summary>
    public const string PREF_KEY = "language";

    readonly Porami.Engine.Platform.PreferenceStore prefs;

    GameLanguage(Porami.Engine.Platform.PreferenceStore prefs)
    {
        this.prefs = prefs;
        Current = Stored(prefs);
    }

    /// <summary>The language a store remembers, read before any game is made (the window's title).</summary>
    public static Kind Stored(Porami.Engine.Platform.PreferenceStore prefs) =>
        prefs.GetInt(PREF_KEY, 0) == (int)Kind.English ? Kind.English : Kind.Japanese;

    public static GameLanguage Of(EngineRuntime e) => Of(e.Services);

    public static GameLanguage Of(EngineServices services)
    {
        var language = services.Get<GameLanguage>();
        if (language == null)
        {
            language = new GameLanguage(services.Prefs);
            services.Register(language);
        }
        return language;
    }

    public Kind Current { get; private set; }

    public GameTexts Texts => TableOf(Current);

    public static GameTexts TableOf(Kind kind) => kind == Kind.English ? EnglishTexts.Table : JapaneseTexts.Table;

    public static IReadOnlyList<GameTexts> AllTables { get; } = [JapaneseTexts.Table, EnglishTexts.Table];

    /// <summary>Speaks <paramref name="kind"/> from now on and remembers it. Texts already on screen stay until
    /// their scene is built again.</summary>
    public void Set(Kind kind)
    {
        Current = kind;
        prefs.SetInt(PREF_KEY, (int)kind);
    }

    /// <summary>"en" or "ja" (as `--language` takes them), or null for anything else.</summary>
    public static Kind? Parse(string code) => code.Trim().ToLowerInvariant() switch
    {
        "en" or "english" => Kind.English,
        "ja" or "japanese" => Kind.Japanese,
        _ => null,
    };

    /// <summary>The language's code in the database's text tables and on the command line.</summary>
    public static string Code(Kind kind) => kind == Kind.English ? "en" : "ja";
}

public static class GameTextsAccess
{
    /// <summary>The texts of the language this engine speaks now.</summary>
    public static GameTexts Texts(this EngineRuntime e) => GameLanguage.Of(e).Texts;
}
