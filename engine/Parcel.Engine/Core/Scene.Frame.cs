namespace Parcel.Engine.Core;

/// <summary>The physics world's part of a frame: fixed steps with an accumulator, then their results.</summary>
public interface IPhysicsStep
{
    /// <summary>
    /// Runs the fixed steps <paramref name="deltaTime"/> calls for, with the given threading, and keeps what they did
    /// (the bodies' placements and velocities, the trigger overlaps that began and ended) for <see cref="Deliver"/>.
    /// </summary>
    void Step(Scene scene, float deltaTime, PhysicsThreading threading);
    /// <summary>Hands the kept results to the scene: the bodies written to their objects, then the trigger events.</summary>
    void Deliver();
}

/// <summary>
/// Draws a scene; the window host's renderer, a test's, or nothing. Once its picture of the frame is gathered and
/// handed off, it may call <see cref="Scene.RunPhysicsAhead"/> so that the next frame's steps run while the picture
/// is rasterized; a drawer that does not leaves them to the scene, which runs them as soon as the drawer returns.
/// </summary>
public interface IFrameDrawer
{
    void Draw(Scene scene, IReadOnlyList<Component> immediateDrawers);
}

public sealed partial class Scene
{
    readonly List<Component> phaseBuffer = new();
    readonly List<IClipPhase> clipBuffer = new();

    /// <summary>Frames run so far.</summary>
    public int frame { get; private set; }

    // The coming frame's physics steps already ran, at the end of this frame.
    bool stepsReady;
    // No frame follows this one: nothing would take the results of steps run ahead.
    bool noNextFrame;
    PhysicsThreading frameThreading;

    /// <summary>
    /// Runs the coming frame's physics steps now, over the length the clock expects that frame to have; the frame then
    /// only hands their results to the scene. Every frame calls this once its game code and drawing are done (a
    /// window's drawer earlier, as soon as its picture is handed to the rasterizer, so the steps run while it is
    /// drawn). The steps see the frame's final state: objects destroyed in it have already left the physics. What
    /// game code changes after them (a start at the beginning of the next frame, an OnDestroy at the end of this one,
    /// a test between frames) reaches the physics a step later and is not overwritten when the results come in.
    /// At most once a frame; without a physics world, or in the last frame of a run, nothing.
    /// </summary>
    public void RunPhysicsAhead()
    {
        if (physics == null || stepsReady || noNextFrame) return;
        physics.Step(this, clock.nextDeltaTime, frameThreading);
        stepsReady = true;
    }

    /// <summary>
    /// Runs one frame in the order documented on <see cref="Component"/>, the physics steps with the given threading.
    /// The host advances the clock and fills <see cref="input"/> before the call. In a run's <paramref name="lastFrame"/>
    /// no steps run ahead, so the scene, the physics' own bookkeeping included, stays as the frame left it for
    /// whoever looks at it after the run (a dump).
    /// </summary>
    public void RunFrame(IFrameDrawer? drawer = null, PhysicsThreading threading = PhysicsThreading.SingleThreaded, bool lastFrame = false)
    {
        frame++;
        frameThreading = threading;
        noNextFrame = lastFrame;
        RunPendingStarts();
        if (physics != null)
        {
            // Only the first frame, or one whose world appeared since the last frame's end, steps here.
            if (!stepsReady) physics.Step(this, clock.deltaTime, threading);
            physics.Deliver();
        }
        stepsReady = false;
        pointer.Dispatch(input);
        RunPendingStarts();

        phaseBuffer.Clear();
        phaseBuffer.AddRange(updaters);
        foreach (var c in phaseBuffer)
            if (c.enabledCalled && c.started) c.Update();

        scheduler.RunDue(clock.timeAsDouble);
        routines.ResumeDue();

        clipBuffer.Clear();
        clipBuffer.AddRange(clipComponents);
        foreach (var c in clipBuffer)
            if (((Component)c).enabledCalled) c.EvaluateClips(clock.deltaTime, clock.unscaledDeltaTime);

        phaseBuffer.Clear();
        phaseBuffer.AddRange(lateUpdaters);
        foreach (var c in phaseBuffer)
            if (c.enabledCalled && c.started) c.LateUpdate();
        phaseBuffer.Clear();

        drawer?.Draw(this, drawers);
        RunPhysicsAhead();
        FlushDestroyed();
    }
}
