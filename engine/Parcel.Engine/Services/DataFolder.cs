namespace Parcel.Engine.Services;

/// <summary>The application's per-user data folder: saves, the log, analytics and screenshots live here.</summary>
public static class DataFolder
{
    /// <summary>The subfolder store screenshots are written into.</summary>
    public const string Screenshots = "Screenshots";

    /// <summary>
    /// XDG_DATA_HOME (else $HOME/.local/share) on Linux, %APPDATA% on Windows, ~/Library/Application Support on
    /// macOS, each with a folder "Parcel", created on first use, and its "Screenshots" with it, so that the first
    /// screenshot has somewhere to go; <paramref name="overrideDir"/> (--data-dir) wins, and a failure to create it
    /// throws. HOME unset or empty means the account's own home folder (its passwd entry). When there is no
    /// per-user folder (HOME not absolute or not there, or the folder cannot be made) the result is null and <paramref name="problem"/> says why in one line: the game then saves nothing
    /// rather than writing under whatever the working folder happens to be.
    /// </summary>
    public static string? Resolve(string? overrideDir, out string problem)
    {
        problem = "";
        string dir;
        if (overrideDir != null)
        {
            dir = Path.GetFullPath(overrideDir);
            Directory.CreateDirectory(dir);
        }
        else
        {
            var perUser = PerUser(out problem);
            if (perUser == null) return null;
            dir = Path.Combine(perUser, "Parcel");
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = $"no per-user data folder: cannot create {dir}: {e.Message}";
                return null;
            }
        }
        // Only the screenshots need it: if it cannot be made, their writes fail and say so in the log.
        try { Directory.CreateDirectory(Path.Combine(dir, Screenshots)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return dir;
    }

    // The folder the system keeps per-user data in, or null with the reason. With HOME unset or empty, the home
    // folder the system's account database gives the user (the passwd entry on Linux) stands in for it.
    internal static string? PerUser(out string problem)
    {
        problem = "";
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (Usable(appData)) return appData;
            problem = "no per-user data folder: %APPDATA% is not set or not there";
            return null;
        }
        var xdg = OperatingSystem.IsMacOS() ? null : Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory rules say.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (!Usable(home))
        {
            problem = string.IsNullOrEmpty(home) ? "no per-user data folder: HOME is not set and the account has no home folder"
                : $"no per-user data folder: HOME is \"{home}\", {(Path.IsPathRooted(home) ? "which does not exist" : "which is not an absolute path")}";
            return null;
        }
        return OperatingSystem.IsMacOS() ? Path.Combine(home, "Library", "Application Support") : Path.Combine(home, ".local", "share");
    }

    static bool Usable(string? dir) => !string.IsNullOrEmpty(dir) && Path.IsPathRooted(dir) && Directory.Exists(dir);
}
