namespace Porami.Engine.Audio;

/// <summary>What a host plays sounds through. Each audio source is one voice.</summary>
public interface IAudioOutput
{
    void Play(int voice, AudioClip clip, float pitch, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    void Update();
}
