using System.Collections;

namespace Parcel.Engine.Core;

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

/// <summary>
/// A running routine. It stops by itself when its object is switched off or destroyed, and never resumes after that,
/// even if the object is switched on again. Yielding another routine waits until that one has finished.
/// </summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body, int ownerSwitchOffs)
    {
        this.owner = owner; this.body = body; this.ownerSwitchOffs = ownerSwitchOffs;
    }

    internal readonly Component owner;
    internal readonly IEnumerator body;
    internal readonly int ownerSwitchOffs;
    internal double resumeAt;
    internal int resumeFrame;
    internal Routine? waitingFor;

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool finished { get; internal set; }
    /// <summary>Ends the routine; it does not resume again.</summary>
    public void Stop() => finished = true;

    /// <summary>
    /// The owner was switched off or destroyed since the routine began: both count up the owner's switch-offs, so
    /// the parent chain need not be walked each frame.
    /// </summary>
    internal bool ownerGone => owner.switchOffs != ownerSwitchOffs;
}

/// <summary>
/// Resumes routines once per frame, after the delayed calls. A routine runs its first stretch at once, when it is
/// started; each later stretch runs in the routine phase of the frame after the one it yielded in, or later when it
/// yielded a wait.
/// </summary>
public sealed class RoutineRunner
{
    static readonly Predicate<Routine> isFinished = r => r.finished;
    readonly List<Routine> routines = new();
    readonly List<Routine> snapshot = new();
    readonly Clock clock;

    public RoutineRunner(Clock clock) { this.clock = clock; }

    /// <summary>Routines not yet finished or collected.</summary>
    public int count => routines.Count;

    /// <summary>Starts <paramref name="body"/> for <paramref name="owner"/>; on an object that is off it does not start.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body, owner.switchOffs);
        if (!owner.gameObject.activeInHierarchy || owner.gameObject.destroyed)
        {
            r.finished = true;
            return r;
        }
        routines.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Ends every routine of a component.</summary>
    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.owner == owner) r.finished = true;
    }

    /// <summary>Runs the stretch of every routine that is due in this frame; routines started meanwhile wait a frame.</summary>
    public void ResumeDue()
    {
        if (routines.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            if (r.finished) continue;
            if (r.ownerGone) { r.finished = true; continue; }
            if (r.waitingFor != null)
            {
                if (!r.waitingFor.finished) continue;
                r.waitingFor = null;
            }
            if (clock.frameCount < r.resumeFrame || clock.timeAsDouble + Scheduler.Tolerance < r.resumeAt) continue;
            Step(r);
        }
        snapshot.Clear();
        routines.RemoveAll(isFinished);
    }

    void Step(Routine r)
    {
        if (!r.body.MoveNext()) { r.finished = true; return; }
        r.resumeFrame = clock.frameCount + 1;
        r.resumeAt = 0;
        switch (r.body.Current)
        {
            case WaitForSeconds w: r.resumeAt = clock.timeAsDouble + Scheduler.DelaySeconds(w.seconds); break;
            case WaitForFrames f: r.resumeFrame = clock.frameCount + Math.Max(1, f.frames); break;
            case Routine other when other != r: r.waitingFor = other; break;
        }
    }
}
