using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;

namespace Parcel.Engine.Core;

/// <summary>
/// Delayed calls. A call runs in the first frame whose time has reached its due time, in order of due time and then
/// of scheduling. Calls scheduled while the due calls run wait for the next frame, even with no delay. Calls by name
/// are a thin layer: the name picks a parameterless method of the component, public or not.
/// </summary>
public sealed class Scheduler
{
    // Frame times are sums of 1/60 s in double precision; a due time this close to the frame's time counts as reached.
    internal const double Tolerance = 1e-9;

    static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();
    // Made once, so that a frame that runs or prunes calls allocates nothing.
    static readonly Predicate<DelayedCall> notWaiting = c => c.state != DelayedCallState.Waiting;

    readonly Func<double> now;
    readonly List<DelayedCall> pending = new();   // sorted by due, equal dues in order of scheduling
    readonly List<DelayedCall> running = new();   // the batch RunDue took out of pending; still cancellable
    // The operations bound for calls by name, per component: a component's go with it in one step.
    readonly Dictionary<Component, BoundCall> bound = new(ReferenceEqualityComparer.Instance);

    /// <summary>One operation bound by name; a component's few are chained.</summary>
    sealed class BoundCall
    {
        public required string name;
        public required Action action;
        public BoundCall? next;
    }

    public Scheduler(Func<double> now) { this.now = now; }

    /// <summary>Calls still waiting, the ones of a batch that is running included.</summary>
    public int pendingCount
    {
        get
        {
            int n = 0;
            foreach (var c in pending) if (c.state == DelayedCallState.Waiting) n++;
            foreach (var c in running) if (c.state == DelayedCallState.Waiting) n++;
            return n;
        }
    }

    /// <summary>Schedules an arbitrary action, not tied to a component.</summary>
    public DelayedCall Schedule(Action action, float delay, string name = "") =>
        Insert(new DelayedCall(null, name, action, now() + DelaySeconds(delay)));

    /// <summary>Schedules the parameterless method <paramref name="methodName"/> of <paramref name="owner"/>.</summary>
    public DelayedCall Schedule(Component owner, string methodName, float delay) =>
        Insert(new DelayedCall(owner, methodName, Bound(owner, methodName), now() + DelaySeconds(delay)));

    /// <summary>
    /// Schedules like <see cref="Schedule(Component, string, float)"/> but hands out no handle, so that the call's
    /// record can be reused once it has run or been cancelled: a call scheduled every frame allocates nothing.
    /// </summary>
    public void ScheduleUnheld(Component owner, string methodName, float delay)
    {
        var action = Bound(owner, methodName);
        double due = now() + DelaySeconds(delay);
        DelayedCall call;
        if (spare.Count > 0) { call = spare.Pop(); call.Reset(owner, methodName, action, due); }
        else call = new DelayedCall(owner, methodName, action, due) { unheld = true };
        Insert(call);
    }

    // Records of unheld calls that ran or were cancelled, ready to be used again.
    readonly Stack<DelayedCall> spare = new();

    void Recycle(DelayedCall call)
    {
        if (call.unheld && call.state != DelayedCallState.Waiting) spare.Push(call);
    }

    Action Bound(Component owner, string methodName)
    {
        // Bound operations are kept per component and name: the HUD schedules one every frame.
        bound.TryGetValue(owner, out var first);
        for (var b = first; b != null; b = b.next)
            if (b.name == methodName) return b.action;
        var method = Lookup(owner.GetType(), methodName)
            ?? throw new MissingMethodException($"{owner.GetType().Name} has no parameterless operation \"{methodName}\" to call later");
        var action = (Action)method.CreateDelegate(typeof(Action), owner);
        bound[owner] = new BoundCall { name = methodName, action = action, next = first };
        return action;
    }

    /// <summary>Records of bound calls looked at so far while forgetting components; the tests read how it grows.</summary>
    internal long forgetVisits { get; private set; }

    /// <summary>Drops what was kept for a component whose object left the scene.</summary>
    internal void Forget(Component owner)
    {
        if (!bound.Remove(owner, out var first)) return;
        for (var b = first; b != null; b = b.next) forgetVisits++;
    }

