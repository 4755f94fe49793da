using System.Runtime.InteropServices;

namespace Parcel.Engine.Services;

/// <summary>
/// Forces a folder's entries to disk, so that a file just renamed into it is still there after a power cut: a
/// rename changes the folder, and forcing the file itself does not force that. On Linux and macOS the folder is
/// opened and fsync'ed through the C library. Windows keeps the folder's changes in its file system's journal and
/// cannot open a folder for this, so there it is nothing to do.
/// </summary>
public static partial class FolderFlush
{
    /// <summary>True when the folder's entries are on disk (or need no flush here); else false with the reason.</summary>
    public static bool TryFlush(string folder, out string problem)
    {
        problem = "";
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = open(folder, 0);
            if (fd < 0) { problem = $"cannot open it, error {Marshal.GetLastPInvokeError()}"; return false; }
            int result = fsync(fd);
            int error = Marshal.GetLastPInvokeError();
            close(fd);
            if (result != 0) { problem = $"fsync failed, error {error}"; return false; }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"no C library to ask ({e.Message})";
            return false;
        }
    }

    // open(2) with O_RDONLY (0 on every Unix), which a folder allows.
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
