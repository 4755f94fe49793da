namespace Parcel.Engine;

/// <summary>The physics world's part of a frame: fixed steps with an accumulator, then trigger events.</summary>
public interface IPhysicsStep
{
    void Step(Scene scene, float deltaTime);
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

    /// <summary>
    /// Runs one frame in the order documented on <see cref="Component"/>. The host advances the clock and fills
    /// <see cref="input"/> before the call.
    /// </summary>
    public void RunFrame(IFrameDrawer? drawer = null)
    {
        frame++;
        RunPendingStarts();
        physics?.Step(this, clock.deltaTime);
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
