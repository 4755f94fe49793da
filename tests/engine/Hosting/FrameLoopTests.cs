/*
 * Runs a FrameLoop over a small scene with fakes in place of the window, the input bot and the
 * physics. Setup wires a recording device and a recording component to one call log, so the order
 * between the host's work and the scene's can be compared as a single list. Pointer tests read the
 * samples the component took in Update, while limit and threading tests count the calls that
 * reached a fake physics step. Most tests use a fixed clock, which makes frame numbers follow
 * directly from seconds.
 */
using System.Numerics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Hosting;

/// <summary>The one frame loop of the headless and window hosts: what a device adds to a frame, the limits, and the threading it hands on.</summary>
public class FrameLoopTests
{
    /// <summary>A device that notes when each of its parts runs, and hands over the pointer a test puts down.</summary>
    sealed class RecordingDevice : IHostDevice
    {
        /// <summary>
        /// Setup hands this same log to the Recorder; with two logs the order of device and
        /// component calls would be lost.
        /// </summary>
        public readonly CallLog calls = new();
        public Vector2 pointer;
        public bool closeAfterFrame2;
        public bool open { get; set; } = true;

        /// <summary>
        /// This notes the clock's count before the scene's frame advances it, so the frame that
        /// ends as 1 begins as 0.
        /// </summary>
        public void BeginFrame(Scene scene) => calls.Add($"begin {scene.clock.frameCount}");

        public void ReadInput(List<Key> down, List<Key> up, out Vector2 pointer, out bool pressed)
        {
            calls.Add("input");
            pointer = this.pointer;
            // The device never reports a press, so a held pointer in a sample can only have come
            // from the script or its feed.
            pressed = false;
        }

        public void EndFrame(Scene scene)
        {
            calls.Add($"end {scene.frame}");
            // The window closes at the end of a frame, after the loop has already prepared for
            // another; the limit test relies on this timing.
            if (closeAfterFrame2 && scene.frame == 2) open = false;
        }
    }

    sealed class Recorder : Component
    {
        public CallLog calls = new();
        public readonly List<(int frame, Vector2 at, bool held)> pointers = new();
        protected internal override void Update()
        {
            calls.Add($"update {scene.frame}");
            pointers.Add((scene.frame, Input.pointerPosition, Input.pointerHeld));
        }
        protected internal override void OnApplicationQuit() => calls.Add($"quit {scene.frame}");
    }

    /// <summary>Notes every run of steps with the threading it was handed.</summary>
    sealed class StepLog : IPhysicsStep
    {
        public readonly List<PhysicsThreading> steps = new();
        public int deliveries;
        public void Step(Scene scene, float deltaTime, PhysicsThreading threading) => steps.Add(threading);
        public void Deliver() => deliveries++;
    }

    /// <summary>
    /// A fixed clock is the default; the threading test passes its own. The logs must be joined
    /// before the first frame, or the Recorder's early entries would go elsewhere.
    /// </summary>
    static (Scene scene, Recorder r, RecordingDevice device) Setup(Clock? clock = null)
    {
        var scene = new Scene("loop", clock ?? new FixedClock(), PlatformServices.InMemory());
        var r = scene.Create("R").AddComponent<Recorder>();
        var device = new RecordingDevice();
        r.calls = device.calls;
        return (scene, r, device);
    }

    [Fact]
    public void AFrame_RunsTheDevicesPartsAroundTheScenesFrame()
    {
        var (scene, _, device) = Setup();
        var loop = new FrameLoop(scene, device);
        loop.Frame();
        loop.Frame();
        Assert.Equal(new[] { "begin 0", "input", "update 1", "end 1", "begin 1", "input", "update 2", "end 2" }, device.calls.Entries);
    }

    [Fact]
    public void AScriptedStroke_WinsOverTheDevicesPointer_OnlyWhileUnderWay()
    {
        var (scene, r, device) = Setup();
        device.pointer = new Vector2(5, 5);
        var script = new InputScript();
        script.Add(new InputScript.Stroke(new Vector2(100, 100), new Vector2(200, 100), 0.1, 0.1));
        new FrameLoop(scene, device, script, new FrameLoopOptions { maxFrames = 30 }).Run();

        Assert.Equal((new Vector2(5, 5), false), (r.pointers[0].at, r.pointers[0].held));
        // The device's pointer sits at y 5 and the whole stroke at y 100, so y tells the two
        // sources apart.
        var scripted = r.pointers.Where(p => p.at.Y == 100).ToList();
        Assert.NotEmpty(scripted);
        // The stroke's last frame is its release, still at the end point but no longer held, so it
        // is left out here.
        Assert.All(scripted.SkipLast(1), p => Assert.True(p.held));
        // Once the stroke is over the pointer falls back to the device, here well before frame 30.
        Assert.Equal((new Vector2(5, 5), false), (r.pointers[^1].at, r.pointers[^1].held));
    }

    /// <summary>A bot of a test: it holds the pointer at a place of its own from frame 3 on, presses Z in frame 4, and is done after frame 6.</summary>
    sealed class Bot : IInputFeed
    {
        public int fed;
        public bool done => fed >= 6;

        public void Feed(Scene scene, List<Key> down, List<Key> up, ref Vector2 pointer, ref bool pressed)
        {
            fed++;
            if (fed == 4) down.Add(Key.Z);
            // Returning without touching the ref arguments leaves the pointer to the script, so
            // frames 1 and 2 still show the stroke.
            if (fed < 3) return;
            pointer = new Vector2(300, 400);
            pressed = true;
        }
    }

