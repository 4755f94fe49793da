using Parcel.Engine.Core;
using Parcel.Engine.Hosting;
using Parcel.Engine.Raylib.Rendering;
using Parcel.Engine.Services;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Window;

/// <summary>
/// Runs a scene in a native window: a resizable portrait window, the picture letterboxed into it, real or fixed time,
/// keyboard and pointer (mouse, and touch where reported) mapped into the picture, scripted input merged in. Frames go
/// through the same <see cref="FrameLoop"/> as headless runs, with the window's drawer, its device services and the
/// presenter added.
/// </summary>
public sealed class WindowHost
{
    readonly WindowOptions options;
    public WindowHost(WindowOptions options) { this.options = options; }

    /// <summary>Ends the window's frames: hands each picture to the screen and keeps the frame rate. Its drawer is given it.</summary>
    public FramePresenter presenter { get; } = new();

    /// <summary>Services started with the window and called after every frame; made by these factories once the window is open.</summary>
    public readonly List<Func<IWindowService>> serviceFactories = new();

    /// <summary>
    /// Opens raylib's window (the one a process has) while a connection to the X display is held (see
    /// <see cref="X11Display"/>), so that a server whose last client has just left cannot reset under it. A display
    /// that cannot be reached throws <see cref="InvalidOperationException"/> here: raylib's own start would crash on
    /// it. Whether OpenGL came up is for the caller to ask (IsWindowReady).
    /// </summary>
    public static void OpenWindow(int width, int height, string title, RL.ConfigFlags flags)
    {
        X11Display? hold = null;
        if (X11Display.InUse)
            hold = X11Display.Connect() ?? throw new InvalidOperationException($"cannot connect to the display \"{Environment.GetEnvironmentVariable("DISPLAY")}\"");
        using (hold)
        {
            SetConfigFlags(flags);
            InitWindow(width, height, title);
        }
    }

    /// <summary>
    /// Opens the window and runs until it is closed or the frame or time limit is reached; returns the exit code. A
    /// window that cannot open throws <see cref="WindowUnavailableException"/>; a fault in a frame comes out as it was
    /// thrown, once the window is closed, and the player's window placement is then left as it was stored.
    /// </summary>
    /// <param name="scene">The scene to run; its frames go through the same frame loop as headless runs.</param>
    /// <param name="script">Scripted input, merged with the window's own.</param>
    /// <param name="makeDrawer">Makes the window's drawer once the window is open, with the presenter it hands its frames to.</param>
    /// <param name="load">
    /// Builds the scene, when given: it runs on a worker thread while the window opens (it may not touch the window
    /// library), and the first frame is made once it is done. What it throws comes out of Run, the window closed.
    /// </param>
    /// <param name="beforeExit">Runs after the last frame while the window is still open (a dump of the scene).</param>
    public int Run(Scene scene, InputScript script, Func<Scene, FramePresenter, IFrameDrawer> makeDrawer, Action<Scene>? beforeExit = null, Action<Scene>? load = null)
    {
        // Frames wait for the screen's refresh (vsync). The window is drawn in the screen's own pixels on a scaled
        // desktop too: the window library declares the process aware of each monitor's scale (on Windows), so nothing
        // stretches the picture. raylib's high-DPI flag is not asked for: it would scale the window's size and leave
        // the picture in screen units, while this renderer sizes its world and its viewports in pixels.
        var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint;
        // A window opened large draws its world small and smooths it itself (see SceneRenderer): multisampling
        // would only make the full-size clear, stretch and swap cost four times the samples.
        if (options.msaa && !SceneRenderer.DrawsWorldReduced(options.width, options.height)) flags |= RL.ConfigFlags.Msaa4xHint;
        // Sized for the screen before it is first seen.
        if (options.settings != null) flags |= RL.ConfigFlags.HiddenWindow;
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        CoreShare.Apply();
        // The scene is built while the display server and OpenGL start: neither waits for the other.
        var loading = load == null ? null : Task.Run(() => load(scene));
        try
        {
            OpenWindow(options.width, options.height, options.title, flags);
        }
        catch (InvalidOperationException e)
        {
            Settle(loading);
            throw new WindowUnavailableException(e.Message);
        }
        if (!IsWindowReady())
        {
            Settle(loading);
            throw new WindowUnavailableException("the window or OpenGL did not start (is a display available? try --headless)");
        }
        SetExitKey(RL.KeyboardKey.Null);
        if (options.icons is { Count: > 0 } icons) SetIcons(icons);
        if (loading != null)
        {
            try { loading.GetAwaiter().GetResult(); }
            catch
            {
                CloseWindow();
                throw;
            }
        }
        options.settings?.Place();
        IFrameDrawer? drawer = null;
        bool faulted = true;
        var services = new List<IWindowService>();
        try
        {
            if (options.settings != null) services.Add(options.settings);
            drawer = makeDrawer(scene, presenter);
            // What the first frame needs is made before the window is seen, so that its first frame is no slower
            // than the others.
            (drawer as IPreparingDrawer)?.Prepare(scene);
            options.settings?.Show();
            foreach (var make in serviceFactories)
            {
                var svc = make();
                services.Add(svc);
                svc.Start(scene);
            }
            var loop = new FrameLoop(scene, new WindowDevice(drawer, services, presenter, options.fpsCap, options.followFocus, pictureFromScene: options.replay != null), script, options) { drawer = drawer };
            presenter.Open();
            loop.Run();
            faulted = false;
            beforeExit?.Invoke(scene);
        }
        finally
        {
            // A run stopped by a fault stores nothing: the saves stay as the game last wrote them.
            if (faulted) options.settings?.Forget();
            presenter.Close();
            foreach (var svc in services) svc.Dispose();
            (drawer as IDisposable)?.Dispose();
            CloseWindow();
        }
        return 0;
    }

    // The system picks the size it shows from those given (a title bar's, a task switcher's).
    static unsafe void SetIcons(IReadOnlyList<(int side, byte[] rgba)> icons)
    {
        var handles = icons.Select(i => System.Runtime.InteropServices.GCHandle.Alloc(i.rgba, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new RL.Image[icons.Count];
            for (int i = 0; i < icons.Count; i++)
                images[i] = new RL.Image { Data = (void*)handles[i].AddrOfPinnedObject(), Width = icons[i].side, Height = icons[i].side, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            fixed (RL.Image* p = images) SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    // A window that did not open ends the run: the scene's building is waited for, and what it threw no longer matters.
    static void Settle(Task? loading)
    {
        try { loading?.Wait(); }
        catch (AggregateException) { }
    }
}

/// <summary>The window, or OpenGL in it, could not be started; the message says why, in a few words.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
