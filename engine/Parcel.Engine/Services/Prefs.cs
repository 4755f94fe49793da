using System.Globalization;

namespace Parcel.Engine.Services;

/// <summary>Key-value preference store of integers and floats, with per-call defaults and an explicit flush.</summary>
public interface IPrefs
{
    /// <summary>The integer entry, or the default when there is none (or it holds a float).</summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>The float entry (an integer entry reads as its value), or the default when there is none.</summary>
    float GetFloat(string key, float defaultValue = 0f);
    /// <summary>Sets an integer entry; it reaches the disk with the next Save.</summary>
    void SetInt(string key, int value);
    /// <summary>Sets a float entry; it reaches the disk with the next Save. A value that is not finite is refused.</summary>
    void SetFloat(string key, float value);
    /// <summary>True when the entry exists.</summary>
    bool HasKey(string key);
    /// <summary>Removes the entry.</summary>
    void DeleteKey(string key);
    /// <summary>Writes the entries to persistent storage now.</summary>
    void Save();
}

/// <summary>
/// The entries of a preference store, in memory: integers and floats are told apart by how they were set, and
/// GetInt does not read a float. An entry that was read and never set since keeps the text it was read as, so a
/// store written back holds exactly what it was given, even entries this build has no use for. The stores built on
/// it differ only in where a flush goes.
/// </summary>
public abstract class NumberPrefs : IPrefs
{
    /// <summary>The entry the file store keeps its integrity check in; no caller may set it.</summary>
    public const string checkKey = "prefs.check";

    private protected readonly Dictionary<string, double> values = new(StringComparer.Ordinal);
    private protected readonly HashSet<string> floats = new(StringComparer.Ordinal);
    /// <summary>The JSON number each entry was read as, until it is set or deleted.</summary>
    private protected readonly Dictionary<string, string> asRead = new(StringComparer.Ordinal);
    private protected readonly ILog? log;

    private protected NumberPrefs(ILog? log) => this.log = log;

    /// <summary>The entry as an integer; the default when it is missing or holds a float (as set by <see cref="SetFloat"/>).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v) || floats.Contains(key) || v < int.MinValue || v > int.MaxValue || v != Math.Floor(v)) return defaultValue;
        return (int)v;
    }

    /// <summary>The entry as a float; an integer entry reads as its value; a missing one, or one beyond a float's range, as the default.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && float.IsFinite((float)v) ? (float)v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (Reserved(key)) return;
        values[key] = value; floats.Remove(key); asRead.Remove(key);
    }

    /// <summary>Sets a float entry; a value that is not finite is refused with a log line, and the entry keeps what it had.</summary>
    public void SetFloat(string key, float value)
    {
        if (Reserved(key)) return;
        if (!float.IsFinite(value))
        {
            log?.Warn($"prefs: \"{key}\" cannot be set to {value.ToString(CultureInfo.InvariantCulture)}, which is not a number that can be saved; it keeps its value");
            return;
        }
        values[key] = value; floats.Add(key); asRead.Remove(key);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) { values.Remove(key); floats.Remove(key); asRead.Remove(key); }

    public abstract void Save();

    private protected void Clear() { values.Clear(); floats.Clear(); asRead.Clear(); }

    bool Reserved(string key)
    {
        if (key != checkKey) return false;
        log?.Warn($"prefs: \"{checkKey}\" holds the store's integrity check and cannot be set");
        return true;
    }
}

/// <summary>Preferences in memory only, for tests and for runs with no data folder; integers and floats are told apart as in <see cref="FilePrefs"/>.</summary>
public sealed class MemoryPrefs : NumberPrefs
{
    public MemoryPrefs(ILog? log = null) : base(log) { }

    /// <summary>Flushes asked for.</summary>
    public int saves;

    public override void Save() => saves++;
}
