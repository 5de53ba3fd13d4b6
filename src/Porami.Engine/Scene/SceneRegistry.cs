namespace Porami.Engine.Scene;

/// <summary>Scenes by name; each scene's content is built in code when it loads.</summary>
public sealed class SceneRegistry
{
    readonly Dictionary<string, Action<EngineRuntime>> builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<EngineRuntime> build) => builders[name] = build;
    public bool Contains(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    internal Action<EngineRuntime> Get(string name)
        => builders.TryGetValue(name, out var b) ? b : throw new InvalidOperationException($"no scene named '{name}'");
}
