namespace Porami.ContentBuilder.Studio;

/// <summary>
/// A text of the manifest in the languages it is given in: a plain string is the Japanese text, an object
/// gives one string per language ({ "ja": "...", "en": "..." }). The game shows the Japanese one.
/// </summary>
public sealed record StudioText(IReadOnlyDictionary<string, string> ByLanguage)
{
    /// <summary>The languages a text may be given in; "ja" is the one every text needs.</summary>
    public static readonly string[] Languages = { "ja", "en" };

    public string Ja => ByLanguage["ja"];

    public string? In(string language) => ByLanguage.TryGetValue(language, out var t) ? t : null;

    public static StudioText Japanese(string text) => new(new Dictionary<string, string> { ["ja"] = text });

    /// <summary>The same text in every language with the function applied (a unit added, a break rewritten).</summary>
    public StudioText Map(Func<string, string> f) => new(ByLanguage.ToDictionary(p => p.Key, p => f(p.Value)));
}
