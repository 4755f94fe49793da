using System.Globalization;
using System.IO.Hashing;
using System.Text;
using System.Text.Json;

namespace Parcel.Engine.Services;

/// <summary>
/// Preferences kept in prefs.json as one JSON object mapping each key to its number, with one more entry,
/// "prefs.check", the CRC-32 of all the others, so that a damaged file is told from a good one; older builds read it
/// as one more number. A flush writes a temporary file, forces it to disk, moves the old file to prefs.json.bak and
/// the new one into place, and flushes the folder, so whenever the process dies one of the two files is complete.
/// Loading takes the main file; when it is missing, unreadable or damaged, the backup, and an unreadable or damaged
/// main file is kept aside as prefs.json.corrupt. Every such fallback costs one log line. A failed write is logged
/// and never destroys the last good file.
/// </summary>
public sealed class FilePrefs : NumberPrefs
{
    /// <summary>A store of a few dozen entries is a few KB; anything past this is not ours, and is not read.</summary>
    public const int maxFileBytes = 64 * 1024;

    /// <param name="folder">The folder that holds prefs.json and its backup.</param>
    /// <param name="log">Where a damaged or unreadable store, and a failed write, are reported.</param>
    /// <param name="readOnly">
    /// Read the files and never write them, not even to keep a damaged one aside: for a game that shares the folder
    /// with another one that is running and saving there. <see cref="Save"/> then does nothing.
    /// </param>
    public FilePrefs(string folder, ILog log, bool readOnly = false) : base(log)
    {
        path = Path.Combine(folder, "prefs.json");
        this.readOnly = readOnly;
        Load();
    }

    readonly bool readOnly;

    /// <summary>The main file, prefs.json in the data folder.</summary>
    public string path { get; }
    /// <summary>The previous version, kept by each flush.</summary>
    public string backupPath => path + ".bak";
    /// <summary>Where an unreadable main file is kept aside.</summary>
    public string corruptPath => path + ".corrupt";
    string tempPath => path + ".tmp";
    ILog Log => log!;

    /// <summary>
    /// Test hook: runs between the steps of a flush ("temp-written", "backup-made", "renamed", and "folder-flushed"
    /// once the folder's entries are on disk), to stand in for a crash.
    /// </summary>
    internal Action<string>? flushStep;

    /// <summary>What a file holds: its entries, or why it cannot be used.</summary>
    sealed class Contents
    {
        public readonly Dictionary<string, string> raw = new(StringComparer.Ordinal);
        /// <summary>Empty when the entries can be used; else the fault, in a few words.</summary>
        public string problem = "";
        /// <summary>The file is there as a file (and so can be kept aside).</summary>
        public bool present;
        /// <summary>The entries parsed but do not match their check: usable only when nothing better is left.</summary>
        public bool damaged;
        public bool good => problem.Length == 0;
        /// <summary>Read well, but holds no entry and no check: "{}".</summary>
        public bool emptyWithoutCheck;
    }

    // Where the store starts, best first: a good main file, a good backup, a damaged main file, a damaged backup,
    // nothing. A damaged file parses but fails its check; when nothing better is left it still keeps more of the
    // player's progress than an empty store. A main file that is passed over is moved aside as prefs.json.corrupt,
    // so the next flush cannot make it the backup; one that is taken as it was read is copied there instead.
    void Load()
    {
        var main = Inspect(path);
        var backup = main.good && !main.emptyWithoutCheck ? null : Inspect(backupPath);
        if (main.good && (backup == null || !backup.good || backup.raw.Count == 0)) { Take(main); return; }
        backup ??= Inspect(backupPath);
        if (main.problem == Missing && backup.problem == Missing) return;
        var aside = Path.GetFileName(corruptPath);
        // An empty file with no check is no save a build of the game writes: the good backup holds the progress.
        var mainSays = main.good ? $"{path} is empty and has no integrity check" : $"{path} {main.problem}";
        var backupSays = $"{Path.GetFileName(backupPath)} {backup.problem}";
        if (main.damaged && !backup.good)
        {
            if (KeepAside(copy: true)) mainSays += $", a copy kept as {aside}";
            Take(main);
            Log.Warn($"prefs: {mainSays}; {backupSays}; starting from {Path.GetFileName(path)} as it was read");
            return;
        }
        if (main.present && KeepAside(copy: false)) mainSays += $"; kept aside as {aside}";
        if (backup.good || backup.damaged)
        {
            Take(backup);
            Log.Warn(backup.good ? $"prefs: {mainSays}; starting from {Path.GetFileName(backupPath)}"
                : $"prefs: {mainSays}; {backupSays}; starting from {Path.GetFileName(backupPath)} as it was read");
            return;
        }
        Clear();
        Log.Warn($"prefs: {mainSays}; {backupSays}; starting empty");
    }

    const string Missing = "is missing";

    void Take(Contents c)
    {
        Clear();
        foreach (var (key, text) in c.raw) TakeEntry(key, text);
    }

