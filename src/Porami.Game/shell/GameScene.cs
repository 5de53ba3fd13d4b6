using System.Reflection;
using Porami.Engine;

namespace Porami.Game.Shell;

/// <summary>
/// A scene of the game, built in code. Every non-abstract class implementing this in the game assembly is
/// registered by name at start, so each subsystem adds its scenes without touching a shared list.
/// </summary>
public interface IGameScene
{
    string Name { get; }
    void Build(Porami.Engine.Engine engine);
}

public static class GameScenes
{
    public static void RegisterAll(Porami.Engine.Engine engine)
    {
        foreach (var type in typeof(GameScenes).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IGameScene).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(Type.EmptyTypes) == null) continue;
            var scene = (IGameScene)Activator.CreateInstance(type)!;
            engine.Scenes.Register(scene.Name, scene.Build);
        }
    }
}
