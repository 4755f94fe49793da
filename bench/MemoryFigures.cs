using System.Globalization;
using System.Runtime;

namespace Parcel.Bench;

/// <summary>
/// The process's memory at one moment, as the soaks print it. <see cref="heapMb"/> is what the managed heap held
/// before anything was collected (live data and garbage alike); then a full blocking collection of every generation,
/// compacting the large-object heap too, runs twice around the finalizers, and <see cref="liveMb"/> is what survived
/// it: data still in use. <see cref="committedMb"/> is the memory the collector keeps from the system after that
/// collection, <see cref="rssMb"/> the process's resident set then (managed and native: the collector's, the JIT's
/// code, the physics library's own buffers), and <see cref="jittedMethods"/> the methods compiled so far, whose code
/// is part of the resident set.
/// </summary>
readonly record struct MemoryFigures(double heapMb, double liveMb, double committedMb, double rssMb, long jittedMethods)
{
    const double Mb = 1024 * 1024;

    public static MemoryFigures Measure()
    {
        double heap = GC.GetTotalMemory(forceFullCollection: false) / Mb;
        for (int i = 0; i < 2; i++)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        double live = GC.GetTotalMemory(forceFullCollection: false) / Mb;
        double committed = GC.GetGCMemoryInfo().TotalCommittedBytes / Mb;
        return new MemoryFigures(heap, live, committed, Environment.WorkingSet / Mb, System.Runtime.JitInfo.GetCompiledMethodCount());
    }

    /// <summary>How the figures were taken, for the head of a soak's output.</summary>
    public const string Explained =
        "memory: heap = managed heap before collecting; live = managed data surviving a full blocking compacting collection " +
        "(large objects compacted too); committed = the collector's memory from the system after it; rss = resident set after it";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"heap {heapMb:0.00} MB, live {liveMb:0.00} MB, committed {committedMb:0.0} MB, rss {rssMb:0.0} MB, jitted methods {jittedMethods}");
}
