/*
 * Builds a headless scene with a box at the origin and a pourer 1.5 above it, lets it run for ten
 * simulated seconds, then checks every object tagged Ball. ConfigureWorld comes before the box and
 * pourer are made, and the host is wrapped round the finished scene.
 */
using System.Numerics;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.Engine.Physics;

public class PourTest
{
    readonly ITestOutputHelper output;
    public PourTest(ITestOutputHelper output) { this.output = output; }

    static (Scene scene, HeadlessHost host, GameObject box, PourScene.BallPour pour) BoxAndPour()
    {
        var scene = new Scene("pour", new FixedClock(), PlatformServices.InMemory());
        PourScene.ConfigureWorld(scene);
        var box = PourScene.Box(scene, Vector3.Zero);
        var pour = PourScene.Pourer(scene, new Vector3(0f, 1.5f, 0f));
        return (scene, new HeadlessHost(scene), box, pour);
    }

    [Fact]
    public void PouredBalls_AllLieInsideTheBoxAndRest_AfterTenSeconds()
    {
        var (scene, host, _, pour) = BoxAndPour();
        host.RunFor(10.0);
        var balls = scene.FindGameObjectsWithTag("Ball");
        Assert.Equal(PourScene.ballCount, balls.Count);
        // boxInside is a floor plan: its X is the inner width along world X and its Y the inner
        // depth along world Z, so half.Y bounds p.Z.
        var half = PourScene.boxInside / 2f;
        int outside = 0, awake = 0;
        float top = 0f;
        foreach (var b in balls)
        {
            var p = b.transform.position;
            top = MathF.Max(top, p.Y);
            if (MathF.Abs(p.X) > half.X || MathF.Abs(p.Z) > half.Y || p.Y < 0f || p.Y > PourScene.boxHeight) outside++;
            if (!b.GetComponent<Rigidbody>()!.IsSleeping()) awake++;
        }
        output.WriteLine($"last ball {pour.lastBallTime:0.00}s, outside {outside}, awake {awake}, top {top:0.000}");
        Assert.Equal(0, outside);
        Assert.Equal(0, awake);
    }
}
