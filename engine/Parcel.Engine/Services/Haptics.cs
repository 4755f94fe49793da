namespace Parcel.Engine.Services;

public enum HapticPattern { Light, Medium, Heavy, Success, Failure, Selection }

/// <summary>Haptic feedback with a global on-switch.</summary>
public interface IHaptics
{
    /// <summary>The global on-switch; patterns played while it is off do nothing.</summary>
    bool enabled { get; set; }
    /// <summary>Plays one pattern.</summary>
    void Play(HapticPattern pattern);
}

/// <summary>Desktop haptics: each pattern played is logged at debug level; a rumble hook lets a gamepad shake.</summary>
public sealed class LoggingHaptics : IHaptics
{
    readonly ILog log;
    /// <summary>How many of the latest patterns <see cref="Played"/> keeps: a long game plays thousands.</summary>
    public const int Kept = 4096;
    readonly List<HapticPattern> played = new();
    public LoggingHaptics(ILog log) { this.log = log; }
    public bool enabled { get; set; }
    /// <summary>Patterns played while switched on, in order: the latest <see cref="Kept"/> of them.</summary>
    public IReadOnlyList<HapticPattern> Played => played;
    /// <summary>Set by a window host with a gamepad: strength 0 to 1, seconds.</summary>
    public Action<float, float>? rumble { get; set; }

    public void Play(HapticPattern pattern)
    {
        if (!enabled) return;
        // The older half goes once the list is full, so that the game's memory does not grow with its length.
        if (played.Count >= Kept) played.RemoveRange(0, Kept / 2);
        played.Add(pattern);
        log.Debug($"haptic {pattern.ToString().ToLowerInvariant()}");
        var (strength, seconds) = pattern switch
        {
            HapticPattern.Light => (0.2f, 0.04f),
            HapticPattern.Medium => (0.45f, 0.06f),
            HapticPattern.Heavy => (0.8f, 0.08f),
            HapticPattern.Success => (0.5f, 0.15f),
            HapticPattern.Failure => (0.9f, 0.25f),
            _ => (0.15f, 0.03f),
        };
        rumble?.Invoke(strength, seconds);
    }
}
