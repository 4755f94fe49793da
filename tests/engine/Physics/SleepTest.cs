using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

public class SleepTest
{
    /// <summary>
    /// A settled heap of balls in a pen that would stay awake for a long while on its own: a long sleep delay, and
    /// contacts at its edges that come and go.
    /// </summary>
    static (PhysicsFixture f, List<Rigidbody> balls) Heap()
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.Static("WallA", new Vector3(-0.6f, 0.5f, 0), new Vector3(0.2f, 1f, 1.4f));
        f.Static("WallB", new Vector3(0.6f, 0.5f, 0), new Vector3(0.2f, 1f, 1.4f));
        f.Static("WallC", new Vector3(0, 0.5f, -0.6f), new Vector3(1.4f, 1f, 0.2f));
        f.Static("WallD", new Vector3(0, 0.5f, 0.6f), new Vector3(1.4f, 1f, 0.2f));
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 60; i++)
        {
            // Five by five a layer, so 60 balls fill two layers and ten places of a third. The
            // spacing of 0.17 just clears the diameter of 0.16, so none overlap at the start.
            var b = f.Ball($"Ball{i}", new Vector3((i % 5) * 0.17f - 0.34f, 0.12f + (i / 25) * 0.17f, (i / 5 % 5) * 0.17f - 0.34f), 0.08f);
            b.sleepDelay = 1000f;
            b.sleepThreshold = 0.25f;
            b.sleepAngularThreshold = 20f;
            b.drag = 2f;
            b.angularDrag = 5f;
            balls.Add(b);
        }
        f.host.RunFor(4);
        return (f, balls);
    }

    [Fact]
    public void Sleep_AskedOfEveryBodyOfAPile_PutsItToSleepAtOnce()
    {
        var (f, balls) = Heap();
        Assert.True(balls.All(b => !b.IsSleeping()), "the pile is awake before it is asked");
        foreach (var b in balls) b.Sleep();
        f.host.Step(3);
        Assert.All(balls, b => Assert.True(b.IsSleeping()));
        Assert.All(balls, b => Assert.InRange(b.velocity.Length(), 0f, b.sleepThreshold));
        Assert.Equal(0, f.world.awakeBodyCount);
    }

    // A heap only just dropped, still settling: its contacts come and go, and a sleep that waited for it to keep
    // still, or one that a contact let go of in the next step undoes, would not last.
    [Fact]
    public void Sleep_AskedOfAPileStillSettling_PutsItToSleepForGood()
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.Static("WallA", new Vector3(-0.6f, 0.5f, 0), new Vector3(0.2f, 1f, 1.4f));
        f.Static("WallB", new Vector3(0.6f, 0.5f, 0), new Vector3(0.2f, 1f, 1.4f));
        f.Static("WallC", new Vector3(0, 0.5f, -0.6f), new Vector3(1.4f, 1f, 0.2f));
        f.Static("WallD", new Vector3(0, 0.5f, 0.6f), new Vector3(1.4f, 1f, 0.2f));
        var balls = new List<Rigidbody>();
        // Dropped in a loose column, each a little off the one below, so that they tumble into a heap.
        for (int i = 0; i < 60; i++)
            balls.Add(f.Ball($"Ball{i}", new Vector3((i % 3) * 0.17f - 0.17f + (i % 7) * 0.01f, 0.12f + (i / 9) * 0.19f, (i / 3 % 3) * 0.17f - 0.17f), 0.08f));
        f.host.RunFor(0.8);
        Assert.Contains(balls, b => b.velocity.Length() > 0.05f);
        foreach (var b in balls) b.Sleep();
        f.host.Step();
        for (int frame = 0; frame < 60; frame++)
        {
            f.host.Step();
            Assert.True(f.world.awakeBodyCount == 0, $"{f.world.awakeBodyCount} bodies awake again {frame + 1} frames after the sleep");
        }
    }

    [Fact]
    public void ASleepingPile_WakesWhenSomethingFallsOntoIt()
    {
        var (f, balls) = Heap();
        foreach (var b in balls) b.Sleep();
        f.host.Step(3);
        f.Ball("Drop", new Vector3(0, 1.5f, 0), 0.08f);
        f.host.RunFor(1);
        // The long sleep delay also keeps a woken ball from dozing off again before this check.
        Assert.Contains(balls, b => !b.IsSleeping());
    }

    // A sleeping body under a parent is left out of the frame's reading, and still follows its parent when the
    // parent is moved: the body is placed where its object now stands.
    [Fact]
    public void ASleeperUnderAParent_FollowsItsParentWhenTheParentMoves()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var holder = f.scene.Create("Holder");
        var ball = f.Ball("Ball", new Vector3(0f, 0.1f, 0f));
        ball.transform.SetParent(holder.transform, true);
        f.host.RunFor(1.0);
        ball.Sleep();
        f.host.Step(3);
        Assert.True(ball.IsSleeping());
        holder.transform.localPosition = new Vector3(2f, 0f, 0f);
        f.host.Step(3);
        Assert.InRange(ball.worldCenterOfMass.X, 1.95f, 2.05f);
        Assert.InRange(ball.transform.position.X, 1.95f, 2.05f);
    }
}
