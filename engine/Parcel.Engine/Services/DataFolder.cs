namespace Parcel.Engine;

/// <summary>The application's per-user data folder: saves, the log, analytics and screenshots live here.</summary>
public static class DataFolder
{
    /// <summary>
    /// XDG_DATA_HOME (else ~/.local/share) on Linux, %APPDATA% on Windows, ~/Library/Application Support on macOS,
    /// each with a folder "Parcel"; <paramref name="overrideDir"/> (--data-dir) wins. The folder is created.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        string dir;
        if (!string.IsNullOrEmpty(overrideDir)) dir = Path.GetFullPath(overrideDir);
        else if (OperatingSystem.IsWindows()) dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Parcel");
        else if (OperatingSystem.IsMacOS()) dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Parcel");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory rules say.
            dir = Path.Combine(string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".local", "share") : xdg, "Parcel");
        }
        Directory.CreateDirectory(dir);
        return dir;
    }
}