    // The main file moved (or copied) to prefs.json.corrupt, never written through whatever stands there: a copy is
    // written anew and renamed over the name, a move is itself a rename. False, with a line, when it cannot be done.
    bool KeepAside(bool copy)
    {
        if (readOnly) return false;
        try
        {
            ClearWay(corruptPath);
            if (!copy) File.Move(path, corruptPath, overwrite: true);
            else if (DataFile.TryReadBytes(path, maxFileBytes, out var bytes, out var why)) SafeWrites.Replace(corruptPath, bytes, out _);
            else throw new IOException(why);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"prefs: cannot keep {path} aside: {e.Message}");
            return false;
        }
    }

    // A folder (or a link to one) at a name a file is renamed to would stop every save: it is moved aside, with a line.
    void ClearWay(string name)
    {
        if (!Directory.Exists(name)) return;
        var aside = SafeWrites.MoveAside(name, out var why);
        if (aside == null) throw new IOException($"a folder stands at {name} and cannot be moved aside: {why}");
        Log.Warn($"prefs: a folder stood at {name}; moved aside as {Path.GetFileName(aside)}");
    }

    static Contents Inspect(string file)
    {
        var c = new Contents();
        if (Directory.Exists(file)) { c.problem = "is a folder, not a file"; return c; }
        if (!File.Exists(file) && new FileInfo(file).LinkTarget == null) { c.problem = Missing; return c; }
        c.present = true;
        if (!DataFile.TryRead(file, maxFileBytes, out var bytes, out var why)) { c.problem = $"is unreadable ({why})"; return c; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { c.problem = "is unreadable (not a JSON object)"; return c; }
            string? check = null;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number) { c.problem = $"is unreadable (entry \"{p.Name}\" is not a number)"; c.raw.Clear(); return c; }
                if (p.Name == checkKey) check = p.Value.GetRawText();
                else c.raw[p.Name] = p.Value.GetRawText();
            }
            // A file without a check was written by an older build, and is taken as it is.
            c.emptyWithoutCheck = check == null && c.raw.Count == 0;
            if (check != null && check != Check(c.raw).ToString(CultureInfo.InvariantCulture))
            {
                c.problem = "fails its integrity check";
                c.damaged = true;
            }
        }
        catch (JsonException e)
        {
            c.raw.Clear();
            c.problem = $"is unreadable ({DataFile.Describe(e)})";
        }
        catch (InvalidOperationException)
        {
            // A key or number that is not whole text, such as half of a UTF-16 surrogate pair ("\ud800").
            c.raw.Clear();
            c.problem = "is unreadable (an entry's name is not valid text)";
        }
        return c;
    }

    /// <summary>
    /// The CRC-32 (that of zip and PNG: it catches every single-bit flip and every burst of up to 32 flipped bits,
    /// which is what a damaged sector or a bad copy does to a small file) of the entries other than the check, each as its key, a zero byte, its number's text and a line
    /// break, in key order: the order and spacing of the file do not count, any change of a key or a number does.
    /// </summary>
    static uint Check(Dictionary<string, string> raw)
    {
        var crc = new Crc32();
        var zero = new byte[] { 0 };
        var newline = new byte[] { (byte)'\n' };
        foreach (var key in raw.Keys.Order(StringComparer.Ordinal))
        {
            crc.Append(Encoding.UTF8.GetBytes(key));
            crc.Append(zero);
            crc.Append(Encoding.UTF8.GetBytes(raw[key]));
            crc.Append(newline);
        }
        return crc.GetCurrentHashAsUInt32();
    }

    /// <summary>
    /// Flushes every entry: the new file is written beside the old one and forced to disk, the old file becomes the
    /// backup and the new one takes its place, each by a rename, and then the folder is flushed so the renames are
    /// on disk too. Whenever the process dies, prefs.json or prefs.json.bak holds a complete store. A failed write
    /// is logged and leaves the files as they were.
    /// </summary>
    public override void Save()
    {
        if (readOnly) return;
        try
        {
            var bytes = Serialize();
            var folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            // Whatever stands at the temporary name goes first, so the write never follows a link or opens a pipe.
            if (Directory.Exists(tempPath)) ClearWay(tempPath);
            SafeWrites.ClearTemp(tempPath);
            using (var f = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            flushStep?.Invoke("temp-written");
            ClearWay(path);
            if (SafeWrites.Exists(path))
            {
                ClearWay(backupPath);
                File.Move(path, backupPath, overwrite: true);
            }
            flushStep?.Invoke("backup-made");
            File.Move(tempPath, path, overwrite: true);
            flushStep?.Invoke("renamed");
            if (FolderFlush.TryFlush(folder, out var problem)) flushStep?.Invoke("folder-flushed");
            else Log.Warn($"prefs: saved {path}, but the folder could not be flushed ({problem}); a power cut now could lose this save");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"prefs: cannot write {path}: {e.Message}; the last saved file is kept");
            try { if (File.Exists(tempPath)) File.Delete(tempPath); } catch (Exception) { }
        }
    }

    // Only valid JSON: entries read and not set since go back as the text they were read as, set ones are finite
    // numbers (SetFloat refuses the rest), and the writer checks what it writes.
    byte[] Serialize()
    {
        var raw = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var k in values.Keys) raw[k] = EntryText(k);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in raw.Keys.Order(StringComparer.Ordinal))
            {
                w.WritePropertyName(key);
                w.WriteRawValue(raw[key]);
            }
            w.WriteNumber(checkKey, Check(raw));
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}
