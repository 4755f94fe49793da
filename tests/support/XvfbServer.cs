using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Parcel.Tests.Support;

/// <summary>
/// A private Xvfb server, stopped on dispose. The server picks a display number no other server holds (other test
/// runs on the machine start theirs too) and names it once it accepts clients, so a test never reaches a server
/// that is not up yet, nor one left behind by an earlier run.
/// </summary>
public sealed partial class XvfbServer : IDisposable
{
    public static readonly string? executable =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    readonly Process process;
    readonly List<string> errors = new();

    /// <summary>Starts the server with extra arguments (for example "-extension GLX" to take OpenGL away).</summary>
    public XvfbServer(params string[] extra)
    {
        var psi = new ProcessStartInfo(executable ?? "Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // -displayfd: take the first free display number and write it to standard output when ready for clients.
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "640x480x24" }.Concat(extra)) psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.BeginErrorReadLine();
        var number = process.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartTimeout) || !int.TryParse(number.Result?.Trim(), out int n))
        {
            Dispose();
            string said;
            lock (errors) said = string.Join(" | ", errors.TakeLast(5));
            throw new InvalidOperationException($"Xvfb did not start within {StartTimeout.TotalSeconds} s: {said}");
        }
        display = ":" + n;
    }

    public string display { get; } = "";

    /// <summary>Stops the server politely, so that it takes its socket and lock file with it.</summary>
    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                Kill(process.Id, SIGTERM);
                if (!process.WaitForExit(5000)) process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    const int SIGTERM = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
