using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Physics;

// Trigger overlaps: found during each step, compared with the ongoing ones after it, delivered at the start of the
// frame the steps ran for.
public sealed partial class PhysicsWorld
{
    readonly struct TriggerPair
    {
        public TriggerPair(Collider a, Collider b) { this.a = a; this.b = b; }
        public readonly Collider a, b;
    }

    readonly struct TriggerEvent
    {
        public TriggerEvent(bool begin, ulong key, TriggerPair pair) { this.begin = begin; this.key = key; this.pair = pair; }
        public readonly bool begin;
        public readonly ulong key;
        public readonly TriggerPair pair;
    }

    sealed class EventOrder : IComparer<TriggerEvent>
    {
        public static readonly EventOrder instance = new();
        public int Compare(TriggerEvent x, TriggerEvent y) =>
            x.begin != y.begin ? (x.begin ? -1 : 1) : x.key.CompareTo(y.key);
    }

    readonly TriggerFilter triggerFilter;
    readonly Dictionary<ulong, TriggerPair> found = new();
    readonly Dictionary<ulong, TriggerPair> live = new();
    readonly List<TriggerEvent> events = new();
    readonly List<ulong> ending = new();
    readonly List<PhysicsBody> moved = new();
    readonly List<IDynamicTreeProxy> queryHits = new();
    readonly List<Component> receivers = new();
    readonly Lock foundLock = new();

    /// <summary>Trigger overlaps going on now.</summary>
    public int triggerOverlapCount => live.Count;

    static ulong Key(Collider a, Collider b) =>
        a.serial < b.serial ? ((ulong)(uint)a.serial << 32) | (uint)b.serial : ((ulong)(uint)b.serial << 32) | (uint)a.serial;

    /// <summary>Records a touching trigger pair of the current step; called by the narrow phase, possibly on several threads.</summary>
    internal void Found(Collider a, Collider b)
    {
        if (a.body == b.body) return;
        var key = Key(a, b);
        var pair = a.serial < b.serial ? new TriggerPair(a, b) : new TriggerPair(b, a);
        // Only a step on several threads needs the lock: a ball in a trigger volume is found here every step.
        if (stepThreading != PhysicsThreading.MultiThreaded) found.TryAdd(key, pair);
        else lock (foundLock) found.TryAdd(key, pair);
    }

    void MarkMoved(PhysicsBody e)
    {
        if (e.pairKeys.Count > 0 && !moved.Contains(e)) moved.Add(e);
    }

    /// <summary>After a step: pairs new in this step begin; ongoing pairs of awake or moved bodies that the step no longer found end.</summary>
    void CollectTriggerChanges()
    {
        FindKinematicOverlaps();
        int first = events.Count;
        foreach (var (key, pair) in found)
        {
            if (live.ContainsKey(key)) continue;
            live[key] = pair;
            pair.a.body!.pairKeys.Add(key);
            pair.b.body!.pairKeys.Add(key);
            events.Add(new TriggerEvent(true, key, pair));
        }

        // A pair of sleeping or static bodies is not tested by the step, so its absence means nothing.
        foreach (var rigid in jitter.RigidBodies.Active)
            if (rigid.Tag is PhysicsBody e) CollectMissing(e);
        foreach (var e in moved) CollectMissing(e);
        moved.Clear();
        foreach (var key in ending)
        {
            var pair = live[key];
            if (!(pair.a.body!.body.IsActive && pair.b.body!.body.IsActive) && Overlapping(pair.a, pair.b)) continue;
            RemovePair(key, pair);
            events.Add(new TriggerEvent(false, key, pair));
        }
        ending.Clear();
        found.Clear();
        if (events.Count - first > 1) events.Sort(first, events.Count - first, EventOrder.instance);
    }

    void CollectMissing(PhysicsBody e)
    {
        var keys = e.pairKeys;
        for (int i = 0; i < keys.Count; i++)
            if (!found.ContainsKey(keys[i]) && !ending.Contains(keys[i])) ending.Add(keys[i]);
    }

