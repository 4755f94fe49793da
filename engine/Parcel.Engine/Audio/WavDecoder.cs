using System.Buffers.Binary;

namespace Parcel.Engine.Audio;

/// <summary>
/// Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits (also in the
/// extensible header), mono or stereo, at <see cref="minSampleRate"/> to <see cref="maxSampleRate"/>, lasting at most
/// <see cref="maxSeconds"/>: a header that claims a rate of 1 Hz would otherwise be stretched to the output's rate
/// into gigabytes. Chunks other than "fmt " and "data" are skipped. A data chunk
/// that claims more bytes than the file holds (as some recorders write while streaming) is read as far as it goes.
/// </summary>
public static class WavDecoder
{
    const ushort formatPcm = 1, formatFloat = 3, formatExtensible = 0xFFFE;

    /// <summary>The sample rates a clip may be recorded at, in Hz: telephone quality to studio.</summary>
    public const int minSampleRate = 8_000, maxSampleRate = 192_000;
    /// <summary>The longest clip, in seconds: the game's longest loop lasts a few seconds, a whole song a few minutes.</summary>
    public const int maxSeconds = 300;

    /// <summary>
    /// Decodes a WAV file into a clip in the output format (converted as a ring for a <paramref name="loop"/>, see
    /// <see cref="AudioClip.Create"/>); null with a reason when the bytes are not a usable WAV.
    /// </summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> bytes, string name, out string error, bool loop = false)
    {
        if (!TryReadSamples(bytes, out var samples, out int channels, out int sampleRate, out error)) return null;
        return AudioClip.Create(name, samples, channels, sampleRate, loop);
    }

    /// <summary>Decodes to floats in −1..1 as stored: interleaved, at the file's own rate.</summary>
    public static bool TryReadSamples(ReadOnlySpan<byte> bytes, out float[] samples, out int channels, out int sampleRate, out string error)
    {
        samples = Array.Empty<float>();
        channels = sampleRate = 0;
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE")) { error = "not a RIFF WAVE file"; return false; }

        int pos = 12;
        ushort format = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        while (pos + 8 <= bytes.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4));
            int body = pos + 8;
            int available = bytes.Length - body;
            if (Tag(bytes, pos, "fmt "))
            {
                if (size < 16 || available < 16) { error = "the format chunk is too short"; return false; }
                var f = bytes.Slice(body);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(2));
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(f.Slice(4)));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(14));
                if (format == formatExtensible)
                {
                    if (size < 40 || available < 40) { error = "the extensible format chunk is too short"; return false; }
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(24));
                }
                haveFormat = true;
            }
            else if (Tag(bytes, pos, "data"))
            {
                if (!haveFormat) { error = "the data chunk comes before the format chunk"; return false; }
                if (!CheckFormat(format, channels, sampleRate, bits, blockAlign, out error)) return false;
                int length = (int)Math.Min(size, (uint)available);
                double seconds = (double)(length / blockAlign) / sampleRate;
                if (seconds > maxSeconds) { error = $"it lasts {seconds:0} s, more than the {maxSeconds} s a clip may"; return false; }
                return Convert(bytes.Slice(body, length - length % blockAlign), format, bits, channels, out samples, out error);
            }
            long next = (long)body + size + (size & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    static bool CheckFormat(ushort format, int channels, int sampleRate, ushort bits, ushort blockAlign, out string error)
    {
        error = "";
        if (format != formatPcm && format != formatFloat) error = $"format {format} is neither PCM nor float";
        else if (channels is not (1 or 2)) error = $"{channels} channels (mono or stereo expected)";
        else if (sampleRate < minSampleRate || sampleRate > maxSampleRate) error = $"sample rate {sampleRate} Hz, not within {minSampleRate} to {maxSampleRate}";
        else if (format == formatPcm && bits is not (8 or 16 or 24 or 32)) error = $"{bits}-bit PCM";
        else if (format == formatFloat && bits is not (32 or 64)) error = $"{bits}-bit float";
        else if (blockAlign != channels * bits / 8) error = $"block size {blockAlign} does not match {channels} x {bits} bits";
        return error.Length == 0;
    }

    static bool Convert(ReadOnlySpan<byte> data, ushort format, int bits, int channels, out float[] samples, out string error)
    {
        int bytesPer = bits / 8;
        int count = data.Length / bytesPer;
        if (count < channels) { samples = Array.Empty<float>(); error = "no samples"; return false; }
        samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128, so 0 gives -1. For 24 bits the shift up and
            // back down copies the sign bit: FF FF FF becomes -1, not 16777215.
            float v;
            if (format == formatFloat)
                v = bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s);
            else
                v = bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | s[1] << 8 | s[2] << 16) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            // Clamp lets NaN through, hence the finite test first; a float of 1.5 is cut to 1.
            samples[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        error = "";
        return true;
    }

    /// <summary>
    /// The caller must make sure four bytes follow at.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
