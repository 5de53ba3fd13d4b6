using Porami.Engine.Audio;
using Porami.Game.State;

namespace Porami.Game.Common;

/// <summary>
/// The long-lived objects, placed in the scenes that need them. A copy placed while the first one lives
/// removes itself, so putting them in several scenes is harmless.
/// </summary>
public static class PersistentObjects
{
    /// <summary>
    /// The services every scene relies on: fade, database, sound, error window, then those the game's wiring
    /// names in its <see cref="LongLivedServices"/> (analytics, ads).
    /// </summary>
    public static void Services(EngineRuntime e)
    {
        if (e.FindObjectOfType<FadeManager>() == null) e.CreateNode("FadeManager").AddComponent<FadeManager>();
        Add<SQLManager>(e, "SQLManager");
        var audio = e.CreateNode("AudioManager");
        audio.AddComponent<AudioSource>();
        audio.AddComponent<AudioManager>();
        Add<ErrorWindow>(e, "ErrorWindow");
        foreach (var extra in e.Services.Get<LongLivedServices>()?.Places ?? []) extra(e);
    }

    /// <summary>The play state on its node "GameInfo".</summary>
    public static void PlayState(EngineRuntime e) => Add<DataBox>(e, ConstValue.GAME_INFO_NODE);

    /// <summary>The collection state on its node "Data".</summary>
    public static void CollectionState(EngineRuntime e) => Add<CollectionData>(e, ConstValue.DATA_NODE);

    public static void All(EngineRuntime e)
    {
        Services(e);
        PlayState(e);
        CollectionState(e);
    }

    static void Add<T>(EngineRuntime e, string nodeName) where T : Component, new() => e.CreateNode(nodeName).AddComponent<T>();
}
