namespace Parcel.Engine.Services;

/// <summary>The platform services a scene's components reach through their scene.</summary>
public sealed class PlatformServices
{
    /// <summary>The log.</summary>
    public ILog log { get; init; } = new MemoryLog();
    /// <summary>The preference store.</summary>
    public IPrefs prefs { get; init; } = new MemoryPrefs();
    /// <summary>Haptic feedback.</summary>
    public IHaptics haptics { get; init; } = new LoggingHaptics(new MemoryLog());
    /// <summary>The publisher's analytics service.</summary>
    public IAnalytics analytics { get; init; } = new MemoryAnalytics();
    /// <summary>The application's data folder; null in tests that write nothing.</summary>
    public string? dataFolder { get; init; }
    /// <summary>The game's resources folder (levels, sounds, fonts), read by path.</summary>
    public string resourcesFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "resources");
    /// <summary>The local date and time, for file names.</summary>
#pragma warning disable RS0030 // the services hand out the local date, for file names; game time stays on the scene's clock
    public Func<DateTime> localNow { get; init; } = () => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>Services that keep everything in memory, for tests.</summary>
    public static PlatformServices InMemory(ILog? log = null)
    {
        var l = log ?? new MemoryLog();
        return new PlatformServices { log = l, haptics = new LoggingHaptics(l) };
    }
}
