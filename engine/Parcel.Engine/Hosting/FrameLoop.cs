namespace Parcel.Engine;

/// <summary>
/// The one frame loop of every host. A frame: the host's device gets ready, the clock advances, the device's input,
/// the scripted input (which wins for the pointer while a stroke is under way) and the script's feed, if it has one
/// (a bot player, which wins over both), reach the scene, the scene runs
/// its frame in the order written on <see cref="Component"/> with the loop's drawer and physics threading, and the
/// device ends the frame. A window adds a drawer that draws and presents; headless runs have none, or a test's. So
/// the physics steps run at the same point of every frame everywhere: after the frame's game code and drawing.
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

    /// <summary>True once a limit is reached, the device closed or the script's feed is done: <see cref="Run"/> runs no further frame.</summary>
    public bool finished => options.Reached(scene) || !device.open || script.feed is { done: true };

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
