using System.Runtime.InteropServices;

namespace Parcel.App;

/// <summary>
/// What happens when the game cannot go on, at start-up or in the middle of a run: one error line in the log (and so
/// in log.txt), a crash report in the data folder (<see cref="CrashReport"/>) and, on Windows, where a player who
/// double-clicked sees no console, a message box saying where the report is. The exit code is 1. The saves are not
/// touched: nothing here writes prefs.json.
/// </summary>
public sealed partial class CrashReporter
{
    readonly string? dataFolder;
    readonly ILog? log;
    readonly bool showBox;
    int reported;

    /// <param name="dataFolder">Where the report is written; null when nothing may be written (no data folder, or another game holds it).</param>
    /// <param name="log">The log the error line goes to, and whose last lines the report carries.</param>
    /// <param name="showBox">A message box on Windows; off for headless runs, which no one watches.</param>
    public CrashReporter(string? dataFolder, ILog? log, bool showBox)
    {
        this.dataFolder = dataFolder;
        this.log = log;
        this.showBox = showBox && OperatingSystem.IsWindows();
    }

    /// <summary>Where the session's recording is, for the report to name; null or giving null: none.</summary>
    public Func<string?>? replay;

    /// <summary>The crash report written last, if any.</summary>
    public string? reportPath { get; private set; }

    /// <summary>
    /// Reports a fault that stopped the run (<paramref name="where"/>: "in frame 312", "while the window opened") and
    /// returns the exit code, 1. Only the first report of a run is made: a fault while reporting one is not another.
    /// </summary>
    public int Report(string where, Exception? fault, string? problem = null)
    {
        if (Interlocked.Exchange(ref reported, 1) != 0) return 1;
        var what = problem ?? $"{fault?.GetType().Name}: {fault?.Message}";
        string? path = null, failed = null;
        if (dataFolder != null)
        {
            var utc = DateTime.UtcNow;
            var lines = (log as ConsoleFileLog)?.lastLines ?? Array.Empty<string>();
            path = CrashReport.Write(dataFolder, CrashReport.Text(AppIdentity.versionLine, AppIdentity.system, where, fault, problem, lines, utc, Replayed()), utc, out failed);
        }
        reportPath = path;
        var said = path != null ? $"; crash report: {path}" : failed != null ? $"; no crash report ({failed})" : "";
        if (Replayed() is string recorded) said += $"; replay: {recorded}";
        var line = $"parcel: stopped {where}: {what}{said}";
        if (log != null) log.Error(fault != null ? $"{line}\n{fault}" : line);
        else Console.Error.WriteLine(line);
        if (showBox) ShowBox(path != null ? $"Parcel stopped: {what}\n\nA report was written to:\n{path}" : $"Parcel stopped: {what}");
        return 1;
    }

    string? Replayed()
    {
        try { return replay?.Invoke(); }
        catch (Exception) { return null; }
    }

    static void ShowBox(string text)
    {
        try { _ = MessageBoxW(0, text, "Parcel", 0x10 /* MB_ICONERROR */); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint window, string text, string caption, uint type);
}
