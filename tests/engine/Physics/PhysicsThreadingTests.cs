using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json.Nodes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

/// <summary>
/// Physics stepped on Jitter2's worker threads, as the frame loop asks. Run alone: Jitter2 keeps one pool of workers
/// for the process, and two worlds stepping on it at once from two test threads take each other's work.
/// </summary>
[Collection(nameof(SoloCollection))]
public class PhysicsThreadingTests
{
    /// <summary>Notes the threads Jitter2's narrow phase runs on, then hands on to the filter the world had.</summary>
    sealed class ThreadNotes : INarrowPhaseFilter
    {
        public INarrowPhaseFilter? next;
        public readonly ConcurrentDictionary<int, bool> threads = new();

        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            threads[Environment.CurrentManagedThreadId] = true;
            return next?.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }

    [Fact]
    public void APhysicsWorld_StepsOnTheThreadsTheLoopAsksFor()
    {
        foreach (var threading in new[] { PhysicsThreading.MultiThreaded, PhysicsThreading.SingleThreaded })
        {
            var f = new PhysicsFixture(threading);
            f.Floor();
            for (int i = 0; i < 300; i++)
                f.Ball("Ball" + i, new Vector3((i % 15) * 0.21f - 1.5f, 0.1f + (i / 15) * 0.21f, (i % 7) * 0.05f));
            var notes = new ThreadNotes { next = f.world.jitter.NarrowPhaseFilter };
            f.world.jitter.NarrowPhaseFilter = notes;
            f.host.Step(30);
            Assert.Equal(threading, f.world.stepThreading);
            if (threading == PhysicsThreading.SingleThreaded)
                Assert.Equal(new[] { Environment.CurrentManagedThreadId }, notes.threads.Keys);
            else if (Environment.ProcessorCount > 1)
                Assert.True(notes.threads.Count > 1, "a multi-threaded step ran its narrow phase on one thread");
        }
    }

    [Fact]
    public void MultiThreadedStepping_PoursIntoABoxAndReportsTriggers()
    {
        var f = new PhysicsFixture(PhysicsThreading.MultiThreaded);
        f.Floor();
        var zone = f.Static("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), trigger: true).AddComponent<TriggerLog>();
        for (int i = 0; i < 200; i++)
            f.Ball("Ball" + i, new Vector3((i % 10) * 0.25f - 1.2f, 1.5f + (i / 10) * 0.25f, (i % 7) * 0.1f), 0.08f);
        f.host.RunFor(3.0);
        Assert.Equal(PhysicsThreading.MultiThreaded, f.world.stepThreading);
        Assert.Equal(200, zone.events.Count(e => e.StartsWith("enter")));
        Assert.All(f.scene.FindGameObjectsWithTag("Untagged").Where(g => g.name.StartsWith("Ball")), b => Assert.True(b.transform.position.Y > 0f));
    }

    /// <summary>Counts the poured balls that came into its trigger and those that left it, with the frame of the last of each.</summary>
    sealed class BallCount : Component, ITriggerHandler
    {
        public int entered, left, lastEnterFrame, lastExitFrame;
        public void OnTriggerEnter(Collider other)
        {
            if (other.tag != "Ball") return;
            entered++;
            lastEnterFrame = scene.frame;
        }
        public void OnTriggerExit(Collider other)
        {
            if (other.tag != "Ball") return;
            left++;
            lastExitFrame = scene.frame;
        }
    }

    static (string dump, PhysicsWorld world) RunDemo(double seconds, PhysicsThreading threading)
    {
        var scene = new Scene("demo", new FixedClock(), PlatformServices.InMemory());
        PourScene.Build(scene);
        // A trigger over the box, from its floor to well above the pour, so that the trigger events are compared too.
        var zone = scene.Create("BoxZone");
        zone.transform.localPosition = new Vector3(0f, 1f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.size = new Vector3(PourScene.boxInside.X, 2f, PourScene.boxInside.Y);
        trigger.isTrigger = true;
        zone.AddComponent<BallCount>();
        new HeadlessHost(scene, options: new FrameLoopOptions { physicsThreading = threading }).RunFor(seconds);
        return (SceneDump.ToJson(scene), PhysicsWorld.Of(scene));
    }

    [Fact]
    public void SingleAndMultiThreadedRuns_WriteTheSameDump_PileAndAll()
    {
        // The world solves contacts in a repeatable order whatever the threads: a window's pour on every core comes
        // out as a headless run's on one, every ball where it came to lie and every trigger event in its frame.
        var (single, _) = RunDemo(4.0, PhysicsThreading.SingleThreaded);
        var (multi, world) = RunDemo(4.0, PhysicsThreading.MultiThreaded);
        Assert.Equal(PhysicsThreading.MultiThreaded, world.stepThreading);
        // Every ball poured before the last frame came into the zone over the box (the last frame's hear of it in
        // the next), and none left it.
        var objects = JsonNode.Parse(single)!["objects"]!.AsArray();
        var count = objects.First(o => o!["name"]!.GetValue<string>() == "BoxZone")!["components"]!["BallCount"]!;
        int balls = objects.First(o => o!["name"]!.GetValue<string>() == "BallsPivot")!["components"]!["BallPour"]!["poured"]!.GetValue<int>();
        Assert.True(balls > 500, $"{balls} balls");
        Assert.InRange(count["entered"]!.GetValue<int>(), balls - 4, balls - 3);
        Assert.Equal(0, count["left"]!.GetValue<int>());
        Assert.True(single == multi, "the multi-threaded run's dump differs from the single-threaded one's");
        Assert.Equal(multi, RunDemo(4.0, PhysicsThreading.MultiThreaded).dump);
    }
}