    [Fact]
    public void AScriptsFeed_WinsOverTheScriptAndTheDevice_AddsItsKeys_AndEndsTheRunWhenDone()
    {
        var (scene, r, device) = Setup();
        device.pointer = new Vector2(5, 5);
        var keys = new List<int>();
        scene.Create("Keys").AddComponent(new KeyWatch(keys));
        var script = new InputScript();
        script.Add(new InputScript.Stroke(new Vector2(100, 100), new Vector2(200, 100), 0, 1));
        var bot = new Bot();
        script.feed = bot;
        new FrameLoop(scene, device, script, new FrameLoopOptions { maxFrames = 30 }).Run();

        // Neither the 30 frame limit nor the one second stroke has run out by then; the bot's done
        // flag alone ends the run.
        Assert.Equal(6, scene.frame);
        Assert.Equal((new Vector2(100, 100), true), (r.pointers[0].at, r.pointers[0].held));
        // Skip(2) drops frames 1 and 2, where the bot did not yet take the pointer. The stroke is
        // still under way in the rest, so the feed must override it.
        Assert.All(r.pointers.Skip(2), p => Assert.Equal((new Vector2(300, 400), true), (p.at, p.held)));
        Assert.Equal(new[] { 4 }, keys);
    }

    sealed class KeyWatch : Component
    {
        readonly List<int> frames;
        public KeyWatch(List<int> frames) { this.frames = frames; }
        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Z)) frames.Add(scene.frame);
        }
    }

    /// <summary>
    /// Each row gives the options, whether the device closes, and the frames expected. Half a
    /// second at 1/60 s is 30 frames, a limit of 0 runs none, and a window closed in frame 2 beats
    /// a limit of 10.
    /// </summary>
    public static TheoryData<FrameLoopOptions, bool, int> Limits => new()
    {
        { new FrameLoopOptions { maxFrames = 10 }, false, 10 },
        { new FrameLoopOptions { maxSeconds = 0.5 }, false, 30 },
        { new FrameLoopOptions { maxFrames = 0 }, false, 0 },
        { new FrameLoopOptions { maxFrames = 10 }, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Run_StopsAtTheFirstLimit_AndItsLastFrameStepsNothingAhead(FrameLoopOptions options, bool deviceCloses, int frames)
    {
        var (scene, _, device) = Setup();
        device.closeAfterFrame2 = deviceCloses;
        var physics = new StepLog();
        scene.physics = physics;
        var loop = new FrameLoop(scene, device, options: options);
        loop.Run();
        Assert.Equal(frames, scene.frame);
        Assert.True(loop.finished);
        // A frame's steps run at the end of the frame before (the first frame's in its own): one per frame, and none
        // for a frame that never comes when a limit ends the run. A closed window was not foreseen: one step more.
        Assert.Equal(deviceCloses ? frames + 1 : frames, physics.steps.Count);
        // Results are delivered only in frames that run: after a closed window there are 3 steps
        // but 2 deliveries, the step made ahead being left undelivered.
        Assert.Equal(frames, physics.deliveries);
        // Once the last frame has run, each component that started hears once that the program is closing.
        var quits = device.calls.Entries.Where(e => e.StartsWith("quit", StringComparison.Ordinal)).ToList();
        Assert.Equal(frames > 0 ? new[] { $"quit {frames}" } : Array.Empty<string>(), quits);
        if (frames > 0) Assert.Equal($"quit {frames}", device.calls.Entries[^1]);
    }

    [Fact]
    public void ALimitChangedDuringAFrame_EndsTheRunAfterIt()
    {
        // The component and the loop must hold the same options object, and the loop must read the
        // limit anew as it runs; a value taken at the start would give 1000 frames.
        var (scene, _, device) = Setup();
        var options = new FrameLoopOptions { maxFrames = 1000 };
        scene.Create("Stopper").AddComponent<Stopper>().options = options;
        new FrameLoop(scene, device, options: options).Run();
        Assert.Equal(5, scene.frame);
    }

    sealed class Stopper : Component
    {
        public FrameLoopOptions? options;
        protected internal override void LateUpdate()
        {
            // LateUpdate runs inside frame 5, so that frame still completes. A limit of 0 is then
            // already passed and no sixth frame starts.
            if (scene.frame == 5) options!.maxFrames = 0;
        }
    }

    /// <summary>
    /// A null threading means the option is left alone, which checks the default under both clocks.
    /// </summary>
    public static TheoryData<PhysicsThreading?, Clock> Threadings => new()
    {
        { null, new FixedClock() },
        { null, new RealClock() },
        { PhysicsThreading.MultiThreaded, new FixedClock() },
        { PhysicsThreading.SingleThreaded, new RealClock() },
    };

    [Theory]
    [MemberData(nameof(Threadings))]
    public void EveryStep_RunsWithTheThreadingTheLoopWasGiven_WhateverTheClock(PhysicsThreading? asked, Clock clock)
    {
        var (scene, _, device) = Setup(clock);
        var physics = new StepLog();
        scene.physics = physics;
        var options = new FrameLoopOptions { maxFrames = 5 };
        // Assigning only when a value was asked for keeps the options' own default in play,
        // expected below to be SingleThreaded.
        if (asked is PhysicsThreading t) options.physicsThreading = t;
        new FrameLoop(scene, device, options: options).Run();
        Assert.Equal(5, physics.steps.Count);
        Assert.All(physics.steps, s => Assert.Equal(asked ?? PhysicsThreading.SingleThreaded, s));
    }
}
