namespace Porami.Game.Common;

/// <summary>
/// The long-lived services above the ground floor (analytics, ads) that every scene's persistent objects
/// place, in order; held by one engine's service registry, so another engine places its own.
/// </summary>
public sealed class LongLivedServices(IReadOnlyList<Action<EngineRuntime>> places)
{
    public IReadOnlyList<Action<EngineRuntime>> Places { get; } = places;
}
