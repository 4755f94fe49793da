using System.Diagnostics;
using System.Runtime.InteropServices;
using Parcel.Game.Audio;
using Parcel.Game.Content;

namespace Parcel.Bench;

/// <summary>
/// The mixer's cost in the game's own window loop: the sound panel's scene with the game's sounds and its audio
/// device (the sound card, or the silent sink without one), 16 voices kept sounding (the four loops and twelve
/// one-shots topped up as they end). Each frame's mix (the voices, the limiter and the hand-over to the sink) is
/// timed and its allocations counted on its own, at the start of the frame, before anything else asks for sound.
/// On a shared machine a frame's wall time now and then includes the thread waiting for a core; on Linux the
/// thread's own processor time is reported beside it, which such waits do not touch.
/// </summary>
public static partial class AudioFigures
{
    const int WarmupFrames = 120, MeasuredFrames = 1200, Voices = 16;

    public static void Report(Action<string, double, string> print)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("bench: audio figures need a display (run under xvfb-run); skipped");
            return;
        }
        var scene = new Scene("audio", new FixedClock(), PlatformServices.InMemory());
        AudioScene.Build(scene);
        var probe = scene.Create("bench probe").AddComponent<Probe>();
        var options = new WindowOptions { width = 540, height = 960, fixedStep = true, maxFrames = WarmupFrames + MeasuredFrames };
        var host = new WindowHost(options);
        var device = new RaylibAudioDevice();
        host.serviceFactories.Add(() => device);
        int rc = host.Run(scene, new InputScript(), (s, p) => WindowDrawer.Make(s, p));
        if (rc != 0 || probe.mixMs.Count == 0) { Console.Error.WriteLine("bench: no window for the audio figures"); return; }
        print("audio.sound_card", probe.cardOpen ? 1 : 0, "bool");
        print("audio.voices.min", probe.fewestVoices, "voices");
        print("audio.mix.median", Stats.Quantile(probe.mixMs, 0.5), "ms");
        print("audio.mix.p90", Stats.Quantile(probe.mixMs, 0.9), "ms");
        print("audio.mix.p99", Stats.Quantile(probe.mixMs, 0.99), "ms");
        print("audio.mix.max", probe.mixMs.Max(), "ms");
        if (probe.mixCpuMs.Count > 0)
        {
            print("audio.mix.cpu.median", Stats.Quantile(probe.mixCpuMs, 0.5), "ms");
            print("audio.mix.cpu.p99", Stats.Quantile(probe.mixCpuMs, 0.99), "ms");
            print("audio.mix.cpu.max", probe.mixCpuMs.Max(), "ms");
        }
        print("audio.mix.allocated_per_frame", probe.allocated / (double)probe.mixMs.Count, "bytes");
        print("audio.mix.allocated_total", probe.allocated, "bytes");
        print("audio.mix.frames", probe.mixMs.Count, "frames");
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long seconds, nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    const int ThreadCpuClock = 3;

    /// <summary>This thread's processor time in milliseconds; NaN where it cannot be read.</summary>
    static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.seconds * 1000.0 + t.nanoseconds / 1e6 : double.NaN;
    }

    sealed class Probe : Component
    {
        public readonly List<double> mixMs = new(MeasuredFrames), mixCpuMs = new(MeasuredFrames);
        public long allocated;
        public int fewestVoices = int.MaxValue;
        public bool cardOpen;
        static readonly string[] loops = { Sounds.Balls, Sounds.Tape, Sounds.EngineLoop, Sounds.Music };
        // The longer one-shots, so that a top-up a frame is enough to keep twelve sounding.
        static readonly string[] shots = { Sounds.Win, Sounds.TruckOut, Sounds.TruckCrash, Sounds.EngineStart, Sounds.DropBox, Sounds.Vzhuh };
        int next;

        protected internal override void Start()
        {
            scene.clock.targetFrameRate = 0;
            foreach (var name in loops) AudioManager.Instance.PlayAudio(name);
        }

        protected internal override void Update()
        {
            var system = AudioSystem.Of(scene);
            cardOpen |= system.sink is AudioStreamFeeder;
            bool measured = scene.frame > WarmupFrames;
            if (measured) fewestVoices = Math.Min(fewestVoices, system.mixer.playingVoices);
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpuStart = ThreadCpuMs();
            long start = Stopwatch.GetTimestamp();
            system.Sync();
            long end = Stopwatch.GetTimestamp();
            double cpu = ThreadCpuMs() - cpuStart;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (measured)
            {
                mixMs.Add((end - start) * 1000.0 / Stopwatch.Frequency);
                if (double.IsFinite(cpu)) mixCpuMs.Add(cpu);
                allocated += bytes;
            }
            // After the timing: top the one-shots up to sixteen voices for the next frame's mix.
            for (int tries = 0; system.mixer.playingVoices < Voices && tries < 2 * Voices; tries++)
                AudioManager.Instance.PlayAudio(shots[next++ % shots.Length]);
        }
    }
}
