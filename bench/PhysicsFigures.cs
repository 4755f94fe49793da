using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Parcel.Dev.Demos;

namespace Parcel.Bench;

/// <summary>
/// Physics figures of the pour, measured on the demo scene headless and single-threaded: the physics step through our
/// layer and, side by side in the same frames, on a raw Jitter2 world holding the same bodies with the same settings
/// (its balls appear when ours do, its kinematic platform moves with ours); then the time from the last ball until
/// the pile sleeps, the largest overlap of two balls, and the bytes allocated per frame of the whole scene at rest.
/// </summary>
public static class PhysicsFigures
{
    public static void Report(Action<string, double, string> print)
    {
        // A first run warms the JIT up (its tiers as well), so the measured run sees steady code.
        Run(null);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Run(print);
    }

    static void Run(Action<string, double, string>? print)
    {
        var scene = new Scene("demo", new FixedClock(), PlatformServices.InMemory());
        DemoScene.Build(scene);
        var world = PhysicsWorld.Of(scene);
        // The world's whole frame: reading the scene, the steps, writing back, triggers.
        var timed = TimedPhysics.Install(scene)!;
        var raw = new RawMirror(world);
        var pour = scene.FindObjectOfType<DemoScene.BallPour>()!;
        var ourPour = new List<double>();
        var rawPour = new List<double>();

        double? asleepAt = null, rawAsleepAt = null;
        while (scene.clock.time < 40f)
        {
            Frame(scene);
            double ourMs = timed.TakeMilliseconds(withEvents: true);
            double rawMs = raw.Step();
            float t = scene.clock.time;
            if (t >= DemoScene.pourStart && (pour.lastBallTime < 0f || t <= pour.lastBallTime))
            {
                ourPour.Add(ourMs);
                rawPour.Add(rawMs);
            }
            if (pour.lastBallTime < 0f) continue;
            asleepAt ??= AllBallsAsleep(scene) ? t : null;
            rawAsleepAt ??= raw.ballsAwake == 0 ? t : null;
            if (asleepAt != null && rawAsleepAt != null && world.awakeBodyCount == 0 && raw.awake == 0) break;
        }

        var ourRest = new List<double>();
        var rawRest = new List<double>();
        for (int i = 0; i < 600; i++)
        {
            Frame(scene);
            ourRest.Add(timed.TakeMilliseconds(withEvents: true));
            rawRest.Add(raw.Step());
        }

        scene.physics = world;
        for (int i = 0; i < 60; i++) Frame(scene);
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Frame(scene);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        if (print == null) return;
        print("pour step median, ours", Median(ourPour), "ms");
        print("pour step p99, ours", P99(ourPour), "ms");
        print("pour step median, raw Jitter2", Median(rawPour), "ms");
        print("pour step p99, raw Jitter2", P99(rawPour), "ms");
        print("pour step median ratio ours/raw", Median(ourPour) / Median(rawPour), "x");
        print("rest step median, ours", Median(ourRest), "ms");
        print("rest step p99, ours", P99(ourRest), "ms");
        print("rest step median, raw Jitter2", Median(rawRest), "ms");
        print("rest step p99, raw Jitter2", P99(rawRest), "ms");
        print("rest step median ratio ours/raw", Median(ourRest) / Median(rawRest), "x");
        print("pile asleep after last ball, ours", asleepAt is double a ? a - pour.lastBallTime : double.NaN, "s");
        print("pile asleep after last ball, raw Jitter2", rawAsleepAt is double b ? b - pour.lastBallTime : double.NaN, "s");
        print("largest ball overlap", LargestOverlap(scene) * 100.0, "% of radius");
        print("allocated per frame at rest", (double)allocated / frames, "bytes");
    }

    /// <summary>One headless frame without the host's input script, so that only the scene's own allocations count.</summary>
    static void Frame(Scene scene)
    {
        scene.clock.Advance();
        scene.input.BeginFrame(Array.Empty<Key>(), Array.Empty<Key>(), Vector2.Zero, false);
        scene.RunFrame();
    }

    static bool AllBallsAsleep(Scene scene)
    {
        foreach (var go in scene.allObjects)
            if (go.tag == "Ball" && go.GetComponent<Rigidbody>() is Rigidbody rb && !rb.IsSleeping()) return false;
        return true;
    }

