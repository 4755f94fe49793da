using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Hosting;
using Parcel.Engine.Input;
using Parcel.Engine.Raylib.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Window;

/// <summary>
/// The window's part of every frame: the picture fitted into the window's present size, raylib's keys and pointer,
/// then the device services and the presenter (the window's events read, the picture swapped, the frame paced).
/// </summary>
sealed class WindowDevice : IHostDevice
{
    readonly IFrameDrawer drawer;
    readonly List<IWindowService> services;
    readonly FramePresenter presenter;
    Letterbox box;

    readonly int fpsCap;
    readonly bool followFocus, pictureFromScene;

    // pictureFromScene: the scene's screen is given by the run (a replay gives the recorded one at each frame's
    // input), not by the window; the picture is drawn at the scene's size, centred, rather than fitted to the window.
    public WindowDevice(IFrameDrawer drawer, List<IWindowService> services, FramePresenter presenter, int fpsCap, bool followFocus, bool pictureFromScene = false)
    {
        this.pictureFromScene = pictureFromScene;
        this.drawer = drawer;
        this.services = services;
        this.presenter = presenter;
        this.fpsCap = fpsCap;
        this.followFocus = followFocus;
    }

    public bool open => !WindowShouldClose();

    public void BeginFrame(Scene scene)
    {
        if (pictureFromScene) box = Letterbox.Around(GetScreenWidth(), GetScreenHeight(), scene.screenSize);
        else
        {
            box = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
            scene.screenSize = box.pictureSize;
        }
        var host = HostState.Of(scene);
        host.hasWindow = true;
        host.focused = !followFocus || IsWindowFocused();
        if (drawer is ILetterboxAware la) la.letterbox = box;
    }

    public void ReadInput(List<Key> down, List<Key> up, out Vector2 pointer, out bool pressed)
    {
        foreach (var (k, rl) in KeyMap.All)
        {
            if (IsKeyPressed(rl)) down.Add(k);
            if (IsKeyReleased(rl)) up.Add(k);
        }
        if (GetTouchPointCount() > 0) { pointer = box.WindowToPicture(GetTouchPosition(0)); pressed = true; }
        else { pointer = box.WindowToPicture(GetMousePosition()); pressed = IsMouseButtonDown(RL.MouseButton.Left); }
    }

    public void EndFrame(Scene scene)
    {
        foreach (var svc in services) svc.AfterFrame(scene);
        // The frame rate code sets holds with the fixed clock too, so a fixed-step window plays in real time; the
        // player's cap can only lower it.
        presenter.EndFrame(FramePresenter.PacedRate(scene.clock.targetFrameRate, fpsCap));
    }
}
