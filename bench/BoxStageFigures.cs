using System.Diagnostics;
using System.Numerics;
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Taping;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Bench;

/// <summary>
/// Frame figures of level 1's box stage played through by pointer strokes in the real window loop (host, scripted
/// input, renderer, HUD, sound device), at 540 x 960 and 1080 x 1920, each beside an empty raylib window of the same
/// size opened in the same run: the packing, the pour of 750 balls, the pile at rest under the closed flaps, the
/// dispenser laying the strip along the seam, and the win's hand-over to the truck stage. Whole-frame times run
/// from the start of one frame's drawing to the next, the window unpaced; the bytes each frame allocates are taken
/// on the main thread. The stage's measurements are a list of phases, each with the test that says a frame
/// belongs to it, so another stage adds its own phases the same way.
/// </summary>
public static class BoxStageFigures
{
    static readonly (int w, int h)[] Sizes = { (540, 960), (1080, 1920) };
    const int EmptyFrames = 400;

    public static void Report(Action<string, double, string> print)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("bench: the box stage's figures need a display (run under xvfb-run); skipped");
            return;
        }
        var results = new Dictionary<(int, int), (List<double> empty, Run run)>();
        // raylib keeps a closed window's configuration flags for the next one: the largest opens first, as in the pour.
        foreach (var (w, h) in Sizes.OrderByDescending(s => s.w * s.h))
        {
            var empty = Empty(w, h);
            var run = new Run(w, h);
            if (!run.Execute()) Console.Error.WriteLine($"bench: the box stage did not play through at {w} x {h} ({run.failure})");
            results[(w, h)] = (empty, run);
        }
        foreach (var (w, h) in Sizes)
        {
            var (empty, run) = results[(w, h)];
            string key = $"box.{w}x{h}";
            print($"{key}.empty.median", Stats.Quantile(empty, 0.5), "ms");
            print($"{key}.empty.p99", Stats.Quantile(empty, 0.99), "ms");
            foreach (var phase in run.phases)
            {
                print($"{key}.{phase.name}.median", Stats.Quantile(phase.frames, 0.5), "ms");
                print($"{key}.{phase.name}.p99", Stats.Quantile(phase.frames, 0.99), "ms");
                print($"{key}.{phase.name}.max", phase.frames.DefaultIfEmpty(double.NaN).Max(), "ms");
                print($"{key}.{phase.name}.frames", phase.frames.Count, "frames");
                print($"{key}.{phase.name}.allocated_per_frame", phase.frames.Count > 0 ? (double)phase.bytes / phase.frames.Count : double.NaN, "bytes");
            }
            print($"{key}.frames_over_33ms_after_1s", run.slowFrames, "frames");
            print($"{key}.longest_frame_after_1s", run.longest, "ms");
            // Steps: 0 before packing, 1 packing, 2 the pour until the cover closes, 3 the balls settling, 4 at rest,
            // 5 the taping, 6 the truck stage's first second.
            print($"{key}.longest_frame_at", run.longestAt, "s");
            print($"{key}.longest_frame_step", run.longestStep, "step");
            print($"{key}.longest_frame_collected", run.longestCollected ? 1 : 0, "bool");
            print($"{key}.balls_in_box", run.ballsInBox, "balls");
            print($"{key}.won", run.won ? 1 : 0, "bool");
        }
    }

    /// <summary>Frames of an empty raylib window of the size: clear and swap, unpaced, after a short warm-up.</summary>
    static List<double> Empty(int w, int h)
    {
        var frames = new List<double>();
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        InitWindow(w, h, "empty");
        if (!IsWindowReady()) return frames;
        SetTargetFPS(0);
        long last = 0;
        for (int i = 0; i < EmptyFrames + 30 && !WindowShouldClose(); i++)
        {
            long now = Stopwatch.GetTimestamp();
            if (i > 30) frames.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
            BeginDrawing();
            ClearBackground(new RL.Color(191, 227, 245, 255));
            EndDrawing();
        }
        CloseWindow();
        // The display server takes a moment to accept the next window after one closes.
        Thread.Sleep(300);
        return frames;
    }

    /// <summary>A stretch of the play whose frames are measured together.</summary>
    sealed class Phase
    {
        public Phase(string name, Func<bool> holds) { this.name = name; this.holds = holds; }
        public readonly string name;
        public readonly Func<bool> holds;
        public readonly List<double> frames = new();
        public long bytes;
    }

    sealed class Run
    {
        readonly int width, height;
        public Run(int width, int height) { this.width = width; this.height = height; }

        public List<Phase> phases = new();
        public int slowFrames;
        public double longest;
        /// <summary>When the longest frame came (game time), in which step of the play, and whether a collection ran in it.</summary>
        public double longestAt;
        public int longestStep;
        public bool longestCollected;
        public int ballsInBox;
        public bool won;
        public string failure = "";

        public bool Execute()
        {
            var scene = new Scene("game", new FixedClock(), PlatformServices.InMemory()) { screenSize = new Vector2(width, height) };
            GameScene.Build(scene);
            var script = new InputScript();
            var probe = scene.Create("bench probe").AddComponent<Probe>();
            probe.run = this;
            probe.script = script;
            var options = new WindowOptions
            {
                width = width, height = height, fixedStep = true, maxFrames = 6000,
                // As the game's window steps it for players.
                physicsThreading = PhysicsThreading.MultiThreaded,
            };
            probe.options = options;
            var host = new WindowHost(options);
            host.serviceFactories.Add(() => new RaylibAudioDevice());
            int rc = host.Run(scene, script, (s, p) => new StampedDrawer(WindowDrawer.Make(s, p), probe.Stamp));
            if (rc != 0) failure = "no window";
            return rc == 0 && won;
        }
    }

    /// <summary>Plays the stage step by step from the live scene and takes the figures; it costs a frame a few field reads.</summary>
    sealed class Probe : Component
    {
        const int RestFrames = 240;
        public Run run = null!;
        public InputScript script = null!;
        public WindowOptions? options;
        int step, restFrames;
        double waitUntil;
        long lastStamp, lastBytes;
        int lastCollections;
        player? stage;
        PhysicsWorld? world;

        protected internal override void Start()
        {
            stage = scene.Find(Names.Player)!.GetComponent<player>();
            world = PhysicsWorld.Of(scene);
            run.phases.Add(new Phase("pour", () => stage!.balls is { state: 2 } && Input.pointerHeld));
            run.phases.Add(new Phase("rest", () => step == 4 && restFrames > 0));
            // While the strip grows: the dispenser held and on the box.
            run.phases.Add(new Phase("tape", () => stage!.tape is { onBox: true, isComplete: false } && Input.pointerHeld));
        }

        public void Stamp()
        {
            long now = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            if (lastStamp != 0)
            {
                double ms = (now - lastStamp) * 1000.0 / Stopwatch.Frequency;
                if (Time.timeAsDouble > 1.0)
                {
                    if (ms > 33.0) run.slowFrames++;
                    if (ms > run.longest)
                    {
                        run.longest = ms;
                        run.longestAt = Time.timeAsDouble;
                        run.longestStep = step;
                        run.longestCollected = GC.CollectionCount(0) != lastCollections;
                    }
                }
                foreach (var phase in run.phases)
                    if (phase.holds())
                    {
                        phase.frames.Add(ms);
                        phase.bytes += bytes - lastBytes;
                    }
            }
            lastStamp = Stopwatch.GetTimestamp();
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
            lastCollections = GC.CollectionCount(0);
        }

        protected internal override void LateUpdate()
        {
            scene.clock.targetFrameRate = 0;
            double now = Time.timeAsDouble;
            var p = stage!;
            switch (step)
            {
                case 0 when now >= 0.5:
                    waitUntil = BoxStageStrokes.Packing(scene, script, now + 0.1);
                    step = 1;
                    break;
                case 1 when p.balls is { state: 2 }:
                    waitUntil = BoxStageStrokes.Pour(scene, script, p.balls.gameObject, now + 0.05);
                    step = 2;
                    break;
                case 1 when now > waitUntil + 4:
                    Fail("packing did not complete");
                    break;
                case 2 when p.tape is { state: 2 }:
                    CountBallsInBox();
                    step = 3;
                    break;
                case 2 when now > waitUntil + 6:
                    Fail("the pour did not close the cover");
                    break;
                case 3:
                    // The pile rests once nearly every ball sleeps; then its frames are measured.
                    if (world!.awakeBodyCount < 20 || now > waitUntil + 12) { step = 4; restFrames = RestFrames; }
                    break;
                case 4:
                    if (--restFrames > 0) break;
                    waitUntil = BoxStageStrokes.Tape(scene, script, p.tape!.gameObject, 0f, -2.1f, now + 0.05, 1.6);
                    step = 5;
                    break;
                case 5 when p.state == StageState.truck && p.scene2 is { activeSelf: true }:
                    run.won = true;
                    waitUntil = now + 1;
                    step = 6;
                    break;
                case 5 when now > waitUntil + 4:
                    Fail($"the seam's verdict did not win (stage \"{p.state}\")");
                    break;
                case 6 when now >= waitUntil:
                    Stop();
                    break;
            }
        }

        void CountBallsInBox()
        {
            var box = stage!.box!.transform;
            foreach (var b in scene.FindGameObjectsWithTag(Tags.Ball))
            {
                var local = box.InverseTransformPoint(b.transform.position);
                if (MathF.Abs(local.X) < 1.25f && MathF.Abs(local.Z) < 1.36f && local.Y > 0.06f && local.Y < 0.66f) run.ballsInBox++;
            }
        }

        void Fail(string why)
        {
            run.failure = why;
            Stop();
        }

        void Stop()
        {
            if (options != null) options.maxFrames = 0;
        }
    }

}
