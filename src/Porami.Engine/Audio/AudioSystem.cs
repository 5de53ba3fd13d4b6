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

/// <summary>An output that plays nothing but keeps time, for machines without sound and for tests.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    readonly GameTime? clock;
    readonly Dictionary<int, (double end, bool loop)> voices = new();

    public SilentAudioOutput(GameTime? clock = null) => this.clock = clock;

    public void Play(int voice, AudioClip clip, float pitch, float volume, bool loop)
        => voices[voice] = ((clock?.TimeSinceStart ?? 0) + clip.Length / Math.Max(0.01f, pitch), loop);
    public void Stop(int voice) => voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.loop || clock == null || clock.TimeSinceStart < v.end);
    public void Update() { }
}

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

/// <summary>Plays one clip at a time with a pitch and a volume.</summary>
public sealed class AudioSource : Component
{
    float volume = 1f;

    public AudioClip? Clip { get; set; }
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    internal int Voice { get; private set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); if (Voice != 0) Engine.Audio.SetVolume(this); }
    }

    public bool IsPlaying => Voice != 0 && Engine.Audio.IsPlaying(this);

    protected internal override void OnAttached() => Voice = Engine.Audio.Register(this);

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays the clip from its beginning, cutting off what this source was playing.</summary>
    public void Play() => Engine.Audio.Play(this);
    public void Stop() => Engine.Audio.Stop(this);

    protected internal override void OnDestroy() => Engine.Audio.Unregister(this);
}
