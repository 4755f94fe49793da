/*
 * Builds WAV files in memory with WavBytes.Make, damages some of them, and checks what
 * WavDecoder.Decode makes of them. Decode returns a clip already converted to the output rate and
 * to stereo, or null with the reason in its out parameter, and the tests assert on one outcome or
 * the other. BrokenFiles and Bounds are tables that feed their theories by name, while the random
 * test asks only that nothing is thrown.
 */
using Xunit;
using static Parcel.Tests.Engine.Audio.WavBytes;

namespace Parcel.Tests.Engine.Audio;

public class WavDecoderTests
{
    const int outRate = AudioSettings.outputSampleRate;

    [Theory]
    [InlineData(Format.Pcm8, 1, 22050, false)]
    [InlineData(Format.Pcm16, 1, 44100, false)]
    [InlineData(Format.Pcm16, 2, 48000, false)]
    [InlineData(Format.Pcm16, 2, 8000, true)]
    [InlineData(Format.Pcm24, 2, 96000, false)]
    [InlineData(Format.Pcm32, 1, 32000, false)]
    [InlineData(Format.Float32, 1, 11025, false)]
    [InlineData(Format.Float32, 2, 44100, true)]
    [InlineData(Format.Float64, 2, 16000, false)]
    public void Decode_ConvertsEveryFormat_ToOutputRateStereo_WithLengthAndPitchKept(Format format, int channels, int rate, bool extensible)
    {
        var tone = Sine(440, 0.5, rate, channels);
        var clip = WavDecoder.Decode(Make(tone, channels, rate, format, extensible), "tone", out var error);

        Assert.True(clip != null, error);
        Assert.Equal("tone", clip!.name);
        Assert.Equal(channels, clip.sourceChannels);
        Assert.Equal(rate, clip.sourceSampleRate);
        // The tone is interleaved, so its length is divided by the channels first: 0.5 s at 8000
        // Hz is 4000 frames, and at 48000 Hz that becomes 24000.
        Assert.Equal((int)Math.Round(tone.Length / channels * (double)outRate / rate), clip.frames);
        Assert.Equal(0.5, clip.length, 3);
        Assert.InRange(Signal.Frequency(clip.samples, 2, outRate), 434, 446);
        // One step of 8-bit sound is 1/128, about 0.008, so that format gets a wider margin. Below
        // 16000 Hz a 440 Hz cycle has few samples (about 18 at 8000 Hz), and its crest can fall
        // between two of them.
        double tolerance = format == Format.Pcm8 ? 0.02 : 0.002;
        Assert.Equal(0.5, Signal.Peak(clip.samples), tolerance + (rate < 16000 ? 0.01 : 0));
    }

    [Fact]
    public void Decode_KeepsLeftAndRightApart_AndCopiesMonoToBoth()
    {
        var stereo = new float[2000];
        for (int f = 0; f < 1000; f++) { stereo[2 * f] = 0.25f; stereo[2 * f + 1] = -0.75f; }
        var s = WavDecoder.Decode(Make(stereo, 2, 24000, Format.Pcm16), "lr", out _)!;
        // Samples 400 and 401 are the left and right of frame 200. The two levels differ in size
        // and sign, so swapped or blended channels would show.
        Assert.Equal(0.25f, s.samples[400], 3);
        Assert.Equal(-0.75f, s.samples[401], 3);

        var m = WavDecoder.Decode(Make(Constant(0.5f, 0.1, 22050), 1, 22050, Format.Pcm16), "m", out _)!;
        Assert.Equal(m.samples[600], m.samples[601]);
        Assert.Equal(0.5f, m.samples[600], 3);
    }

    [Fact]
    public void Decode_SkipsUnknownChunks_AndReadsATruncatedDataChunkAsFarAsItGoes()
    {
        var withJunk = Make(Constant(0.5f, 0.1, 48000), 1, 48000, Format.Pcm16, junkChunk: true);
        Assert.Equal(4800, WavDecoder.Decode(withJunk, "junk", out _)!.frames);

        // The header still claims the full length. At two bytes a sample, 2001 bytes take 1000
        // samples and half of another, so 1001 are lost and 3799 remain.
        var cut = Make(Constant(0.5f, 0.1, 48000), 1, 48000, Format.Pcm16)[..^2001];
        var clip = WavDecoder.Decode(cut, "cut", out var error);
        Assert.True(clip != null, error);
        Assert.Equal(4800 - 1001, clip!.frames);
    }

