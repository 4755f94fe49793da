using System.Globalization;

namespace Parcel.Engine.Services;

/// <summary>Key-value preference store of integers and floats, with per-call defaults and an explicit flush.</summary>
public interface IPrefs
{
    /// <summary>
    /// The entry as a whole number (a float that holds one, such as 300.0 or 5e2, reads as it), or the default when
    /// there is none or it is not whole; a number past the integers' range reads as the nearest end of it.
    /// </summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>The float entry (an integer entry reads as its value), or the default when there is none; one past a float's range reads as the nearest end of it.</summary>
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
    /// <summary>The entry's number as it was read or set, for log lines ("1e308", "540.5"); null when there is none.</summary>
    string? Shown(string key) => HasKey(key) ? GetFloat(key).ToString("R", CultureInfo.InvariantCulture) : null;
}

/// <summary>
/// The entries of a preference store, in memory: integers and floats are told apart by how they were set (a float is
/// written back as a float), while a float that holds a whole number reads as that number. A value that cannot be
/// read as asked (not a whole number, or past the range of what is asked for) costs one log line per entry, and
/// reads as the default or the nearest number that can be held. An entry that was read and never set since keeps the text it was read as, so a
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

    /// <summary>Entries whose value could not be read as asked and has been told about in the log, until they are set.</summary>
    readonly HashSet<string> told = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v != Math.Floor(v) && !double.IsInfinity(v))
        {
            Tell(key, $"not a whole number; read as {defaultValue.ToString(CultureInfo.InvariantCulture)}");
            return defaultValue;
        }
        if (v < int.MinValue || v > int.MaxValue)
        {
            int end = v < 0 ? int.MinValue : int.MaxValue;
            Tell(key, $"beyond a whole number's range; read as {end.ToString(CultureInfo.InvariantCulture)}");
            return end;
        }
        return (int)v;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (Math.Abs(v) > float.MaxValue)
        {
            float end = v < 0 ? float.MinValue : float.MaxValue;
            Tell(key, $"beyond a float's range; read as {end.ToString("R", CultureInfo.InvariantCulture)}");
            return end;
        }
        return (float)v;
    }

    /// <summary>The entry's number as it was read, or as it was set.</summary>
    public string? Shown(string key)
    {
        if (asRead.TryGetValue(key, out var text)) return text;
        if (!values.TryGetValue(key, out var v)) return null;
        return floats.Contains(key) ? ((float)v).ToString("R", CultureInfo.InvariantCulture) : ((long)v).ToString(CultureInfo.InvariantCulture);
    }

    void Tell(string key, string what)
    {
        if (!told.Add(key)) return;
        log?.Warn($"prefs: \"{key}\" is {Shown(key)}, {what}");
    }

    public void SetInt(string key, int value)
    {
        if (Reserved(key)) return;
        values[key] = value; floats.Remove(key); asRead.Remove(key); told.Remove(key);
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
        values[key] = value; floats.Add(key); asRead.Remove(key); told.Remove(key);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) { values.Remove(key); floats.Remove(key); asRead.Remove(key); told.Remove(key); }

    public abstract void Save();

    private protected void Clear() { values.Clear(); floats.Clear(); asRead.Clear(); told.Clear(); }

    /// <summary>
    /// Takes an entry as a saved file holds it: <paramref name="text"/> is its JSON number, a float when written with
    /// a point or an exponent, else an integer.
    /// </summary>
    private protected void TakeEntry(string key, string text)
    {
        var v = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        // A float entry holds a float's precision, read back as it was when it was set; one past a float's
        // range keeps its size, so that it reads as the nearest end of the range.
        if (text.AsSpan().IndexOfAny('.', 'e', 'E') >= 0)
        {
            floats.Add(key);
            if (Math.Abs(v) <= float.MaxValue) v = (float)v;
        }
        values[key] = v;
        asRead[key] = text;
    }

    /// <summary>The entry's JSON number as a save writes it: as it was read if it was not set since, else as it was set.</summary>
    private protected string EntryText(string key)
    {
        if (asRead.TryGetValue(key, out var text)) return text;
        var v = values[key];
        if (!floats.Contains(key)) return ((long)v).ToString(CultureInfo.InvariantCulture);
        var s = ((float)v).ToString("R", CultureInfo.InvariantCulture);
        return s.AsSpan().IndexOfAny('.', 'E') >= 0 ? s : s + ".0";
    }

    /// <summary>Every entry, in key order, as a save writes it (its check left out): what a replay starts from and ends with.</summary>
    public SortedDictionary<string, string> Entries()
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in values.Keys) all[key] = EntryText(key);
        return all;
    }

    /// <summary>
    /// Replaces every entry with <paramref name="entries"/>, each a JSON number as <see cref="Entries"/> gives them
    /// (a finite number; the store's check entry is left out); nothing is flushed.
    /// </summary>
    public void Load(IEnumerable<KeyValuePair<string, string>> entries)
    {
        Clear();
        foreach (var (key, text) in entries)
            if (key != checkKey) TakeEntry(key, text);
    }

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
