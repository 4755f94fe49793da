using System.Runtime.InteropServices;

namespace Parcel.Engine.Services;

/// <summary>
/// How the game writes into its data folder without ever writing through a link someone left there: a file is
/// either written anew beside its name and renamed into place (a rename replaces a link, it never follows one), or,
/// for the files that grow (the log, the analytics), opened only once whatever stands at the name has been found to
/// be a plain file of its own. A link (symbolic or hard), a folder, a pipe or a device found at such a name is moved
/// aside as NAME.aside (NAME.aside2 and so on when that is taken), and the caller says so in its log.
/// </summary>
public static partial class SafeWrites
{
    /// <summary>
    /// What stands at <paramref name="path"/> that a write must not go into, in a few words ("a link to /etc/passwd",
    /// "a folder", "a second name (hard link) of another file", "not a regular file"); null when nothing is there or
    /// it is a plain file with no other name.
    /// </summary>
    public static string? InTheWay(string path)
    {
        FileSystemInfo entry = new FileInfo(path);
        if (entry.LinkTarget is string target) return $"a link to {target}";
        if (Directory.Exists(path)) return "a folder";
        if (!entry.Exists) return null;
        if ((entry.Attributes & FileAttributes.ReparsePoint) != 0) return "a link";
        if (!IsRegular(path)) return "not a regular file";
        if (LinkCount(path) is > 1) return "a second name (hard link) of another file";
        return null;
    }

    /// <summary>
    /// Moves whatever stands at <paramref name="path"/> (a link itself, never what it names) to the first free
    /// NAME.aside, NAME.aside2, ...; returns that name, or null with the reason when it cannot be moved.
    /// </summary>
    public static string? MoveAside(string path, out string problem)
    {
        problem = "";
        for (int n = 1; n <= 100; n++)
        {
            var aside = path + ".aside" + (n == 1 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (Exists(aside)) continue;
            try
            {
                // Both are a rename, which moves a link as the link it is, never what it names; a folder, or a link
                // to one, is moved as a folder.
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }
        problem = "every name from .aside to .aside100 is taken";
        return null;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>: into a new file beside it, forced to
    /// disk, then renamed over the name. Whatever stood at the temporary name goes first; a folder or other
    /// non-file at the name itself is moved aside (its new name in <paramref name="movedAside"/>, for the log).
    /// </summary>
    /// <exception cref="IOException">The write failed; the name keeps what it had.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, out string? movedAside)
    {
        movedAside = null;
        var temp = path + ".tmp";
        ClearTemp(temp);
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            if (Directory.Exists(path) && InTheWay(path) is string what && what == "a folder")
                movedAside = MoveAside(path, out var why) ?? throw new IOException($"a folder stands at {path} and cannot be moved aside: {why}");
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception) { }
            throw;
        }
    }

    /// <summary>
    /// Makes the temporary name free for a file written with <see cref="FileMode.CreateNew"/> (which never follows a
    /// link): a file or a link there is deleted (a link, not what it names), a folder moved aside.
    /// </summary>
    public static void ClearTemp(string temp)
    {
        if (Directory.Exists(temp) && new DirectoryInfo(temp).LinkTarget == null)
        {
            if (MoveAside(temp, out var why) == null) throw new IOException($"a folder stands at {temp} and cannot be moved aside: {why}");
        }
        else if (Exists(temp)) File.Delete(temp);
    }

    /// <summary>
    /// Opens <paramref name="path"/> to add to its end, creating it if it is not there. Anything at the name that is not
    /// a plain file of its own is moved aside first, and <paramref name="movedAside"/> says what and where, for the log.
    /// </summary>
    public static FileStream OpenAppend(string path, FileShare share, out string? movedAside)
    {
        movedAside = null;
        if (InTheWay(path) is string what)
        {
            var aside = MoveAside(path, out var why) ?? throw new IOException($"{Path.GetFileName(path)} is {what} and cannot be moved aside: {why}");
            movedAside = $"{Path.GetFileName(path)} was {what}; moved aside as {Path.GetFileName(aside)}";
            // Made afresh, so nothing can have been put at the name since.
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write, share);
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, share);
    }

    /// <summary>The folder at <paramref name="path"/> is a link (or a junction) to another one: what it names, else null.</summary>
    public static string? FolderLinkTarget(string path)
    {
        var info = new DirectoryInfo(path);
        if (info.LinkTarget is string target) return target;
        return info.Exists && (info.Attributes & FileAttributes.ReparsePoint) != 0 ? "another folder" : null;
    }

    /// <summary>Something stands at the name: a file, a folder, or a link, whether or not what it names exists.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    static bool IsRegular(string path)
    {
        // A pipe, a socket or a device is no file of ours.
        if (Stat(path, out _, out var regular)) return regular;
        try { return (File.GetAttributes(path) & (FileAttributes.Device | FileAttributes.Directory)) == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>How many names the file has (hard links), or null where this system cannot tell.</summary>
    public static int? LinkCount(string path)
    {
        if (OperatingSystem.IsWindows()) return WindowsLinkCount(path);
        return Stat(path, out var links, out _) ? links : null;
    }

    // lstat(2) through the C library: the link count and whether it is a regular file. The layout of struct stat is
    // the kernel's for each processor; only the two Linux ones the game ships for are read, elsewhere null.
    static bool Stat(string path, out int links, out bool regular)
    {
        links = 0; regular = false;
        if (!OperatingSystem.IsLinux()) return false;
        int nlinkAt, modeAt;
        bool wide;
        switch (RuntimeInformation.ProcessArchitecture)
        {
            case Architecture.X64: nlinkAt = 16; modeAt = 24; wide = true; break;
            case Architecture.Arm64: nlinkAt = 20; modeAt = 16; wide = false; break;
            default: return false;
        }
        var buffer = new byte[256];
        try
        {
            int result;
            try { result = lstat(path, buffer); }
            catch (EntryPointNotFoundException) { result = __lxstat(RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 1 : 0, path, buffer); }
            if (result != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        links = wide ? (int)Math.Min(int.MaxValue, BitConverter.ToInt64(buffer, nlinkAt)) : BitConverter.ToInt32(buffer, nlinkAt);
        uint mode = BitConverter.ToUInt32(buffer, modeAt);
        regular = (mode & 0xF000) == 0x8000;
        return true;
    }

    [LibraryImport("libc", EntryPoint = "lstat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int lstat(string path, byte[] buffer);

    [LibraryImport("libc", EntryPoint = "__lxstat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int __lxstat(int version, string path, byte[] buffer);

    static int? WindowsLinkCount(string path)
    {
        try
        {
            // Opened to read its facts only, sharing everything, so that a file the game itself holds open is no bar.
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return GetFileInformationByHandle(handle, out var info) ? (int)info.numberOfLinks : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct ByHandleFileInformation
    {
        public uint attributes;
        public uint creationLow, creationHigh, accessLow, accessHigh, writeLow, writeHigh;
        public uint volumeSerial, sizeHigh, sizeLow, numberOfLinks, indexHigh, indexLow;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetFileInformationByHandle(Microsoft.Win32.SafeHandles.SafeFileHandle file, out ByHandleFileInformation info);
}
