using System.Diagnostics;
using Parcel.Dev.Autoplay;
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Taping;
using Parcel.Game.Truck;

namespace Parcel.Bench;

/// <summary>
/// What each stage of play costs per frame, the player bot of --autoplay playing levels 1 and 2 through the pointer:
/// in the real window loop at 540 x 960 (host, bot input, renderer, HUD, sound device; unpaced) and headless. For
/// each stage (packing, pour, taping, truck loading, drive-off, the win panel) the bytes a frame allocates on the
/// main thread and on all threads, and in the window the processor time of a frame (all threads, the rasterizer's
/// apart) and its wall time (frame to frame). Level 2's figures are printed: by then every picture, texture and pool the stages use has been made
/// once; level 1's allocation is printed beside them.
/// </summary>
public static class StageFigures
{
    public static void Report(Action<string, double, string> print)
    {
        var headless = Run(window: false);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.Error.WriteLine("bench: the stages' window figures need a display (run under xvfb-run); headless only");
        var windowed = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null : Run(window: true);
        foreach (var (host, probe) in new[] { ("window", windowed), ("headless", headless) })
        {
            if (probe == null) continue;
            if (probe.failure != null) Console.Error.WriteLine($"bench: the bot stopped in the {host}: {probe.failure}");
            foreach (var (level, asleep) in probe.pileAsleepAfter.OrderBy(p => p.Key))
                print($"stage.{host}.level{level}.pile_asleep_after_last_ball", asleep, "s");
            foreach (var ((level, stage), m) in probe.stages.OrderBy(s => s.Key.level).ThenBy(s => s.Key.stage))
            {
                if (m.frames == 0) continue;
                string key = $"stage.{host}.level{level}.{stage}";
                print($"{key}.frames", m.frames, "frames");
                print($"{key}.allocated_per_frame", m.mainBytes / (double)m.frames, "bytes");
                if (level == 2) print($"{key}.allocated_per_frame_all_threads", m.allBytes / (double)m.frames, "bytes");
                // Of the main thread's: the physics library's inside its steps (all of them headless, where it steps on one thread).
                if (level == 2) print($"{key}.allocated_per_frame_in_physics_steps", m.stepBytes / (double)m.frames, "bytes");
                if (host == "window" && level == 2)
                {
                    print($"{key}.cpu_per_frame", m.cpu.totalMs / m.frames, "ms");
                    print($"{key}.rasterizer_cpu_per_frame", m.cpu.rasterizerMs / m.frames, "ms");
                    print($"{key}.wall_per_frame", m.wallMs / m.frames, "ms");
                }
            }
        }
    }

    sealed class Measured
    {
        public int frames;
        public long mainBytes, allBytes, stepBytes;
        public ThreadTimes cpu;
        public double wallMs;
    }

    static Probe? Run(bool window)
    {
        var scene = new Scene("game", new FixedClock(), PlatformServices.InMemory());
        GameScene.Build(scene);
        var script = new InputScript();
        var bot = new AutoPlayer(scene, AutoPlayer.Mode.Win, levels: 2);
        script.feed = bot;
        var probe = scene.Create("bench probe").AddComponent<Probe>();
        probe.bot = bot;
        probe.measureCpu = window;
        if (window)
        {
            var options = new WindowOptions { width = 540, height = 960, fixedStep = true, maxFrames = 60 * 60 * 10, physicsThreading = PhysicsThreading.MultiThreaded };
            var host = new WindowHost(options);
            host.serviceFactories.Add(() => new RaylibAudioDevice());
            if (host.Run(scene, script, (s, p) => WindowDrawer.Make(s, p)) != 0) return null;
        }
        else new HeadlessHost(scene, script, new FrameLoopOptions { maxFrames = 60 * 60 * 10 }).Run();
        probe.failure = bot.failure;
        return probe;
    }

    /// <summary>Runs last in each frame's after-frame step: the bytes since the last one belong to this frame's stage.</summary>
    sealed class Probe : Component
    {
        public AutoPlayer bot = null!;
        public bool measureCpu;
        public string? failure;
        public readonly Dictionary<(int level, string stage), Measured> stages = new();
        (int level, string stage) current;
        long lastMain, lastAll, lastStep;
        ThreadTimes stageCpu;
        double stageWall;
        int sinceRead;
        player? box;
        truck? truckStage;

        protected internal override void LateUpdate()
        {
            scene.clock.targetFrameRate = 0;
            long main = GC.GetAllocatedBytesForCurrentThread(), all = GC.GetTotalAllocatedBytes(false);
            long step = PhysicsWorld.Of(scene).libraryStepBytes;
            var now = (bot.levels.Count, Stage());
            if (lastMain != 0 && current.level > 0 && stages.TryGetValue(current, out var m))
            {
                m.frames++;
                m.mainBytes += main - lastMain;
                m.allBytes += all - lastAll;
                m.stepBytes += step - lastStep;
            }
            if (now != current)
            {
                // Processor time is read as a stage changes and once a second: reading it allocates, and costs more
                // than a frame. The last stage's last second is lost: once the window has closed, the rasterizer's
                // threads are gone and their time with them.
                if (measureCpu) CloseSpan();
                sinceRead = 0;
                if (!stages.ContainsKey(now)) stages[now] = new Measured();
                current = now;
            }
            else if (measureCpu && ++sinceRead == 60)
            {
                CloseSpan();
                sinceRead = 0;
            }
            TrackPile();
            lastMain = GC.GetAllocatedBytesForCurrentThread();
            lastAll = GC.GetTotalAllocatedBytes(false);
            lastStep = step;
        }

        /// <summary>Seconds from each level's last poured ball until every ball is asleep, by level.</summary>
        public readonly Dictionary<int, double> pileAsleepAfter = new();
        readonly List<Rigidbody> bodies = new();
        double lastBall = double.NaN;
        bool pileAsleep;

        // Between the probe's readings of the allocation counters: what it allocates is not counted.
        void TrackPile()
        {
            var pour = box?.balls?.m_ball?.GetComponent<ball>()?.pour;
            if (box?.balls == null || pour == null) return;
            if (pour.lastMade != lastBall)
            {
                lastBall = pour.lastMade;
                pileAsleep = false;
                return;
            }
            if (pileAsleep || box.balls.state != 3) return;
            bodies.Clear();
            scene.FindObjectsOfType(bodies);
            foreach (var rb in bodies)
                if (rb.gameObject.CompareTag(Tags.Ball) && !rb.IsSleeping()) return;
            pileAsleep = true;
            pileAsleepAfter.TryAdd(bot.levels.Count + 1, scene.clock.timeAsDouble - lastBall);
        }

        /// <summary>The processor and wall time since the last reading go to the stage that ran.</summary>
        void CloseSpan()
        {
            var t = ThreadTimes.Now();
            double wall = Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
            if (stages.TryGetValue(current, out var done))
            {
                done.cpu += t - stageCpu;
                done.wallMs += wall - stageWall;
            }
            stageCpu = t;
            stageWall = wall;
        }

        string Stage()
        {
            box ??= scene.Find(Names.Player)?.GetComponent<player>();
            var state = box?.state ?? "";
            if (state != StageState.truck) return state switch { StageState.getItems => "packing", StageState.dropBalls => "pour", StageState.tape => "tape", StageState.lose => "lose", _ => "other" };
            truckStage = scene.Find(Names.Truck)?.GetComponent<truck>() ?? truckStage;
            return truckStage?.activeState switch { 0 => "truck_loading", 4 => "truck_drive", 3 => "truck_won", _ => "truck_other" };
        }
    }
}
