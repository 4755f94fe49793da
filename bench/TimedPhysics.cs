using System.Diagnostics;
using Parcel.Engine;

namespace Parcel.Bench;

/// <summary>Times a scene's physics wherever in the frame it runs: the steps, and the delivery of their trigger events.</summary>
sealed class TimedPhysics : IPhysicsStep
{
    readonly IPhysicsStep inner;
    long stepTicks, eventTicks;

    TimedPhysics(IPhysicsStep inner) { this.inner = inner; }

    /// <summary>Puts a timer between the scene and its physics world; null when the scene has none.</summary>
    public static TimedPhysics? Install(Scene scene)
    {
        if (scene.physics is not { } inner) return null;
        var timed = new TimedPhysics(inner);
        scene.physics = timed;
        return timed;
    }

    public void Step(Scene scene, float deltaTime)
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.Step(scene, deltaTime);
        stepTicks += Stopwatch.GetTimestamp() - t0;
    }

    public void DeliverEvents()
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.DeliverEvents();
        eventTicks += Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Milliseconds spent since the last call in the steps, and with <paramref name="withEvents"/> in delivering their events too.</summary>
    public double TakeMilliseconds(bool withEvents)
    {
        long ticks = stepTicks + (withEvents ? eventTicks : 0);
        stepTicks = eventTicks = 0;
        return ticks * 1000.0 / Stopwatch.Frequency;
    }
}
