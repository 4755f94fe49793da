using Xunit;

namespace Parcel.Tests.Engine.Audio;

/// <summary>Where a sound stands between the two sides, and the width of a loop, as the mix renders them.</summary>
public class PanAndWidthTests
{
    const int rate = AudioSettings.outputSampleRate;

    static (double left, double right) Rms(float[] s, double from, double to)
    {
        int a = (int)(from * rate), b = Math.Min(s.Length / 2, (int)(to * rate));
        double l = 0, r = 0;
        for (int f = a; f < b; f++) { l += s[2 * f] * (double)s[2 * f]; r += s[2 * f + 1] * (double)s[2 * f + 1]; }
        return (Math.Sqrt(l / (b - a)), Math.Sqrt(r / (b - a)));
    }

    [Theory]
    [InlineData(0f, 1.0, 1.0)]
    [InlineData(-1f, 1.41421, 0.0)]
    [InlineData(1f, 0.0, 1.41421)]
    [InlineData(-0.5f, 1.30656, 0.54120)]
    [InlineData(0.25f, 0.78569, 1.17588)]
    [InlineData(-7f, 1.41421, 0.0)]
    [InlineData(float.NaN, 1.0, 1.0)]
    public void APan_PlacesTheSoundBetweenTheSides_AsLoudWhereverItStands(float pan, double left, double right)
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(1.0, 0.5f));
        src.panStereo = pan;
        src.Play();
        var (l, r) = Rms(f.Render(0.5), 0.1, 0.5);

        Assert.Equal(0.5 * left, l, 4);
        Assert.Equal(0.5 * right, r, 4);
        Assert.Equal(2 * 0.25, l * l + r * r, 4);
    }

    [Fact]
    public void AOneShotStaysWhereItStarted_WhileTheSourcesOwnClipFollowsThePanLive()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(2.0, 0.25f));
        src.panStereo = -1f;
        src.PlayOneShot(AudioFixture.Dc(2.0, 0.25f));
        src.Play();
        var before = Rms(f.Render(0.3), 0.1, 0.3);
        src.panStereo = 1f;
        var after = Rms(f.Render(0.3), 0.1, 0.3);

        Assert.Equal(0.5 * Math.Sqrt(2), before.left, 4);
        Assert.Equal(0.0, before.right, 4);
        // The clip moved right; the one-shot stayed left.
        Assert.Equal(0.25 * Math.Sqrt(2), after.left, 4);
        Assert.Equal(0.25 * Math.Sqrt(2), after.right, 4);
    }

    [Fact]
    public void APanThatMoves_GlidesThere_WithoutAStep()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(1.0, 0.5f));
        src.loop = true;
        src.Play();
        var first = f.Render(0.1);
        src.panStereo = 1f;
        var moved = f.Render(0.1);
        Assert.True(Math.Abs(moved[0] - first[^2]) < 0.01, $"the left side jumps from {first[^2]} to {moved[0]}");
        Assert.Equal(0f, moved[^2], 4);
    }

    static AudioClip Noise(double seconds, uint seed = 7)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++)
        {
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            s[i] = (seed / (float)uint.MaxValue * 2 - 1) * 0.3f;
        }
        return AudioClip.Create("noise", s, 1, rate);
    }

    [Fact]
    public void AWideLoop_DiffersBetweenTheSides_WhileTheirSumIsTheClip_AndTheLowEndStaysInTheMiddle()
    {
        var f = new AudioFixture();
        var noise = Noise(1.0);
        var wide = f.Source(noise);
        wide.loop = true;
        wide.stereoWidth = 0.5f;
        wide.Play();
        var s = f.Render(2.5);

        double difference = 0, sumError = 0, power = 0, leftPower = 0, rightPower = 0;
        for (int i = rate / 10; i < s.Length / 2; i++)
        {
            double l = s[2 * i], r = s[2 * i + 1], clip = noise.samples[2 * (i % noise.frames)];
            difference += (l - r) * (l - r);
            leftPower += l * l;
            rightPower += r * r;
            sumError += (l + r - 2 * clip) * (l + r - 2 * clip);
            power += clip * clip;
        }
        // On noise the difference of the sides carries 2 × width² of the clip's power, half of it here; neither side
        // is louder than the other, and their sum is the clip.
        Assert.InRange(difference / power, 0.45, 0.55);
        Assert.InRange(10 * Math.Log10(leftPower / rightPower), -0.1, 0.1);
        Assert.True(sumError / power < 1e-8, $"the sides do not sum to the clip ({sumError / power})");

        // A constant (the lowest of lows), a clip that plays once and a loop without width stay the same on both sides.
        foreach (var (clip, loop, width) in new[] { (AudioFixture.Dc(1.0, 0.4f), true, 1f), (noise, false, 1f), (noise, true, 0f) })
        {
            var g = new AudioFixture();
            var src = g.Source(clip);
            src.loop = loop;
            src.stereoWidth = width;
            src.Play();
            var m = g.Render(0.9);
            for (int i = rate / 10; i < m.Length / 2; i++) Assert.Equal(m[2 * i], m[2 * i + 1], 5);
        }
    }

    /// <summary>The sharpest bend of the wave (its second difference) within a span of frames of the left channel.</summary>
    static double Bend(float[] s, int from, int to)
    {
        double most = 0;
        for (int i = Math.Max(2, from); i < to; i++) most = Math.Max(most, Math.Abs(s[2 * i] - 2 * s[2 * (i - 1)] + s[2 * (i - 2)]));
        return most;
    }

    [Theory]
    [InlineData(16000)]
    [InlineData(22050)]
    [InlineData(44100)]
    public void ALoopWrittenAtAnotherRate_IsConvertedAsARing_SoItsSeamBendsNoMoreThanTheRestOfIt(int sourceRate)
    {
        // A tone that fits the loop a whole number of times: written at any rate, its end runs into its start.
        int frames = sourceRate / 2;
        var tone = new float[frames];
        for (int i = 0; i < frames; i++) tone[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 110 * i / (double)sourceRate));
        var ring = AudioClip.Create("ring", tone, 1, sourceRate, loop: true);
        var once = AudioClip.Create("once", tone, 1, sourceRate);

        Assert.Equal(rate / 2, ring.frames);
        var (inside, atSeam) = LoopedBends(ring);
        Assert.True(atSeam <= inside * 1.05, $"the seam bends by {atSeam}, the tone by {inside}");

        // Converted to play once, the same wave holds its last sample at its end: looped, that kinks.
        var (onceInside, onceSeam) = LoopedBends(once);
        Assert.True(onceSeam > 2 * onceInside, $"looped, the plain conversion bends by {onceSeam} at its seam, {onceInside} inside");
    }

    static (double inside, double atSeam) LoopedBends(AudioClip clip)
    {
        var f = new AudioFixture();
        var src = f.Source(clip);
        src.loop = true;
        src.Play();
        var s = f.Render(1.2);
        int seam = clip.frames;
        return (Bend(s, seam / 4, seam * 3 / 4), Bend(s, seam - 8, seam + 8));
    }
}
