namespace Parcel.Engine;

/// <summary>The application's per-user data folder: saves, the log, analytics and screenshots live here.</summary>
public static class DataFolder
{
    /// <summary>The subfolder store screenshots are written into.</summary>
    public const string Screenshots = "Screenshots";

    /// <summary>
    /// XDG_DATA_HOME (else ~/.local/share) on Linux, %APPDATA% on Windows, ~/Library/Application Support on macOS,
    /// each with a folder "Parcel"; <paramref name="overrideDir"/> (--data-dir) wins. The folder is created, and
    /// its "Screenshots" with it, so that the first screenshot has somewhere to go.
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
        // Only the screenshots need it: if it cannot be made, their writes fail and say so in the log.
        try { Directory.CreateDirectory(Path.Combine(dir, Screenshots)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return dir;
    }
}
