using Porami.Engine.Scene;

namespace Porami.Engine.Content;

/// <summary>An engine's built-in resources, installed with the program.</summary>
public static class EngineResources
{
    extension(EngineRuntime engine)
    {
        public ResourceStore Resources => engine.Part(() => new ResourceStore(engine.Paths.ResourcesPath));
    }
}
