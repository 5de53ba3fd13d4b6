using Porami.Engine.Scene;

namespace Porami.Engine.Audio;

/// <summary>An engine's sound: one mixer, silent until the host gives it an output.</summary>
public static class EngineAudio
{
    extension(EngineRuntime engine)
    {
        public AudioSystem Audio => engine.Part(() => new AudioSystem(new SilentAudioOutput()));
    }
}
