using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Input;

namespace Parcel.Engine.Hosting;

/// <summary>
/// Runs a scene without a window, GL or audio device: fixed frames as fast as they compute, against a virtual screen,
/// through the same <see cref="FrameLoop"/> as the window. Tests drive it with <see cref="Step"/>,
/// <see cref="StepUntil"/> and <see cref="RunFor"/>, and may press keys and move the pointer between frames.
/// </summary>
public sealed class HeadlessHost
{
    readonly Hands hands = new();

    public HeadlessHost(Scene scene, InputScript? script = null, FrameLoopOptions? options = null)
    {
        loop = new FrameLoop(scene, hands, script, options);
    }

    /// <summary>The loop this host runs its frames through.</summary>
    public FrameLoop loop { get; }
    /// <summary>The scene this host runs.</summary>
    public Scene scene => loop.scene;
    /// <summary>Scripted input replayed against game time.</summary>
    public InputScript script => loop.script;

    /// <summary>Called in each frame's drawing phase; none by default.</summary>
    public IFrameDrawer? drawer
    {
        get => loop.drawer;
        set => loop.drawer = value;
    }

    /// <summary>Pointer state a test sets directly (screen pixels); used when no scripted stroke is under way.</summary>
    public Vector2 pointer
    {
        get => hands.pointer;
        set => hands.pointer = value;
    }
    public bool pointerDown
    {
        get => hands.pointerDown;
        set => hands.pointerDown = value;
    }

    /// <summary>The key goes down in the next frame.</summary>
    public void PressKey(Key k) => hands.pendingDown.Add(k);
    /// <summary>The key goes up in the next frame.</summary>
    public void ReleaseKey(Key k) => hands.pendingUp.Add(k);

    /// <summary>Runs one frame: clock, input, the frame's phases.</summary>
    public void Frame() => loop.Frame();

    /// <summary>Runs frames until the loop's frame or time limit.</summary>
    public void Run() => loop.Run();

    /// <summary>Runs a number of frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Frame();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Runs for a span of the clock's unscaled time, which goes on while the game stands paused.</summary>
    public void RunFor(double seconds)
    {
        var end = scene.clock.unscaledTimeAsDouble + seconds - Scheduler.Tolerance;
        while (scene.clock.unscaledTimeAsDouble < end) Frame();
    }

    /// <summary>The test's hands: keys pressed and released between frames, and the pointer where it was put.</summary>
    sealed class Hands : IHostDevice
    {
        public readonly List<Key> pendingDown = new(), pendingUp = new();
        public Vector2 pointer;
        public bool pointerDown;

        public bool open => true;

        public void BeginFrame(Scene scene) { }

        public void ReadInput(List<Key> down, List<Key> up, out Vector2 pointer, out bool pressed)
        {
            down.AddRange(pendingDown); up.AddRange(pendingUp);
            pendingDown.Clear(); pendingUp.Clear();
            pointer = this.pointer;
            pressed = pointerDown;
        }

        public void EndFrame(Scene scene) { }
    }
}
