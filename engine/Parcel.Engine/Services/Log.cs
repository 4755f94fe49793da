namespace Parcel.Engine.Services;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The engine's log. Game code writes developer notes and warnings here.</summary>
public interface ILog
{
    /// <summary>Writes one line.</summary>
    void Write(LogLevel level, string message);
}

public static class LogExtensions
{
    public static void Debug(this ILog log, string message) => log.Write(LogLevel.Debug, message);
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warn(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}

/// <summary>Keeps every line in memory; for tests and headless checks.</summary>
public sealed class MemoryLog : ILog
{
    readonly List<(LogLevel level, string message)> lines = new();
    /// <summary>Every line written so far.</summary>
    public IReadOnlyList<(LogLevel level, string message)> Lines { get { lock (lines) return lines.ToArray(); } }
    /// <summary>The messages of the lines written so far.</summary>
    public IEnumerable<string> Messages => Lines.Select(l => l.message);
    public void Write(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }
    /// <summary>True when a line written so far contains the text.</summary>
    public bool Contains(string fragment) => Messages.Any(m => m.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>
/// Writes every line to standard output and to log.txt in the data folder, the file's lines stamped with the UTC
/// time. Debug lines (haptic patterns and the like) are dropped unless <see cref="verbose"/>. Each session's first
/// line in the file says which build runs where (<c>sessionLine</c>). The file is kept to about
/// <see cref="maxBytes"/>: once it reaches that size it is renamed to log.1.txt (replacing the one before) and a
/// new log.txt begins, so a long game's log never grows past twice that. Neither the rename nor the new file goes
/// through a link: a link or anything but a plain file at the log's name is moved aside (said as the first line),
/// and a rename moves a link at log.1.txt as the link it is. A log file that cannot be opened or written to is
/// reported once on standard error and dropped; standard output keeps working. Lines written after
/// <see cref="Dispose"/> go to standard output only.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    /// <summary>The size log.txt is kept to, in bytes, unless told otherwise.</summary>
    public const long DefaultMaxBytes = 1_000_000;
    /// <summary>How many of the latest lines <see cref="lastLines"/> keeps, for a crash report.</summary>
    public const int KeptLines = 50;

    readonly object gate = new();
    readonly string? filePath;
    readonly Queue<string> last = new();
    StreamWriter? file;
    long fileBytes;

    /// <summary>Debug lines are written (to the file and standard output) only when set: parcel --verbose.</summary>
    public bool verbose { get; set; }

    /// <summary>The size at which log.txt is renamed to log.1.txt and begun anew.</summary>
    public long maxBytes { get; }

    /// <summary>The file's path, or null when the log has no file.</summary>
    public string? path => filePath;

    public ConsoleFileLog(string? logFilePath, bool verbose = false, long maxBytes = DefaultMaxBytes, string? sessionLine = null)
    {
        filePath = logFilePath;
        this.verbose = verbose;
        this.maxBytes = Math.Max(1024, maxBytes);
        if (logFilePath == null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(logFilePath));
            if (dir != null) Directory.CreateDirectory(dir);
            // A full plain file is moved to log.1.txt before anything is written.
            if (SafeWrites.InTheWay(logFilePath) == null && new FileInfo(logFilePath) is { Exists: true } full && full.Length >= this.maxBytes) ToPrevious();
            Open(out var movedAside);
            if (movedAside != null) WriteLine(LogLevel.Warning, $"log: {movedAside}", console: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"log: cannot open {logFilePath}: {e.Message}");
            file = null;
        }
        if (sessionLine != null) WriteLine(LogLevel.Info, sessionLine, console: false);
    }

    /// <summary>The latest lines as the file has them (stamped), oldest first; at most <see cref="KeptLines"/>.</summary>
    public IReadOnlyList<string> lastLines { get { lock (gate) return last.ToArray(); } }

    public void Write(LogLevel level, string message) => WriteLine(level, message, console: true);

    void WriteLine(LogLevel level, string message, bool console)
    {
        if (level == LogLevel.Debug && !verbose) return;
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", LogLevel.Debug => "debug: ", _ => "" };
        lock (gate)
        {
            if (console)
            {
                try { Console.Out.WriteLine(prefix + message); } catch (IOException) { }
            }
#pragma warning disable RS0030 // the log file's lines carry the time of day they were written, for reading beside other logs
            var line = $"{DateTime.UtcNow:O} {prefix}{message}";
#pragma warning restore RS0030
            if (last.Count >= KeptLines) last.Dequeue();
            last.Enqueue(line);
            if (file == null) return;
            try
            {
                file.WriteLine(line);
                fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
                if (fileBytes >= maxBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                try { Console.Error.WriteLine($"log: cannot write {filePath}: {e.Message}; logging to standard output only"); } catch (IOException) { }
                try { file?.Dispose(); } catch (Exception) { }
                file = null;
            }
        }
    }

    /// <summary>The previous file of the log, beside log.txt: log.1.txt.</summary>
    public static string PreviousFile(string logFilePath) =>
        Path.Combine(Path.GetDirectoryName(logFilePath) ?? "", Path.GetFileNameWithoutExtension(logFilePath) + ".1" + Path.GetExtension(logFilePath));

    // The full file becomes log.1.txt and a new one begins.
    void Rotate()
    {
        file!.Dispose();
        file = null;
        ToPrevious();
        Open(out _);
    }

    // A rename replaces what was called log.1.txt (a link there is replaced, not followed); if the rename cannot be
    // made, the full file goes, so that the log still keeps to its size.
    void ToPrevious()
    {
        try { File.Move(filePath!, PreviousFile(filePath!), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(filePath!);
        }
    }

    // Appends to log.txt, or makes it anew; never through a link left at the name, which is moved aside.
    void Open(out string? movedAside)
    {
        var stream = SafeWrites.OpenAppend(filePath!, FileShare.ReadWrite, out movedAside);
        fileBytes = stream.Length;
        file = new StreamWriter(stream) { AutoFlush = true };
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
        }
    }
}
