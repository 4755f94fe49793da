using System.Globalization;
using System.Runtime.InteropServices;
using Parcel.Engine.Physics;
using Parcel.Engine.Raylib.Rendering;

namespace Parcel.Engine.Raylib.Window;

/// <summary>
/// How a window's process shares the machine's cores. The software rasterizer (Mesa's llvmpipe) starts a thread per
/// core and the physics library a pool of its own; with the buffer swap put off (see <see cref="FramePresenter"/>)
/// both work at the same time, and a core asked for twice stalls whichever thread waits on it. The physics keeps a
/// few threads (the pour gains little beyond three) and the rasterizer gets the rest, unless LP_NUM_THREADS is set.
/// </summary>
static partial class CoreShare
{
    public const int PhysicsThreads = 3;

    static bool applied;

    /// <summary>Call before the window (and with it the rasterizer) starts.</summary>
    public static void Apply()
    {
        if (applied) return;
        applied = true;
        int cores = Environment.ProcessorCount;
        PhysicsWorld.SetWorkerThreads(Math.Min(PhysicsThreads, cores));
        // The rasterizer reads the C environment, which .NET's own copy of it does not reach.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null && cores > PhysicsThreads + 1)
        {
            try { SetEnv("LP_NUM_THREADS", (cores - PhysicsThreads).ToString(CultureInfo.InvariantCulture), 0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
