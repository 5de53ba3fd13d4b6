using Porami.Engine.Audio;
using Porami.Engine.Content;
using Porami.Game.Common;

namespace Porami.Game.Selection;

/// <summary>The whirr of a flung carousel: louder for harder flings, faded out once the carousel settles.</summary>
public sealed class SphereSpeaker : Component
{
    public AudioSource? onSphereSpeaker;
    public bool isPlaying;
    public float SEVolume;
    public float FADE_TIME = 1.2f;

    protected override void Start()
    {
        onSphereSpeaker = Node.GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
        // The carousel's own loop when installed; the short effect clip otherwise.
        var clip = Engine.Resources.LoadClip("Sounds/sphereLoop") ?? Porami.Game.State.SingleInstance.Live(AudioManager.instance)?.soundSphere;
        onSphereSpeaker.Clip = clip;
        onSphereSpeaker.Loop = true;
    }

    public void SphereSoundStart(float inertia)
    {
        StopRoutine("EndSoundCo");
        if (inertia == 0.15f) SEVolume = 0.5f;
        else if (inertia == 0.3f) SEVolume = 0.6f;
        else if (inertia == 1.0f) SEVolume = 0.7f;
        var source = Source();
        source.Volume = SEVolume;
        if (!isPlaying)
        {
            isPlaying = true;
            source.Play();
        }
    }

    public void EndSphereSound()
    {
        if (isPlaying) StartRoutine("EndSoundCo", EndSoundCo());
    }

    public IEnumerator<Wait> EndSoundCo()
    {
        var source = Source();
        float v = SEVolume;
        // A frame of no duration would fade by nothing; a 30 fps frame's step keeps the fade finite.
        float step = SEVolume * (Time.DeltaTime > 0 ? Time.DeltaTime : 1f / 30f) / FADE_TIME;
        while (v > 0)
        {
            v -= step;
            source.Volume = v;
            yield return Wait.NextFrame;
        }
        source.Stop();
        isPlaying = false;
    }

    AudioSource Source() => onSphereSpeaker ??= Node.GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
}
