namespace Porami.Game.Common;

/// <summary>
/// A scene of the game, built in code; the game's wiring (<c>GameWiring.Scenes</c>) lists every one.
/// </summary>
public interface IGameScene
{
    string Name { get; }
    void Build(EngineRuntime engine);
}
