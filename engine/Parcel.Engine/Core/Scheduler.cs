using System.Reflection;

namespace Parcel.Engine;

/// <summary>
/// Delayed calls. A call runs in the first frame whose time has reached its due time, in order of due time and then
/// of scheduling. Calls scheduled while the due calls run wait for the next frame, even with no delay. Calls by name
/// are a thin layer: the name picks a parameterless method of the component, public or not.
/// </summary>
public sealed class Scheduler
{
    static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    readonly Func<double> now;
    readonly List<DelayedCall> pending = new();   // sorted by (due, sequence)
    readonly List<DelayedCall> running = new();
    long nextSequence;

    public Scheduler(Func<double> now) { this.now = now; }

    public int pendingCount => pending.Count;

    /// <summary>Schedules an arbitrary action, not tied to a component.</summary>
    public DelayedCall Schedule(Action action, float delay, string name = "") => Insert(new DelayedCall(null, name, action, now() + Math.Max(0f, delay), nextSequence++));

    public DelayedCall Schedule(Component owner, string methodName, float delay)
    {
        var method = Lookup(owner.GetType(), methodName)
            ?? throw new MissingMethodException($"{owner.GetType().Name} has no parameterless operation \"{methodName}\" to call later");
        var action = (Action)method.CreateDelegate(typeof(Action), owner);
        return Insert(new DelayedCall(owner, methodName, action, now() + Math.Max(0f, delay), nextSequence++));
    }

    static MethodInfo? Lookup(Type type, string name)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType != typeof(void)) m = null;
            methodCache[(type, name)] = m;
            return m;
        }
    }

    DelayedCall Insert(DelayedCall call)
    {
        int lo = 0, hi = pending.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (pending[mid].due <= call.due) lo = mid + 1; else hi = mid;
        }
        pending.Insert(lo, call);
        return call;
    }

    public void Cancel(Component owner, string methodName)
    {
        foreach (var c in pending)
            if (c.owner == owner && c.name == methodName) c.Cancel();
    }

    public void CancelAll(Component owner)
    {
        foreach (var c in pending)
            if (c.owner == owner) c.Cancel();
    }

    public bool IsPending(Component owner, string methodName)
    {
        foreach (var c in pending)
            if (c.owner == owner && c.name == methodName && c.state == DelayedCallState.Waiting) return true;
        return false;
    }

    /// <summary>Runs every call due at <paramref name="time"/> that was scheduled before this run began.</summary>
    public void RunDue(double time)
    {
        long limit = nextSequence;
        int take = 0;
        while (take < pending.Count && pending[take].due <= time + 1e-9) take++;
        if (take == 0) { PruneCancelled(); return; }
        running.Clear();
        for (int i = 0; i < take; i++) running.Add(pending[i]);
        pending.RemoveRange(0, take);
        foreach (var call in running)
        {
            if (call.state != DelayedCallState.Waiting) continue;
            if (call.sequence >= limit) { Insert(call); continue; }
            if (call.owner != null && call.owner.gameObject.destroyed) { call.state = DelayedCallState.Cancelled; continue; }
            call.state = DelayedCallState.Done;
            call.action();
        }
        running.Clear();
        PruneCancelled();
    }

    void PruneCancelled()
    {
        if (pending.Count == 0) return;
        pending.RemoveAll(c => c.state != DelayedCallState.Waiting);
    }

    /// <summary>Cancels the calls of components whose objects leave the scene.</summary>
    internal void DropDestroyed()
    {
        foreach (var c in pending)
            if (c.owner != null && c.owner.gameObject.destroyed) c.Cancel();
    }
}
