/*
 * Turns the bytes of a WAV file into samples held in memory, with the rate and channel count
 * needed to play them. FromWav walks the file's chunks, collects format and samples, and only then
 * calls the constructor, which keeps the array it is given without copying or checking it. Any
 * failure on the way is thrown and caught inside FromWav, so callers test for null.
 */
using Porami.Engine.Core;

namespace Porami.Engine.Audio;

/// <summary>A sound in memory: 16-bit PCM samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        Name = name; Samples = samples; SampleRate = sampleRate; Channels = channels;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>
    /// Seconds: Samples counts every channel's values, so 88200 samples at 44100 Hz in stereo last
    /// 1 second.
    /// </summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>Reads a PCM WAV file (8 or 16 bit); gives null with a log line for anything else.</summary>
    public static AudioClip? FromWav(byte[] data, string name)
    {
        try
        {
            using var br = new BinaryReader(new MemoryStream(data));
            if (new string(br.ReadChars(4)) != "RIFF") throw new InvalidDataException("no RIFF header");
            br.ReadInt32();
            if (new string(br.ReadChars(4)) != "WAVE") throw new InvalidDataException("not WAVE");
            int channels = 0, rate = 0, bits = 0;
            short[]? samples = null;
            while (br.BaseStream.Position + 8 <= br.BaseStream.Length)
            {
                string id = new(br.ReadChars(4));
                int size = br.ReadInt32();
                // Chunks are padded to an even length that the size leaves out: a size of 5 moves
                // on by 6.
                long next = br.BaseStream.Position + size + (size & 1);
                if (id == "fmt ")
                {
                    int format = br.ReadInt16();
                    channels = br.ReadInt16(); rate = br.ReadInt32(); br.ReadInt32(); br.ReadInt16(); bits = br.ReadInt16();
                    if (format != 1) throw new InvalidDataException($"format {format} is not PCM");
                }
                else if (id == "data")
                {
                    // The format chunk has to come first; without it bits is still 0 and the file
                    // is rejected.
                    if (bits == 16)
                    {
                        samples = new short[size / 2];
                        for (int i = 0; i < samples.Length; i++) samples[i] = br.ReadInt16();
                    }
                    else if (bits == 8)
                    {
                        samples = new short[size];
                        // 8-bit samples are unsigned around 128: 0 becomes -32768, 128 becomes 0
                        // and 255 becomes 32512.
                        for (int i = 0; i < size; i++) samples[i] = (short)((br.ReadByte() - 128) << 8);
                    }
                    else throw new InvalidDataException($"{bits}-bit samples");
                }
                // Skips unread chunks and leftover bytes; the cap ends the loop when a chunk
                // claims more than the file holds.
                br.BaseStream.Position = Math.Min(next, br.BaseStream.Length);
            }
            if (samples == null || channels <= 0 || rate <= 0) throw new InvalidDataException("no sound data");
            return new AudioClip(name, samples, rate, channels);
        }
        catch (Exception ex)
        {
            Log.Warn($"sound '{name}' could not be read: {ex.Message}");
            return null;
        }
    }
}
