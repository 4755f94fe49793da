using System.Numerics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Hosting;

/// <summary>
/// The window and a headless run go through one frame loop: the same scene on the fixed clock, stepped
/// single-threaded, must give game code the same frames in a window, whose renderer runs the physics steps while it
/// draws, as headless, where they run after the frame's game code.
/// </summary>
[Collection("Rendering window")]
public class WindowLoopTests
{
    /// <summary>Notes each run of the steps in the frame's log, then hands on to the world.</summary>
    sealed class NotedSteps : IPhysicsStep
    {
        public IPhysicsStep inner = null!;
        public CallLog log = null!;
        public void Step(Scene scene, float deltaTime, PhysicsThreading threading)
        {
            log.Add("steps");
            inner.Step(scene, deltaTime, threading);
        }
        public void Deliver() => inner.Deliver();
    }

    sealed class Watcher : Component, ITriggerHandler
    {
        public readonly CallLog calls = new();
        public readonly List<string> seen = new();
        public Transform[] bodies = Array.Empty<Transform>();
        public Transform? platform;

        protected internal override void Update()
        {
            if (platform != null) platform.localPosition += new Vector3(0.01f, 0f, 0f);
            foreach (var b in bodies) seen.Add($"{scene.frame} {b.name} {b.position.X:R} {b.position.Y:R} {b.position.Z:R}");
        }

        protected internal override void LateUpdate() => calls.Add($"late {scene.frame}");
        protected internal override void OnDraw(IImmediateDraw draw) => calls.Add($"label {scene.frame}");
        public void OnTriggerEnter(Collider other) => seen.Add($"{scene.frame} enter {other.name}");
        public void OnTriggerExit(Collider other) => seen.Add($"{scene.frame} exit {other.name}");
    }

    /// <summary>A crate drops through a trigger zone onto a platform that game code moves, drawn by a lit camera.</summary>
    static (Scene scene, Watcher w) Build()
    {
        var scene = new Scene("loop", new FixedClock(), new PlatformServices { log = new MemoryLog() }) { screenSize = new Vector2(270, 480) };
        scene.clock.targetFrameRate = 0;
        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0f, 2f, -6f);
        cam.AddComponent<Camera>();
        scene.Create("Directional Light").AddComponent<Light>();
        var look = new Material("crate", new Color(0.8f, 0.6f, 0.3f));
        GameObject Body(string name, Vector3 at, float size, bool kinematic)
        {
            var go = scene.Create(name);
            go.transform.localPosition = at;
            go.AddComponent<BoxCollider>().size = new Vector3(size);
            go.AddComponent<Rigidbody>().isKinematic = kinematic;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = MeshFactory.Box(new Vector3(size));
            r.sharedMaterial = look;
            return go;
        }
        var zone = scene.Create("Zone");
        zone.transform.localPosition = new Vector3(0f, 2f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2f, 0.5f, 2f);
        trigger.isTrigger = true;
        var platform = Body("Platform", Vector3.Zero, 1f, kinematic: true);
        var crate = Body("Crate", new Vector3(0f, 3.5f, 0f), 0.2f, kinematic: false);
        var w = zone.AddComponent<Watcher>();
        w.bodies = new[] { crate.transform, platform.transform };
        w.platform = platform.transform;
        scene.physics = new NotedSteps { inner = scene.physics!, log = w.calls };
        return (scene, w);
    }

    [DisplayFact]
    public void TheWindowAndAHeadlessRun_GiveGameCodeTheSameFrames_TheWindowSteppingWhileItDraws()
    {
        const int frames = 150;
        var (plain, p) = Build();
        new HeadlessHost(plain, options: new FrameLoopOptions { maxFrames = frames }).Run();

        var (windowed, w) = Build();
        var host = new WindowHost(new WindowOptions { width = 270, height = 480, fixedStep = true, maxFrames = frames });
        Assert.Equal(0, host.Run(windowed, new InputScript(), (s, p) => WindowDrawer.Make(s, p)));

        Assert.Contains(p.seen, s => s.EndsWith("enter Crate"));
        Assert.Contains(p.seen, s => s.EndsWith("exit Crate"));
        Assert.Equal(p.seen, w.seen);
        // Headless, the steps follow the frame's game code; in the window they come inside the drawing, after the
        // picture is handed to the rasterizer. The labels are taken down before anything is drawn, as part of what
        // the frame would show. None in the last frame.
        Assert.Equal("late 10 steps", string.Join(' ', p.calls.Entries.SkipWhile(c => c != "late 10").Take(2)));
        Assert.Equal("late 10 label 10 steps", string.Join(' ', w.calls.Entries.SkipWhile(c => c != "late 10").Take(3)));
        Assert.Equal(frames, p.calls.Count("steps"));
        Assert.Equal(frames, w.calls.Count("steps"));
    }
}
