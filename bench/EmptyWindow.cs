using System.Diagnostics;
using System.Globalization;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Bench;

/// <summary>
/// The yardstick beside the game's figures: an empty Raylib-cs window of the game's size and flags, cleared and
/// swapped every frame, run as a process of its own ("bench -- empty-window") so that it starts as the game does.
/// It prints when its first picture was shown (as parcel's --timings does), its first frame, the processor time it
/// takes paced at 60 frames a second and per frame unpaced, and what a frame allocates.
/// </summary>
public static class EmptyWindow
{
    const int Width = 540, Height = 960, PacedFrames = 240, UnpacedFrames = 600;

    /// <summary>The child's side: runs the window and prints its figures; the exit code says whether it could.</summary>
    public static int Run(Action<string, double, string> print)
    {
        DateTime processStart;
        using (var self = Process.GetCurrentProcess()) processStart = self.StartTime.ToUniversalTime();
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint);
        InitWindow(Width, Height, "empty");
        if (!IsWindowReady()) { Console.Error.WriteLine("bench: the empty window did not open"); return 1; }
        try
        {
            SetTargetFPS(0);
            double opened = GetTime();
            Frame();
            double first = (GetTime() - opened) * 1000;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"timings: first picture shown {(DateTime.UtcNow - processStart).TotalSeconds:0.000} s after the process started"));
            Console.Out.Flush();
            print("empty.first_frame", first, "ms");

            // Paced as a game would pace it, the figure a still game is held to.
            SetTargetFPS(60);
            for (int i = 0; i < 30; i++) Frame();
            var cpu0 = ThreadTimes.Now();
            double t0 = GetTime();
            for (int i = 0; i < PacedFrames; i++) Frame();
            var paced = ThreadTimes.Now() - cpu0;
            double seconds = GetTime() - t0;
            print("empty.paced60.cores", paced.totalMs / 1000 / seconds, "cores");
            print("empty.paced60.rasterizer_cores", paced.rasterizerMs / 1000 / seconds, "cores");

            SetTargetFPS(0);
            var frames = new List<double>(UnpacedFrames);
            cpu0 = ThreadTimes.Now();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            double last = GetTime();
            for (int i = 0; i < UnpacedFrames; i++)
            {
                Frame();
                double now = GetTime();
                frames.Add((now - last) * 1000);
                last = now;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            var unpaced = ThreadTimes.Now() - cpu0;
            print("empty.unpaced.frame_median", Stats.Quantile(frames, 0.5), "ms");
            print("empty.unpaced.cpu_per_frame", unpaced.totalMs / UnpacedFrames, "ms");
            print("empty.allocated_per_frame", bytes / (double)UnpacedFrames, "bytes");
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    static void Frame()
    {
        BeginDrawing();
        ClearBackground(new RL.Color(191, 227, 245, 255));
        EndDrawing();
    }
}
