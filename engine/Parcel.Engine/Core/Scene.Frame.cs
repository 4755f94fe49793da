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
/// Draws a scene's frames: the window's renderer, a test's, or none. The scene calls it twice a frame, after its game
/// code: <see cref="DrawWorld"/>, then the next frame's physics steps run while the rasterizer draws what it was
/// handed, then <see cref="FinishFrame"/>.
/// </summary>
public interface IFrameDrawer
{
    /// <summary>
    /// Gathers what the frame shows and hands the world's picture to the rasterizer; it may decide that the frame
    /// shows what the screen shows already, and then <see cref="FinishFrame"/> draws nothing. What the components
    /// draw for themselves (<see cref="Scene.immediateDrawers"/>) is asked for here.
    /// </summary>
    void DrawWorld(Scene scene);
    /// <summary>Draws what goes over the world (the interface, the components' labels, the bars beside the picture) and hands the frame over.</summary>
    void FinishFrame(Scene scene);
}

public sealed partial class Scene
{
    readonly List<Component> phaseBuffer = new();
    readonly List<IClipPhase> clipBuffer = new();

    /// <summary>Frames run so far.</summary>
    public int frame { get; private set; }

    // The coming frame's physics steps already ran, at the end of this frame.
    bool stepsReady;

    /// <summary>Components that draw for themselves (<see cref="Component.OnDraw"/>), active and enabled, in the order they became so.</summary>
    public IReadOnlyList<Component> immediateDrawers => drawers;

    /// <summary>
    /// Runs one frame in the order written on the frame loop, the physics steps with the given threading. The host
    /// advances the clock and fills <see cref="input"/> before the call. In a run's <paramref name="lastFrame"/> no
    /// steps run ahead, so the scene, the physics' own bookkeeping included, stays as the frame left it for whoever
    /// looks at it after the run (a dump).
    /// </summary>
    public void RunFrame(IFrameDrawer? drawer = null, PhysicsThreading threading = PhysicsThreading.SingleThreaded, bool lastFrame = false)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        frame++;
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

        drawer?.DrawWorld(this);
        // The next frame's steps, over the length the clock expects it to have, while the rasterizer draws. They see
        // the frame's final state (objects destroyed in it have already left the physics); what game code changes
        // after them reaches the physics a step later and is not overwritten when their results come in.
        if (physics != null && !lastFrame)
        {
            physics.Step(this, clock.nextDeltaTime, threading);
            stepsReady = true;
        }
        drawer?.FinishFrame(this);
        FlushDestroyed();
    }
}
