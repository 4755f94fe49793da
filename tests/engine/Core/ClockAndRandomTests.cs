/*
 * Checks the fixed-step clock, advanced by hand, and the seeded random generator. Clock tests
 * compare scaled with unscaled time; generator tests draw many numbers and check their sequence
 * and limits.
 */
using Xunit;

namespace Parcel.Tests.Engine.Core;

public class ClockAndRandomTests
{
    /// <summary>
    /// A new timeScale takes effect at the next Advance: one frame at full speed and 59 at half
    /// give about 0.508 s of game time, against 1 s unscaled.
    /// </summary>
    [Fact]
    public void FixedClock_AdvancesBy1_60sAFrame_ScaledAndUnscaled()
    {
        var clock = new FixedClock();
        clock.Advance();
        Assert.Equal(1f / 60f, clock.deltaTime, 6);
        clock.timeScale = 0.5f;
        for (int i = 0; i < 59; i++) clock.Advance();
        Assert.Equal(1f / 120f, clock.deltaTime, 6);
        Assert.Equal(1f / 60f, clock.unscaledDeltaTime, 6);
        Assert.Equal(1f / 60f + 59f / 120f, clock.time, 5);
        Assert.Equal(1f, clock.unscaledTime, 5);
        Assert.Equal(60, clock.frameCount);
        Assert.Equal(60, clock.targetFrameRate);
    }

    /// <summary>
    /// Negative and NaN scales read back as 0, so game time stands still.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 2f)]
    public void TimeScale_BelowZeroOrNotANumber_PausesGameTime(float set, float expected)
    {
        var clock = new FixedClock { timeScale = set };
        clock.Advance();
        Assert.Equal(expected, clock.timeScale);
        Assert.Equal(expected / 60f, clock.deltaTime, 6);
    }

    [Fact]
    public void Random_WithOneSeed_RepeatsItsSequence_AndReseedStartsItOver()
    {
        var a = new Rng(7);
        var b = new Rng(7);
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new Rng(8).Range(0, 1000)));
        a.Reseed(7);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)));
    }

    /// <summary>
    /// Comparing sets checks the limits and that no value is missed: 1 to 4 must give exactly 1, 2
    /// and 3. The fixed seed makes the draws repeatable.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(-3, 2)]
    [InlineData(5, 6)]
    public void RandomInt_CoversMinToMaxExclusive(int min, int max)
    {
        var rng = new Rng(1);
        var seen = Enumerable.Range(0, 2000).Select(_ => rng.Range(min, max)).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void RandomInt_WithAnEmptyRange_GivesTheMinimum() => Assert.Equal(3, new Rng().Range(3, 3));

    /// <summary>
    /// The ends may come in reverse order or coincide, hence lo and hi.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-2f, 2f)]
    [InlineData(5f, 1f)]
    [InlineData(1f, 1f)]
    public void RandomFloat_StaysWithinBothEnds(float a, float b)
    {
        var rng = new Rng(3);
        float lo = Math.Min(a, b), hi = Math.Max(a, b);
        for (int i = 0; i < 5000; i++) Assert.InRange(rng.Range(a, b), lo, hi);
    }
}
