using Parcel.Dev.Autoplay;
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Truck;

namespace Parcel.Bench;

/// <summary>
/// What each part of the picture costs the processor: the player bot plays level 1 in a 540 x 960 window while the
/// renderer leaves out one part at a time (the shadow map's redrawing, the edge smoothing, the overlays, the balls,
/// the broad surfaces, the lit objects, the transparent ones, the particles), in turns of a few frames so that every
/// part sees the same load; per stage, the processor time of a frame with each part left out beside the whole
/// picture's, and how often the shadow map and the map of its still casters were drawn.
/// </summary>
public static class PartsFigures
{
    static readonly (string name, RenderParts parts)[] Turns =
    {
        ("whole", RenderParts.None), ("no_shadow_redraw", RenderParts.ShadowRedraw), ("no_edge_smoothing", RenderParts.EdgeSmoothing),
        ("no_overlays", RenderParts.Overlays), ("no_balls", RenderParts.Balls), ("no_broad", RenderParts.Broad),
        ("no_lit", RenderParts.Lit), ("no_transparent", RenderParts.Transparent), ("no_particles", RenderParts.Particles),
        ("world_only_broad", RenderParts.Balls | RenderParts.Lit | RenderParts.Transparent | RenderParts.Particles),
        ("nothing", (RenderParts)0xFFFF),
    };

    public static void Report(Action<string, double, string> print)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("bench: the parts' figures need a display (run under xvfb-run); skipped");
            return;
        }
        var scene = new Scene("game", new FixedClock(), PlatformServices.InMemory());
        GameScene.Build(scene);
        var script = new InputScript();
        var bot = new AutoPlayer(scene, AutoPlayer.Mode.Win, levels: 1);
        script.feed = bot;
        var probe = scene.Create("bench probe").AddComponent<Probe>();
        var options = new WindowOptions { width = 540, height = 960, fixedStep = true, maxFrames = 60 * 60 * 5, physicsThreading = PhysicsThreading.MultiThreaded };
        var host = new WindowHost(options);
        if (host.Run(scene, script, (s, p) => probe.renderer = WindowDrawer.Make(s, p)) != 0) return;
        foreach (var (stage, (frames, maps, stillMaps)) in probe.shadowDraws.OrderBy(k => k.Key))
        {
            if (stage == "" || frames == 0) continue;
            print($"parts.{stage}.shadow_maps_per_frame", maps / (double)frames, "maps");
            print($"parts.{stage}.still_shadow_maps_per_frame", stillMaps / (double)frames, "maps");
        }
        foreach (var ((stage, turn), m) in probe.spans.OrderBy(k => k.Key.stage).ThenBy(k => k.Key.turn))
        {
            if (m.frames == 0) continue;
            string key = $"parts.{stage}.{Turns[turn].name}";
            print($"{key}.cpu_per_frame", m.cpu.totalMs / m.frames, "ms");
            print($"{key}.rasterizer_per_frame", m.cpu.rasterizerMs / m.frames, "ms");
            print($"{key}.main_per_frame", m.cpu.mainMs / m.frames, "ms");
        }
    }

    sealed class Measured
    {
        public int frames;
        public ThreadTimes cpu;
    }

    sealed class Probe : Component
    {
        const int TurnFrames = 12, Settle = 3;
        public SceneRenderer? renderer;
        public readonly Dictionary<(string stage, int turn), Measured> spans = new();
        int turn, frames;
        public readonly Dictionary<string, (int frames, int maps, int stillMaps)> shadowDraws = new();
        int lastDraws, lastStill, lastFrame;
        string stage = "";
        ThreadTimes start;
        player? box;
        truck? truckStage;

        protected internal override void LateUpdate()
        {
            scene.clock.targetFrameRate = 0;
            if (renderer == null) return;
            var now = Stage();
            frames++;
            // A few frames after each change settle (the frame drawn before it is still being rasterized), then a span.
            if (frames == Settle) start = ThreadTimes.Now();
            if (frames == Settle + TurnFrames || now != stage)
            {
                if (frames == Settle + TurnFrames && stage != "")
                {
                    if (!spans.TryGetValue((stage, turn), out var m)) spans[(stage, turn)] = m = new Measured();
                    m.frames += TurnFrames;
                    m.cpu += ThreadTimes.Now() - start;
                }
                if (now != stage)
                {
                    var (f, m, sm) = shadowDraws.GetValueOrDefault(stage);
                    shadowDraws[stage] = (f + scene.frame - lastFrame, m + renderer.shadowDraws - lastDraws, sm + renderer.stillShadowDraws - lastStill);
                    (lastDraws, lastStill, lastFrame) = (renderer.shadowDraws, renderer.stillShadowDraws, scene.frame);
                }
                stage = now;
                turn = (turn + 1) % Turns.Length;
                renderer.leftOut = Turns[turn].parts;
                frames = 0;
            }
        }

        string Stage()
        {
            box ??= scene.Find(Names.Player)?.GetComponent<player>();
            var state = box?.state ?? "";
            if (state != StageState.truck) return state switch { StageState.getItems => "packing", StageState.dropBalls => "pour", StageState.tape => "tape", _ => "other" };
            truckStage = scene.Find(Names.Truck)?.GetComponent<truck>() ?? truckStage;
            return truckStage?.activeState switch { 0 => "truck_loading", 4 => "truck_drive", _ => "truck_other" };
        }
    }
}
