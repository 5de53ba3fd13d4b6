namespace Porami.Game.State;

/// <summary>
/// The self-registering single instance: the first object of a service class becomes its class-wide
/// instance and survives every scene load; later copies remove their own node. An instance that was
/// destroyed (or belongs to an engine that is no longer running) counts as absent.
/// </summary>
public static class SingleInstance
{
    /// <summary>Registers <paramref name="self"/> in <paramref name="slot"/>; false when another one lives and
    /// this copy is removing itself (at once, or at the end of the frame).</summary>
    public static bool Register<T>(T self, ref T? slot, bool destroyAtOnce = false) where T : Component
    {
        if (IsLive(slot, self.Engine))
        {
            if (destroyAtOnce) self.Engine.DestroyImmediate(self.Node);
            else self.Engine.Destroy(self.Node);
            return false;
        }
        slot = self;
        self.Node.DontDestroyOnLoad();
        return true;
    }

    public static bool IsLive<T>(T? instance, EngineRuntime? engine = null) where T : Component
        => instance != null && instance.Alive && (engine == null || instance.Engine == engine);

    /// <summary>The instance if it is live, else null (a destroyed instance reads as none).</summary>
    public static T? Live<T>(T? instance) where T : Component => instance != null && instance.Alive ? instance : null;
}
