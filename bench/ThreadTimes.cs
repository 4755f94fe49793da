using System.Globalization;

namespace Parcel.Bench;

/// <summary>
/// Processor time of this process's threads (Linux, from /proc), in three groups: the main thread, the software
/// rasterizer's threads (Mesa's llvmpipe names them "llvmpipe-N") and all the others (the physics workers, the
/// runtime's own, the sound). Time a thread spends waiting for a core is not counted, so the figures hold up on a
/// busy machine better than wall time does. Threads that ended between two readings lose their share.
/// </summary>
readonly record struct ThreadTimes(double mainMs, double rasterizerMs, double otherMs)
{
    public double totalMs => mainMs + rasterizerMs + otherMs;

    public static ThreadTimes operator +(ThreadTimes a, ThreadTimes b) =>
        new(a.mainMs + b.mainMs, a.rasterizerMs + b.rasterizerMs, a.otherMs + b.otherMs);

    public static ThreadTimes operator -(ThreadTimes a, ThreadTimes b) =>
        new(a.mainMs - b.mainMs, a.rasterizerMs - b.rasterizerMs, a.otherMs - b.otherMs);

    /// <summary>Whether the readings can be taken here.</summary>
    public static bool available => Directory.Exists($"/proc/{Environment.ProcessId}/task");

    /// <summary>The threads' processor time so far; zeros where /proc cannot be read.</summary>
    public static ThreadTimes Now()
    {
        int pid = Environment.ProcessId;
        double main = 0, raster = 0, other = 0;
        string root = $"/proc/{pid}/task";
        if (!Directory.Exists(root)) return default;
        foreach (var dir in Directory.EnumerateDirectories(root))
        {
            try
            {
                // schedstat: nanoseconds on a core, nanoseconds waiting for one, time slices.
                var stat = File.ReadAllText(Path.Combine(dir, "schedstat"));
                double ms = long.Parse(stat.AsSpan(0, stat.IndexOf(' ')), CultureInfo.InvariantCulture) / 1e6;
                var name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                if (Path.GetFileName(dir) == pid.ToString(CultureInfo.InvariantCulture)) main += ms;
                else if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) raster += ms;
                else other += ms;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        return new ThreadTimes(main, raster, other);
    }
}
