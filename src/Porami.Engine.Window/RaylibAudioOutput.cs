using Porami.Engine.Audio;
using Raylib_cs;

namespace Porami.Engine.Window;

/// <summary>
/// Plays the game's voices through raylib's audio device. Each voice owns one sound made from its clip's
/// samples; a new clip on the voice replaces it. Loops restart when they end. Without an audio device the
/// output logs that once and keeps time silently instead. Can be made before the window opens.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool Loaded;
        public bool Loop;
        public bool Active;
    }

    readonly Dictionary<int, Voice> voices = new();
    SilentAudioOutput? silent;
    bool deviceOpen;
    bool disposed;

    public RaylibAudioOutput(GameTime? clock = null)
    {
        try
        {
            deviceOpen = AudioNoise.Hushed(() =>
            {
                Raylib.InitAudioDevice();
                return Raylib.IsAudioDeviceReady();
            });
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warn($"audio library could not be loaded: {ex.Message}");
            deviceOpen = false;
        }
        if (!deviceOpen)
        {
            Log.Warn("no audio device; running silent");
            silent = new SilentAudioOutput(clock);
        }
    }

    /// <summary>True when there is no device and sounds only keep time.</summary>
    public bool IsSilent => silent != null;

    /// <summary>Gives the silent stand-in the game clock so that non-looping sounds end on time.</summary>
    public void AttachClock(GameTime clock)
    {
        if (silent != null) silent = new SilentAudioOutput(clock);
    }

    public void Play(int voice, AudioClip clip, float pitch, float volume, bool loop)
    {
        if (silent != null) { silent.Play(voice, clip, pitch, volume, loop); return; }
        if (disposed) return;
        var v = VoiceOf(voice);
        if (!ReferenceEquals(v.Clip, clip) || !v.Loaded)
        {
            Unload(v);
            v.Clip = clip;
            v.Loaded = Load(clip, out v.Sound);
        }
        v.Loop = loop;
        if (!v.Loaded) { v.Active = false; return; }
        Raylib.StopSound(v.Sound);
        Raylib.SetSoundPitch(v.Sound, Math.Clamp(pitch, 0.05f, 8f));
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(v.Sound);
        v.Active = true;
    }

    public void Stop(int voice)
    {
        if (silent != null) { silent.Stop(voice); return; }
        if (disposed || !voices.TryGetValue(voice, out var v)) return;
        v.Active = false;
        if (v.Loaded) Raylib.StopSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (silent != null) { silent.SetVolume(voice, volume); return; }
        if (disposed || !voices.TryGetValue(voice, out var v) || !v.Loaded) return;
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice)
    {
        if (silent != null) return silent.IsPlaying(voice);
        if (disposed || !voices.TryGetValue(voice, out var v) || !v.Active || !v.Loaded) return false;
        return v.Loop || Raylib.IsSoundPlaying(v.Sound);
    }

    public void Update()
    {
        if (silent != null) { silent.Update(); return; }
        if (disposed) return;
        foreach (var v in voices.Values)
        {
            if (!v.Active || !v.Loaded) continue;
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else v.Active = false;
        }
    }

    /// <summary>Holds every sound where it is (the game is in the background); <see cref="Resume"/> goes on.</summary>
    public void Pause()
    {
        if (silent != null || disposed) return;
        foreach (var v in voices.Values)
            if (v.Active && v.Loaded) Raylib.PauseSound(v.Sound);
    }

    public void Resume()
    {
        if (silent != null || disposed) return;
        foreach (var v in voices.Values)
            if (v.Active && v.Loaded) Raylib.ResumeSound(v.Sound);
    }

    Voice VoiceOf(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) voices[voice] = v = new Voice();
        return v;
    }

    static bool Load(AudioClip clip, out Sound sound)
    {
        sound = default;
        if (clip.Samples.Length == 0 || clip.Channels <= 0 || clip.SampleRate <= 0) return false;
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            // The sound gets its own copy of the samples, converted to the device's format.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warn($"sound '{clip.Name}' could not be prepared for playing");
            return false;
        }
        return true;
    }

    static void Unload(Voice v)
    {
        if (!v.Loaded) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSound(v.Sound);
        v.Loaded = false;
        v.Active = false;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices.Values) Unload(v);
        voices.Clear();
        if (deviceOpen) { Raylib.CloseAudioDevice(); deviceOpen = false; }
    }
}
