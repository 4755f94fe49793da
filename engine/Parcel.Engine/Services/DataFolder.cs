namespace Parcel.Engine;

/// <summary>The application's per-user data folder: saves, the log, analytics and screenshots live here.</summary>
public static class DataFolder
{
    /// <summary>
    /// XDG_DATA_HOME (else $HOME/.local/share) on Linux, %APPDATA% on Windows, ~/Library/Application Support on
    /// macOS, each with a folder "Parcel", created on first use; <paramref name="overrideDir"/> (--data-dir) wins,
    /// and a failure to create it throws. When there is no per-user folder (HOME unset, not absolute or not there,
    /// or the folder cannot be made) the result is null and <paramref name="problem"/> says why in one line: the
    /// game then saves nothing rather than writing under whatever the working folder happens to be.
    /// </summary>
    public static string? Resolve(string? overrideDir, out string problem)
    {
        problem = "";
        if (overrideDir != null)
        {
            var chosen = Path.GetFullPath(overrideDir);
            Directory.CreateDirectory(chosen);
            return chosen;
        }
        string? baseDir;
        if (OperatingSystem.IsWindows())
        {
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (!Usable(baseDir)) { problem = "no per-user data folder: %APPDATA% is not set or not there"; return null; }
        }
        else
        {
            var xdg = OperatingSystem.IsMacOS() ? null : Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory rules say.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) baseDir = xdg;
            else
            {
                var home = Environment.GetEnvironmentVariable("HOME");
                if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                if (!Usable(home))
                {
                    problem = string.IsNullOrEmpty(home) ? "no per-user data folder: HOME is not set"
                        : $"no per-user data folder: HOME is \"{home}\", {(Path.IsPathRooted(home) ? "which does not exist" : "which is not an absolute path")}";
                    return null;
                }
                baseDir = OperatingSystem.IsMacOS() ? Path.Combine(home, "Library", "Application Support") : Path.Combine(home, ".local", "share");
            }
        }
        var dir = Path.Combine(baseDir, "Parcel");
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"no per-user data folder: cannot create {dir}: {e.Message}";
            return null;
        }
        return dir;
    }

    static bool Usable(string? dir) => !string.IsNullOrEmpty(dir) && Path.IsPathRooted(dir) && Directory.Exists(dir);
}
