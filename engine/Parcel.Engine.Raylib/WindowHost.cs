using System.Numerics;
using Parcel.Engine;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib;

/// <summary>
/// Runs a scene in a native window: a resizable portrait window, the picture letterboxed into it, real or fixed time,
/// keyboard and pointer (mouse, and touch where reported) mapped into the picture, scripted input merged in.
/// </summary>
public sealed class WindowHost
{
    readonly WindowOptions options;
    public WindowHost(WindowOptions options) { this.options = options; }

    /// <summary>Services started with the window and called after every frame; made by these factories once the window is open.</summary>
    public readonly List<Func<IWindowService>> serviceFactories = new();

    /// <summary>
    /// Opens the window. A display server whose last client went away resets itself and refuses new clients for a
    /// moment (Xvfb does, just after a process's previous window closed), so a refused window is asked for again a
    /// couple of times before giving up.
    /// </summary>
    void Open(RL.ConfigFlags flags)
    {
        for (int attempt = 1; ; attempt++)
        {
            SetConfigFlags(flags);
            InitWindow(options.width, options.height, options.title);
            if (IsWindowReady() || attempt == 3) return;
            CloseWindow();
            Thread.Sleep(250);
        }
    }

    /// <summary>Opens the window and runs until it is closed or the frame or time limit is reached; returns the exit code.</summary>
    public int Run(Scene scene, InputScript script, Func<Scene, IFrameDrawer> makeDrawer, Action<Scene>? beforeExit = null)
    {
        var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint;
        // A window opened large draws its world small and smooths it itself (see SceneRenderer): multisampling
        // would only make the full-size clear, stretch and swap cost four times the samples.
        if (options.msaa && !SceneRenderer.DrawsWorldReduced(options.width, options.height)) flags |= RL.ConfigFlags.Msaa4xHint;
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        CoreShare.Apply();
        try
        {
            Open(flags);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"parcel: cannot open a window: {e.Message}");
            return 1;
        }
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("parcel: cannot open a window or start OpenGL (is a display available? try --headless)");
            return 1;
        }
        SetExitKey(RL.KeyboardKey.Null);
        int exitCode = 0;
        IFrameDrawer? drawer = null;
        var services = new List<IWindowService>();
        try
        {
            drawer = makeDrawer(scene);
            foreach (var make in serviceFactories)
            {
                var svc = make();
                services.Add(svc);
                svc.Start(scene);
            }
            var down = new List<Key>(); var up = new List<Key>();
            var presenter = FramePresenter.window;
            while (!WindowShouldClose())
            {
                var box = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
                scene.screenSize = box.pictureSize;
                if (drawer is ILetterboxAware la) la.letterbox = box;

                scene.clock.Advance();
                down.Clear(); up.Clear();
                foreach (var (k, rl) in KeyMap.All)
                {
                    if (IsKeyPressed(rl)) down.Add(k);
                    if (IsKeyReleased(rl)) up.Add(k);
                }
                var (sd, su, sp, spd) = script.Sample(scene.clock.timeAsDouble, scene.clock.frameCount);
                down.AddRange(sd); up.AddRange(su);
                Vector2 pointer; bool pressed;
                if (sp is Vector2 scripted) { pointer = scripted; pressed = spd; }
                else if (GetTouchPointCount() > 0) { pointer = box.WindowToPicture(GetTouchPosition(0)); pressed = true; }
                else { pointer = box.WindowToPicture(GetMousePosition()); pressed = IsMouseButtonDown(RL.MouseButton.Left); }
                scene.input.BeginFrame(down, up, pointer, pressed);

                scene.RunFrame(drawer);
                foreach (var svc in services) svc.AfterFrame(scene);
                // The frame rate code sets holds with the fixed clock too, so a fixed-step window plays in real time.
                presenter.EndFrame(scene.clock.targetFrameRate);

                if (options.maxFrames is int mf && scene.frame >= mf) break;
                if (options.maxSeconds is double ms && scene.clock.timeAsDouble >= ms - 1e-9) break;
            }
            beforeExit?.Invoke(scene);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"parcel: {e}");
            exitCode = 1;
        }
        finally
        {
            FramePresenter.window.Close();
            foreach (var svc in services) svc.Dispose();
            (drawer as IDisposable)?.Dispose();
            CloseWindow();
        }
        return exitCode;
    }
}

/// <summary>A drawer that wants to know where the picture sits in the window.</summary>
public interface ILetterboxAware
{
    Letterbox letterbox { get; set; }
}