    /// <summary>
    /// The step pairs only bodies of which one is dynamic and awake; a moving kinematic body is tested here against
    /// static, kinematic and sleeping bodies, so that a carried or driven trigger (or a carried body) still reports.
    /// </summary>
    void FindKinematicOverlaps()
    {
        for (int i = 0; i < kinematics.Count; i++)
        {
            var e = kinematics[i];
            if (!e.body.IsActive) continue;
            foreach (var c in e.colliders)
                foreach (var s in c.shapes)
                {
                    var box = s.WorldBoundingBox;
                    queryHits.Clear();
                    jitter.DynamicTree.Query(queryHits, in box);
                    foreach (var proxy in queryHits)
                    {
                        if (proxy is not RigidBodyShape other || other.RigidBody == e.body) continue;
                        var ob = other.RigidBody;
                        if (ob == null || (ob.MotionType == MotionType.Dynamic && ob.IsActive)) continue;
                        var oc = ColliderOf(other);
                        if (oc == null || (!c.builtTrigger && !oc.builtTrigger)) continue;
                        if (ShapesOverlap(s, other)) Found(c, oc);
                    }
                }
        }
        queryHits.Clear();
    }

    static bool Overlapping(Collider a, Collider b)
    {
        foreach (var sa in a.shapes)
            foreach (var sb in b.shapes)
                if (ShapesOverlap(sa, sb)) return true;
        return false;
    }

    static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == null || bb == null) return false;
        var boxA = a.WorldBoundingBox;
        var boxB = b.WorldBoundingBox;
        if (boxA.Max.X < boxB.Min.X || boxB.Max.X < boxA.Min.X || boxA.Max.Y < boxB.Min.Y || boxB.Max.Y < boxA.Min.Y ||
            boxA.Max.Z < boxB.Min.Z || boxB.Max.Z < boxA.Min.Z) return false;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    void RemovePair(ulong key, TriggerPair pair)
    {
        live.Remove(key);
        pair.a.body?.pairKeys.Remove(key);
        pair.b.body?.pairKeys.Remove(key);
    }

    /// <summary>Ends a collider's overlaps silently (it was switched off or destroyed).</summary>
    void DropPairsOf(Collider c)
    {
        var e = c.body;
        if (e == null) return;
        for (int i = e.pairKeys.Count - 1; i >= 0 && i < e.pairKeys.Count; i--)
        {
            var key = e.pairKeys[i];
            if (live.TryGetValue(key, out var pair) && (pair.a == c || pair.b == c)) RemovePair(key, pair);
        }
    }

    void DropPairsOf(PhysicsBody e)
    {
        while (e.pairKeys.Count > 0)
        {
            var key = e.pairKeys[^1];
            if (live.TryGetValue(key, out var pair)) RemovePair(key, pair);
            else e.pairKeys.RemoveAt(e.pairKeys.Count - 1);
        }
    }

    /// <summary>
    /// Calls OnTriggerEnter and OnTriggerExit on both sides of each pair changed in the steps since the last call, in
    /// the order the steps found them, for the objects still there to hear them.
    /// </summary>
    void DeliverEvents()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            var a = ev.pair.a;
            var b = ev.pair.b;
            if (!Deliverable(a) || !Deliverable(b)) continue;
            if (ev.begin && !live.ContainsKey(ev.key)) continue;
            Send(a, b, ev.begin);
            if (Deliverable(a) && Deliverable(b)) Send(b, a, ev.begin);
        }
        events.Clear();
    }

    static bool Deliverable(Collider c) => c.body != null && !c.gameObject.destroyed && c.gameObject.activeInHierarchy;

    /// <summary>Tells the trigger handlers of the receiving collider's object, and of its body's object when that is another one.</summary>
    void Send(Collider receiver, Collider other, bool begin)
    {
        SendTo(receiver.gameObject, other, begin);
        var owner = receiver.body?.rigidbody?.gameObject;
        if (owner != null && owner != receiver.gameObject) SendTo(owner, other, begin);
    }

    void SendTo(GameObject go, Collider other, bool begin)
    {
        if (go.destroyed) return;
        int start = receivers.Count;
        receivers.AddRange(go.Components);
        for (int i = start; i < receivers.Count; i++)
        {
            if (receivers[i] is not ITriggerHandler h || !receivers[i].isActiveAndEnabled) continue;
            if (begin) h.OnTriggerEnter(other);
            else h.OnTriggerExit(other);
        }
        receivers.RemoveRange(start, receivers.Count - start);
    }
}
