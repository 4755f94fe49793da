using System.Collections;

namespace Parcel.Engine;

/// <summary>Yield from a routine to wait for game time to pass.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public float seconds { get; }
}

/// <summary>Yield from a routine to wait for a number of frames (yielding null waits one).</summary>
public sealed class WaitForFrames
{
    public WaitForFrames(int frames) { this.frames = frames; }
    public int frames { get; }
}

/// <summary>A running routine; it stops by itself when its object is switched off or destroyed.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body) { this.owner = owner; this.body = body; }
    internal readonly Component owner;
    internal readonly IEnumerator body;
    internal double resumeAt;
    internal int resumeFrame;
    public bool finished { get; internal set; }
    public void Stop() => finished = true;
}

/// <summary>Resumes routines once per frame, after the delayed calls.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> routines = new();
    readonly List<Routine> snapshot = new();
    readonly Clock clock;

    public RoutineRunner(Clock clock) { this.clock = clock; }

    public int count => routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { resumeFrame = clock.frameCount + 1 };
        routines.Add(r);
        // A routine runs its first stretch at once, as it is started.
        Step(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.owner == owner) r.finished = true;
    }

    public void ResumeDue()
    {
        if (routines.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            if (r.finished) continue;
            if (!r.owner.isActiveAndEnabled) { r.finished = true; continue; }
            if (clock.frameCount < r.resumeFrame || clock.timeAsDouble + 1e-9 < r.resumeAt) continue;
            Step(r);
        }
        routines.RemoveAll(r => r.finished);
    }

    void Step(Routine r)
    {
        if (!r.body.MoveNext()) { r.finished = true; return; }
        r.resumeFrame = clock.frameCount + 1;
        r.resumeAt = 0;
        switch (r.body.Current)
        {
            case WaitForSeconds w: r.resumeAt = clock.timeAsDouble + w.seconds; break;
            case WaitForFrames f: r.resumeFrame = clock.frameCount + Math.Max(1, f.frames); break;
        }
    }
}
