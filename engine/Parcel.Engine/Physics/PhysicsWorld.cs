using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Parcel.Engine.Core;
using Parcel.Engine.Services;

namespace Parcel.Engine.Physics;

/// <summary>
/// The scene's physics world on Jitter2: made on first use by a <see cref="Rigidbody"/> or a <see cref="Collider"/>
/// (<see cref="Of"/>, which makes it the scene's <see cref="Scene.physics"/> and <see cref="Scene.picker"/>). Each
/// frame it runs whole fixed steps of <see cref="fixedDeltaTime"/> from an accumulator of game time, on the threads
/// the frame loop asks for; at the start of the next frame it writes the bodies back to their objects and delivers
/// trigger events on the main thread.
///
/// Internally the world is simulated at <see cref="internalScale"/> times the scene's size (lengths, velocities and
/// gravity scaled up, angles unchanged): Jitter2's contact tolerances are fixed lengths that are coarse for the small
/// balls, and at this scale the poured pile overlaps little and falls asleep.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStep, IPicker, IDisposable
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float fixedDeltaTime = 1f / 60f;

    /// <summary>Simulated lengths per scene unit.</summary>
    public const float internalScale = 10f;

    internal readonly float unit = internalScale;
    internal readonly World jitter;
    readonly List<PhysicsBody> bodies = new();
    readonly List<PhysicsBody> kinematics = new();
    readonly List<Collider> touchedColliders = new();
    readonly List<Rigidbody> touchedRigidbodies = new();
    int nextSerial;
    double accumulator;
    Vector3 gravityValue = new(0f, -9.81f, 0f);

    PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        jitter = new World();
        jitter.Gravity = Conv.J(gravityValue * unit);
        jitter.SubstepCount = 2;
        jitter.SolverIterations = (4, 2);
        // Contacts and constraints are solved in an order that does not depend on the threads: a window's steps on
        // every core come out as a headless run's on one, bit for bit, which is what lets a session be replayed.
        jitter.SolveMode = SolveMode.Deterministic;
        triggerFilter = new TriggerFilter(this, jitter.NarrowPhaseFilter);
        jitter.NarrowPhaseFilter = triggerFilter;
        jitter.BroadPhaseFilter = new SphereContacts(jitter);
    }

    /// <summary>
    /// The scene's world. The first call makes it and wires it into the scene: the scene's frames step it, and presses
    /// on the scene's objects are picked through it.
    /// </summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetSystem(static s =>
    {
        var world = new PhysicsWorld(s);
        s.physics = world;
        s.picker = world;
        return world;
    });

    public Scene scene { get; }

    /// <summary>Whether the Jitter2 world's buffers have been released (<see cref="Dispose"/>).</summary>
    public bool disposed => jitter.IsDisposed;

    /// <summary>
    /// Releases the Jitter2 world's buffers; the scene does this when it is disposed. The world steps no more, and
    /// ray casts find nothing.
    /// </summary>
    public void Dispose() => jitter.Dispose();

    /// <summary>
    /// Sets how many threads (the caller's included) a multi-threaded step uses, for every world in the process:
    /// Jitter2 keeps one pool. Less than one counts as one.
    /// </summary>
    public static void SetWorkerThreads(int threads)
    {
        threads = Math.Max(1, threads);
        if (Jitter2.Parallelization.ThreadPool.Instance.ThreadCount != threads)
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);
    }

    /// <summary>How the last steps ran: as the frame loop asked (single-threaded until a step ran).</summary>
    public PhysicsThreading stepThreading { get; private set; }

    /// <summary>Steps at most this many times in one frame; game time beyond that is dropped, so a stall does not snowball.</summary>
    public int maxStepsPerFrame = 5;

    /// <summary>
    /// Bytes the physics library allocated on the stepping thread inside its steps so far (its worker threads' not
    /// counted): what of a frame's allocation is the library's own.
    /// </summary>
    public long libraryStepBytes { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public int stepCount { get; private set; }

    /// <summary>Steps run in the last frame (0, 1 or more, from the accumulator).</summary>
    public int stepsThisFrame { get; private set; }

    /// <summary>Acceleration of gravity in scene units per second squared.</summary>
    public Vector3 gravity
    {
        get => gravityValue;
        set { gravityValue = value; jitter.Gravity = Conv.J(value * unit); }
    }

    /// <summary>Substeps of each fixed step.</summary>
    public int substeps
    {
        get => jitter.SubstepCount;
        set => jitter.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Solver and relaxation iterations of each substep.</summary>
    public (int solver, int relaxation) solverIterations
    {
        get => jitter.SolverIterations;
        set => jitter.SolverIterations = (Math.Max(1, value.solver), Math.Max(0, value.relaxation));
    }

    /// <summary>The bodies in creation order, for the benchmark's raw mirror.</summary>
    internal IReadOnlyList<PhysicsBody> Bodies => bodies;

    /// <summary>Bodies in the world, static colliders' included.</summary>
    public int bodyCount => bodies.Count;

    /// <summary>Dynamic and kinematic bodies that are awake.</summary>
    public int awakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var b in jitter.RigidBodies.Active)
                if (b.MotionType != MotionType.Static) n++;
            return n;
        }
    }

    internal void OnColliderEnabled(Collider c)
    {
        touchedColliders.Add(c);
    }

    internal void OnColliderDisabled(Collider c)
    {
        Detach(c);
        touchedColliders.Add(c);
    }

    internal void OnRigidbodyEnabled(Rigidbody rb)
    {
        if (rb.entry != null)
        {
            if (rb.entry.parked) Unpark(rb.entry);
            return;
        }
        var body = jitter.CreateRigidBody();
        var entry = new PhysicsBody(this, body, rb.gameObject, rb);
        rb.entry = entry;
        bodies.Add(entry);
        readListStale = true;
        PlaceAtObject(entry);
        touchedRigidbodies.Add(rb);
    }

    internal void OnRigidbodyDisabled(Rigidbody rb)
    {
        var entry = rb.entry;
        if (entry == null) return;
        if (entry.parked)
        {
            // A parked body whose object is destroyed leaves the world for good.
            if (!rb.gameObject.destroyed) return;
            entry.parked = false;
            parkedBodyCount--;
            rb.entry = null;
            RemoveBody(entry);
            return;
        }
        for (int i = entry.colliders.Count - 1; i >= 0; i--)
        {
            var c = entry.colliders[i];
            Detach(c);
            touchedColliders.Add(c);
        }
        // Switched off, not destroyed: the body waits, without shapes and at rest, for the object to come back. A
        // pool of objects switched off and on again (the poured balls) then makes no new bodies.
        if (!rb.gameObject.destroyed && rb.gameObject.scene == scene)
        {
            Park(entry);
            return;
        }
        rb.entry = null;
        RemoveBody(entry);
    }

    /// <summary>Bodies of switched-off objects kept for their return.</summary>
    public int parkedBodyCount { get; private set; }

    void Park(PhysicsBody entry)
    {
        entry.parked = true;
        parkedBodyCount++;
        RemoveSleeper(entry);
        DropPairsOf(entry);
        bodies.Remove(entry);
        kinematics.Remove(entry);
        readListStale = true;
        var body = entry.body;
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        entry.kinematic = false;
        // Not counted towards the trim of the island pool: the body comes back, and the room with it.
    }

    /// <summary>A parked body comes back as a new one would: from rest where its object now stands.</summary>
    void Unpark(PhysicsBody entry)
    {
        entry.parked = false;
        parkedBodyCount--;
        var rb = entry.rigidbody!;
        var body = entry.body;
        body.MotionType = MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.velocity = rb.angularVelocity = Vector3.Zero;
        entry.syncedVelocity = entry.syncedAngularVelocity = Vector3.Zero;
        rb.pendingForce = rb.pendingTorque = Vector3.Zero;
        entry.freshSettings = true;
        entry.needsRebuild = true;
        bodies.Add(entry);
        readListStale = true;
        PlaceAtObject(entry);
        body.SetActivationState(true);
        touchedRigidbodies.Add(rb);
    }

    void RemoveBody(PhysicsBody entry)
    {
        if (entry.removed) return;
        entry.removed = true;
        RemoveSleeper(entry);
        readListStale = true;
        DropPairsOf(entry);
        jitter.Remove(entry.body);
        removedSinceTrim++;
        bodies.Remove(entry);
        kinematics.Remove(entry);
    }

    /// <summary>Takes a collider out of its body; its overlaps end without events.</summary>
    void Detach(Collider c)
    {
        var entry = c.body;
        if (entry == null) return;
        DropPairsOf(c);
        c.body = null;
        entry.colliders.Remove(c);
        if (entry.rigidbody == null)
        {
            RemoveBody(entry);
        }
        else
        {
            foreach (var s in c.shapes)
                if (s.RigidBody == entry.body) entry.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            entry.needsRebuild = true;
            RemoveSleeper(entry);
        }
        c.shapes.Clear();
    }

    /// <summary>Gives newly active colliders and bodies their place: a collider joins the nearest body above it, or stands alone as a static body.</summary>
    void ResolveStructure()
    {
        if (touchedRigidbodies.Count > 0)
        {
            foreach (var rb in touchedRigidbodies)
                if (rb.entry != null && !rb.entry.removed)
                    rb.gameObject.GetComponentsInChildren(touchedColliders);
            touchedRigidbodies.Clear();
        }
        if (touchedColliders.Count == 0) return;
        foreach (var c in touchedColliders)
        {
            if (!c.isActiveAndEnabled || c.gameObject.destroyed) { Detach(c); continue; }
            var owner = FindOwner(c);
            if (owner != null)
            {
                if (c.body == owner) continue;
                Detach(c);
                Attach(c, owner);
            }
            else if (c.body == null || c.body.rigidbody != null)
            {
                Detach(c);
                var body = jitter.CreateRigidBody();
                body.MotionType = MotionType.Static;
                var entry = new PhysicsBody(this, body, c.gameObject, null);
                bodies.Add(entry);
                readListStale = true;
                Attach(c, entry);
            }
        }
        touchedColliders.Clear();
    }

    static PhysicsBody? FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.entry != null && !rb.entry.removed && !rb.entry.parked && rb.isActiveAndEnabled) return rb.entry;
        }
        return null;
    }

    void Attach(Collider c, PhysicsBody entry)
    {
        c.body = entry;
        c.serial = ++nextSerial;
        entry.colliders.Add(c);
        entry.needsRebuild = true;
        RemoveSleeper(entry);
    }

    /// <summary>Makes the body's shapes from its colliders, centres a moving body on its centre of mass and places it at its object.</summary>
    void Rebuild(PhysicsBody entry)
    {
        entry.needsRebuild = false;
        var body = entry.body;
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var owner = entry.ownerTransform;
        var ownerRotation = owner.rotation;
        var toOwner = Matrix4x4.CreateTranslation(-owner.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(ownerRotation));
        bool solid = entry.rigidbody != null;
        var all = entry.shapeBuffer;
        all.Clear();
        entry.hasTriggers = false;
        entry.hasMeshCollider = false;
        foreach (var c in entry.colliders)
        {
            if (c is MeshCollider) entry.hasMeshCollider = true;
            c.shapes.Clear();
            var ct = c.transform;
            var toBody = ct.localToWorldMatrix * toOwner;
            var rotation = Quaternion.Normalize(Quaternion.Inverse(ownerRotation) * ct.rotation);
            try { c.MakeShapes(c.shapes, toBody, rotation, ct.lossyScale, unit, solid); }
            catch (ArgumentException e) { scene.services.log.Warn($"collider \"{c.name}\": {e.Message}"); c.shapes.Clear(); }
            c.RememberShapeFields();
            if (c.isTrigger && c.shapes.Count > 0) entry.hasTriggers = true;
        }

        entry.comOffset = Vector3.Zero;
        if (solid) entry.comOffset = Centroid(entry) / unit;
        var shift = Conv.J(-entry.comOffset * unit);
        foreach (var c in entry.colliders)
        {
            if (solid && entry.comOffset != Vector3.Zero)
                for (int i = 0; i < c.shapes.Count; i++)
                {
                    if (c.shapes[i] is TransformedShape ts) ts.Translation += shift;
                    else c.shapes[i] = new TransformedShape(c.shapes[i], shift);
                }
            all.AddRange(c.shapes);
        }
        for (int i = 0; i < all.Count; i++) body.AddShape(all[i], MassInertiaUpdateMode.Preserve);
        all.Clear();
        if (entry.rigidbody != null) ApplyMass(entry, entry.rigidbody);
        PlaceAtObject(entry);
    }

    /// <summary>Volume-weighted centre of the solid colliders (of all of them if every one is a trigger), internal units.</summary>
    static Vector3 Centroid(PhysicsBody entry)
    {
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        for (int pass = 0; pass < 2 && total <= 0f; pass++)
            foreach (var c in entry.colliders)
            {
                if (pass == 0 && c.isTrigger) continue;
                foreach (var s in c.shapes)
                {
                    s.CalculateMassInertia(out _, out var com, out var m);
                    if (!(m > 0f) || !float.IsFinite(m)) continue;
                    sum += Conv.V(com) * m;
                    total += m;
                }
            }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    void ApplyMass(PhysicsBody entry, Rigidbody rb)
    {
        float m = rb.mass > 1e-6f && float.IsFinite(rb.mass) ? rb.mass : 1e-6f;
        entry.body.SetMassInertia(m);
        entry.builtMass = rb.mass;
    }

    /// <summary>Puts the body where its object stands, at rest relative to the last exchange.</summary>
    void PlaceAtObject(PhysicsBody entry)
    {
        var t = entry.ownerTransform;
        var p = t.position;
        var q = t.rotation;
        entry.body.Position = Conv.J((p + Vector3.Transform(entry.comOffset, q)) * unit);
        entry.body.Orientation = Conv.J(q);
        Remember(entry, p, q);
        entry.targetPosition = Conv.V(entry.body.Position);
        entry.targetRotation = q;
    }

    static void Remember(PhysicsBody entry, Vector3 worldPosition, Quaternion worldRotation)
    {
        var t = entry.ownerTransform;
        entry.syncedLocalPosition = t.localPosition;
        entry.syncedLocalRotation = t.localRotation;
        entry.syncedParent = t.parent;
        entry.syncedPosition = worldPosition;
        entry.syncedRotation = worldRotation;
    }

    /// <summary>The collider a shape of this world belongs to.</summary>
    internal static Collider? ColliderOf(RigidBodyShape shape)
    {
        if (shape.RigidBody?.Tag is not PhysicsBody entry) return null;
        var list = entry.colliders;
        if (list.Count == 1) return list[0];
        for (int i = 0; i < list.Count; i++)
            if (list[i].shapes.Contains(shape)) return list[i];
        return null;
    }
}
