using System.Globalization;
using System.Text.Json;
using Parcel.Tests.Engine.Audio;
using Parcel.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.Game.Audio;

/// <summary>
/// The music bed and the sound panel's pause as a player meets them: parcel runs headless as a child process and its
/// --audio-out recording (or its dump) is measured.
/// </summary>
public class MusicBedRunTests
{
    const int rate = AudioSettings.outputSampleRate;
    readonly ITestOutputHelper output;
    public MusicBedRunTests(ITestOutputHelper output) { this.output = output; }

    static string F(double x) => x.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>RMS in dBFS of both sides together over each quarter second from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static List<double> Quarters(float[] s, double from, double to)
    {
        var levels = new List<double>();
        for (double t = from; t + 0.25 <= to + 1e-9; t += 0.25)
        {
            var (l, r) = AudioRecording.Sides(s, t, t + 0.25);
            levels.Add(10 * Math.Log10((Math.Pow(10, l / 10) + Math.Pow(10, r / 10)) / 2));
        }
        return levels;
    }

    public static TheoryData<string, string?> Switches => new()
    {
        { "as a first run leaves it", null },
        { "the Music switch off", AudioRecording.MusicOff },
        { "the HUD's toggle off", "{ \"vibrate\": 1 }" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void WhilePacking_TheBedIsHeard_Steadily_AndALittleWide_UntilTheMusicSwitchOrTheHudsToggleIsOff(string how, string? prefs)
    {
        using var dir = new TempFolder();
        if (prefs != null) AudioRecording.Prefs(dir, "packing.wav", prefs);
        // Nothing is touched: the box stage waits for its pieces, and only the bed plays.
        var s = AudioRecording.Recorded(dir, "packing.wav", "--seconds", "6");
        var levels = Quarters(s, 1.25, 6);
        output.WriteLine($"{how}: " + string.Join(" ", levels.Select(l => l.ToString("0.0", CultureInfo.InvariantCulture))));
        if (prefs != null)
        {
            Assert.Equal(0f, Signal.Peak(s));
            return;
        }
        // Under the effects (a pop alone is about -15 dBFS) and well over silence, with no gap and no swell.
        Assert.All(levels, l => Assert.InRange(l, -34, -18));
        Assert.True(levels.Max() - levels.Min() < 8, $"the bed's level wanders over {levels.Max() - levels.Min():0.0} dB");
        double difference = 0, sum = 0;
        for (int i = rate; i < s.Length / 2; i++)
        {
            double l = s[2 * i], r = s[2 * i + 1];
            difference += (l - r) * (l - r);
            sum += (l + r) * (l + r);
        }
        Assert.InRange(10 * Math.Log10(difference / sum), -35, -12);
    }

    /// <summary>Clicks within 30 ms of any of <paramref name="seams"/>.</summary>
    static List<(double at, double jump, double around)> ClicksNear(float[] s, IEnumerable<double> seams) =>
        FullLevelMixTests.Clicks(s).Where(c => seams.Any(t => Math.Abs(c.at - t) < 0.03)).ToList();

    [Theory]
    [InlineData("box", 10.0)]
    [InlineData("truck", 10.0)]
    public void EachStagesBed_WrapsWithoutAClick_OrADip_AtItsSeams(string stage, double loopSeconds)
    {
        using var dir = new TempFolder();
        bool truck = stage == "truck";
        // The box stage's bed sets in at 0.1 s; the truck stage's once the fade has brought it in (0.7 s) and the box
        // stage's bed has eased out (half a second later).
        double start = truck ? 0.7 + 0.5 : 0.1;
        double length = start + 3 * loopSeconds + 0.5;
        var args = new List<string> { "--seconds", F(length) };
        if (truck) args.AddRange(new[] { "--call", "0.3:Canvas.fadeOutScene" });
        var s = AudioRecording.Recorded(dir, stage + ".wav", args.ToArray());
        var seams = Enumerable.Range(1, 3).Select(k => start + k * loopSeconds).ToList();

        var clicks = FullLevelMixTests.Clicks(s);
        foreach (var (at, jump, around) in clicks.Take(10)) output.WriteLine($"click at {at:0.0000} s: bend {jump:0.0000} against {around:0.00000} around");
        Assert.Empty(ClicksNear(s, seams));
        Assert.Empty(clicks);
        foreach (var seam in seams)
        {
            // The 50 ms across the seam are as loud as the half-second before it, within what the music itself moves.
            var (l, r) = AudioRecording.Sides(s, seam - 0.025, seam + 0.025);
            var (lb, rb) = AudioRecording.Sides(s, seam - 0.6, seam - 0.1);
            output.WriteLine($"seam at {seam:0.00} s: {l:0.0} / {r:0.0} dB against {lb:0.0} / {rb:0.0} dB before");
            Assert.InRange(l - lb, -9, 9);
            Assert.True(l > -60, $"the bed drops out at its seam at {seam:0.00} s ({l:0.0} dBFS)");
        }
    }

    static JsonDocument Dump(TempFolder dir, string name, double seconds, string calls)
    {
        var dump = dir.File(name + ".json");
        var args = new List<string> { "--headless", "--seconds", F(seconds), "--data-dir", dir.File("data-" + name), "--dump", dump, "--call", calls };
        var r = ParcelProcess.Run(TimeSpan.FromSeconds(60), args.ToArray());
        Assert.True(r.exitCode == 0, $"parcel exited {r.exitCode}: {r.stdout}{r.stderr}");
        return JsonDocument.Parse(File.ReadAllText(dump));
    }

    static string Status(JsonDocument d) => d.RootElement.GetProperty("statics").GetProperty("global").GetProperty("gameStatus").GetString()!;

    /// <summary>Where every object of the box stage stands, by its path.</summary>
    static Dictionary<string, string> BoxStage(JsonDocument d) => d.RootElement.GetProperty("objects").EnumerateArray()
        .Where(o => o.GetProperty("path").GetString()!.StartsWith("BoxStage", StringComparison.Ordinal))
        .GroupBy(o => o.GetProperty("path").GetString()!)
        .ToDictionary(g => g.Key, g => string.Join(";", g.Select(o => o.GetProperty("position").GetRawText() + o.GetProperty("rotation").GetRawText())));

    [Fact]
    public void WithTheSoundPanelOpenForThreeSecondsDuringAFail_TheLosePanelComesThreeSecondsLater_AndTheGameResumesWhereItWas()
    {
        using var dir = new TempFolder();
        // A badly taped box is tipped out at 0.5 s; the lose panel follows 1.75 s later, at 2.25 s.
        const string fail = "0.5:Player.boxFail";
        const string panel = fail + ",1:SettingsButton.open,4:SettingsButton.close";
        using (var before = Dump(dir, "before", 2.2, fail)) Assert.Equal("play", Status(before));
        using (var after = Dump(dir, "after", 2.3, fail)) Assert.Equal("lose", Status(after));
        using (var paused = Dump(dir, "paused", 5.2, panel))
        {
            Assert.Equal("play", Status(paused));
            Assert.Equal(2.2, paused.RootElement.GetProperty("time").GetDouble(), 3);
        }
        using (var resumed = Dump(dir, "resumed", 5.3, panel)) Assert.Equal("lose", Status(resumed));

        // Mid-way through the box's tumble: with the panel open meanwhile, everything stands three seconds later
        // exactly where it stood without.
        using var plain = Dump(dir, "plain", 1.8, fail);
        using var held = Dump(dir, "held", 4.8, panel);
        var a = BoxStage(plain);
        var b = BoxStage(held);
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        foreach (var (path, place) in a) Assert.True(place == b[path], $"{path}: {place} without the panel, {b[path]} with it");

        // While the game stands, the sound goes on: the bed plays, and the panel's try button is heard at once.
        var s = AudioRecording.Recorded(dir, "paused.wav", "--seconds", "3", "--call", AudioRecording.NoBed + ",1:SettingsButton.open,2:SoundPanel.PlaySFX1");
        Assert.True(Signal.Peak(s, 1.5, 1.99) == 0f, "something sounds in the paused game before the try button");
        Assert.True(Signal.Peak(s, 2.0, 2.2) > Decibels.ToGain(-30f), "the try button is not heard while the game is paused");
    }
}
