using System.Diagnostics;
using System.Numerics;
using Parcel.Game.Content;
using Parcel.Game.Hud;
using Parcel.Game.Packing;
using Parcel.Game.Truck;

namespace Parcel.Bench;

/// <summary>
/// Frame figures of the truck stage in the real window loop (host, scripted input, renderer, HUD), at 540 x 960: the
/// game fades into level 1's truck stage, loads two boxes, then carries the third slowly over the truck (its cells
/// lighting up as it passes) and lets it go there; the truck wins and drives off. Whole-frame times (from the start
/// of one frame's drawing to the next) and the bytes each frame allocates are taken with the stage at rest, while the
/// box is carried over the truck and while the truck drives off (apart: once the HUD's win panel shows, 1 s into
/// it). The window is not paced: frames come as fast as they can be made.
/// </summary>
public static class TruckStageFigures
{
    const int Width = 540, Height = 960;

    public static void Report(Action<string, double, string> print)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("bench: the truck stage's figures need a display (run under xvfb-run); skipped");
            return;
        }
        var run = new Run();
        var (empty, emptyCpu) = EmptyWindow();
        if (!run.Execute())
        {
            Console.Error.WriteLine("bench: the truck stage did not run to its drive-off");
            return;
        }
        // The same window with nothing in it, just before: the machine's own cost of a frame, for comparison.
        print($"truck.{Width}x{Height}.empty_window.median", Stats.Quantile(empty, 0.5), "ms");
        print($"truck.{Width}x{Height}.empty_window.p99", Stats.Quantile(empty, 0.99), "ms");
        print($"truck.{Width}x{Height}.empty_window.cpu_per_frame", emptyCpu, "ms");
        foreach (var (name, phase) in new[] { ("idle", run.idle), ("drag", run.drag), ("drive", run.drive), ("drive_with_panel", run.drivePanel) })
        {
            string key = $"truck.{Width}x{Height}.{name}";
            print($"{key}.median", Stats.Quantile(phase.frames, 0.5), "ms");
            print($"{key}.p99", Stats.Quantile(phase.frames, 0.99), "ms");
            print($"{key}.max", phase.frames.Count > 0 ? phase.frames.Max() : double.NaN, "ms");
            print($"{key}.frames", phase.frames.Count, "frames");
            // Processor time of the whole process, the rasterizer's threads included: what a frame costs the machine.
            print($"{key}.cpu_per_frame", phase.frames.Count > 0 ? phase.cpuMs / phase.frames.Count : double.NaN, "ms");
            print($"{key}.allocated_per_frame", phase.frames.Count > 0 ? (double)phase.mainBytes / phase.frames.Count : double.NaN, "bytes");
            print($"{key}.allocated_per_frame_all_threads", phase.frames.Count > 0 ? (double)phase.allBytes / phase.frames.Count : double.NaN, "bytes");
            print($"{key}.allocated_per_frame_drawing", phase.frames.Count > 0 ? (double)phase.drawBytes / phase.frames.Count : double.NaN, "bytes");
        }
    }

    /// <summary>Frame times of a window of the same size showing an empty scene (a camera and nothing else).</summary>
    static (List<double> frames, double cpuPerFrame) EmptyWindow()
    {
        var scene = new Scene("empty", new FixedClock(), PlatformServices.InMemory()) { screenSize = new Vector2(Width, Height) };
        scene.Create("Main Camera").AddComponent<Camera>();
        scene.clock.targetFrameRate = 0;
        var counter = scene.Create("bench probe").AddComponent<FrameCounter>();
        var options = new WindowOptions { width = Width, height = Height, fixedStep = true, maxFrames = 240 };
        new WindowHost(options).Run(scene, new InputScript(), (s, p) => new StampedDrawer(WindowDrawer.Make(s, p), counter.Stamp));
        var frames = counter.frames.Skip(Skipped).ToList();
        return (frames, frames.Count > 0 ? (counter.cpuEnd - counter.cpuStart) / frames.Count : double.NaN);
    }

    const int Skipped = 60;

    sealed class FrameCounter : Component
    {
        public readonly List<double> frames = new();
        public double cpuStart, cpuEnd;
        long last;

        public void Stamp()
        {
            long now = Stopwatch.GetTimestamp();
            if (last != 0) frames.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
            if (frames.Count == Skipped) cpuStart = Probe.ProcessMs();
            cpuEnd = Probe.ProcessMs();
        }

        protected internal override void LateUpdate()
        {
            scene.clock.targetFrameRate = 0;
            // A hair's move of the camera every frame: a picture like the last one would be neither drawn nor swapped.
            if (scene.mainCamera is { } cam) cam.transform.localPosition = new Vector3(0f, 0f, (scene.frame % 2) * 1e-3f);
        }
    }

    sealed class Phase
    {
        public readonly List<double> frames = new();
        public long mainBytes, allBytes, drawBytes;
        public double cpuMs;
    }

    sealed class Run
    {
        public readonly Phase idle = new(), drag = new(), drive = new(), drivePanel = new();
        public bool reachedDriveOff;

        public bool Execute()
        {
            var scene = new Scene("game", new FixedClock(), PlatformServices.InMemory()) { screenSize = new Vector2(Width, Height) };
            GameScene.Build(scene);
            scene.clock.targetFrameRate = 0;
            var script = new InputScript();
            var probe = scene.Create("bench probe").AddComponent<Probe>();
            probe.run = this;
            probe.script = script;
            var options = new WindowOptions
            {
                width = Width, height = Height, fixedStep = true, maxFrames = 6000,
                // As the game's window steps it for players.
                physicsThreading = PhysicsThreading.MultiThreaded,
            };
            probe.options = options;
            var host = new WindowHost(options);
            int rc = host.Run(scene, script, (s, p) => new StampedDrawer(WindowDrawer.Make(s, p), probe.Stamp, (_, bytes) => probe.DrawAllocated(bytes)));
            return rc == 0 && reachedDriveOff && drag.frames.Count > 0 && drive.frames.Count > 0;
        }
    }

    /// <summary>Leads the stage through its steps and takes the figures; it costs the frames a few field reads.</summary>
    sealed class Probe : Component
    {
        const int DriveFrames = 240, IdleFrames = 120;
        public Run run = null!;
        public InputScript script = null!;
        public WindowOptions? options;
        int step;
        double waitUntil;
        long lastStamp, lastMain, lastAll;
        Phase? measuring, lastMeasuring;
        double phaseCpu;

        public static double ProcessMs()
        {
            using var p = Process.GetCurrentProcess();
            return p.TotalProcessorTime.TotalMilliseconds;
        }
        truck? truckStage;
        truckBox? carried;

        public void DrawAllocated(long bytes)
        {
            if (measuring != null) measuring.drawBytes += bytes;
        }

        public void Stamp()
        {
            long now = Stopwatch.GetTimestamp();
            long main = GC.GetAllocatedBytesForCurrentThread();
            long all = GC.GetTotalAllocatedBytes(false);
            if (measuring != lastMeasuring)
            {
                // Processor time is read only where a phase begins and ends: reading it costs more than a frame can spare.
                double cpu = ProcessMs();
                if (lastMeasuring != null) lastMeasuring.cpuMs += cpu - phaseCpu;
                phaseCpu = cpu;
                lastMeasuring = measuring;
            }
            if (measuring != null && lastStamp != 0)
            {
                measuring.frames.Add((now - lastStamp) * 1000.0 / Stopwatch.Frequency);
                measuring.mainBytes += main - lastMain;
                measuring.allBytes += all - lastAll;
            }
            lastStamp = now;
            lastMain = GC.GetAllocatedBytesForCurrentThread();
            lastAll = GC.GetTotalAllocatedBytes(false);
        }

        protected internal override void LateUpdate()
        {
            scene.clock.targetFrameRate = 0;
            double now = Time.timeAsDouble;
            switch (step)
            {
                case 0 when now >= 0.3:
                    scene.Find(Names.Canvas)!.GetComponent<ui>()!.fadeOutScene();
                    step = 1;
                    break;
                case 1:
                    truckStage = scene.Find(Names.Truck)?.GetComponent<truck>();
                    var fade = scene.Find("Canvas/Fade");
                    if (truckStage is { itemsAmount: > 0 } && fade == null && now > 1.5)
                    {
                        // The stage at rest first: the truck idles, nothing is carried.
                        measuring = run.idle;
                        if (run.idle.frames.Count < IdleFrames) break;
                        measuring = null;
                        Carry(Names.TruckBox(1), 3, 3, 0.6);
                        step = 2;
                    }
                    break;
                case 2 when now >= waitUntil:
                    Carry(Names.TruckBox(3), 1, 1, 0.6);
                    step = 3;
                    break;
                case 3 when now >= waitUntil:
                    // The last box crosses the platform from the tailgate to the cab slowly, over cells of both halves.
                    carried = Carry(Names.TruckBox(2), 5, 1, 4.0);
                    step = 4;
                    break;
                case 4:
                    measuring = carried is { dragged: true, insideTruck: true } ? run.drag : null;
                    if (now >= waitUntil) step = 5;
                    break;
                case 5:
                    measuring = null;
                    if (truckStage is { activeState: 4 })
                    {
                        run.reachedDriveOff = true;
                        measuring = run.drive;
                        step = 6;
                    }
                    else if (now > waitUntil + 6) step = 7;
                    break;
                case 6:
                    // The HUD's win panel comes 1 s into the drive-off: its frames are counted apart.
                    if (scene.Find("Canvas/WinPanel") != null) measuring = run.drivePanel;
                    if (run.drive.frames.Count + run.drivePanel.frames.Count >= DriveFrames) { measuring = null; step = 7; }
                    break;
                case 7:
                    if (options != null) options.maxFrames = 0;
                    break;
            }
        }

        /// <summary>
        /// A stroke from the box (pressed on its origin, so it follows the point of its own depth plane under the
        /// pointer) to the point of that plane straight above the cell.
        /// </summary>
        truckBox Carry(string name, int column, int row, double duration)
        {
            var box = scene.allObjects.Select(o => o.activeInHierarchy ? o.GetComponent<truckBox>() : null).First(b => b != null && b.name == name)!;
            var cam = scene.mainCamera!;
            var press = cam.WorldToScreenPoint(box.transform.position);
            var cell = scene.Find(Names.TruckGrid)!.GetComponent<grid>()!.getSectorPos(column, row);
            var c = cam.transform;
            var fwd = c.forward;
            float y = c.position.Y + (press.Z - (cell.X - c.position.X) * fwd.X - (cell.Z - c.position.Z) * fwd.Z) / fwd.Y;
            var to = cam.WorldToScreenPoint(new Vector3(cell.X, y, cell.Z));
            double at = Time.timeAsDouble + 0.05;
            script.Add(new InputScript.Stroke(new Vector2(press.X, press.Y), new Vector2(to.X, to.Y), at, duration));
            waitUntil = at + duration + 1.5;
            return box;
        }
    }

}
