namespace Parcel.Engine;

/// <summary>The physics world's part of a frame: fixed steps with an accumulator, then trigger events.</summary>
public interface IPhysicsStep
{
    /// <summary>Runs the fixed steps <paramref name="deltaTime"/> calls for and writes the bodies back; keeps their trigger events.</summary>
    void Step(Scene scene, float deltaTime);
    /// <summary>Tells the components about the trigger overlaps that began and ended in the steps since the last call.</summary>
    void DeliverEvents();
}

/// <summary>Draws a scene; the window host's renderer, or nothing when headless.</summary>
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

    // The coming frame's physics steps already ran, during this frame's drawing.
    bool physicsRanAhead;

    /// <summary>
    /// Runs the coming frame's physics steps now, taking this frame's length for the next one's; that frame then
    /// only delivers their trigger events. A window's drawer calls this once the world's picture is handed to the
    /// rasterizer, so that the steps run while the picture is drawn. All game code of this frame has run by then,
    /// so the steps see what they would have seen at the start of the next frame (objects destroyed in this frame
    /// are already out of the physics); only what the next frame's starts change reaches the physics a step later.
    /// At most once a frame; without a physics world, nothing.
    /// </summary>
    public void RunPhysicsAhead()
    {
        if (physics == null || physicsRanAhead) return;
        physics.Step(this, clock.deltaTime);
        physicsRanAhead = true;
    }

    /// <summary>
    /// Runs one frame in the order documented on <see cref="Component"/>. The host advances the clock and fills
    /// <see cref="input"/> before the call.
    /// </summary>
    public void RunFrame(IFrameDrawer? drawer = null)
    {
        frame++;
        RunPendingStarts();
        bool ranAhead = physicsRanAhead;
        physicsRanAhead = false;
        if (physics != null)
        {
            if (!ranAhead) physics.Step(this, clock.deltaTime);
            physics.DeliverEvents();
        }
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
        FlushDestroyed();
    }
}
