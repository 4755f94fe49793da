using System.Diagnostics;

namespace Parcel.Bench;

/// <summary>Times a scene's physics wherever in the frame it runs: the steps, and the delivery of their results (bodies written back, trigger events).</summary>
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

    public void Step(Scene scene, float deltaTime, PhysicsThreading threading)
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.Step(scene, deltaTime, threading);
        stepTicks += Stopwatch.GetTimestamp() - t0;
    }

    public void Deliver()
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.Deliver();
        eventTicks += Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Milliseconds spent since the last call in the steps, and with <paramref name="withEvents"/> in delivering their results too.</summary>
    public double TakeMilliseconds(bool withEvents)
    {
        var (steps, delivery) = Take();
        return withEvents ? steps + delivery : steps;
    }

    /// <summary>Milliseconds spent since the last call in the steps and in delivering their results, apart.</summary>
    public (double steps, double delivery) Take()
    {
        double ms = 1000.0 / Stopwatch.Frequency;
        var taken = (stepTicks * ms, eventTicks * ms);
        stepTicks = eventTicks = 0;
        return taken;
    }
}
