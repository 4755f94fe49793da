/*
 * Starts parcel.dll from the test output directory under the dotnet host and returns its exit code
 * and captured text. Both Run overloads funnel into RunIn, which builds the start info, starts the
 * child, drains its output and waits. A non-zero exit code is returned for the caller to judge;
 * only overrunning the timeout raises TimeoutException.
 */
using System.Diagnostics;

namespace Parcel.Tests.Support;

/// <summary>Runs the built parcel executable as a child process, as a player or CI would.</summary>
public static class ParcelProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string?>(), args);

    /// <summary>Runs with some environment variables changed; a null value removes the variable.</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunIn(AppContext.BaseDirectory, timeout, environment, args);

    /// <summary>Runs in <paramref name="workingDirectory"/>, with some environment variables changed.</summary>
    public static Result RunIn(string workingDirectory, TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        // Read from the test process, so an override in the environment argument doesn't affect
        // which host is chosen.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        // The child inherits this process's variables, so only the differences need listing.
        foreach (var (name, value) in environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        psi.ArgumentList.Add("exec");
        // An absolute path, so the dll is found whatever workingDirectory is.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "parcel.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills an undrained pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"parcel {string.Join(' ', args)} did not finish within {timeout}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
