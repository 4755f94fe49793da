using System.Numerics;
using Parcel.Engine;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

/// <summary>
/// A window runs each frame's physics steps during the previous frame's drawing. Game code must not be able to tell:
/// every frame's per-frame calls see the same bodies, and trigger events arrive in the same frames, outside drawing.
/// </summary>
public class PhysicsAheadTest
{
    /// <summary>Runs the steps ahead from its drawing phase, as the window's renderer does.</summary>
    sealed class AheadDrawer : IFrameDrawer
    {
        public bool drawing;
        public void Draw(Scene scene, IReadOnlyList<Component> immediate)
        {
            drawing = true;
            scene.RunPhysicsAhead();
            drawing = false;
        }
    }

    /// <summary>What game code sees: where the bodies are in each frame's per-frame call, and the trigger events.</summary>
    sealed class Watcher : Component
    {
        public readonly List<string> seen = new();
        public Transform[] bodies = Array.Empty<Transform>();
        public Transform? platform;
        public AheadDrawer? drawer;
        public int destroyBallInFrame = -1, destroyPlatformInFrame = -1;
        public GameObject? ball;

        protected internal override void Update()
        {
            // The platform is driven from game code; what rides on it must follow.
            if (platform != null) platform.localPosition += new Vector3(0.01f, 0f, 0f);
            foreach (var b in bodies) seen.Add($"{scene.frame} {b.name} {b.position.X:R} {b.position.Y:R} {b.position.Z:R}");
            if (scene.frame == destroyBallInFrame && ball != null) GameObject.Destroy(ball);
            if (scene.frame == destroyPlatformInFrame && platform != null) { GameObject.Destroy(platform.gameObject); platform = null; }
        }

        protected internal override void OnTriggerEnter(Collider other) => Note("enter", other);
        protected internal override void OnTriggerExit(Collider other) => Note("exit", other);

        void Note(string what, Collider other)
        {
            Assert.False(drawer?.drawing ?? false, "a trigger event was delivered while the frame was drawing");
            seen.Add($"{scene.frame} {what} {other.name}");
        }
    }

    /// <summary>A small crate, "Ball", drops through a trigger zone onto a platform that game code moves along x, and rides it.</summary>
    static (PhysicsFixture f, Watcher w) Build(bool ahead, int destroyBallInFrame = -1, int destroyPlatformInFrame = -1)
    {
        var f = new PhysicsFixture();
        var zone = f.Static("Zone", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 2f), trigger: true);
        var platform = f.Crate("Platform", new Vector3(0f, 0f, 0f), size: 1f);
        platform.isKinematic = true;
        var ball = f.Crate("Ball", new Vector3(0f, 3.5f, 0f), size: 0.2f);
        var w = zone.AddComponent<Watcher>();
        w.bodies = new[] { ball.transform, platform.transform };
        w.platform = platform.transform;
        w.ball = ball.gameObject;
        w.destroyBallInFrame = destroyBallInFrame;
        w.destroyPlatformInFrame = destroyPlatformInFrame;
        if (ahead) f.host.drawer = w.drawer = new AheadDrawer();
        return (f, w);
    }

    [Fact]
    public void StepsRunAhead_GameCodeSeesTheSameFrames()
    {
        var (plain, p) = Build(ahead: false);
        var (early, e) = Build(ahead: true);
        plain.host.Step(150);
        early.host.Step(150);

        Assert.Contains(p.seen, s => s.EndsWith("enter Ball"));
        Assert.Contains(p.seen, s => s.EndsWith("exit Ball"));
        Assert.Equal(p.seen, e.seen);
        // The steps did run ahead: one more, for the frame after the last.
        Assert.Equal(plain.world.stepCount + 1, early.world.stepCount);
    }

    [Fact]
    public void BallDestroyedBeforeItsOverlapIsDelivered_GetsNoEvent()
    {
        var (probe, w) = Build(ahead: false);
        probe.host.Step(150);
        int enterFrame = int.Parse(w.seen.First(s => s.EndsWith("enter Ball")).Split(' ')[0]);

        // Destroyed in the frame before: the plain run never steps it into the zone; the ahead run does, while the
        // ball still stands, but its event must not reach anyone once the ball is gone.
        foreach (bool ahead in new[] { false, true })
        {
            var (f, watcher) = Build(ahead, destroyBallInFrame: enterFrame - 1);
            f.host.Step(150);
            Assert.DoesNotContain(watcher.seen, s => s.Contains("enter") || s.Contains("exit"));
        }
    }

    [Fact]
    public void ABodyDestroyed_IsGoneFromTheStepsRunBeforeItLeaves()
    {
        // The rider rests on the platform by frame 100; the platform is destroyed then and the rider must drop at once.
        var (plain, p) = Build(ahead: false, destroyPlatformInFrame: 100);
        var (early, e) = Build(ahead: true, destroyPlatformInFrame: 100);
        plain.host.Step(130);
        early.host.Step(130);
        Assert.Equal(p.seen, e.seen);
    }
}
