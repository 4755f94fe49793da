using System.Globalization;
using System.Runtime.InteropServices;

namespace Parcel.Engine.Raylib.Window;

/// <summary>
/// A client connection to an X display, held while the window opens. An X server started without -noreset (the Xvfb
/// of xvfb-run and of CI among them) resets itself whenever its last client leaves, and refuses new clients until it
/// is done: tens of milliseconds, some hundreds on a busy machine. raylib does not survive its window library being
/// refused (it goes on into OpenGL and crashes in native code), so the window is opened only once this connection
/// stands: with a client connected the server cannot reset under the window's own connection. Connecting waits out
/// the reset of a server that is running; a display with no server behind it is reported at once.
/// </summary>
public sealed partial class X11Display : IDisposable
{
    nint handle;

    X11Display(nint handle) { this.handle = handle; }

    // 250 tries 20 ms apart: a few seconds for a reset, far more than one takes.
    const int Tries = 250, PauseMs = 20;

    /// <summary>Whether a window on this system goes through X11 (Linux or FreeBSD with DISPLAY set).</summary>
    public static bool InUse =>
        (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Connects to the display DISPLAY names, waiting while a server for it runs but refuses (it is resetting); null
    /// when it cannot be reached. Throws <see cref="DllNotFoundException"/> where libX11 is not installed.
    /// </summary>
    public static X11Display? Connect()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        for (int attempt = 1; ; attempt++)
        {
            var display = XOpenDisplay(0);
            if (display != 0) return new X11Display(display);
            if (attempt == Tries || !ServerRunning(name)) return null;
            Thread.Sleep(PauseMs);
        }
    }

    /// <summary>Whether the server offers the extension <paramref name="extension"/> (for example "GLX").</summary>
    public bool HasExtension(string extension)
    {
        ObjectDisposedException.ThrowIf(handle == 0, this);
        return XQueryExtension(handle, extension, out _, out _, out _) != 0;
    }

    public void Dispose()
    {
        if (handle == 0) return;
        XCloseDisplay(handle);
        handle = 0;
    }

    /// <summary>
    /// Whether a server is running for a local display such as ":99" or "unix:99.0": the lock file an X server keeps
    /// in /tmp names a process that is alive. A remote display, or one without a lock file, is not waited for.
    /// </summary>
    internal static bool ServerRunning(string display, string lockFolder = "/tmp")
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0 || (colon > 0 && display[..colon] != "unix")) return false;
        var number = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return false;
        string text;
        try { text = File.ReadAllText(Path.Combine(lockFolder, $".X{n}-lock")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) || pid <= 0) return false;
        // kill with no signal only asks: 0, or "not permitted" for another user's process, means it is there.
        return Kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() == EPERM;
    }

    const int EPERM = 1;

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
