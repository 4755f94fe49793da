using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

/// <summary>
/// Every frame ends by running the next frame's physics steps: with a drawer, between its world and its finish (while
/// a window's rasterizer draws the picture), headless after the frame's game code. Game code must not be able to tell
/// the two apart: every frame's calls see the same bodies, trigger events arrive in the same frames and outside
/// drawing, and the picture shows the frame the game code left.
/// </summary>
public class PhysicsAheadTest
{
    /// <summary>Draws as the window's renderer does: gathers the bodies' placements for the world, then finishes the frame.</summary>
    sealed class WindowLikeDrawer : IFrameDrawer
    {
        public bool drawing;
        public Transform[] bodies = Array.Empty<Transform>();
        public readonly List<string> pictures = new();
        // Steps run between each frame's world and its finish, and outside them.
        public int stepsBetween, stepsOutside;
        int stepsAtWorld;
        PhysicsWorld? world;

        public void DrawWorld(Scene scene)
        {
            world ??= PhysicsWorld.Of(scene);
            stepsOutside += world.stepCount - stepsAtFinish;
            drawing = true;
            foreach (var b in bodies) pictures.Add(Seen(scene, b));
            stepsAtWorld = world.stepCount;
        }

        int stepsAtFinish;

        public void FinishFrame(Scene scene)
        {
            stepsBetween += world!.stepCount - stepsAtWorld;
            stepsAtFinish = world.stepCount;
            drawing = false;
        }
    }

    static string Seen(Scene scene, Transform b) => $"{scene.frame} {b.name} {b.position.X:R} {b.position.Y:R} {b.position.Z:R}";

    /// <summary>What game code sees: where the bodies are in each frame's per-frame and after-frame calls, and the trigger events.</summary>
    sealed class Watcher : Component, ITriggerHandler
    {
        public readonly List<string> seen = new(), late = new();
        public Transform[] bodies = Array.Empty<Transform>();
        public Transform? platform;
        public WindowLikeDrawer? drawer;
        public int destroyBallInFrame = -1, destroyPlatformInFrame = -1;
        public GameObject? ball;

        protected internal override void Update()
        {
            // The platform is driven from game code; what rides on it must follow.
            if (platform != null) platform.localPosition += new Vector3(0.01f, 0f, 0f);
            foreach (var b in bodies) seen.Add(Seen(scene, b));
            if (scene.frame == destroyBallInFrame && ball != null) GameObject.Destroy(ball);
            if (scene.frame == destroyPlatformInFrame && platform != null) { GameObject.Destroy(platform.gameObject); platform = null; }
        }

        protected internal override void LateUpdate()
        {
            foreach (var b in bodies) late.Add(Seen(scene, b));
        }

        public void OnTriggerEnter(Collider other) => Note("enter", other);
        public void OnTriggerExit(Collider other) => Note("exit", other);

        void Note(string what, Collider other)
        {
            Assert.False(drawer?.drawing ?? false, "a trigger event was delivered while the frame was drawing");
            seen.Add($"{scene.frame} {what} {other.name}");
        }
    }

    /// <summary>A small crate, "Ball", drops through a trigger zone onto a platform that game code moves along x, and rides it.</summary>
    static (PhysicsFixture f, Watcher w) Build(bool windowLike, int destroyBallInFrame = -1, int destroyPlatformInFrame = -1)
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
        if (windowLike) f.host.drawer = w.drawer = new WindowLikeDrawer { bodies = w.bodies };
        return (f, w);
    }

    [Fact]
    public void StepsRunInsideTheDrawing_GameCodeSeesTheSameFrames_AndThePictureShowsThem()
    {
        var (plain, p) = Build(windowLike: false);
        var (window, w) = Build(windowLike: true);
        plain.host.Step(150);
        window.host.Step(150);

        Assert.Contains(p.seen, s => s.EndsWith("enter Ball"));
        Assert.Contains(p.seen, s => s.EndsWith("exit Ball"));
        Assert.Equal(p.seen, w.seen);
        Assert.Equal(p.late, w.late);
        // The picture is gathered before the steps run: it shows where the frame's game code left the bodies.
        Assert.Equal(w.late, w.drawer!.pictures);
        // Every step after the first frame's ran between a world and its frame's finish, while the picture was drawn.
        Assert.Equal(window.world.stepCount - w.drawer.stepsOutside, w.drawer.stepsBetween);
        Assert.True(w.drawer.stepsOutside <= 1, $"{w.drawer.stepsOutside} steps ran outside the drawing");
        Assert.Equal(plain.world.stepCount, window.world.stepCount);
        // Between frames the bodies stand where the last frame's game code saw them: the steps already run for the
        // next frame are written only when it starts.
        Assert.Equal(p.late.TakeLast(2), p.bodies.Select(b => Seen(plain.scene, b)));
        Assert.Equal(w.late.TakeLast(2), w.bodies.Select(b => Seen(window.scene, b)));
    }

    sealed class Pause : Component
    {
        public int inFrame;
        protected internal override void Update()
        {
            if (scene.frame == inFrame) Time.timeScale = 0f;
        }
    }

    [Fact]
    public void GameTimePausedInAFrame_HoldsTheStepsRunAtItsEnd()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(0f, 5f, 0f));
        f.scene.Create("Pause").AddComponent<Pause>().inFrame = 10;
        f.host.Step(20);
        // Ten frames' steps (the tenth's ran at the end of the ninth), and none for the paused ones that follow.
        Assert.Equal(10, f.world.stepCount);
        float y = ball.transform.position.Y;
        f.host.Step(5);
        Assert.Equal(y, ball.transform.position.Y);
    }

    [Fact]
    public void BallDestroyedBeforeItsOverlapIsDelivered_GetsNoEvent()
    {
        var (probe, w) = Build(windowLike: false);
        probe.host.Step(150);
        int enterFrame = int.Parse(w.seen.First(s => s.EndsWith("enter Ball")).Split(' ')[0]);

        // Destroyed in the frame before: the steps at that frame's end run while the ball still stands in the scene
        // (it leaves at the frame's very end), but it must not be in them, and no event may reach anyone.
        foreach (bool windowLike in new[] { false, true })
        {
            var (f, watcher) = Build(windowLike, destroyBallInFrame: enterFrame - 1);
            f.host.Step(150);
            Assert.DoesNotContain(watcher.seen, s => s.Contains("enter") || s.Contains("exit"));
        }
    }

    [Fact]
    public void ABodyDestroyed_IsGoneFromTheStepsRunBeforeItLeaves()
    {
        // The rider rests on the platform by frame 100; the platform is destroyed then and the rider must drop at once.
        var (plain, p) = Build(windowLike: false, destroyPlatformInFrame: 100);
        var (window, w) = Build(windowLike: true, destroyPlatformInFrame: 100);
        plain.host.Step(130);
        window.host.Step(130);
        Assert.Equal(p.seen, w.seen);
        var rider = p.seen.Where(s => s.Split(' ')[1] == "Ball").Select(s => (frame: int.Parse(s.Split(' ')[0]), y: float.Parse(s.Split(' ')[3]))).ToList();
        Assert.True(rider.First(r => r.frame == 102).y < rider.First(r => r.frame == 100).y - 0.001f, "the rider did not drop when its platform went");
    }
}
