using Parcel.Engine.Core;
using Parcel.Engine.Hosting;
using Parcel.Engine.Input;
using Parcel.Engine.Services;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Window;

/// <summary>
/// The window's size and full screen as the player leaves them. The window opens hidden; <see cref="Place"/> gives
/// it the stored size (checked against this screen, see <see cref="WindowPrefs"/>) or the size asked for, centres it
/// and shows it before anything is drawn. F11 switches full screen (the window covers the screen, the picture is
/// letterboxed into it) in the frame it goes down, and so does the game's ask (<see cref="HostState.fullscreenSwitchAsked"/>). When the window closes, what the player changed (the size it was
/// dragged to, full screen on or off) is stored for the next start.
/// </summary>
public sealed class WindowSettings : IWindowService
{
    public const Key fullscreenKey = Key.F11;

    readonly IPrefs prefs;
    readonly ILog log;
    readonly int width, height;
    readonly bool remember;
    WindowPlacement opened, current;

    /// <param name="prefs">Where the window's size, place and full screen are kept between runs.</param>
    /// <param name="log">Where a size that cannot be used is reported.</param>
    /// <param name="width">The window's width to open at, in pixels, unless one was kept.</param>
    /// <param name="height">The window's height to open at, in pixels, unless one was kept.</param>
    /// <param name="remember">
    /// False when the size was asked for (a command-line size): it is used as it is, and nothing is read or stored.
    /// </param>
    public WindowSettings(IPrefs prefs, ILog log, int width, int height, bool remember)
    {
        this.prefs = prefs; this.log = log;
        this.width = width; this.height = height;
        this.remember = remember;
        opened = current = new WindowPlacement(width, height, false);
    }

    /// <summary>The placement as it stands: the windowed size and whether the window now fills the screen.</summary>
    public WindowPlacement placement => current;

    /// <summary>Runs once the window is open and still hidden: sizes and centres it; <see cref="Show"/> shows it.</summary>
    public void Place()
    {
        int monitor = GetCurrentMonitor();
        int screenWidth = GetMonitorWidth(monitor), screenHeight = GetMonitorHeight(monitor);
        opened = remember ? WindowPrefs.Read(prefs, log, screenWidth, screenHeight, width, height) : new WindowPlacement(width, height, false);
        current = opened;
        if (GetScreenWidth() != opened.width || GetScreenHeight() != opened.height) SetWindowSize(opened.width, opened.height);
        if (screenWidth > 0 && screenHeight > 0)
        {
            var corner = GetMonitorPosition(monitor);
            SetWindowPosition((int)corner.X + Math.Max(0, (screenWidth - opened.width) / 2), (int)corner.Y + Math.Max(0, (screenHeight - opened.height) / 2));
        }
        SetWindowMinSize(WindowPrefs.minSide, WindowPrefs.minSide);
    }

    /// <summary>Shows the placed window, full screen if the player left it so; runs once its first picture is prepared.</summary>
    public void Show()
    {
        ClearWindowState(RL.ConfigFlags.HiddenWindow);
        if (opened.fullscreen) ToggleBorderlessWindowed();
    }

    public void Start(Scene scene) { }

    /// <summary>After every frame: notes the windowed size, and switches full screen when F11 went down.</summary>
    public void AfterFrame(Scene scene)
    {
        bool full = IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
        // A minimized window can report a size of nothing; the size to keep is the one it is restored to.
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (!full && !IsWindowMinimized() && w >= WindowPrefs.minSide && h >= WindowPrefs.minSide) current = current with { width = w, height = h };
        var host = HostState.Of(scene);
        bool asked = host.fullscreenSwitchAsked;
        host.fullscreenSwitchAsked = false;
        if (scene.input.GetKeyDown(fullscreenKey) || asked)
        {
            // Borderless rather than a video-mode change: the screen keeps its resolution and the desktop its layout.
            ToggleBorderlessWindowed();
            full = !full;
        }
        current = current with { fullscreen = full };
        host.fullscreen = full;
    }

    /// <summary>Stores nothing when the window closes (a run stopped by a fault leaves the saves alone).</summary>
    public void Forget() => current = opened;

    /// <summary>Runs as the window closes: stores the placement when the player changed it.</summary>
    public void Dispose()
    {
        if (remember && current != opened) WindowPrefs.Write(prefs, current);
    }
}
