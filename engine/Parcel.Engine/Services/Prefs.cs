using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Parcel.Engine;

/// <summary>Key-value preference store of integers and floats, with per-call defaults and an explicit flush.</summary>
public interface IPrefs
{
    /// <summary>The integer entry, or the default when there is none (or it holds a float).</summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>The float entry (an integer entry reads as its value), or the default when there is none.</summary>
    float GetFloat(string key, float defaultValue = 0f);
    /// <summary>Sets an integer entry; it reaches the disk with the next Save.</summary>
    void SetInt(string key, int value);
    /// <summary>Sets a float entry; it reaches the disk with the next Save.</summary>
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
/// GetInt does not read a float. The stores built on it differ only in where a flush goes.
/// </summary>
public abstract class NumberPrefs : IPrefs
{
    private protected readonly Dictionary<string, double> values = new(StringComparer.Ordinal);
    private protected readonly HashSet<string> floats = new(StringComparer.Ordinal);

    /// <summary>The entry as an integer; the default when it is missing or holds a float (as set by <see cref="SetFloat"/>).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v) || floats.Contains(key) || v < int.MinValue || v > int.MaxValue || v != Math.Floor(v)) return defaultValue;
        return (int)v;
    }

    /// <summary>The entry as a float; an integer entry reads as its value, a missing one as the default.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) ? (float)v : defaultValue;

    public void SetInt(string key, int value) { values[key] = value; floats.Remove(key); }

    /// <summary>Sets a float entry; a value that is not finite is stored as 0.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        values[key] = value; floats.Add(key);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) { values.Remove(key); floats.Remove(key); }

    public abstract void Save();

    private protected void Clear() { values.Clear(); floats.Clear(); }
}

/// <summary>
/// Preferences kept in prefs.json as one JSON object mapping each key to its number. A flush writes a temporary file,
/// flushes it to disk and moves it over the old one, keeping the previous file as prefs.json.bak; loading falls back
/// to the backup when the main file is missing or unreadable, and keeps an unreadable file aside as prefs.json.corrupt.
/// A failed write is logged and never destroys the last good file.
/// </summary>
public sealed class FilePrefs : NumberPrefs
{
    readonly ILog log;

    public FilePrefs(string folder, ILog log)
    {
        this.log = log;
        path = Path.Combine(folder, "prefs.json");
        Load();
    }

    /// <summary>The main file, prefs.json in the data folder.</summary>
    public string path { get; }
    /// <summary>The previous version, kept by each flush.</summary>
    public string backupPath => path + ".bak";
    /// <summary>Where an unreadable main file is kept aside.</summary>
    public string corruptPath => path + ".corrupt";
    string tempPath => path + ".tmp";

    /// <summary>Test hook: runs between the steps of a flush ("temp-written", "backup-made"), to stand in for a crash.</summary>
    internal Action<string>? flushStep;

    // Where the store starts: the main file; else the backup (the main file missing or unreadable, in which case it is
    // kept aside as prefs.json.corrupt); else empty. Each unreadable file costs one log line.
    void Load()
    {
        string? mainError = null;
        if (File.Exists(path))
        {
            if (TryRead(path, out mainError)) return;
            try { File.Move(path, corruptPath, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warn($"prefs: cannot keep {path} aside: {e.Message}"); }
        }
        string? backupError = null;
        bool fromBackup = File.Exists(backupPath) && TryRead(backupPath, out backupError);
        if (!fromBackup) Clear();
        var start = fromBackup ? $"starting from {Path.GetFileName(backupPath)}" : "starting empty";
        if (mainError != null)
            log.Warn($"prefs: {path} is unreadable ({mainError}); kept aside as {Path.GetFileName(corruptPath)}, {start}");
        if (!fromBackup && !string.IsNullOrEmpty(backupError))
            log.Warn($"prefs: backup {backupPath} is unreadable ({backupError}); starting empty");
    }

    bool TryRead(string file, out string error)
    {
        Clear();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number) { error = $"entry \"{p.Name}\" is not a number"; Clear(); return false; }
                var raw = p.Value.GetRawText();
                values[p.Name] = p.Value.GetDouble();
                if (raw.Contains('.') || raw.Contains('e') || raw.Contains('E')) floats.Add(p.Name);
            }
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            Clear();
            error = e.Message.Split('\n')[0];
            return false;
        }
    }

    /// <summary>
    /// Flushes every entry: the new file is written beside the old one and forced to disk, the old file becomes the
    /// backup and the new one takes its place, each by a rename. Whenever the process dies, prefs.json or
    /// prefs.json.bak holds a complete store. A failed write is logged and leaves the files as they were.
    /// </summary>
    public override void Save()
    {
        try
        {
            var bytes = Serialize();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            flushStep?.Invoke("temp-written");
            if (File.Exists(path)) File.Move(path, backupPath, overwrite: true);
            flushStep?.Invoke("backup-made");
            File.Move(tempPath, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"prefs: cannot write {path}: {e.Message}; the last saved file is kept");
            try { if (File.Exists(tempPath)) File.Delete(tempPath); } catch (Exception) { }
        }
    }

    byte[] Serialize()
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (k, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('\n').Append("  ").Append(JsonSerializer.Serialize(k)).Append(": ");
            if (floats.Contains(k))
            {
                var s = ((float)v).ToString("R", CultureInfo.InvariantCulture);
                if (!s.Contains('.') && !s.Contains('E')) s += ".0";
                sb.Append(s);
            }
            else sb.Append(((long)v).ToString(CultureInfo.InvariantCulture));
        }
        sb.Append("\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}

/// <summary>Preferences in memory only, for tests; integers and floats are told apart as in <see cref="FilePrefs"/>.</summary>
public sealed class MemoryPrefs : NumberPrefs
{
    /// <summary>Flushes asked for.</summary>
    public int saves;

    public override void Save() => saves++;
}
