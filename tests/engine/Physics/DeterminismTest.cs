/*
 * Pours the same scene twice, headless for three seconds each, checks that each run stepped
 * single-threaded, and requires the two scene dumps to match exactly.
 */
using Xunit;

namespace Parcel.Tests.Engine.Physics;

public class DeterminismTest
{
    static string RunDemo(double seconds)
    {
        var scene = new Scene("demo", new FixedClock(), PlatformServices.InMemory());
        PourScene.Build(scene);
        new HeadlessHost(scene).RunFor(seconds);
        Assert.Equal(PhysicsThreading.SingleThreaded, PhysicsWorld.Of(scene).stepThreading);
        return SceneDump.ToJson(scene);
    }

    [Fact]
    public void IdenticalHeadlessRuns_GiveIdenticalDumps()
    {
        var first = RunDemo(3.0);
        var second = RunDemo(3.0);
        // Keeps two equal dumps without a single ball from passing.
        Assert.Contains("\"Ball\"", first);
        Assert.Equal(first, second);
    }
}
