using Porami.Engine.Scene;

namespace Porami.Engine.Audio;

/// <summary>All sound of the game: the sources and the global output volume.</summary>
public sealed class AudioSystem
{
    IAudioOutput output;
    float masterVolume = 1f;
    int nextVoice;
    readonly List<AudioSource> sources = new();

    public AudioSystem(IAudioOutput output) => this.output = output;

    public IAudioOutput Output { get => output; set => output = value; }

    /// <summary>Scales every sound of the game; stays as set across scene loads.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            foreach (var s in sources) output.SetVolume(s.Voice, s.Volume * masterVolume);
        }
    }

    /// <summary>Every play so far as (clip name, pitch, volume), for tests.</summary>
    public List<(string clip, float pitch, float volume)> PlayLog { get; } = new();

    internal int Register(AudioSource s) { sources.Add(s); return ++nextVoice; }
    internal void Unregister(AudioSource s) { sources.Remove(s); output.Stop(s.Voice); }

    internal void Play(AudioSource s)
    {
        if (s.Clip == null) return;
        PlayLog.Add((s.Clip.Name, s.Pitch, s.Volume * masterVolume));
        if (PlayLog.Count > 1000) PlayLog.RemoveRange(0, 500);
        output.Play(s.Voice, s.Clip, s.Pitch, s.Volume * masterVolume, s.Loop);
    }

    internal void Stop(AudioSource s) => output.Stop(s.Voice);
    internal void SetVolume(AudioSource s) => output.SetVolume(s.Voice, s.Volume * masterVolume);
    internal bool IsPlaying(AudioSource s) => output.IsPlaying(s.Voice);

    internal void Update(EngineRuntime engine) => output.Update();
}
