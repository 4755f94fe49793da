using Parcel.Game.Audio;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.Game.Audio;


/// <summary>
/// The game's sounds against each other, as their files set them: each clip variant at the middle of its sound's
/// volume range, measured as a listener hears it. A designer who makes one sound much louder than the rest, or
/// lifts a bed over the effects, hears about it here.
/// </summary>
public class SoundBalanceTests
{
    readonly ITestOutputHelper output;
    public SoundBalanceTests(ITestOutputHelper output) { this.output = output; }

    static readonly string[] beds = { "Balls", "Tape", "EngineLoop", "EngineDrive" };
    // The music under play and the panel's loop: under everything, the loops included.
    static readonly string[] music = { "Music", "BedBox", "BedTruck" };

    static Dictionary<string, (double loudest, double quietest, float peak)> Measured()
    {
        var services = new PlatformServices { log = new MemoryLog(), resourcesFolder = Path.Combine(AppContext.BaseDirectory, "resources") };
        var result = new Dictionary<string, (double, double, float)>();
        foreach (var sound in AudioEventLoader.LoadAll(services, "Scriptable Objects/Audio/"))
        {
            float middle = (sound.volume.minValue + sound.volume.maxValue) / 2;
            double loudest = double.NegativeInfinity, quietest = double.PositiveInfinity;
            float peak = 0;
            foreach (var clip in sound.clips)
            {
                var s = clip.samples.Select(x => x * middle).ToArray();
                double lufs = Loudness.MaxMomentary(s);
                loudest = Math.Max(loudest, lufs);
                quietest = Math.Min(quietest, lufs);
                // At the top of its range, one sound alone leaves room for the others.
                peak = Math.Max(peak, clip.samples.Max(Math.Abs) * sound.volume.maxValue);
            }
            result[sound.name] = (loudest, quietest, peak);
        }
        return result;
    }

    [Fact]
    public void TheEffectsSitTogether_TheBedsUnderThem_AndTheMusicUnderEverything()
    {
        var m = Measured();
        foreach (var (name, (loudest, quietest, peak)) in m.OrderBy(kv => kv.Key))
            output.WriteLine($"{name,-12} {quietest,6:0.0} to {loudest,6:0.0} LUFS, peak {Decibels.FromGain(peak),6:0.0} dBFS");

        var effects = m.Where(kv => !beds.Contains(kv.Key) && !music.Contains(kv.Key)).ToList();
        double loudestEffect = effects.Max(kv => kv.Value.loudest), quietestEffect = effects.Min(kv => kv.Value.quietest);
        Assert.True(loudestEffect - quietestEffect <= 7, $"the effects spread over {loudestEffect - quietestEffect:0.0} dB");
        Assert.InRange(loudestEffect, -22, -15);
        foreach (var bed in beds)
        {
            Assert.True(m[bed].loudest <= loudestEffect - 4, $"{bed} at {m[bed].loudest:0.0} LUFS is not under the effects");
            Assert.True(m[bed].loudest >= quietestEffect - 4, $"{bed} at {m[bed].loudest:0.0} LUFS is lost under the effects");
        }
        foreach (var tune in music)
            Assert.True(m[tune].loudest <= beds.Min(b => m[b].loudest) - 2, $"{tune} at {m[tune].loudest:0.0} LUFS is not under the beds");
        Assert.All(m, kv => Assert.True(kv.Value.peak <= Decibels.ToGain(-4f), $"{kv.Key} alone peaks at {Decibels.FromGain(kv.Value.peak):0.0} dBFS"));
        // The variants of one sound are one sound: none stands out from its siblings.
        Assert.All(m, kv => Assert.True(kv.Value.loudest - kv.Value.quietest <= 2, $"{kv.Key}'s variants differ by {kv.Value.loudest - kv.Value.quietest:0.0} dB"));
    }
}
