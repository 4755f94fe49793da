/*
 * Builds test sounds as float samples and packs them into complete WAV files in memory, so that
 * audio tests need no files on disk. Sine and Constant return interleaved samples, which Make
 * scales to the chosen format, wraps in a RIFF header and returns as bytes. Mono16 is Make with
 * two arguments fixed. Nothing is shared between calls. Without the extra chunk or the extensible
 * header, the samples start at byte 44, and tests that patch or cut files rely on that layout.
 */
using System.Buffers.Binary;

namespace Parcel.Tests.Engine.Audio;

/// <summary>Builds WAV files in memory: any sample format the decoder reads, and broken ones.</summary>
public static class WavBytes
{
    public enum Format { Pcm8, Pcm16, Pcm24, Pcm32, Float32, Float64 }

    /// <summary>A RIFF WAVE file holding <paramref name="samples"/> (interleaved, −1..1) in the given format.</summary>
    public static byte[] Make(ReadOnlySpan<float> samples, int channels, int sampleRate, Format format, bool extensible = false, bool junkChunk = false)
    {
        int bits = format switch { Format.Pcm8 => 8, Format.Pcm16 => 16, Format.Pcm24 => 24, Format.Pcm32 => 32, Format.Float32 => 32, _ => 64 };
        int tag = format is Format.Float32 or Format.Float64 ? 3 : 1;
        int bytesPer = bits / 8;
        var data = new byte[samples.Length * bytesPer];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.AsSpan(i * bytesPer);
            // Clamping comes first so that an input above full scale gives the largest sample
            // instead of wrapping round in the integer casts.
            float v = Math.Clamp(samples[i], -1f, 1f);
            switch (format)
            {
                // 8-bit samples are unsigned with silence at 128, so −1, 0 and 1 become 1, 128 and
                // 255.
                case Format.Pcm8: s[0] = (byte)Math.Clamp(Math.Round(v * 127f) + 128, 0, 255); break;
                case Format.Pcm16: BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Round(v * 32767f)); break;
                case Format.Pcm24:
                    int x = (int)Math.Round(v * 8388607f);
                    // The three low bytes go out lowest first, and the sign survives in the third:
                    // −1 gives −8388607, stored as 01 00 80.
                    s[0] = (byte)x; s[1] = (byte)(x >> 8); s[2] = (byte)(x >> 16);
                    break;
                // The factor is a double because 2147483647 as a float rounds up to 2147483648,
                // which is too large for an int.
                case Format.Pcm32: BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Round(v * 2147483647.0)); break;
                case Format.Float32: BinaryPrimitives.WriteSingleLittleEndian(s, v); break;
                default: BinaryPrimitives.WriteDoubleLittleEndian(s, v); break;
            }
        }
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size is written as 0 and filled in at the end, once the total length is known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The odd size of 3 is deliberate: a reader must also step over the pad byte, which the
        // size leaves out.
        if (junkChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        w.Write((ushort)(extensible ? 0xFFFE : tag));
        w.Write((ushort)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bytesPer);
        w.Write((ushort)(channels * bytesPer));
        w.Write((ushort)bits);
        if (extensible)
        {
            // The 22 bytes announced here are the bit count (2), the channel mask (4) and a
            // 16-byte format identifier that begins with the tag, which brings the chunk to 16 + 2
            // + 22 = 40.
            w.Write((ushort)22); w.Write((ushort)bits); w.Write(channels == 1 ? 4 : 3);
            w.Write((ushort)tag); w.Write(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        // Chunks are padded to an even length, and the pad byte counts in the RIFF size but not in
        // the data size.
        if ((data.Length & 1) == 1) w.Write((byte)0);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>16-bit mono: the format of the game's own clips.</summary>
    public static byte[] Mono16(ReadOnlySpan<float> samples, int sampleRate) => Make(samples, 1, sampleRate, Format.Pcm16);

    /// <summary>A sine of <paramref name="hz"/> at <paramref name="amplitude"/>, the same on every channel.</summary>
    public static float[] Sine(double hz, double seconds, int sampleRate, int channels = 1, float amplitude = 0.5f)
    {
        // Rounding to whole frames before multiplying by the channels keeps the array a multiple
        // of the channel count.
        int frames = (int)Math.Round(seconds * sampleRate);
        var s = new float[frames * channels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                s[f * channels + c] = amplitude * (float)Math.Sin(2 * Math.PI * hz * f / sampleRate);
        return s;
    }

    /// <summary>A constant level, which makes gains easy to read off the mix.</summary>
    public static float[] Constant(float level, double seconds, int sampleRate, int channels = 1)
    {
        var s = new float[(int)Math.Round(seconds * sampleRate) * channels];
        Array.Fill(s, level);
        return s;
    }
}
