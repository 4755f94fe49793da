using System.Diagnostics;
using System.Numerics;
using Parcel.Game.Content;
using Parcel.Game.Hud;
using Parcel.Game.Tools;

namespace Parcel.Bench;

/// <summary>
/// Figures of the game scene itself in a 540 x 960 window, frames as fast as they come: the time from a store
/// screenshot request (as K makes it) until its three files are written, and whole-frame times with 100 coin icons
/// flying to the counter against frames without, in alternating blocks so that both see the same machine load.
/// </summary>
public static class GameFigures
{
    const int Requests = 3, Blocks = 24, QuietFrames = 40, WarmupFrames = 120;

    public static void Report(Action<string, double, string> print)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("bench: game figures need a display (run under xvfb-run); skipped");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), $"parcel-bench-game-{Environment.ProcessId}");
        try
        {
            var log = new MemoryLog();
            var services = new PlatformServices { log = log, dataFolder = DataFolder.Resolve(folder, out _) };
            var scene = new Scene("game", new FixedClock(), services);
            GameScene.Build(scene);
            var probe = scene.Create("bench probe").AddComponent<Probe>();
            var options = new WindowOptions
            {
                width = 540, height = 960, fixedStep = true, maxFrames = 20000,
                // As the game's window steps it for players.
                physicsThreading = PhysicsThreading.MultiThreaded,
            };
            probe.options = options;
            int rc = new WindowHost(options).Run(scene, new InputScript(), (s, p) => new Stamped(WindowDrawer.Make(s, p), probe));
            if (rc != 0) { Console.Error.WriteLine("bench: no window for the game figures"); return; }
            print("game.screenshot.request_max", probe.requests.DefaultIfEmpty(double.NaN).Max(), "s");
            print("game.screenshot.request_median", Stats.Quantile(probe.requests, 0.5), "s");
            print("game.screenshot.longest_frame", probe.captureFrameMs, "ms");
            print("game.screenshot.frames", probe.captureFrames, "frames");
            print("game.screenshot.frames_over_33ms", probe.captureFramesOver33, "frames");
            print("game.screenshot.files_written", log.Messages.Count(m => m.StartsWith("Took screenshot to: ", StringComparison.Ordinal)), "files");
            print("game.frame.median", Stats.Quantile(probe.quiet, 0.5), "ms");
            print("game.frame.icons100.median", Stats.Quantile(probe.flying, 0.5), "ms");
            // Each block's frames with icons against the same block's frames without, so that a change of load
            // between blocks does not count; icons spread over the picture, and in one clump.
            print("game.frame.icons100.extra", Stats.Quantile(probe.extra, 0.5), "ms");
            print("game.frame.icons100.clumped_extra", Stats.Quantile(probe.clumpedExtra, 0.5), "ms");
            print("game.frame.icons100.frames", probe.flying.Count, "frames");
            print("game.draw.median", Stats.Quantile(probe.drawQuiet, 0.5), "ms");
            print("game.draw.icons100.median", Stats.Quantile(probe.drawFlying, 0.5), "ms");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Follows the run: warm-up, the screenshot requests one after another, then the blocks of frames.</summary>
    sealed class Probe : Component
    {
        public WindowOptions? options;
        /// <summary>The longest frame while the requests ran: the one that draws and reads back the three pictures.</summary>
        public double captureFrameMs;
        /// <summary>Frames while the requests ran, and those of them over 33 ms.</summary>
        public int captureFrames, captureFramesOver33;
        public readonly List<double> requests = new(), quiet = new(), flying = new(), extra = new(), clumpedExtra = new();
        readonly List<GameObject> sources = new();
        readonly List<double> blockQuiet = new(), blockFlying = new();
        int frames, phase, block, blockFrames;
        long lastStamp;
        Stopwatch? request;
        screenshot? shots;
        ui? hud;
        GameObject? source;

        // Called as each frame's drawing starts: a stamp-to-stamp interval is one whole frame.
        public void Stamp()
        {
            long now = Stopwatch.GetTimestamp();
            double ms = lastStamp == 0 ? 0 : (now - lastStamp) * 1000.0 / Stopwatch.Frequency;
            lastStamp = now;
            if (phase == 1 && ms > captureFrameMs) captureFrameMs = ms;
            if (phase == 1 && ms > 0) { captureFrames++; if (ms > 33) captureFramesOver33++; }
            if (ms <= 0 || phase != 2) return;
            int icons = Flying();
            if (icons == 0) { quiet.Add(ms); blockQuiet.Add(ms); }
            else if (icons == 100) { flying.Add(ms); blockFlying.Add(ms); }
        }

        public readonly List<double> drawQuiet = new(), drawFlying = new();
        public void DrawTook(double ms)
        {
            if (phase != 2) return;
            int icons = Flying();
            if (icons == 0) drawQuiet.Add(ms);
            else if (icons == 100) drawFlying.Add(ms);
        }

        int Flying()
        {
            int n = 0;
            foreach (var t in hud!.addedCoins!.transform.Children)
                if (t.gameObject.activeSelf) n++;
            return n;
        }

        protected internal override void LateUpdate()
        {
            scene.clock.targetFrameRate = 0;
            frames++;
            switch (phase)
            {
                case 0:
                    if (frames < WarmupFrames) break;
                    shots = scene.mainCamera!.GetComponent<screenshot>();
                    hud = scene.Find(Names.Canvas)!.GetComponent<ui>();
                    source = scene.Create("IconSource");
                    source.transform.position = new Vector3(0, 0.5f, 0);
                    for (int i = 0; i < 100; i++)
                    {
                        var spot = scene.Create("IconSource");
                        spot.transform.position = new Vector3(-2f + (i % 10) * 0.44f, 0.3f, -4.5f + (i / 10) * 0.6f);
                        sources.Add(spot);
                    }
                    phase = 1;
                    break;
                case 1:
                    if (request != null && !shots!.busy)
                    {
                        requests.Add(request.Elapsed.TotalSeconds);
                        request = null;
                    }
                    if (request == null && requests.Count < Requests)
                    {
                        // The request is taken up at this frame's after-frame step of the tool, as K's would be.
                        shots!.TakeHiResShot();
                        request = Stopwatch.StartNew();
                    }
                    else if (request == null) phase = 2;
                    break;
                case 2:
                    blockFrames++;
                    // A block: some frames with no icon, then 100 at once, followed until they have all arrived. Every
                    // other block they start from all over the table, as the icons of several coins fly spread out;
                    // in between from one point, as one clump (the rasterizer's worst case: a hundred quads on the same
                    // few tiles).
                    if (blockFrames == QuietFrames)
                    {
                        for (int i = 0; i < 100; i++)
                        {
                            hud!.parentUICoins = block % 2 == 0 ? sources[i] : source;
                            NamedCall.Send(hud.gameObject, "addUICoin");
                        }
                    }
                    else if (blockFrames > QuietFrames + 2 && Flying() == 0)
                    {
                        blockFrames = 0;
                        if (blockQuiet.Count > 0 && blockFlying.Count > 0)
                            (block % 2 == 0 ? extra : clumpedExtra).Add(Stats.Quantile(blockFlying, 0.5) - Stats.Quantile(blockQuiet, 0.5));
                        blockQuiet.Clear();
                        blockFlying.Clear();
                        if (++block == Blocks) phase = 3;
                    }
                    break;
            }
            if (phase == 3 && options != null) options.maxFrames = 0;
        }
    }

    sealed class Stamped : IFrameDrawer, ILetterboxAware, IDisposable
    {
        readonly SceneRenderer inner;
        readonly Probe probe;
        public Stamped(SceneRenderer inner, Probe probe) { this.inner = inner; this.probe = probe; }
        public Letterbox letterbox { get => inner.letterbox; set => inner.letterbox = value; }

        long ticks;

        // The world and the frame's finish are timed, not the physics steps the scene runs between them.
        public void DrawWorld(Scene scene)
        {
            probe.Stamp();
            long t0 = Stopwatch.GetTimestamp();
            inner.DrawWorld(scene);
            ticks = Stopwatch.GetTimestamp() - t0;
        }

        public void FinishFrame(Scene scene)
        {
            long t0 = Stopwatch.GetTimestamp();
            inner.FinishFrame(scene);
            probe.DrawTook((ticks + Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }

        public void Dispose() => inner.Dispose();
    }
}
