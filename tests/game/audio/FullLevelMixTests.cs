using System.Globalization;
using Parcel.Tests.Engine.Audio;
using Parcel.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.Game.Audio;

/// <summary>
/// The whole mix of a level as a player hears it: the bot plays level 1 from the first pop to the drive-off (and, in
/// the second run, fails each stage once first), headless, and the run's --audio-out recording is measured moment by
/// moment. The balance of each sound on its own is <see cref="SoundBalanceTests"/>; this is what they make together,
/// with the game's own volumes, overlaps and starts and stops.
/// </summary>
public class FullLevelMixTests
{
    const int rate = AudioSettings.outputSampleRate;
    readonly ITestOutputHelper output;
    public FullLevelMixTests(ITestOutputHelper output) { this.output = output; }

    static float[] Recorded(TempFolder dir, string how)
    {
        var wav = dir.File(how + ".wav");
        var r = ParcelProcess.Run(TimeSpan.FromSeconds(240), "--headless", "--autoplay", how, "--levels", "1",
            "--data-dir", dir.File("data-" + how), "--audio-out", wav);
        Assert.True(r.exitCode == 0, $"parcel exited {r.exitCode}: {r.stdout}{r.stderr}");
        Assert.True(WavDecoder.TryReadSamples(File.ReadAllBytes(wav), out var samples, out int channels, out int sampleRate, out var error), error);
        Assert.Equal((2, rate), (channels, sampleRate));
        return samples;
    }

    /// <summary>
    /// Clicks: frames where the wave's second difference (how sharply it bends) jumps far over what it does in the
    /// 5 ms around, and over a level a listener could hear. A wave that starts or stops dead, or a loop whose seam
    /// kinks, shows as one; the attacks of the game's clips do not.
    /// </summary>
    internal static List<(double at, double jump, double around)> Clicks(float[] s)
    {
        int n = s.Length / 2, half = rate / 200;
        var bend = new double[n];
        for (int i = 2; i < n; i++)
            for (int c = 0; c < 2; c++)
                bend[i] = Math.Max(bend[i], Math.Abs(s[2 * i + c] - 2 * s[2 * (i - 1) + c] + s[2 * (i - 2) + c]));
        // Running sums of the squared bend, so the level around every frame is one subtraction.
        var sum = new double[n + 1];
        for (int i = 0; i < n; i++) sum[i + 1] = sum[i] + bend[i] * bend[i];
        var found = new List<(double, double, double)>();
        for (int i = half; i < n - half; i++)
        {
            if (bend[i] < 5e-4) continue;
            double near = 0;
            for (int k = i - 3; k <= i + 3; k++) near += bend[k] * bend[k];
            double around = Math.Sqrt((sum[i + half] - sum[i - half] - near) / (2 * half - 7));
            // One click bends the wave over a frame or two: those within 20 ms count once.
            if (bend[i] > 8 * around && (found.Count == 0 || i / (double)rate - found[^1].Item1 > 0.02)) found.Add((i / (double)rate, bend[i], around));
        }
        return found;
    }

    public static TheoryData<string> Plays => new() { "win", "lose" };

    [Theory]
    [MemberData(nameof(Plays))]
    public void AFullLevel_SoundsAsOneMix_AtAPhonesLoudness_NothingFarOverTheRest_NoClicks_UnderTheCeiling(string how)
    {
        using var dir = new TempFolder();
        var s = Recorded(dir, how);
        double integrated = Loudness.Integrated(s), truePeak = Loudness.TruePeak(s);
        output.WriteLine($"{how}: {s.Length / 2.0 / rate:0.0} s, integrated {integrated:0.0} LUFS, true peak {truePeak:0.0} dBTP");
        output.WriteLine("momentary LUFS at every 2 s: " + string.Join(" ", Loudness.MomentarySeries(s, 2.0).Select((m, k) => $"{2 * k + 2}:{(double.IsFinite(m) ? m : -99):0.0}")));
        // As loud as phone games play, the whole level through, and never into the last decibel under full scale,
        // between the samples too.
        Assert.InRange(integrated, -17, -15);
        Assert.True(truePeak <= -1, $"true peak {truePeak:0.00} dBTP");
        var moments = Loudness.MomentarySeries(s, 0.1);
        var sounding = moments.Where(m => m > -45).Order().ToList();
        output.WriteLine(string.Join(" ", moments.Select((m, k) => $"{(k + 1) * 0.1:0.0}:{(double.IsFinite(m) ? m : -99):0}")));
        Assert.True(sounding.Count > moments.Length / 2, $"only {sounding.Count} of {moments.Length} moments sound");

        double median = sounding[sounding.Count / 2], loudest = sounding[^1];
        output.WriteLine($"{how}: median {median:0.0} LUFS, loudest {loudest:0.0} LUFS at {(Array.IndexOf(moments, loudest) + 1) * 0.1:0.0} s, peak {Decibels.FromGain(Signal.Peak(s)):0.0} dBFS");
        // The loops (pour, tape, idle) over the music bed carry most of a level; the effects stand over them, none by much.
        Assert.InRange(median, -22, -14);
        Assert.True(loudest <= -8, $"the loudest moment is {loudest:0.0} LUFS");
        Assert.True(loudest - median <= 9, $"the loudest moment stands {loudest - median:0.0} dB over the level's middle");
        Assert.True(Signal.Peak(s) <= Decibels.ToGain(-1f), $"peak {Decibels.FromGain(Signal.Peak(s)):0.0} dBFS");

        var clicks = Clicks(s);
        foreach (var (at, jump, around) in clicks.Take(10))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"click at {at:0.0000} s: bend {jump:0.0000} against {around:0.00000} around"));
        Assert.Empty(clicks);
    }

    /// <summary>The detector itself: a wave stopped dead is a click, a tone that fades in over a millisecond is not.</summary>
    [Fact]
    public void TheClickDetector_HearsADeadStop_AndNotAnAttack()
    {
        var s = new float[rate * 2];
        for (int f = 0; f < rate / 2 + 17; f++)
        {
            double attack = Math.Min(1, f / (rate * 0.001));
            float v = (float)(0.2 * attack * Math.Sin(2 * Math.PI * 440 * f / rate));
            s[2 * f] = s[2 * f + 1] = v;
        }
        Assert.Empty(Clicks(s[..(rate / 2 - 30)]));
        var stop = Clicks(s);
        Assert.Single(stop);
        Assert.Equal(0.5, stop[0].at, 2);
    }
}
