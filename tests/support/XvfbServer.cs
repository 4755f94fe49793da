using System.Diagnostics;

namespace Parcel.Tests.Support;

/// <summary>A private Xvfb server on a display number of its own, stopped on dispose.</summary>
public sealed class XvfbServer : IDisposable
{
    public static readonly string? executable =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    readonly Process process;

    /// <summary>Starts the server with extra arguments (for example "-extension GLX" to take OpenGL away).</summary>
    public XvfbServer(int displayNumber, params string[] extra)
    {
        display = ":" + displayNumber;
        var psi = new ProcessStartInfo(executable ?? "Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(display);
        psi.ArgumentList.Add("-nolisten");
        psi.ArgumentList.Add("tcp");
        psi.ArgumentList.Add("-screen");
        psi.ArgumentList.Add("0");
        psi.ArgumentList.Add("640x480x24");
        foreach (var a in extra) psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var socket = $"/tmp/.X11-unix/X{displayNumber}";
        for (int i = 0; i < 100 && !File.Exists(socket) && !process.HasExited; i++) Thread.Sleep(50);
        if (!File.Exists(socket)) throw new InvalidOperationException($"Xvfb did not start on {display}");
    }

    public string display { get; }

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); } } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
