namespace Porami.Game.State;

/// <summary>
/// Lookup on demand: the registered instance of T, or else the first live T of the loaded scenes, which is
/// then registered. Logs "&lt;Type&gt;is nothing" when there is none.
/// </summary>
public static class SingletonBehaviour<T> where T : Component
{
    static T? registered;

    public static T? Instance(EngineRuntime engine)
    {
        if (registered != null && registered.Alive && registered.Engine == engine) return registered;
        registered = engine.FindObjectOfType<T>();
        if (registered == null) Log.Error(typeof(T).Name + "is nothing");
        return registered;
    }

    /// <summary>Forgets the registration (a new engine in tests).</summary>
    public static void Reset() => registered = null;
}
