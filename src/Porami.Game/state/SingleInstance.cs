namespace Porami.Game.State;

/// <summary>
/// The single instance of a service class: made once, on a node of its own that survives every scene load,
/// and kept in the class's slot. An instance that was destroyed (or belongs to an engine that is no longer
/// running) counts as absent.
/// </summary>
public static class SingleInstance
{
    /// <summary>The live instance in <paramref name="slot"/>, or a new one on a node named <paramref name="nodeName"/>
    /// (given <paramref name="prepare"/>'s components first); a scene that opens while one lives makes none. The slot
    /// is set before the new one's Awake, so it finds itself there.</summary>
    public static T Place<T>(EngineRuntime e, string nodeName, ref T? slot, Action<Node>? prepare = null) where T : Component, new()
    {
        if (IsLive(slot, e)) return slot!;
        var node = e.CreateNode(nodeName);
        node.DontDestroyOnLoad();
        prepare?.Invoke(node);
        var made = new T();
        slot = made;
        node.AddComponent(made);
        return made;
    }

    public static bool IsLive<T>(T? instance, EngineRuntime? engine = null) where T : Component
        => instance != null && instance.Alive && (engine == null || instance.Engine == engine);

    /// <summary>The instance if it is live, else null (a destroyed instance reads as none).</summary>
    public static T? Live<T>(T? instance) where T : Component => instance != null && instance.Alive ? instance : null;
}
