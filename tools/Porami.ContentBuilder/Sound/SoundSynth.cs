/*
 * Synthesises named sound clips as float samples and packs them as WAV bytes. Make picks a clip
 * method, which allocates a buffer, writes or mixes its voices into it and, except for SphereLoop,
 * hands it to Finish for levelling and a closing fade. Bell and Tone add to what the buffer
 * already holds, so voices can overlap. Because Finish scales to a fixed peak, amplitudes in those
 * clips set only the balance between voices, not the loudness. ToWav is a separate last step for
 * the caller.
 */
using Porami.ContentBuilder.Art;

namespace Porami.ContentBuilder.Sound;

/// <summary>
/// The game's sound effects, made from sine, triangle and noise voices with simple envelopes. 16-bit mono at
/// 44.1 kHz; every clip is short, starts and ends at silence (no clicks), and the carousel loop is periodic.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>
    /// Holds the same names as the cases in Make, so a new clip has to be added to both.
    /// </summary>
    public static readonly string[] ClipNames =
    {
        "soundButton", "soundTAPArea", "soundSphere", "soundClear", "soundMistake", "soundTapMiss",
        "soundQuizClear", "soundQuizMiss", "soundEnjoyment", "soundMistakeEnjoy", "soundSecretOpneDemo", "sphereLoop",
    };

    public static float[] Make(string name) => name switch
    {
        "soundButton" => Button(),
        "soundTAPArea" => TapChime(),
        "soundSphere" => Whoosh(),
        "soundClear" => Fanfare(),
        "soundMistake" => Buzz(),
        "soundTapMiss" => Bonk(),
        "soundQuizClear" => QuizRight(),
        "soundQuizMiss" => QuizWrong(),
        "soundEnjoyment" => HeartPop(),
        "soundMistakeEnjoy" => Sad(),
        "soundSecretOpneDemo" => Shimmer(),
        "sphereLoop" => SphereLoop(),
        _ => throw new ArgumentException("unknown clip " + name, nameof(name)),
    };

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Equal temperament: 12 semitones double the frequency, so Note(12) is 880 Hz, Note(3) about
    /// 523 Hz and Note(-2) about 392 Hz.
    /// </summary>
    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);

    /// <summary>A bell-like tone: fundamental plus soft partials, exponential decay.</summary>
    private static void Bell(float[] buf, float start, float freq, float dur, float amp, float decay = 6f)
    {
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        // A voice that runs past the end of the buffer is cut off there.
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // Three factors: the decay, a 2.5 ms attack (t * 400 reaches 1 at 1/400 s) and a
            // linear fade over the last 10 ms. The fade is needed because the exponential never
            // reaches zero; with decay 6 it is still near 0.05 after half a second.
            float env = MathF.Exp(-decay * t) * MathF.Min(1, t * 400) * MathF.Min(1, (n - i) / (0.01f * Rate));
            // The partials sit slightly off whole multiples, so they drift against the
            // fundamental: 440 Hz gets 884.4 and 1328.8 Hz.
            float v = MathF.Sin(MathF.Tau * freq * t) + 0.35f * MathF.Sin(MathF.Tau * freq * 2.01f * t) + 0.12f * MathF.Sin(MathF.Tau * freq * 3.02f * t);
            buf[s0 + i] += amp * env * v;
        }
    }

    /// <summary>
    /// Phase is in cycles, not radians. The wave starts at its peak: phase 0 gives 1, 0.25 gives 0
    /// and 0.5 gives -1. Callers therefore need an attack ramp to begin at silence.
    /// </summary>
    private static float Triangle(float phase) => 1 - 4 * MathF.Abs(phase - MathF.Floor(phase + 0.5f));

    private static void Tone(float[] buf, float start, float freq, float dur, float amp, float attack = 0.01f, float release = 0.08f, bool triangle = true)
    {
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // The release is counted back from the end of the note. With the defaults, a 0.16 s
            // note is at full level from 0.01 s to 0.08 s and then falls to zero.
            float env = MathF.Min(1, t / attack) * MathF.Min(1, (dur - t) / release);
            float v = triangle ? Triangle(freq * t) : MathF.Sin(MathF.Tau * freq * t);
            buf[s0 + i] += amp * env * v;
        }
    }

    private static float[] Button()
    {
        var b = Buffer(0.09f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The phase is f * t, so the pitch heard is its derivative, 1400 - 12000t, and falls
            // twice as fast as f: at 0.09 s it is 320 Hz while f is 860. The same holds for the
            // other sweeps written this way.
            float f = 1400 - 6000 * t;
            b[i] = 0.5f * MathF.Exp(-45 * t) * MathF.Sin(MathF.Tau * f * t) * MathF.Min(1, t * 2000);
        }
        return Finish(b);
    }

    private static float[] TapChime()
    {
        var b = Buffer(0.6f);
        Bell(b, 0, Note(15), 0.6f, 0.45f, 7);    // C6
        Bell(b, 0.05f, Note(22), 0.55f, 0.3f, 8); // G6
        return Finish(b);
    }

    private static float[] Whoosh()
    {
        var b = Buffer(0.45f);
        var rng = new Rng("whoosh");
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            // Here t is the fraction of the clip, 0 to 1, not seconds as in the other clips.
            float t = i / (float)b.Length;
            float cutoff = 0.02f + 0.25f * MathF.Sin(MathF.PI * t);
            // A one-pole low-pass filter: lp moves a fraction of the way to each new noise value.
            // That fraction rises from 0.02 to 0.27 at mid-clip and falls again, so the noise is
            // brightest in the middle.
            lp += cutoff * ((rng.Next() * 2 - 1) - lp);
            b[i] = 1.6f * lp * MathF.Sin(MathF.PI * t);
        }
        return Finish(b);
    }

    private static float[] Fanfare()
    {
        var b = Buffer(1.3f);
        int[] notes = { 3, 7, 10, 15 };   // C5 E5 G5 C6
        // Notes start 0.12 s apart but last 0.16 s, so neighbours overlap by 0.04 s. The last
        // starts at 0.36 s, where the two bells join it.
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.12f, Note(notes[i]), i == notes.Length - 1 ? 0.8f : 0.16f, 0.3f);
        Bell(b, 0.36f, Note(19), 0.9f, 0.18f, 4);
        Bell(b, 0.36f, Note(22), 0.9f, 0.14f, 4);
        return Finish(b);
    }

    private static float[] Buzz()
    {
        var b = Buffer(0.55f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 240 - 140 * t / 0.55f;
            // The distance to the nearest whole cycle, doubled, gives a sawtooth from -1 to 1. The
            // sine mixed in below runs an octave lower.
            float saw = 2 * (f * t - MathF.Floor(f * t + 0.5f));
            float env = MathF.Min(1, t * 200) * MathF.Min(1, (0.55f - t) * 10);
            b[i] = 0.28f * env * (saw * 0.6f + 0.4f * MathF.Sin(MathF.Tau * f * 0.5f * t));
        }
        return Finish(b);
    }

    private static float[] Bonk()
    {
        var b = Buffer(0.18f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 320 - 900 * t;
            b[i] = 0.55f * MathF.Exp(-22 * t) * MathF.Sin(MathF.Tau * f * t) * MathF.Min(1, t * 1500);
        }
        return Finish(b);
    }

    private static float[] QuizRight()
    {
        var b = Buffer(0.8f);
        Bell(b, 0, Note(19), 0.5f, 0.4f, 6);      // E6
        Bell(b, 0.14f, Note(22), 0.66f, 0.4f, 5); // G6
        Bell(b, 0.14f, Note(27), 0.66f, 0.15f, 5);
        return Finish(b);
    }

    private static float[] QuizWrong()
    {
        var b = Buffer(0.7f);
        // Two falling steps, each a sine doubled by a triangle an octave below. The second pair
        // ends at 0.68 s, just inside the buffer.
        Tone(b, 0, 196, 0.22f, 0.32f, triangle: false);
        Tone(b, 0.26f, 146.8f, 0.42f, 0.32f, triangle: false);
        Tone(b, 0, 98, 0.22f, 0.18f);
        Tone(b, 0.26f, 73.4f, 0.42f, 0.18f);
        return Finish(b);
    }

    private static float[] HeartPop()
    {
        var b = Buffer(0.16f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // By the same derivative, the pitch heard climbs at 6000 Hz per second, from 600 to
            // 1560 Hz at the end.
            float f = 600 + 3000 * t;
            b[i] = 0.45f * MathF.Exp(-20 * t) * MathF.Sin(MathF.Tau * f * t) * MathF.Min(1, t * 1500);
        }
        return Finish(b);
    }

    private static float[] Sad()
    {
        var b = Buffer(0.9f);
        int[] notes = { 7, 3, -2 };   // E5 C5 G4, falling
        // The last note is held longer and ends at 0.89 s, so a change to the spacing or lengths
        // must also fit the 0.9 s buffer.
        for (int i = 0; i < notes.Length; i++) Tone(b, i * 0.22f, Note(notes[i]), i == 2 ? 0.45f : 0.22f, 0.28f);
        return Finish(b);
    }

    private static float[] Shimmer()
    {
        var b = Buffer(2.2f);
        var rng = new Rng("shimmer");
        int[] scale = { 15, 19, 22, 27, 31, 34, 39 };
        for (int i = 0; i < 22; i++)
        {
            float start = i * 0.07f + rng.Range(0, 0.03f);
            // Each bell gets the time left in the clip as its length, so late ones still fade out
            // by the end and are not cut.
            Bell(b, start, Note(scale[rng.Int(0, scale.Length)]), 2.2f - start, 0.12f, 3.5f);
        }
        Tone(b, 0, Note(3), 2.1f, 0.08f, attack: 0.4f, release: 1.2f, triangle: false);
        return Finish(b);
    }

    /// <summary>
    /// The carousel whirr: a low hum with a slow wobble. All frequencies are whole hertz over exactly one
    /// second, so the clip loops without a seam.
    /// </summary>
    private static float[] SphereLoop()
    {
        var b = new float[Rate];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float wobble = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 4 * t);
            float v = 0.5f * MathF.Sin(MathF.Tau * 110 * t) + 0.25f * MathF.Sin(MathF.Tau * 220 * t) + 0.12f * MathF.Sin(MathF.Tau * 331 * t)
                      + 0.08f * MathF.Sin(MathF.Tau * 57 * t);
            // The voice weights add up to 0.95 and the wobble peaks at 1, so samples stay within
            // 0.285 without levelling.
            b[i] = 0.3f * wobble * v;
        }
        // Returned without Finish, whose closing fade would make a dip at each repeat.
        return b;
    }

    /// <summary>Normalises to a comfortable peak and fades the last milliseconds to silence.</summary>
    private static float[] Finish(float[] b)
    {
        float peak = b.Max(MathF.Abs);
        // A silent buffer has peak 0 and keeps a gain of 1, which avoids dividing by zero.
        float gain = peak > 0 ? 0.8f / peak : 1;
        int fade = Math.Min(b.Length, Rate / 200);
        for (int i = 0; i < b.Length; i++)
        {
            float g = gain;
            // The fade covers 220 samples, about 5 ms: the first is scaled by 219/220 and the last
            // by exactly 0.
            if (i >= b.Length - fade) g *= (b.Length - 1 - i) / (float)fade;
            b[i] *= g;
        }
        return b;
    }

    public static byte[] ToWav(float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8.ToArray());
        // The RIFF size leaves out its own 8-byte header: 4 bytes for "WAVE", 24 for the format
        // chunk and 8 for the data chunk's header make 36. BinaryWriter writes little-endian, as
        // WAV requires.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);       // PCM
        w.Write((short)1);       // mono
        w.Write(Rate);
        // Bytes per second, followed by bytes per sample frame and bits per sample. All three
        // follow from 16-bit mono and must change together with the sample format.
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(dataBytes);
        // A peak of 0.8 becomes 26214. The clamp matters for samples beyond ±1, which don't fit a
        // short.
        foreach (float s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
