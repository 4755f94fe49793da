using Xunit;

namespace Parcel.Tests.Engine.Audio;

public class MasterLimiterTests
{
    const int rate = AudioSettings.outputSampleRate;
    const int late = MasterLimiter.lookAheadFrames;

    /// <summary>Runs the limiter over a whole buffer in blocks of one game frame, as the scene's mix does.</summary>
    static float[] Limit(float[] input, MasterLimiter? limiter = null)
    {
        limiter ??= new MasterLimiter();
        var output = (float[])input.Clone();
        for (int at = 0; at < output.Length; at += 1600)
            limiter.Process(output.AsSpan(at, Math.Min(1600, output.Length - at)));
        return output;
    }

    /// <summary>Sixteen pops at 0.8, each a period of their tone after the last: together far beyond full scale.</summary>
    static float[] PileOfPops(double seconds)
    {
        var s = new float[(int)(seconds * rate) * 2];
        for (int k = 0; k < 16; k++)
        {
            int start = (int)((0.05 + k / 330.0) * rate);
            for (int i = 0; i < (int)(0.14 * rate) && start + i < s.Length / 2; i++)
            {
                double t = (double)i / rate;
                float v = (float)(0.8 * Math.Exp(-t / 0.03) * Math.Sin(2 * Math.PI * 330 * t));
                s[2 * (start + i)] += v;
                s[2 * (start + i) + 1] += v;
            }
        }
        return s;
    }

    [Fact]
    public void AMixUnderTheCeiling_PassesUnchanged_OneMillisecondLate()
    {
        var input = WavBytes.Sine(440, 0.5, rate, channels: 2, amplitude: 0.8f);
        var output = Limit(input);
        for (int i = 0; i < 2 * late; i++) Assert.Equal(0f, output[i]);
        for (int i = 2 * late; i < output.Length; i++) Assert.Equal(input[i - 2 * late], output[i]);
    }

    [Fact]
    public void ManyOverlappingPops_StayUnderMinusOneDecibel_WithoutAStepInTheGain()
    {
        var input = PileOfPops(1.5);
        Assert.True(Signal.Peak(input) > 3f, "the test pile is not loud enough");
        var limiter = new MasterLimiter();
        var output = (float[])input.Clone();
        float lastGain = 1f, biggestStep = 0f;
        for (int f = 0; f < output.Length / 2; f++)
        {
            limiter.Process(output.AsSpan(2 * f, 2));
            biggestStep = MathF.Max(biggestStep, MathF.Abs(limiter.gain - lastGain));
            lastGain = limiter.gain;
        }
        Assert.True(Signal.Peak(output) <= Decibels.ToGain(-1f), $"peak {Decibels.FromGain(Signal.Peak(output)):0.00} dBFS");
        // The gain eases down over the look-ahead: never more than its whole range in one window's share per frame.
        Assert.True(biggestStep <= 1f / (late + 1) + 1e-4f, $"the gain stepped by {biggestStep} in one frame");
        // A second later the pile has passed and the gain is back.
        Assert.True(limiter.gain > 0.99f, $"gain {limiter.gain} a second after the pile");
    }

    [Fact]
    public void SamplesThatAreNotNumbers_AreDropped_AndTheRestOfTheMixGoesOn()
    {
        var input = WavBytes.Sine(440, 0.1, rate, channels: 2, amplitude: 0.5f);
        input[100] = float.NaN;
        input[101] = float.PositiveInfinity;
        var output = Limit(input);
        Assert.All(output, x => Assert.True(float.IsFinite(x)));
        Assert.Equal(0f, output[100 + 2 * late]);
        Assert.Equal(input[400], output[400 + 2 * late]);
    }
}
