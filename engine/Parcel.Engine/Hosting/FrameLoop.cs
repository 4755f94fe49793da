using Parcel.Engine.Core;
using Parcel.Engine.Input;
using Parcel.Engine.Physics;

namespace Parcel.Engine.Hosting;

/// <summary>
/// The one frame loop of every host: a window adds its device (the picture fitted to the window, its keys and
/// pointer, its sound, presenting and pacing) and its drawer; headless runs have the test's hands and no drawer, or
/// a test's. So every frame runs in the same order everywhere:
///  1. the device gets ready (<see cref="IHostDevice.BeginFrame"/>), the clock advances, and the device's input, the
///     scripted input (which wins for the pointer while a stroke is under way) and the script's feed (a bot player,
///     which wins over both) reach the scene, all through this one point: a replay's recorded frame
///     (<see cref="FrameLoopOptions.replay"/>) stands in for all of them, and a recorder
///     (<see cref="FrameLoopOptions.recorder"/>) takes what the scene is given; then the scene's frame
///     (<see cref="Scene.RunFrame"/>):
///  2. pending <see cref="Component.Start"/> calls (once per component, before its first per-frame call);
///  3. physics: the bodies moved by this frame's steps (fixed 1/60 s steps with an accumulator) are written to their
///     objects, then the steps' trigger events (<see cref="ITriggerHandler"/>); the steps themselves ran in the
///     previous frame (phase 10), and only the first frame, or one whose physics world appeared since, steps here;
///  4. pointer events (<see cref="IPointerHandler"/>): down in the frame of the press, drag in every later frame of
///     the press (also when the pointer does not move) and up in the frame of the release, to the object that was
///     pressed wherever the pointer is; then the starts of components that became active during phases 3 and 4;
///  5. per-frame calls, <see cref="Component.Update"/>;
///  6. delayed calls that are due (by due time, then by order of scheduling; calls scheduled meanwhile wait for the
///     next frame), then routines that are due;
///  7. clip evaluation and clip events (components implementing <see cref="IClipPhase"/>);
///  8. after-frame calls, <see cref="Component.LateUpdate"/>;
///  9. the drawer draws the world (<see cref="IFrameDrawer.DrawWorld"/>; the components' own drawing,
///     <see cref="Component.OnDraw"/>, is asked for here) and hands it to the rasterizer;
/// 10. the next frame's physics steps, with the loop's <see cref="FrameLoopOptions.physicsThreading"/>, while the
///     rasterizer draws (none in a run's last frame). They see all this frame's game code; objects destroyed in it
///     have left the physics already. What game code writes to a body after them (in phases 2 and 12, or a test
///     between frames) reaches the physics a step later and is not overwritten in phase 3;
/// 11. the drawer finishes the frame (<see cref="IFrameDrawer.FinishFrame"/>: the interface, the labels, the bars
///     beside the picture, and the frame handed over);
/// 12. removal of objects destroyed during the frame (<see cref="Component.OnDisable"/>, then
///     <see cref="Component.OnDestroy"/>), children with them;
/// 13. the device ends the frame (<see cref="IHostDevice.EndFrame"/>: its services, presenting, pacing).
/// Each phase calls the components that were in it when the phase began; one switched off or disabled before its
/// turn is skipped. A component that becomes active after phase 4 gets its start at the beginning of the next frame,
/// and its per-frame and after-frame calls wait for that start (clip evaluation does not). A destroyed object stays in
/// the scene, findable and called, until phase 12, but its pending delayed calls and routines never run again.
/// Delayed calls go on while their object is switched off; routines end for good. <see cref="Component.Awake"/> and
/// <see cref="Component.OnEnable"/> run at once, when a component first becomes active in a scene (Awake once,
/// OnEnable each time it becomes active and enabled). After the last frame, <see cref="Run"/> tells the scene it is
/// closing (<see cref="Component.OnApplicationQuit"/>).
/// </summary>
public sealed class FrameLoop
{
    readonly List<Key> down = new(), up = new();

    public FrameLoop(Scene scene, IHostDevice device, InputScript? script = null, FrameLoopOptions? options = null)
    {
        this.scene = scene;
        this.device = device;
        this.script = script ?? new InputScript();
        this.options = options ?? new FrameLoopOptions();
    }

    public Scene scene { get; }
    public IHostDevice device { get; }
    /// <summary>Scripted input replayed against game time.</summary>
    public InputScript script { get; }
    /// <summary>Threading and limits; read every frame.</summary>
    public FrameLoopOptions options { get; }
    /// <summary>Draws each frame in its drawing phase; none headless unless a test gives one.</summary>
    public IFrameDrawer? drawer;

    /// <summary>
    /// True once a limit is reached, the device closed, the script's feed is done or the game asked to quit
    /// (<see cref="HostState.AskQuit"/>): <see cref="Run"/> runs no further frame.
    /// </summary>
    public bool finished => options.Reached(scene) || !device.open || script.feed is { done: true } || scene.TryGetSystem<HostState>() is { quitAsked: true };

    /// <summary>Runs one frame, whatever the limits.</summary>
    public void Frame()
    {
        device.BeginFrame(scene);
        scene.clock.Advance();
        down.Clear(); up.Clear();
        device.ReadInput(down, up, out var pointer, out var pressed);
        // The script keeps the run's own time, so that it plays on (and can close a panel) while the game stands paused.
        var (sd, su, sp, spd) = script.Sample(scene.clock.unscaledTimeAsDouble, scene.clock.frameCount);
        down.AddRange(sd); up.AddRange(su);
        if (sp is { } scripted) { pointer = scripted; pressed = spd; }
        script.feed?.Feed(scene, down, up, ref pointer, ref pressed);
        // The frame's one way in: a replayed frame stands in for all of the above, and a recording takes what the
        // scene is given, with the screen's size and the clock's time of the frame.
        options.replay?.Apply(scene, down, up, ref pointer, ref pressed);
        options.recorder?.Record(scene, down, up, pointer, pressed);
        scene.input.BeginFrame(down, up, pointer, pressed);
        scene.RunFrame(drawer, options.physicsThreading, lastFrame: options.EndsWith(scene));
        device.EndFrame(scene);
    }

    /// <summary>Runs frames until a limit is reached or the device closes, then tells the scene it is closing.</summary>
    public void Run()
    {
        while (!finished) Frame();
        scene.Quit();
    }
}
