using System.Globalization;
using System.Text;

namespace Parcel.Engine.Services;

/// <summary>
/// The file a fault that stopped the game leaves in the data folder: crash-&lt;UTC time&gt;.txt, with the build and
/// the system it ran on, where it stopped, the exception with its stack, and the log's last lines. It is a new file
/// each time (a second crash in the same second gets a number), made only where nothing is, so it never writes
/// through a link nor over another file; the game's saves are not touched.
/// </summary>
public static class CrashReport
{
    /// <summary>The report's file name for a crash at <paramref name="utc"/>: crash-20261223T110005Z.txt.</summary>
    public static string FileName(DateTime utc, int attempt = 1) =>
        "crash-" + utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + (attempt > 1 ? $"-{attempt}" : "") + ".txt";

    /// <summary>The report's text; <paramref name="replay"/> names the recording of the session, when there is one.</summary>
    public static string Text(string build, string system, string where, Exception? fault, string? problem, IReadOnlyList<string> lastLogLines, DateTime utc, string? replay = null)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Parcel stopped by an error.");
        sb.AppendLine($"version: {build}");
        sb.AppendLine($"system: {system}");
        sb.AppendLine($"time: {utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)}");
        sb.AppendLine($"where: {where}");
        if (problem != null) sb.AppendLine($"problem: {problem}");
        // An unfinished recording (its session is still being written, or stopped abruptly) plays with --force.
        if (replay != null) sb.AppendLine($"replay: {replay} (parcel --replay FILE{(replay.EndsWith(".part", StringComparison.Ordinal) ? " --force" : "")} plays the session again)");
        if (fault != null)
        {
            sb.AppendLine();
            sb.AppendLine("exception:");
            sb.AppendLine(fault.ToString());
        }
        sb.AppendLine();
        sb.AppendLine($"the log's last {lastLogLines.Count} lines:");
        foreach (var line in lastLogLines) sb.AppendLine(line);
        return sb.ToString();
    }

    /// <summary>
    /// Writes the report into <paramref name="folder"/>; the file's path, or null with the reason when it could not be
    /// written (the folder is gone, the disk is full).
    /// </summary>
    public static string? Write(string folder, string text, DateTime utc, out string? problem)
    {
        problem = null;
        for (int attempt = 1; attempt <= 100; attempt++)
        {
            var path = Path.Combine(folder, FileName(utc, attempt));
            try
            {
                using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                var bytes = Encoding.UTF8.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                return path;
            }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = e.Message;
                return null;
            }
        }
        problem = "a hundred crash reports of that second are there already";
        return null;
    }
}
