namespace Porami.ContentBuilder.Studio;

/// <summary>
/// What the studio says about one model (a group "A" … "L", or a male group): her names, her profile facts,
/// her quiz and her photos. Anything left null or empty is taken from the built-in model.
/// </summary>
public sealed class StudioModel
{
    /// <summary>The profile facts the card shows, by manifest key, in the card's order.</summary>
    public static readonly string[] FactKeys = { "age", "birthday", "height", "bloodType", "hobby", "favorites", "message" };

    public required string GroupId { get; init; }
    public StudioText? Name { get; init; }
    public StudioText? Reading { get; init; }
    /// <summary>Her name in Latin letters, shown under her name on the plate and the card (her key name stays the game's).</summary>
    public StudioText? Romaji { get; init; }
    public StudioText? Nickname { get; init; }
    /// <summary>The facts as the card shows them ("21歳", "158cm", "A型"), by <see cref="FactKeys"/> key.</summary>
    public IReadOnlyDictionary<string, StudioText> Facts { get; init; } = new Dictionary<string, StudioText>();
    public IReadOnlyList<StudioQuiz> Quiz { get; init; } = Array.Empty<StudioQuiz>();
    public StudioPicture? ProfilePhoto { get; init; }
    public IReadOnlyList<StudioPhoto> Photos { get; init; } = Array.Empty<StudioPhoto>();

    public bool Male => Build.PhotoCatalog.MaleGroups.Contains(GroupId);

    /// <summary>Whether anything shown on her plate, card, clear window or quiz comes from the studio.</summary>
    public bool HasTexts => Name != null || Reading != null || Romaji != null || Nickname != null || Facts.Count > 0 || Quiz.Count > 0;
}
