using System.Globalization;
using Parcel.Engine;
using Parcel.Tests.Engine.Audio;
using Parcel.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.Game.Audio;

/// <summary>
/// The game's sound, listened to through --audio-out: parcel runs headless as a child process and the WAV file it
/// writes is read back and measured.
/// </summary>
public class AudioOutRunTests
{
    const int rate = AudioSettings.outputSampleRate;
    static readonly float ceiling = Decibels.ToGain(-1f);
    readonly ITestOutputHelper output;
    public AudioOutRunTests(ITestOutputHelper output) { this.output = output; }

    static string F(double x) => x.ToString("0.###", CultureInfo.InvariantCulture);

    static float[] Recorded(TempFolder dir, string file, params string[] args)
    {
        var wav = dir.File(file);
        var all = new List<string> { "--headless", "--data-dir", dir.File("data-" + file), "--audio-out", wav };
        all.AddRange(args);
        var r = ParcelProcess.Run(TimeSpan.FromSeconds(120), all.ToArray());
        Assert.True(r.exitCode == 0, $"parcel exited {r.exitCode}: {r.stdout}{r.stderr}");
        Assert.True(WavDecoder.TryReadSamples(File.ReadAllBytes(wav), out var samples, out int channels, out int sampleRate, out var error), error);
        Assert.Equal((2, rate), (channels, sampleRate));
        return samples;
    }

    /// <summary>Level 1's packing strokes, planned from a dump of the run's start.</summary>
    static List<StrokePlanner.Plan> LevelOneStrokes(TempFolder dir)
    {
        var dump = dir.File("start.json");
        var r = ParcelProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--seconds", "0.5", "--data-dir", dir.File("probe"), "--dump", dump);
        Assert.Equal(0, r.exitCode);
        return StrokePlanner.FromDump(File.ReadAllText(dump));
    }

    /// <summary>The first time at or after <paramref name="from"/> at which the sound rises above -50 dBFS, or none before <paramref name="to"/>.</summary>
    static double? Onset(float[] s, double from, double to)
    {
        float threshold = Decibels.ToGain(-50f);
        for (int f = (int)(from * rate); f < Math.Min(s.Length / 2, (int)(to * rate)); f++)
            if (Math.Abs(s[2 * f]) > threshold || Math.Abs(s[2 * f + 1]) > threshold) return (double)f / rate;
        return null;
    }

    [Fact]
    public void PackingLevelOne_APopIsHeardAFifthOfASecondAfterEachRelease_AndNothingElse_UnderMinusOneDecibel()
    {
        using var dir = new TempFolder();
        var plans = LevelOneStrokes(dir);
        double end = StrokePlanner.LastRelease(plans) + 1.05;
        var s = Recorded(dir, "pack.wav", "--seconds", F(end), "--drag", StrokePlanner.ToDragArgument(plans));

        Assert.Equal(end, s.Length / 2.0 / rate, 2);
        Assert.Null(Onset(s, 0, plans[0].at + plans[0].duration));
        foreach (var p in plans)
        {
            // The release comes a frame after the stroke reaches its end point; the pop follows 0.2 s later.
            double release = p.at + p.duration + 1 / 60.0;
            var heard = Onset(s, release, release + 0.45);
            output.WriteLine($"{p.itemPath}: released {release:0.000} s, heard {heard:0.000} s");
            Assert.NotNull(heard);
            Assert.InRange(heard!.Value - release, 0.19, 0.24);
            Assert.InRange(Signal.Rms(s, heard.Value, heard.Value + 0.1), Decibels.ToGain(-36f), Decibels.ToGain(-12f));
        }
        Assert.True(Signal.Peak(s) <= ceiling, $"peak {Decibels.FromGain(Signal.Peak(s)):0.00} dBFS");
    }

    [Fact]
    public void WithTheSoundMuted_PackingLevelOne_IsSilent()
    {
        using var dir = new TempFolder();
        var plans = LevelOneStrokes(dir);
        var data = dir.File("data-muted.wav");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"vibrate\": 1 }");
        var s = Recorded(dir, "muted.wav", "--seconds", F(StrokePlanner.LastRelease(plans) + 1.05), "--drag", StrokePlanner.ToDragArgument(plans));
        Assert.True(s.Length > 0);
        Assert.Equal(0f, Signal.Peak(s));
    }

    [Fact]
    public void TwentyPopsAtOnce_FromTheSoundPanel_StayUnderMinusOneDecibel_AndRingOut()
    {
        using var dir = new TempFolder();
        var calls = string.Join(",", Enumerable.Range(0, 20).Select(i => $"{F(0.5 + i / 120.0)}:SoundPanel.PlaySFX1"));
        var s = Recorded(dir, "pile.wav", "--scene", "audio", "--seconds", "1.5", "--call", calls);
        Assert.True(Signal.Peak(s, 0.5, 0.8) > Decibels.ToGain(-12f), "the pile is too quiet to test");
        Assert.True(Signal.Peak(s) <= ceiling, $"peak {Decibels.FromGain(Signal.Peak(s)):0.00} dBFS");
        Assert.Null(Onset(s, 1.2, 1.5));
    }
}
