using System.Diagnostics;

namespace Parcel.Bench;

/// <summary>
/// The game's renderer with a stamp at the start of each frame's drawing, and, when asked, what that drawing took: its
/// wall time in milliseconds and the bytes it allocated on the main thread.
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

    public void Draw(Scene scene, IReadOnlyList<Component> immediateDrawers)
    {
        stamp();
        long t0 = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        inner.Draw(scene, immediateDrawers);
        drew?.Invoke((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    public void Dispose() => inner.Dispose();
}
