/*
 * Remembers for each voice when its clip would end, and answers IsPlaying by comparing that with
 * the clock; without a clock, a voice counts as playing until Stop removes it.
 */
using Porami.Engine.Core;

namespace Porami.Engine.Audio;

/// <summary>An output that plays nothing but keeps time, for machines without sound and for tests.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    readonly GameTime? clock;
    readonly Dictionary<int, (double end, bool loop)> voices = new();

    public SilentAudioOutput(GameTime? clock = null) => this.clock = clock;

    /// <summary>
    /// Length 2 at pitch 0.5, started at 3, ends at 7.
    /// </summary>
    public void Play(int voice, AudioClip clip, float pitch, float volume, bool loop)
        => voices[voice] = ((clock?.TimeSinceStart ?? 0) + clip.Length / Math.Max(0.01f, pitch), loop);
    public void Stop(int voice) => voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.loop || clock == null || clock.TimeSinceStart < v.end);
    public void Update() { }
}
