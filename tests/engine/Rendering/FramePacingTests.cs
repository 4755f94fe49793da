using Xunit;

namespace Parcel.Tests.Engine.Rendering;

public class FramePacingTests
{
    // frame start, end of its work, rate → wait, next start (seconds)
    public static TheoryData<double, double, int, double, double> Cases => new()
    {
        { 1.000, 1.010, 60, 1.0 / 60 - 0.010, 1.0 + 1.0 / 60 },  // early: wait out the beat, keep it
        { 1.000, 1.020, 60, 0.0, 1.020 },                       // late: no wait, the beat starts again here
        { 1.000, 1.0 + 1.0 / 60, 60, 0.0, 1.0 + 1.0 / 60 },     // exactly on the beat
        { 1.000, 1.001, 0, 0.0, 1.001 },                        // no frame rate: as fast as frames come
        { -1.0, 0.500, 60, 0.0, 0.500 },                        // the first frame has nothing to keep to
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Beat_WaitsOutEarlyFrames_AndDoesNotHurryAfterALateOne(double start, double now, int rate, double wait, double next)
    {
        var (w, n) = FramePresenter.Beat(start, now, rate);
        Assert.Equal(wait, w, 9);
        Assert.Equal(next, n, 9);
    }

    [Fact]
    public void Beat_OverManyQuickFrames_KeepsTheRateWithoutDrift()
    {
        double start = 0, now = 0;
        for (int i = 0; i < 600; i++)
        {
            now += 0.004;  // each frame's work
            var (wait, next) = FramePresenter.Beat(start, now, 60);
            now += wait;
            start = next;
        }
        Assert.Equal(10.0, start, 6);
    }
}

public class FrameCapTests
{
    [Theory]
    [InlineData(60, 0, 60)]    // no cap: the game's own rate
    [InlineData(60, 30, 30)]   // a cap below it lowers it
    [InlineData(60, 144, 60)]  // a cap above it changes nothing: it only ever lowers
    [InlineData(0, 45, 45)]    // a game that asks for no rate is held to the cap
    [InlineData(0, 0, 0)]
    public void PacedRate_IsTheGamesRate_LoweredToTheCap(int target, int cap, int paced) =>
        Assert.Equal(paced, FramePresenter.PacedRate(target, cap));
}