    /// <summary>
    /// A delay in seconds as the game wrote it: 0.1f stands for a tenth of a second, not for the float just above it,
    /// so a call of 0.1 s at 60 frames a second runs in the sixth frame. Negative delays count as none.
    /// </summary>
    internal static double DelaySeconds(float delay)
    {
        if (!(delay > 0f)) return 0.0;
        if (float.IsPositiveInfinity(delay)) return double.PositiveInfinity;
        Span<char> text = stackalloc char[32];
        return delay.TryFormat(text, out int written, "R", CultureInfo.InvariantCulture)
            ? double.Parse(text[..written], NumberStyles.Float, CultureInfo.InvariantCulture)
            : delay;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ComponentClasses.baseTypesKept)]
    static MethodInfo? Lookup([DynamicallyAccessedMembers(ComponentClasses.reflected)] Type type, string name)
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

    DelayedCall Insert(DelayedCall call, bool aheadOfEqual = false)
    {
        // A new call goes after those of equal due time, so that they run in the order they were scheduled.
        int lo = 0, hi = pending.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (aheadOfEqual ? pending[mid].due < call.due : pending[mid].due <= call.due) lo = mid + 1; else hi = mid;
        }
        pending.Insert(lo, call);
        return call;
    }

    /// <summary>Cancels every waiting call of this name on this component, also one due later in the batch running now.</summary>
    public void Cancel(Component owner, string methodName) => CancelMatching(owner, methodName);

    /// <summary>Cancels every waiting call on this component.</summary>
    public void CancelAll(Component owner) => CancelMatching(owner, null);

    /// <summary>True while a call of this name on this component waits to run.</summary>
    public bool IsPending(Component owner, string methodName)
    {
        foreach (var c in running)
            if (c.state == DelayedCallState.Waiting && Matches(c, owner, methodName)) return true;
        foreach (var c in pending)
            if (c.state == DelayedCallState.Waiting && Matches(c, owner, methodName)) return true;
        return false;
    }

    // A null name matches every call of the owner.
    static bool Matches(DelayedCall c, Component owner, string? methodName) =>
        c.owner == owner && (methodName == null || c.name == methodName);

    void CancelMatching(Component owner, string? methodName)
    {
        foreach (var c in pending)
            if (Matches(c, owner, methodName)) c.Cancel();
        foreach (var c in running)
            if (Matches(c, owner, methodName)) c.Cancel();
    }

    /// <summary>
    /// Runs every call due at <paramref name="time"/> that was waiting when this run began, by due time and then in order of scheduling.
    /// A call may cancel others of the batch; those do not run. Calls of destroyed objects are dropped.
    /// </summary>
    public void RunDue(double time)
    {
        int take = 0;
        while (take < pending.Count && pending[take].due <= time + Tolerance) take++;
        if (take > 0)
        {
            for (int i = 0; i < take; i++) running.Add(pending[i]);
            pending.RemoveRange(0, take);
            try
            {
                foreach (var call in running)
                {
                    if (call.state != DelayedCallState.Waiting) continue;
                    if (call.owner != null && call.owner.gameObject.destroyed) { call.state = DelayedCallState.Cancelled; continue; }
                    call.state = DelayedCallState.Done;
                    call.action();
                }
            }
            finally
            {
                // A call that threw leaves the rest of its batch for the next frame rather than losing it, ahead of
                // the calls of equal due time scheduled meanwhile: the rest was scheduled first.
                for (int i = running.Count - 1; i >= 0; i--)
                    if (running[i].state == DelayedCallState.Waiting) Insert(running[i], aheadOfEqual: true);
                    else Recycle(running[i]);
                running.Clear();
            }
        }
        PruneCancelled();
    }

    void PruneCancelled()
    {
        if (pending.Count == 0) return;
        foreach (var c in pending) Recycle(c);
        pending.RemoveAll(notWaiting);
    }

    /// <summary>Cancels the calls of components whose objects leave the scene.</summary>
    internal void DropDestroyed()
    {
        foreach (var c in pending)
            if (c.owner != null && c.owner.gameObject.destroyed) c.Cancel();
    }
}
