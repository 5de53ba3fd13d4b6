using Porami.Game.Common;
using Porami.Game.State;

namespace Porami.Game.Services;

/// <summary>
/// Reports screen views to the analytics endpoint: one GET per view, handed to a background sender and
/// never waited for. The address is built piece by piece in a fixed order the endpoint expects.
/// </summary>
public sealed class GoogleAnalytics : Component
{
    public string propertyID_android = "";
    public string propertyID_ios = "";
    public string propertyID_pc = "";
    public static GoogleAnalytics? instance;
    public string bundleID = "";
    public string appName = "";
    public string appVersion = "";
    public string clientID = "";

    /// <summary>The endpoint's base address (no trailing "/"); empty sends nothing.</summary>
    public string endpoint = "";

    protected override void Awake()
    {
        var s = GameSettings.Of(Engine);
        propertyID_android = propertyID_ios = propertyID_pc = s.AnalyticsPropertyId;
        bundleID = s.PackageId;
        appName = s.AppName;
        appVersion = s.AppVersion;
        endpoint = s.AnalyticsEndpoint.TrimEnd('/');
    }

    protected override void Start()
    {
        clientID = Engine.Device.DeviceId;
    }

    // The display's size, not the window's or the game's area in it: what the report calls the screen. Read
    // for each report: the window tells the engine its monitor once it is open, which may be after this starts.
    string ScreenResolution => Engine.Device.MonitorWidth + "x" + Engine.Device.MonitorHeight;

    /// <summary>The full measurement address for one screen name.</summary>
    public string BuildAddress(string title, string language)
        => endpoint + "/collect?v=1&ul=" + language
           + "&t=appview&sr=" + ScreenResolution
           + "&an=" + Escape(appName)
           + "&a=448166238&tid=" + propertyID_android
           + "&aid=" + bundleID
           + "&cid=" + Escape(clientID)
           + "&_u=.sB&av=" + appVersion
           + "&_v=ma1b3&cd=" + Escape(title)
           + "&qt=2500&z=185";

    public void LogScreen(string title)
    {
        if (endpoint.Length == 0) return;
        var url = BuildAddress(title, SystemLanguageName(Engine.Device.Language));
        Log.Info("analytics: " + title);
        // The sender is the engine's: it outlives the scenes and is stopped with the run.
        Engine.Services.Get<AnalyticsSender>()?.Enqueue(url);
    }

    /// <summary>Reports through the live sender, if there is one.</summary>
    public static void Report(string title) => SingleInstance.Live(instance)?.LogScreen(title);

    /// <summary>Form encoding of a query value: blanks as "+", everything else percent-escaped UTF-8.</summary>
    public static string Escape(string value) => System.Net.WebUtility.UrlEncode(value) ?? "";

    static readonly Dictionary<string, string> Languages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["is"] = "Icelandic", ["id"] = "Indonesian", ["it"] = "Italian",
        ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["nb"] = "Norwegian",
        ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian",
        ["ru"] = "Russian", ["sh"] = "SerboCroatian", ["hr"] = "SerboCroatian", ["sr"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["hu"] = "Hungarian",
    };

    /// <summary>The system language as one English word ("Japanese", "ChineseSimplified", "Unknown").</summary>
    public static string SystemLanguageName(string cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName)) return "Unknown";
        var lower = cultureName.Replace('_', '-').ToLowerInvariant();
        if (lower.StartsWith("zh"))
            return lower.Contains("hant") || lower.EndsWith("-tw") || lower.EndsWith("-hk") || lower.EndsWith("-mo") ? "ChineseTraditional" : "ChineseSimplified";
        var two = lower.Split('-')[0];
        return Languages.TryGetValue(two, out var name) ? name : "Unknown";
    }
}
