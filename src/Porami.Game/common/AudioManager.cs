/*
 * Plays the game's short sound effects by swapping clips on one AudioSource. Awake loads the
 * clips, and Start finds or adds the source on this node and gives it its volume. Static callers
 * go through Play, which passes the effect to the live instance and does nothing when there is
 * none; PlaySoundEffect then picks clip and pitch and starts the source. Clip and pitch stay on
 * the source between calls, so each playing method sets the pitch anew.
 */
using Porami.Engine.Audio;
using Porami.Engine.Content;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Common;

/// <summary>Plays every short sound effect of the game through one source: a new effect cuts off the last.</summary>
public sealed class AudioManager : Component
{
    public AudioClip? soundButton, soundTAPArea, soundSphere, soundClear, soundMistake, soundTapMiss,
        soundQuizClear, soundQuizMiss, soundEnjoyment, soundMistakeEnjoy, soundSecretOpneDemo;
    public AudioSource? audioSource;
    public static AudioManager? instance;

    /// <summary>The source's volume as the scene sets it; no code changes it afterwards.</summary>
    public float SourceVolume = 0.8f;

    protected override void Awake()
    {
        var r = Engine.Resources;
        soundButton = r.LoadClip("Sounds/soundButton");
        soundTAPArea = r.LoadClip("Sounds/soundTAPArea");
        soundSphere = r.LoadClip("Sounds/soundSphere");
        soundClear = r.LoadClip("Sounds/soundClear");
        soundMistake = r.LoadClip("Sounds/soundMistake");
        soundTapMiss = r.LoadClip("Sounds/soundTapMiss");
        soundQuizClear = r.LoadClip("Sounds/soundQuizClear");
        soundQuizMiss = r.LoadClip("Sounds/soundQuizMiss");
        soundEnjoyment = r.LoadClip("Sounds/soundEnjoyment");
        soundMistakeEnjoy = r.LoadClip("Sounds/soundMistakeEnjoy");
        // The path has the same spelling as the field, "Opne"; it is a lookup key, so it can
        // change only together with the asset's name.
        soundSecretOpneDemo = r.LoadClip("Sounds/soundSecretOpneDemo");
    }

    protected override void Start()
    {
        audioSource = Node.GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
        // Copied once, so a later change to SourceVolume does not reach the source.
        audioSource.Volume = SourceVolume;
    }

    /// <summary>Plays one effect; QUIZ (and any unknown value) replays the clip last set.</summary>
    public void PlaySoundEffect(SE_TITLE title)
    {
        // An effect may be asked for before Start has run; the source added here is the one Start
        // then finds, so no second is made.
        audioSource ??= Node.GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
        // Undoes the 1.2 a COLLECTION_BUTTON leaves behind: a QUIZ right after it replays
        // soundButton at 1.0.
        audioSource.Pitch = 1f;
        switch (title)
        {
            case SE_TITLE.BUTTON: audioSource.Clip = soundButton; break;
            case SE_TITLE.TAP: audioSource.Clip = soundTAPArea; break;
            case SE_TITLE.SPHERE: audioSource.Clip = soundSphere; break;
            case SE_TITLE.CLEAR: audioSource.Clip = soundClear; break;
            case SE_TITLE.MISTAKE: audioSource.Clip = soundMistake; break;
            case SE_TITLE.TAPMISS: audioSource.Clip = soundTapMiss; break;
            case SE_TITLE.QUIZ_CLEAR: audioSource.Clip = soundQuizClear; break;
            case SE_TITLE.QUIZ_MISS: audioSource.Clip = soundQuizMiss; break;
            case SE_TITLE.ENJOYMENT: audioSource.Clip = soundEnjoyment; break;
            case SE_TITLE.MISTAKE_ENJOYMENT: audioSource.Clip = soundMistakeEnjoy; break;
            case SE_TITLE.SECRET_OPEN: audioSource.Clip = soundSecretOpneDemo; break;
            // Shares BUTTON's clip, told apart by pitch alone, which must be set after the reset
            // above.
            case SE_TITLE.COLLECTION_BUTTON: audioSource.Clip = soundButton; audioSource.Pitch = 1.2f; break;
        }
        audioSource.Play();
    }

    /// <summary>
    /// Gives the same sound as PlaySoundEffect with BUTTON, without needing an argument.
    /// </summary>
    public void PlaySoundButton()
    {
        audioSource ??= Node.GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
        audioSource.Clip = soundButton;
        audioSource.Pitch = 1f;
        audioSource.Play();
    }

    /// <summary>Plays an effect through the live instance, if there is one.</summary>
    public static void Play(SE_TITLE title) => SingleInstance.Live(instance)?.PlaySoundEffect(title);
}
