using System.Numerics;

namespace Parcel.Engine;

/// <summary>
/// Runs a scene without a window, GL or audio device: fixed frames as fast as they compute, against a virtual screen.
/// Tests drive it with <see cref="Step"/>, <see cref="StepUntil"/> and <see cref="RunFor"/>.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Scene scene, InputScript? script = null)
    {
        this.scene = scene;
        this.script = script ?? new InputScript();
    }

    /// <summary>The scene this host runs.</summary>
    public Scene scene { get; }
    /// <summary>Scripted input replayed against game time.</summary>
    public InputScript script { get; }

    /// <summary>Called in each frame's drawing phase; none by default.</summary>
    public IFrameDrawer? drawer;

    /// <summary>Pointer state a test sets directly (screen pixels); used when no scripted stroke is under way.</summary>
    public Vector2 pointer;
    public bool pointerDown;
    readonly List<Key> pendingDown = new(), pendingUp = new();

    /// <summary>The key goes down in the next frame.</summary>
    public void PressKey(Key k) => pendingDown.Add(k);
    /// <summary>The key goes up in the next frame.</summary>
    public void ReleaseKey(Key k) => pendingUp.Add(k);

    /// <summary>Runs one frame: clock, input, the frame's phases.</summary>
    public void Frame()
    {
        scene.clock.Advance();
        var (down, up, p, pd) = script.Sample(scene.clock.timeAsDouble, scene.clock.frameCount);
        down.AddRange(pendingDown); up.AddRange(pendingUp);
        pendingDown.Clear(); pendingUp.Clear();
        scene.input.BeginFrame(down, up, p ?? pointer, p.HasValue ? pd : pointerDown);
        scene.RunFrame(drawer);
    }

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

    /// <summary>Runs for a span of game time.</summary>
    public void RunFor(double seconds)
    {
        var end = scene.clock.timeAsDouble + seconds - Scheduler.Tolerance;
        while (scene.clock.timeAsDouble < end) Frame();
    }
}
