using Porami.Engine.Audio;
using Porami.Game.State;

namespace Porami.Game.Common;

/// <summary>
/// The long-lived objects, placed by the scenes that need them. Each is made once: a scene that opens while
/// one lives makes none (see <see cref="SingleInstance.Place"/>).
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
        SingleInstance.Place(e, "SQLManager", ref SQLManager.instance);
        SingleInstance.Place(e, "AudioManager", ref AudioManager.instance, node => node.AddComponent<AudioSource>());
        SingleInstance.Place(e, "ErrorWindow", ref ErrorWindow.instance);
        foreach (var extra in e.Services.Get<LongLivedServices>()?.Places ?? []) extra(e);
    }

    /// <summary>The play state on its node "GameInfo".</summary>
    public static void PlayState(EngineRuntime e) => SingleInstance.Place(e, ConstValue.GAME_INFO_NODE, ref DataBox.instance);

    /// <summary>The collection state on its node "Data".</summary>
    public static void CollectionState(EngineRuntime e) => SingleInstance.Place(e, ConstValue.DATA_NODE, ref CollectionData.instance);

    public static void All(EngineRuntime e)
    {
        Services(e);
        PlayState(e);
        CollectionState(e);
    }
}
