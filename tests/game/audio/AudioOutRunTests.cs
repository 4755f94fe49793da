using System.Globalization;
using Parcel.Game.Truck;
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
    public void PackingLevelOne_APopIsHeardAFifthOfASecondAfterEachRelease_WhereThePieceLands_AndNothingElse_UnderMinusOneDecibel()
    {
        using var dir = new TempFolder();
        var plans = LevelOneStrokes(dir);
        double end = StrokePlanner.LastRelease(plans) + 1.05;
        AudioRecording.Prefs(dir, "pack.wav", AudioRecording.MusicOff);
        var s = AudioRecording.Recorded(dir, "pack.wav", "--seconds", F(end), "--drag", StrokePlanner.ToDragArgument(plans));
        float width = 540;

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
            Assert.InRange(Signal.Rms(s, heard.Value, heard.Value + 0.1), Decibels.ToGain(-30f), Decibels.ToGain(-5f));
            // Heard where it lands: a piece put down at the box's left edge (its first column) is heard on the left,
            // one put down right of the middle on the right; nothing is hard to one side.
            var (left, right) = AudioRecording.Sides(s, heard.Value, heard.Value + 0.1);
            double across = p.to.X / width - 0.5;
            output.WriteLine($"{p.itemPath}: column {p.column} at x {p.to.X:0}: left {left:0.0} dB, right {right:0.0} dB");
            if (p.column == 1) Assert.True(left - right >= 2, $"a pop at the box's left edge: left {left:0.0} dB, right {right:0.0} dB");
            if (across > 0.1) Assert.True(right - left >= 1, $"a pop right of the middle: left {left:0.0} dB, right {right:0.0} dB");
            Assert.InRange(Math.Abs(left - right), 0, 12);
        }
        Assert.Contains(plans, p => p.column == 1);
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
        var s = AudioRecording.Recorded(dir, "muted.wav", "--seconds", F(StrokePlanner.LastRelease(plans) + 1.05), "--drag", StrokePlanner.ToDragArgument(plans));
        Assert.True(s.Length > 0);
        Assert.Equal(0f, Signal.Peak(s));
    }

    [Fact]
    public void TwentyPopsAtOnce_FromTheSoundPanel_StayUnderMinusOneDecibel_AndRingOut()
    {
        using var dir = new TempFolder();
        var calls = string.Join(",", Enumerable.Range(0, 20).Select(i => $"{F(0.5 + i / 120.0)}:SoundPanel.PlaySFX1"));
        var s = AudioRecording.Recorded(dir, "pile.wav", "--scene", "audio", "--seconds", "1.5", "--call", calls);
        Assert.True(Signal.Peak(s, 0.5, 0.8) > Decibels.ToGain(-12f), "the pile is too quiet to test");
        Assert.True(Signal.Peak(s) <= ceiling, $"peak {Decibels.FromGain(Signal.Peak(s)):0.00} dBFS");
        Assert.Null(Onset(s, 1.2, 1.5));
    }

    /// <summary>RMS in dBFS of each 50 ms window from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static List<double> Levels(float[] s, double from, double to)
    {
        var levels = new List<double>();
        for (double t = from; t + 0.05 <= to + 1e-9; t += 0.05) levels.Add(Decibels.FromGain((float)Signal.Rms(s, t, t + 0.05)));
        return levels;
    }

    [Fact]
    public void PouringSoundsAsLongAsThePressLasts_ThenFadesOutOverASecond_AndTheTapeSoundsWhileItIsDrawn()
    {
        using var dir = new TempFolder();
        var start = dir.File("start.json");
        Assert.Equal(0, ParcelProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--seconds", "0.5", "--data-dir", dir.File("probe"), "--dump", start).exitCode);
        var packing = StrokePlanner.FromDump(File.ReadAllText(start));
        var strokes = packing.Select(p => new InputScript.Stroke(p.from, p.to, p.at, p.duration)).ToList();
        // Packing completes a second after the last release; the hand takes presses half a second after that. A
        // first press of 1.5 s that holds the hand where it is, let go, then the whole pour.
        double press = StrokePlanner.LastRelease(packing) + 1.7;
        var planner = new TapingPlanner(File.ReadAllText(start));
        var first = planner.Pour(press, 1.5)[0];
        strokes.Add(first with { to = first.from, duration = 1.5 });
        double letGo = press + 1.5 + 1 / 60.0;
        var pour = planner.Pour(letGo + 1.5);
        strokes.AddRange(pour);
        double ready = TapingPlanner.End(pour) + 0.1 + 0.5 + 1.2;

        var closed = dir.File("closed.json");
        var r = ParcelProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--seconds", F(ready), "--data-dir", dir.File("closed"), "--dump", closed,
            "--drag", TapingPlanner.ToDragArgument(strokes));
        Assert.Equal(0, r.exitCode);
        var tapePlanner = new TapingPlanner(File.ReadAllText(closed));
        var seam = tapePlanner.Tape(tapePlanner.Position("Tape Dispenser"), 0f, -2.1f, ready + 0.1, 1.6);
        strokes.Add(seam);

        var s = AudioRecording.Recorded(dir, "pour.wav", "--seconds", F(seam.at + seam.duration + 0.3), "--call", AudioRecording.NoBed, "--drag", TapingPlanner.ToDragArgument(strokes));
        Assert.True(Signal.Peak(s) <= ceiling, $"peak {Decibels.FromGain(Signal.Peak(s)):0.00} dBFS");

        // The first press: the pour sounds from the press to the release, without a gap...
        var held = Levels(s, press + 0.1, letGo);
        output.WriteLine("held: " + string.Join(" ", held.Select(l => l.ToString("0", CultureInfo.InvariantCulture))));
        Assert.All(held, l => Assert.InRange(l, -33, -7));
        // ...then falls by about 4 dB every 0.05 s and is gone a second after the release.
        var fading = Levels(s, letGo + 0.05, letGo + 0.85);
        output.WriteLine("fading: " + string.Join(" ", fading.Select(l => l.ToString("0", CultureInfo.InvariantCulture))));
        Assert.True(fading[^1] < held.Average() - 40, "the pour did not fade out");
        // Pairs of windows, so that the grain of the pour's pings (a few dB from one window to the next, and where
        // they fall depends on every random draw before them) does not pass for a pause in the fade.
        double Pair(int i) => (fading[i] + fading[i + 1]) / 2;
        for (int i = 4; i + 1 < fading.Count && Pair(i) > -70; i += 4) Assert.True(Pair(i) < Pair(i - 4) - 8, $"no fade between {i - 4} and {i}: {Pair(i - 4):0} to {Pair(i):0} dBFS");
        Assert.Null(Onset(s, letGo + 1.05, letGo + 1.5));

        // The tape: heard from the moment the dispenser moves on the box until the release.
        var taping = Levels(s, seam.at + 0.3, seam.at + seam.duration);
        output.WriteLine("taping: " + string.Join(" ", taping.Select(l => l.ToString("0", CultureInfo.InvariantCulture))));
        Assert.All(taping, l => Assert.InRange(l, -38, -7));
        Assert.True(Signal.Rms(s, seam.at - 0.4, seam.at) < Signal.Rms(s, seam.at + 0.2, seam.at + 0.6) / 10, "the tape sounds before it is drawn");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTruckStage_StartsItsEngine_IdlesUnderTheLoading_AndDrivesOffOrCrashes(bool crash)
    {
        using var dir = new TempFolder();
        const string enter = "0.3:Canvas.fadeOutScene";
        // The fade calls the truck stage in at 0.7 s, the truck starts it 0.1 s later; the idle follows at 1.3 s.
        const double engineStart = 0.8, idle = 1.3;
        double[] presses = { 1.6, 3.7, 5.8 };
        (int x, int y)[] cells = crash ? new[] { (1, 1), (1, 3), (1, 5) } : new[] { (1, 1), (5, 1), (3, 3) };
        var plans = new List<TruckStrokePlanner.Plan>();
        for (int k = 0; k < cells.Length; k++)
        {
            var dump = dir.File($"plan{k}.json");
            var args = new List<string> { "--headless", "--seconds", F(presses[k] - 0.02), "--data-dir", dir.File($"plan{k}"), "--call", enter, "--dump", dump };
            if (plans.Count > 0) args.AddRange(new[] { "--drag", TruckStrokePlanner.ToDragArgument(plans) });
            Assert.Equal(0, ParcelProcess.Run(TimeSpan.FromSeconds(60), args.ToArray()).exitCode);
            var text = File.ReadAllText(dump);
            var boxes = TruckStrokePlanner.Boxes(text);
            plans.Add(TruckStrokePlanner.Next(text, new TruckLoadSolver.Step(k, boxes[k].type, cells[k].x, cells[k].y), presses[k], 0.6));
        }
        double last = TruckStrokePlanner.LastRelease(plans);
        double length = last + (crash ? 3 : 8);
        var s = AudioRecording.Recorded(dir, crash ? "crash.wav" : "off.wav", "--seconds", F(length), "--call", AudioRecording.NoBed + "," + enter, "--drag", TruckStrokePlanner.ToDragArgument(plans));
        output.WriteLine($"last release {last:0.00}: " + string.Join(" ", Levels(s, 0, length).Select((l, i) => $"{i * 0.05:0.00}:{l:0}")));
        Assert.True(Signal.Peak(s) <= ceiling, $"peak {Decibels.FromGain(Signal.Peak(s)):0.00} dBFS");

        Assert.Null(Onset(s, 0, engineStart - 0.02));
        Assert.InRange(Onset(s, engineStart - 0.02, engineStart + 0.2)!.Value, engineStart - 0.02, engineStart + 0.05);
        // The idle goes on under the loading, with no gap, until the last box is down.
        var loading = Levels(s, idle + 0.1, last);
        Assert.All(loading, l => Assert.InRange(l, -38, -5));
        double idling = loading.Order().ElementAt(loading.Count / 2);
        var after = Levels(s, last, last + 3);
        if (crash)
        {
            // It tips over a moment after the last release with a crash well over the idle (over a third of a
            // second, so that the last box's pop does not count), and the idle stops a second after the crash.
            double idleRms = Signal.Rms(s, idle + 1.5, idle + 2.5);
            double crashAt = -1;
            for (double t = last; t < last + 1.5 && crashAt < 0; t += 0.05)
                if (Signal.Rms(s, t, t + 0.3) > 2 * idleRms) crashAt = t;
            Assert.True(crashAt >= 0, "no crash over the idle");
            double quietAt = -1;
            for (double t = crashAt; t < last + 3 && quietAt < 0; t += 0.05)
                if (Signal.Rms(s, t, t + 0.05) < Decibels.ToGain(-60f)) quietAt = t;
            // Quiet once the idle has stopped and the crash has rung out: its 1.3 s last up to 1.37 s at its lowest pitch.
            Assert.InRange(quietAt - crashAt, 0.9, 1.5);
        }
        else
        {
            // The drive-off is heard over where the idle was, the engine rising with the truck's speed, and then dies
            // away with the truck: once it has long gone, nothing sounds.
            Assert.True(after.Skip(20).Take(20).Max() > idling + 3, "the drive-off is not heard over the idle");
            Assert.All(Levels(s, length - 0.5, length), l => Assert.True(l < idling - 30, $"the engine still sounds after the truck has long gone ({l:0} dBFS)"));
        }
    }
}