    /// <summary>The deepest overlap of two balls, as a share of their radius.</summary>
    static double LargestOverlap(Scene scene)
    {
        var centres = scene.FindGameObjectsWithTag(Tags.Ball).Select(b => b.transform.position).ToArray();
        double worst = 0;
        float reach = 2f * DemoScene.ballRadius;
        for (int i = 0; i < centres.Length; i++)
            for (int j = i + 1; j < centres.Length; j++)
            {
                float d = Vector3.Distance(centres[i], centres[j]);
                if (d < reach) worst = Math.Max(worst, (reach - d) / DemoScene.ballRadius);
            }
        return worst;
    }

    static double Median(List<double> xs) => Stats.Quantile(xs, 0.5);
    static double P99(List<double> xs) => Stats.Quantile(xs, 0.99);

    /// <summary>
    /// A raw Jitter2 world that copies our world's bodies as they appear (same shapes, placement, mass and settings)
    /// and steps the same fixed steps; kinematic bodies take our kinematic velocities. It then runs on its own.
    /// </summary>
    sealed class RawMirror
    {
        readonly PhysicsWorld ours;
        readonly World raw = new();
        readonly Dictionary<object, RigidBody> copies = new(ReferenceEqualityComparer.Instance);
        readonly List<(RigidBody ours, RigidBody raw)> kinematic = new();
        readonly List<RigidBody> balls = new();

        public RawMirror(PhysicsWorld ours)
        {
            this.ours = ours;
            raw.Gravity = ours.jitter.Gravity;
            raw.SubstepCount = ours.jitter.SubstepCount;
            raw.SolverIterations = ours.jitter.SolverIterations;
        }

        public int ballsAwake => balls.Count(b => b.IsActive);
        public int awake
        {
            get
            {
                int n = 0;
                foreach (var b in raw.RigidBodies.Active) if (b.MotionType != MotionType.Static) n++;
                return n;
            }
        }

        /// <summary>Copies new bodies, drops removed ones, then runs this frame's steps; returns their time in milliseconds.</summary>
        public double Step()
        {
            foreach (var e in ours.Bodies)
                if (!copies.ContainsKey(e) && !e.needsRebuild && e.body.Shapes.Count > 0) copies[e] = Copy(e);
            foreach (var (key, copy) in copies.ToArray())
                if (((PhysicsBody)key).removed)
                {
                    raw.Remove(copy);
                    copies.Remove(key);
                    kinematic.RemoveAll(k => k.raw == copy);
                }
            int steps = ours.stepsThisFrame;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++)
            {
                foreach (var (o, r) in kinematic)
                {
                    r.Velocity = o.Velocity;
                    r.AngularVelocity = o.AngularVelocity;
                }
                raw.Step(PhysicsWorld.fixedDeltaTime, false);
            }
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        RigidBody Copy(PhysicsBody e)
        {
            var src = e.body;
            var b = raw.CreateRigidBody();
            foreach (var s in src.Shapes) b.AddShape(CopyShape(s), MassInertiaUpdateMode.Preserve);
            b.Position = src.Position;
            b.Orientation = src.Orientation;
            b.MotionType = src.MotionType;
            if (src.MotionType == MotionType.Dynamic) b.SetMassInertia(src.Mass);
            b.Friction = src.Friction;
            b.Restitution = src.Restitution;
            b.Damping = src.Damping;
            b.DeactivationThreshold = src.DeactivationThreshold;
            b.AffectedByGravity = src.AffectedByGravity;
            if (src.MotionType != MotionType.Static)
            {
                b.Velocity = src.Velocity;
                b.AngularVelocity = src.AngularVelocity;
            }
            if (src.MotionType == MotionType.Kinematic) kinematic.Add((src, b));
            if (e.owner.tag == "Ball") balls.Add(b);
            return b;
        }

        static RigidBodyShape CopyShape(RigidBodyShape s) => s switch
        {
            BoxShape box => new BoxShape(box.Size),
            SphereShape sphere => new SphereShape(sphere.Radius),
            CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
            TransformedShape t => new TransformedShape(CopyShape(t.OriginalShape), t.Translation, t.Transformation),
            _ => throw new NotSupportedException($"no copy for {s.GetType().Name}"),
        };
    }
}
