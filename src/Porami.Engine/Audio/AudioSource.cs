using Porami.Engine.Scene;

namespace Porami.Engine.Audio;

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
