using System.Diagnostics;

namespace Parcel.Bench;

/// <summary>
/// The game's renderer with a stamp at the start of each frame's drawing, and, when asked, what that drawing took (the
/// world and the frame's finish, not the physics steps between them): its wall time in milliseconds and the bytes it
/// allocated on the main thread.
/// </summary>
sealed class StampedDrawer : IFrameDrawer, ILetterboxAware, IDisposable
{
    readonly SceneRenderer inner;
    readonly Action stamp;
    readonly Action<double, long>? drew;

    public StampedDrawer(SceneRenderer inner, Action stamp, Action<double, long>? drew = null)
    {
        this.inner = inner;
        this.stamp = stamp;
        this.drew = drew;
    }

    public Letterbox letterbox { get => inner.letterbox; set => inner.letterbox = value; }

    long ticks, bytes;

    public void DrawWorld(Scene scene)
    {
        stamp();
        long t0 = Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        inner.DrawWorld(scene);
        ticks = Stopwatch.GetTimestamp() - t0;
        bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
    }

    public void FinishFrame(Scene scene)
    {
        long t0 = Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        inner.FinishFrame(scene);
        ticks += Stopwatch.GetTimestamp() - t0;
        bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        drew?.Invoke(ticks * 1000.0 / Stopwatch.Frequency, bytes);
    }

    public void Dispose() => inner.Dispose();
}
