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
/// time. A log file that cannot be opened or written to is reported once on standard error and dropped; standard
/// output keeps working. A link or anything but a plain file at the log's name is moved aside, never written through.
/// Lines written after <see cref="Dispose"/> go to standard output only.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    readonly object gate = new();
    readonly string? filePath;
    StreamWriter? file;

    /// <summary>Debug lines (haptic patterns and the like) on standard output as well as in the file; on by default.</summary>
    public bool showDebugOnConsole { get; set; } = true;

    public ConsoleFileLog(string? logFilePath)
    {
        filePath = logFilePath;
        if (logFilePath == null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(logFilePath));
            if (dir != null) Directory.CreateDirectory(dir);
            // Never appended through a link left at the name: that is moved aside, and said as the first line.
            file = new StreamWriter(SafeWrites.OpenAppend(logFilePath, FileShare.ReadWrite, out var movedAside)) { AutoFlush = true };
            if (movedAside != null) Write(LogLevel.Warning, $"log: {movedAside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"log: cannot open {logFilePath}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", LogLevel.Debug => "debug: ", _ => "" };
        lock (gate)
        {
            if (level != LogLevel.Debug || showDebugOnConsole)
            {
                try { Console.Out.WriteLine(prefix + message); } catch (IOException) { }
            }
            if (file == null) return;
#pragma warning disable RS0030 // the log file's lines carry the time of day they were written, for reading beside other logs
            try { file.WriteLine($"{DateTime.UtcNow:O} {prefix}{message}"); }
#pragma warning restore RS0030
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                try { Console.Error.WriteLine($"log: cannot write {filePath}: {e.Message}; logging to standard output only"); } catch (IOException) { }
                try { file.Dispose(); } catch (Exception) { }
                file = null;
            }
        }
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
