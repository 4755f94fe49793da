using System.Diagnostics;
using System.Numerics;
using Parcel.Dev.Demos;

namespace Parcel.Bench;

/// <summary>
/// Drawing figures of the pour: whole-frame times (simulation and drawing, from the start of one frame's drawing to
/// the next) in windows of 540 x 960 and 1080 x 1920 while the balls pour and once they rest, and the time to capture
/// the three store sizes to PNG files. Runs the demo scene on a fixed clock; while the demo has no balls of its own,
/// a stand-in of 750 impostor balls falling into a box.
/// </summary>
public static class RenderFigures
{
    static readonly (int w, int h)[] WindowSizes = { (540, 960), (1080, 1920) };
    static readonly (int w, int h)[] StoreSizes = { (1242, 2688), (1242, 2208), (2048, 2732) };

    public static void Report(Action<string, double, string> print)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("bench: drawing figures need a display (run under xvfb-run); skipped");
            return;
        }
        // raylib keeps the configuration flags of a closed window for the next one in the process, so a window that
        // asks for no multisampling must open before one that asks for it: the largest first, each as the game
        // would open it alone. The figures are reported smallest first, the captures with the normal-size window.
        var runs = new Dictionary<(int w, int h), FrameRun>();
        foreach (var (w, h) in WindowSizes.OrderByDescending(s => (long)s.w * s.h))
        {
            var run = new FrameRun(w, h, captureStoreSizes: (w, h) == WindowSizes[0]);
            if (run.Execute()) runs[(w, h)] = run;
            else Console.Error.WriteLine($"bench: no window at {w} x {h}");
        }
        bool first = true;
        foreach (var (w, h) in WindowSizes)
        {
            if (!runs.TryGetValue((w, h), out var run)) continue;
            string size = $"{w}x{h}";
            if (first) print("render.scene_is_stand_in", run.standIn ? 1 : 0, "bool");
            print($"render.{size}.pour.median", Stats.Quantile(run.pour, 0.5), "ms");
            print($"render.{size}.pour.p99", Stats.Quantile(run.pour, 0.99), "ms");
            print($"render.{size}.rest.median", Stats.Quantile(run.rest, 0.5), "ms");
            print($"render.{size}.rest.p99", Stats.Quantile(run.rest, 0.99), "ms");
            print($"render.{size}.pour.frames", run.pour.Count, "frames");
            print($"render.{size}.pour.cpu_per_frame", run.pour.Count > 0 ? run.pourCpuMs / run.pour.Count : double.NaN, "ms");
            print($"render.{size}.pour.drawing_median", Stats.Quantile(run.pourDraw, 0.5), "ms");
            print($"render.{size}.pour.physics_median", Stats.Quantile(run.pourPhysics, 0.5), "ms");
            print($"render.{size}.draw_calls", run.drawCalls, "calls");
            if (first && run.captureSeconds is double s)
            {
                print("render.capture.store_sizes", s, "s");
                print("render.capture.longest_frame", run.captureFrameMs, "ms");
                print("render.capture.files_written", run.capturesWritten, "files");
            }
            first = false;
        }
    }

    /// <summary>One window: warm-up, the pour, the rest, and (optionally) the store captures.</summary>
    sealed class FrameRun
    {
        const int WarmupFrames = 90, RestFrames = 300, MaxPourFrames = 1800;
        readonly int width, height;
        readonly bool captureStoreSizes;
        public readonly List<double> pour = new(), rest = new();
        /// <summary>Processor time of the whole process over the pour, the software rasterizer's threads included.</summary>
        public double pourCpuMs;
        /// <summary>
        /// Time spent in the renderer per pour frame, the wait for the rasterizer at the buffer swap included and the
        /// physics steps it runs while the rasterizer draws the world left out; the physics (those steps, and the
        /// delivery of their results at the next frame's start) is timed on its own.
        /// </summary>
        public readonly List<double> pourDraw = new(), pourPhysics = new();
        public bool standIn;
        public int drawCalls;
        public double? captureSeconds;
        public double captureFrameMs;
        public int capturesWritten;

        public FrameRun(int width, int height, bool captureStoreSizes)
        {
            this.width = width; this.height = height; this.captureStoreSizes = captureStoreSizes;
        }

        public bool Execute()
        {
            var scene = new Scene("pour", new FixedClock(), PlatformServices.InMemory()) { screenSize = new Vector2(width, height) };
            DemoScene.Build(scene);
            if (scene.FindObjectsOfType<Renderer>().Count == 0)
            {
                standIn = true;
                StandIn.Build(scene);
            }
            scene.clock.targetFrameRate = 0;
            var steps = TimedPhysics.Install(scene);
            var probe = scene.Create("bench probe").AddComponent<Probe>();
            probe.steps = steps;
            probe.run = this;
            // Physics on several threads, as the game's window steps it for players.
            var options = new WindowOptions
            {
                width = width, height = height, fixedStep = true, maxFrames = 20000, physicsThreading = PhysicsThreading.MultiThreaded,
            };
            probe.options = options;
            var host = new WindowHost(options);
            int rc = host.Run(scene, new InputScript(), (s, p) =>
            {
                var r = WindowDrawer.Make(s, p);
                probe.renderer = r;
                return new StampedDrawer(r, probe.Stamp, (ms, _) => probe.DrawTook(ms));
            });
            return rc == 0 && (pour.Count > 0 || rest.Count > 0);
        }

        /// <summary>Follows the frames: what moves, which phase the run is in, when to capture and to stop.</summary>
        sealed class Probe : Component
        {
            public FrameRun run = null!;
            public SceneRenderer? renderer;
            public WindowOptions? options;
            // The drawn objects and where they were last frame, listed once: the probe must cost the frames little.
            readonly List<Transform> drawn = new();
            readonly List<Vector3> last = new();
            int quietFrames, phase;  // 0 warm-up, 1 pour, 2 rest, 3 captures, 4 done
            long lastStamp;
            double lastCpu;
            int frames;
            readonly List<ScreenCaptureJob> jobs = new();
            Stopwatch? captureWatch;
            string folder = "";

            public TimedPhysics? steps;

            public void DrawTook(double ms)
            {
                // The steps run inside the drawing, while the rasterizer works; their results are delivered at the
                // start of the next frame, outside it. The physics figure counts both.
                var (stepMs, deliveryMs) = steps?.Take() ?? (0, 0);
                if (phase != 1) return;
                run.pourDraw.Add(ms - stepMs);
                run.pourPhysics.Add(stepMs + deliveryMs);
            }

            // Called at the start of every frame's drawing, so a stamp-to-stamp interval is one whole frame.
            public void Stamp()
            {
                long now = Stopwatch.GetTimestamp();
                double ms = lastStamp == 0 ? 0 : (now - lastStamp) * 1000.0 / Stopwatch.Frequency;
                lastStamp = now;
                frames++;
                if (phase == 3 && ms > run.captureFrameMs) run.captureFrameMs = ms;
                // Processor time is read as the pour begins and ends: reading it costs more than a frame can spare.
                if (phase == 1 && run.pour.Count == 0) lastCpu = ProcessMs();
                if (ms <= 0) return;
                if (phase == 1) run.pour.Add(ms);
                else if (phase == 2) run.rest.Add(ms);
            }

            static double ProcessMs()
            {
                using var p = Process.GetCurrentProcess();
                return p.TotalProcessorTime.TotalMilliseconds;
            }

            protected internal override void LateUpdate()
            {
                // Frames as fast as they come: a frame-rate cap would hide what a frame costs.
                scene.clock.targetFrameRate = 0;
                bool moving = Moving();
                switch (phase)
                {
                    case 0:
                        if (frames >= WarmupFrames) phase = 1;
                        break;
                    case 1:
                        quietFrames = moving ? 0 : quietFrames + 1;
                        if (quietFrames >= 30 || run.pour.Count >= MaxPourFrames)
                        {
                            run.pourCpuMs = ProcessMs() - lastCpu;
                            run.drawCalls = renderer?.drawCalls ?? 0;
                            phase = 2;
                        }
                        break;
                    case 2:
                        if (run.rest.Count >= RestFrames)
                        {
                            phase = run.captureStoreSizes ? 3 : 4;
                            if (phase == 3) StartCaptures();
                        }
                        break;
                    case 3:
                        renderer?.PollCaptures();
                        if (jobs.TrueForAll(j => j.isDone))
                        {
                            run.captureSeconds = captureWatch!.Elapsed.TotalSeconds;
                            run.capturesWritten = jobs.Count(j => j.succeeded);
                            try { Directory.Delete(folder, true); } catch (IOException) { }
                            phase = 4;
                        }
                        break;
                }
                // The window closes at the end of the frame once its frame limit is reached.
                if (phase == 4 && options != null) options.maxFrames = 0;
            }

            void StartCaptures()
            {
                folder = Path.Combine(Path.GetTempPath(), $"parcel-bench-{Environment.ProcessId}");
                Directory.CreateDirectory(folder);
                var cam = scene.mainCamera!;
                var capture = ScreenCapture.Of(scene)!;
                captureWatch = Stopwatch.StartNew();
                foreach (var (w, h) in StoreSizes)
                    jobs.Add(capture.Capture(cam, w, h, Path.Combine(folder, $"screen_{w}x{h}.png")));
            }

            bool Moving()
            {
                if (drawn.Count == 0 || frames % 120 == 0)
                {
                    // Listed again now and then: the demo's balls appear as they pour.
                    drawn.Clear();
                    last.Clear();
                    foreach (var go in scene.allObjects)
                        if (go.GetComponent<Renderer>() != null) { drawn.Add(go.transform); last.Add(go.transform.position); }
                    return true;
                }
                bool moved = false;
                for (int i = 0; i < drawn.Count; i++)
                {
                    var p = drawn[i].position;
                    if (Vector3.DistanceSquared(p, last[i]) > 1e-8f) moved = true;
                    last[i] = p;
                }
                return moved;
            }
        }

    }

    /// <summary>750 impostor balls falling into an open box on a table, landing in a heap; then all of it still.</summary>
    static class StandIn
    {
        public static void Build(Scene scene)
        {
            var table = scene.Create("Table");
            var tr = table.AddComponent<MeshRenderer>();
            tr.mesh = MeshFactory.Plane(20, 20);
            tr.sharedMaterial = new Material("table", Color.Hex("#e8c9a0")) { smoothness = 0.15f };
            var cardboard = new Material("cardboard", Color.Hex("#c8955a")) { smoothness = 0.1f };
            Part(scene, MeshFactory.RoundedBox(new Vector3(2.6f, 0.1f, 2.1f), 0.04f), new Vector3(0, 0.05f, 0), cardboard);
            var wallX = MeshFactory.RoundedBox(new Vector3(0.1f, 0.8f, 2.1f), 0.04f);
            var wallZ = MeshFactory.RoundedBox(new Vector3(2.6f, 0.8f, 0.1f), 0.04f);
            Part(scene, wallX, new Vector3(-1.3f, 0.4f, 0), cardboard);
            Part(scene, wallX, new Vector3(1.3f, 0.4f, 0), cardboard);
            Part(scene, wallZ, new Vector3(0, 0.4f, 1.05f), cardboard);
            Part(scene, wallZ, new Vector3(0, 0.4f, -1.05f), cardboard);
            var ball = MeshFactory.Sphere(0.05f, lowPoly: true);
            var colours = new[] { "#ff5a5f", "#ffc93c", "#3ec1d3", "#7bd389", "#b388eb" };
            var mats = colours.Select(c => new Material("ball", Color.Hex(c), ShaderKind.SphereImpostor) { smoothness = 0.7f }).ToArray();
            var rng = new Rng(3);
            for (int i = 0; i < 750; i++)
            {
                var go = scene.Create("Ball");
                go.tag = Tags.Ball;
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = ball;
                r.sharedMaterial = mats[i % mats.Length];
                var f = go.AddComponent<Fall>();
                float layer = i / 180;
                f.target = new Vector3(rng.Range(-1.15f + layer * 0.2f, 1.15f - layer * 0.2f), 0.15f + layer * 0.085f, rng.Range(-0.9f + layer * 0.17f, 0.9f - layer * 0.17f));
                f.delay = i / 750f * 4f;
                go.transform.localPosition = f.target + new Vector3(0, 3f, 0);
            }
        }

        static void Part(Scene scene, Mesh mesh, Vector3 at, Material m)
        {
            var go = scene.Create("Box part");
            go.transform.localPosition = at;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = m;
        }

        /// <summary>Drops its ball from above its resting place after a delay, with gravity, and stops there.</summary>
        sealed class Fall : Component
        {
            public Vector3 target;
            public float delay, speed;

            protected internal override void Update()
            {
                if (Time.time < 1.5f + delay) return;
                var p = transform.localPosition;
                if (p.Y <= target.Y) return;
                speed += 9.81f * Time.deltaTime;
                p.Y = MathF.Max(target.Y, p.Y - speed * Time.deltaTime);
                transform.localPosition = p;
            }
        }
    }
}
