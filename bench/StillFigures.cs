using System.Diagnostics;
using System.Numerics;
using Parcel.Game.Content;
using Parcel.Game.Hud;
using Parcel.Game.Tools;

namespace Parcel.Bench;

/// <summary>
/// What the game's window costs when nothing happens: the box stage of level 1 at 540 x 960, paced at the game's 60
/// frames a second, with no input, first as it is played (the desk's record player, fan and toy car turning and
/// rolling), then with those stopped and the help hand kept away, so that nothing at all moves, then with the help
/// hand back, pressing and carrying over the still desk as it does for a player who waits. For each: the processor
/// time of the process's threads per second of wall time (cores: the main thread, the rasterizer's, the others), and
/// per frame the pictures swapped onto the screen and the world pictures drawn afresh.
/// </summary>
public static class StillFigures
{
    const double Settle = 3.0, SpanSeconds = 4.0;

    public static void Report(Action<string, double, string> print)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("bench: still-window figures need a display (run under xvfb-run); skipped");
            return;
        }
        var scene = new Scene("game", new FixedClock(), PlatformServices.InMemory());
        GameScene.Build(scene);
        var probe = scene.Create("bench probe").AddComponent<Probe>();
        var options = new WindowOptions { width = 540, height = 960, fixedStep = true, maxFrames = 100_000, physicsThreading = PhysicsThreading.MultiThreaded };
        probe.options = options;
        var script = new InputScript();
        probe.script = script;
        var host = new WindowHost(options);
        probe.presenter = host.presenter;
        host.serviceFactories.Add(() => new RaylibAudioDevice());
        int rc = host.Run(scene, script, (s, p) => probe.renderer = WindowDrawer.Make(s, p));
        if (rc != 0 || probe.spans.Count < 3) { Console.Error.WriteLine("bench: no window for the still figures"); return; }
        foreach (var (name, span) in new[] { ("as_played", probe.spans[0]), ("still", probe.spans[1]), ("hint_hand", probe.spans[2]) })
        {
            string key = $"still.540x960.{name}";
            print($"{key}.cores", span.cpu.totalMs / 1000 / span.seconds, "cores");
            print($"{key}.main_cores", span.cpu.mainMs / 1000 / span.seconds, "cores");
            print($"{key}.rasterizer_cores", span.cpu.rasterizerMs / 1000 / span.seconds, "cores");
            print($"{key}.other_cores", span.cpu.otherMs / 1000 / span.seconds, "cores");
            print($"{key}.frames_per_second", span.frames / span.seconds, "frames");
            print($"{key}.presents_per_frame", span.presents / (double)span.frames, "pictures");
            print($"{key}.world_draws_per_frame", span.worldDraws / (double)span.frames, "pictures");
        }
        if (StartupFigures.empty.TryGetValue("empty.paced60.cores", out var empty)) print("still.empty_window.cores", empty, "cores");
    }

    sealed record Measured(double seconds, int frames, ThreadTimes cpu, int presents, int worldDraws);

    sealed class Probe : Component
    {
        public WindowOptions? options;
        public InputScript? script;
        public SceneRenderer? renderer;
        public FramePresenter? presenter;
        public readonly List<Measured> spans = new();
        int phase, frames, presents, worldDraws;
        double spanStart, waitUntil = double.MaxValue;
        ThreadTimes cpu;
        readonly Stopwatch wall = Stopwatch.StartNew();

        protected internal override void LateUpdate()
        {
            double now = Time.timeAsDouble;
            if (phase == 0 && now >= Settle) Begin();
            else if (phase == 1 || phase == 3 || phase == 5)
            {
                frames++;
                if (wall.Elapsed.TotalSeconds - spanStart >= SpanSeconds) End();
            }
            else if (phase == 2 && now >= Settle + SpanSeconds + 1.5) Begin();
            else if (phase == 4 && now >= waitUntil) Begin();
            if (phase == 2 && spans.Count == 1 && frames == 0)
            {
                // Everything that moves by itself on the desk stops where it is, and the help hand, which comes back
                // when the player waits, stays away.
                foreach (var c in scene.FindObjectsOfType<rotateMe>()) c.enabled = false;
                foreach (var c in scene.FindObjectsOfType<moveMe>()) c.enabled = false;
                foreach (var c in scene.FindObjectsOfType<packingHint>()) c.idleAfter = float.MaxValue;
                // A tap on the empty table puts the packing help away, as a player's first touch does.
                script?.Add(new InputScript.Stroke(new Vector2(270, 600), new Vector2(270, 600), Time.timeAsDouble + 0.1, 0.05));
                frames = -1;
            }
            if (phase == 4 && spans.Count == 2 && frames == 0)
            {
                // The help hand comes back and has shown for a turn before its span begins.
                foreach (var c in scene.FindObjectsOfType<packingHint>()) c.idleAfter = 0f;
                waitUntil = now + 2.5;
                frames = -1;
            }
            if (phase == 6 && options != null) options.maxFrames = 0;
        }

        void Begin()
        {
            phase++;
            frames = 0;
            cpu = ThreadTimes.Now();
            presents = presenter?.presents ?? 0;
            worldDraws = renderer?.worldDraws ?? 0;
            spanStart = wall.Elapsed.TotalSeconds;
        }

        void End()
        {
            spans.Add(new Measured(wall.Elapsed.TotalSeconds - spanStart, frames, ThreadTimes.Now() - cpu,
                (presenter?.presents ?? 0) - presents, (renderer?.worldDraws ?? 0) - worldDraws));
            phase++;
            frames = 0;
        }
    }
}
