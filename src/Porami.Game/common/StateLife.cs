using Porami.Game.State;

namespace Porami.Game.Common;

/// <summary>Where a play or the collection state ends, the state's node goes with it.</summary>
public static class StateLife
{
    /// <summary>Discards the play state: its node goes at once.</summary>
    public static void DiscardPlayState(EngineRuntime e) => e.DestroyImmediate(Live(DataBox.instance)?.Node ?? e.FindNode(ConstValue.GAME_INFO_NODE));

    /// <summary>Discards the play state after a delay (the fade has begun).</summary>
    public static void DiscardPlayStateAfter(EngineRuntime e, float seconds)
    {
        var node = Live(DataBox.instance)?.Node ?? e.FindNode(ConstValue.GAME_INFO_NODE);
        if (node != null) e.Destroy(node, seconds);
    }

    public static void DiscardCollectionState(EngineRuntime e) => e.DestroyImmediate(Live(CollectionData.instance)?.Node ?? e.FindNode(ConstValue.DATA_NODE));

    static T? Live<T>(T? c) where T : Component => SingleInstance.Live(c);
}