    public static TheoryData<string, byte[], string> BrokenFiles()
    {
        var good = Make(Constant(0.5f, 0.05, 22050), 1, 22050, Format.Pcm16);
        // Writes the bytes at a file offset into a fresh copy, so no row's damage reaches another.
        // In this plain header the format fields are little-endian: tag at 20, channels at 22,
        // rate at 24, block size at 32 and bits per sample at 34; the data chunk starts at 36.
        byte[] Patch(int at, params byte[] b) { var c = (byte[])good.Clone(); b.CopyTo(c, at); return c; }
        return new()
        {
            { "empty", Array.Empty<byte>(), "not a RIFF WAVE" },
            { "text", "hello, this is not a sound"u8.ToArray(), "not a RIFF WAVE" },
            { "header only", good[..12], "no format chunk" },
            { "no data", good[..36], "no data chunk" },
            { "ADPCM", Patch(20, 2, 0), "neither PCM nor float" },
            { "six channels", Patch(22, 6, 0), "6 channels" },
            { "zero rate", Patch(24, 0, 0, 0, 0), "sample rate 0" },
            { "12-bit", Patch(34, 12, 0), "12-bit PCM" },
            { "bad block size", Patch(32, 7, 0), "block size" },
            { "format cut short", good[..30], "format chunk is too short" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Decode_RefusesBrokenFiles_WithAReason(string what, byte[] bytes, string reason)
    {
        var clip = WavDecoder.Decode(bytes, what, out var error);
        Assert.Null(clip);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Decode_OfRandomBytes_NeverThrows()
    {
        // The fixed seed makes the same 2000 files on every run, so a failure can be repeated.
        var rng = new Random(7);
        var good = Make(Sine(300, 0.02, 22050), 2, 22050, Format.Pcm24);
        for (int i = 0; i < 2000; i++)
        {
            var b = (byte[])good.Clone();
            for (int k = 0; k < 4; k++) b[rng.Next(b.Length)] = (byte)rng.Next(256);
            // The upper bound of Next is exclusive; the + 1 lets the whole file through as well as
            // every shorter cut, down to no bytes.
            var len = rng.Next(b.Length + 1);
            // There is no assertion because an exception is the failure; a clip and a refusal are
            // both fine.
            WavDecoder.Decode(b.AsSpan(0, len), "fuzz", out _);
        }
    }

    // Headers that claim a rate or a length the game cannot afford: each costs its clip, with the reason, before any
    // sample is stretched to the output's rate.
    public static TheoryData<string, int, double, string?> Bounds => new()
    {
        { "1 Hz", 1, 0.01, "sample rate 1 Hz, not within 8000 to 192000" },
        { "just below telephone rate", 7999, 0.1, "sample rate 7999 Hz" },
        { "telephone rate", 8000, 0.1, null },
        { "studio rate", 192000, 0.1, null },
        { "past studio rate", 192001, 0.1, "sample rate 192001 Hz" },
        { "the longest clip", 8000, 300, null },
        { "past the longest clip", 8000, 301, "it lasts 301 s, more than the 300 s a clip may" },
    };

    /// <summary>
    /// The limits themselves are accepted (8000 Hz, 192000 Hz, 300 s), and the rows just past them
    /// are refused. A null reason marks a row that must decode.
    /// </summary>
    [Theory, MemberData(nameof(Bounds))]
    public void Decode_RefusesRatesAndLengthsPastTheBounds_WithTheReason(string what, int rate, double seconds, string? reason)
    {
        // One channel of 8-bit sound costs a byte a sample, so the 300 s row stays at 2.4 million
        // bytes. The 1 Hz row rounds down to no samples at all and must still be refused for its
        // rate.
        var bytes = WavBytes.Make(new float[(int)(rate * seconds)], 1, rate, Format.Pcm8);
        var clip = WavDecoder.Decode(bytes, what, out var error);
        if (reason == null)
        {
            Assert.True(clip != null, error);
            Assert.Equal(seconds, clip!.length, 2);
        }
        else
        {
            Assert.Null(clip);
            Assert.StartsWith(reason, error);
        }
    }
}
