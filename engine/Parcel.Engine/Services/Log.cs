namespace Parcel.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The engine's log. Game code writes developer notes and warnings here.</summary>
public interface ILog
{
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
    public IReadOnlyList<(LogLevel level, string message)> Lines { get { lock (lines) return lines.ToArray(); } }
    public IEnumerable<string> Messages => Lines.Select(l => l.message);
    public void Write(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }
    public bool Contains(string fragment) => Messages.Any(m => m.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>
/// Writes every line to standard output and to log.txt in the data folder. Debug lines are kept out of standard
/// output unless asked for. A log file that cannot be opened leaves standard output working.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    readonly StreamWriter? file;
    readonly object gate = new();
    public bool showDebugOnConsole { get; set; }

    public ConsoleFileLog(string? logFilePath)
    {
        if (logFilePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(logFilePath)!);
            file = new StreamWriter(new FileStream(logFilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"log: cannot open {logFilePath}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", LogLevel.Debug => "debug: ", _ => "" };
        lock (gate)
        {
            if (level != LogLevel.Debug || showDebugOnConsole) Console.Out.WriteLine(prefix + message);
            try { file?.WriteLine($"{DateTime.UtcNow:O} {prefix}{message}"); } catch (IOException) { }
        }
    }

    public void Dispose() { lock (gate) file?.Dispose(); }
}
