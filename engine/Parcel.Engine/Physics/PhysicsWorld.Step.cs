using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Parcel.Engine.Core;

namespace Parcel.Engine.Physics;

// The frame's physics: once its game code is done, read the scene and run the next frame's fixed steps; at the next
// frame's start write the bodies back and deliver trigger events.
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body that would have to cover more than this (scene units) in one frame is placed instead of driven.</summary>
    const float kinematicJump = 2f;

    int sweep, writeStamp;
    // The bodies written back by the last frame, and the list the next frame's are gathered in.
    List<PhysicsBody> awakeBodies = new(), nextAwakeBodies = new();

    // The last steps' placements wait for the next frame's start to be written to the objects.
    bool unwritten;

    /// <summary>
    /// Runs the fixed steps <paramref name="deltaTime"/> calls for, with the given threading, and keeps their results
    /// for <see cref="Deliver"/>: the bodies stay unwritten, so that between frames every object stands where the
    /// frame left it. The scene calls it once a frame has drawn its world, for the next frame.
    /// </summary>
    public void Step(Scene scene, float deltaTime, PhysicsThreading threading)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        accumulator += deltaTime;
        int steps = (int)Math.Floor((accumulator + 1e-7) / fixedDeltaTime);
        if (steps > maxStepsPerFrame)
        {
            steps = maxStepsPerFrame;
            accumulator = steps * (double)fixedDeltaTime;
        }
        stepsThisFrame = steps;
        if (steps <= 0) return;
        accumulator -= steps * (double)fixedDeltaTime;
        if (accumulator < 0) accumulator = 0;

        // Bodies the steps before left unwritten are written first: the reading below compares against them.
        if (unwritten) WriteScene();
        LeaveDestroyed(scene);
        ResolveStructure();
        TrimAfterRemovals();
        ReadScene();
        SleepAsked();
        stepThreading = threading;
        bool multiThreaded = threading == PhysicsThreading.MultiThreaded;
        for (int i = 0; i < steps; i++)
        {
            DriveKinematics(steps - i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            jitter.Step(fixedDeltaTime, multiThreaded);
            libraryStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (i == 0) SleepAskedAgain();
            stepCount++;
            CollectTriggerChanges();
        }
        unwritten = true;
    }

    readonly List<PhysicsBody> sleepAsked = new();

    /// <summary>Asked by <see cref="Rigidbody.Sleep"/> on the main thread; taken up before the next steps.</summary>
    internal void SleepNextStep(PhysicsBody e)
    {
        if (!sleepAsked.Contains(e)) sleepAsked.Add(e);
    }

    /// <summary>
    /// Stops the bodies asked to sleep and puts their islands to sleep before the next steps: stopped last, after the
    /// velocity writes that wake a body. Waiting for Jitter2 to find the island still for its delay would not do for
    /// a heap only just poured: some ball of it always creeps a little faster than its threshold.
    /// </summary>
    void SleepAsked()
    {
        // The island's sleep clears the bodies' motion; setting a velocity here would wake them again.
        foreach (var e in sleepAsked)
        {
            if (e.removed || e.parked || e.kinematic || e.rigidbody == null) continue;
            e.rigidbody.velocity = e.rigidbody.angularVelocity = Vector3.Zero;
            e.syncedVelocity = e.syncedAngularVelocity = Vector3.Zero;
            if (e.body.IsActive) jitter.ForceSleepIsland(e.body.Island);
        }
    }

    /// <summary>
    /// Once more after the first step: that step lets go of the contacts the last awake step had left empty, and a
    /// pile split by it is queued to wake at the next step, the asked bodies with it. Put to sleep again now, nothing
    /// in it changes any more.
    /// </summary>
    void SleepAskedAgain()
    {
        if (sleepAsked.Count == 0) return;
        foreach (var e in sleepAsked)
        {
            if (e.removed || e.parked || e.kinematic || e.rigidbody == null) continue;
            jitter.ForceSleepIsland(e.body.Island);
        }
        sleepAsked.Clear();
    }

    /// <summary>
    /// At the start of a frame: writes the bodies the last steps moved to their objects, then tells the components
    /// about the trigger overlaps that began and ended in them.
    /// </summary>
    public void Deliver()
    {
        if (unwritten) WriteScene();
        DeliverEvents();
    }

    /// <summary>
    /// Objects destroyed in this frame leave the scene at its end. Steps run before then (ahead, while the frame is
    /// drawn) must not feel them either, so their bodies and colliders leave the world now, as their switching off
    /// at the end of the frame would have them leave it; their overlaps end without events.
    /// </summary>
    void LeaveDestroyed(Scene scene)
    {
        foreach (var go in scene.destroyQueue)
            foreach (var c in go.components)
            {
                if (c is Rigidbody rb) OnRigidbodyDisabled(rb);
                else if (c is Collider col) OnColliderDisabled(col);
            }
    }

    /// <summary>
    /// Takes in what game code changed since the last step: placements, velocities, forces, the kinematic switch,
    /// collider values and body settings (mass, drag, friction, thresholds) of every body that is awake or not at the
    /// top level, each frame. Sleeping bodies at the top level are looked at only when something was written to them
    /// or their object moved (they tell the world so), against what they were left at; a resting pile then costs
    /// nothing to read. Sleeping bodies with a mesh collider are also read in turn, an eighth of them a frame.
    /// </summary>
    void ReadScene()
    {
        ForgetParent();
        sweep = (sweep + 1) & 7;
        LookAtParentsOfSleepers();
        for (int i = 0; i < touchedSleepers.Count; i++)
        {
            var e = touchedSleepers[i];
            e.touched = false;
            if (!e.asleep || e.removed || e.parked) continue;
            ReadSettings(e);
            if (e.asleep && !Untouched(e)) RemoveSleeper(e);
        }
        touchedSleepers.Clear();
        if (readListStale)
        {
            readList.Clear();
            foreach (var e in bodies)
                if (!e.asleep) readList.Add(e);
            readListStale = false;
        }
        for (int i = 0; i < readList.Count; i++) ReadBody(readList[i]);
        for (int i = sweep; i < bodies.Count; i += 8)
        {
            var e = bodies[i];
            if (e.asleep && e.hasMeshCollider) ReadSettings(e);
        }
    }

    readonly List<PhysicsBody> touchedSleepers = new();

    /// <summary>Something was written to the body or its object: a sleeping one is looked at before the next step.</summary>
    internal void Touch(PhysicsBody e)
    {
        if (!e.asleep || e.touched) return;
        e.touched = true;
        touchedSleepers.Add(e);
    }

    /// <summary>A sleeper is still as the last exchange left it: nothing that game code wrote to it differs.</summary>
    bool Untouched(PhysicsBody e)
    {
        var t = e.ownerTransform;
        var rb = e.rigidbody!;
        return t.parent == e.syncedParent && (t.parent == null || Parent(t.parent).toWorld == e.sleptUnder)
            && t.localPosition == e.syncedLocalPosition && t.localRotation == e.syncedLocalRotation
            && !rb.isKinematic && rb.velocity == e.syncedVelocity && rb.angularVelocity == e.syncedAngularVelocity
            && rb.pendingForce == Vector3.Zero && rb.pendingTorque == Vector3.Zero;
    }

    /// <summary>Collider fields and body settings: a changed collider rebuilds the body's shapes.</summary>
    void ReadSettings(PhysicsBody e)
    {
        for (int c = 0; c < e.colliders.Count; c++)
            if (e.colliders[c].ShapeFieldsChanged()) { e.needsRebuild = true; break; }
        if (e.needsRebuild)
        {
            RemoveSleeper(e);
            Rebuild(e);
        }
        if (e.rigidbody != null) ApplySettings(e, e.rigidbody);
    }

    void ReadBody(PhysicsBody e)
    {
        ReadSettings(e);
        var rb = e.rigidbody;
        if (rb == null)
        {
            if (MovedByScene(e, out var sp, out var sq))
            {
                e.body.Position = Conv.J(sp * unit);
                e.body.Orientation = Conv.J(sq);
                Remember(e, sp, sq);
                MarkMoved(e);
            }
            return;
        }

        if (rb.isKinematic != e.kinematic) SwitchMotion(e, rb);

        var t = e.ownerTransform;
        if (e.kinematic)
        {
            var p = t.position;
            var q = t.rotation;
            e.targetPosition = (p + Vector3.Transform(e.comOffset, q)) * unit;
            e.targetRotation = q;
            if (Vector3.DistanceSquared(e.targetPosition, Conv.V(e.body.Position)) > kinematicJump * kinematicJump * unit * unit)
            {
                e.body.Position = Conv.J(e.targetPosition);
                e.body.Orientation = Conv.J(q);
                MarkMoved(e);
            }
            Remember(e, p, q);
            return;
        }

        if (MovedByScene(e, out var wp, out var wq))
        {
            e.body.Position = Conv.J((wp + Vector3.Transform(e.comOffset, wq)) * unit);
            e.body.Orientation = Conv.J(wq);
            Remember(e, wp, wq);
            MarkMoved(e);
            Wake(e);
        }
        if (rb.velocity != e.syncedVelocity)
        {
            e.body.Velocity = Conv.J(rb.velocity * unit);
            e.syncedVelocity = rb.velocity;
            Wake(e);
        }
        if (rb.angularVelocity != e.syncedAngularVelocity)
        {
            e.body.AngularVelocity = Conv.J(rb.angularVelocity);
            e.syncedAngularVelocity = rb.angularVelocity;
            Wake(e);
        }
        if (rb.pendingForce != Vector3.Zero)
        {
            var f = Conv.J(rb.pendingForce * unit);
            e.body.AddForce(f, true);
            rb.pendingForce = Vector3.Zero;
            Wake(e);
        }
        if (rb.pendingTorque != Vector3.Zero)
        {
            var tq = Conv.J(rb.pendingTorque * (unit * unit));
            e.body.Torque += tq;
            rb.pendingTorque = Vector3.Zero;
            Wake(e);
        }
    }

    readonly List<PhysicsBody> readList = new();
    bool readListStale = true;

    /// <summary>
    /// Leaves a body that fell asleep out of the frame's reading; its transform tells when it is moved. One under a
    /// parent (the balls hang under the box) is looked at again only when its parent's placement changed.
    /// </summary>
    void AddSleeper(PhysicsBody e)
    {
        if (e.rigidbody == null || e.kinematic || e.asleep || e.removed || e.parked || e.needsRebuild) return;
        var parent = e.ownerTransform.parent;
        if (parent != e.syncedParent) return;
        e.asleep = true;
        e.ownerTransform.watcher = e;
        readListStale = true;
        if (parent != null)
        {
            e.sleptUnder = Parent(parent).toWorld;
            sleepersUnderParents.Add(e);
        }
    }

    // Sleepers under a parent, in the order they fell asleep; those awake again are let go of as they are met.
    readonly List<PhysicsBody> sleepersUnderParents = new();

    /// <summary>A sleeper whose parent moved (the box lifted, tipped, carried off) is looked at before the next step.</summary>
    void LookAtParentsOfSleepers()
    {
        int kept = 0;
        for (int i = 0; i < sleepersUnderParents.Count; i++)
        {
            var e = sleepersUnderParents[i];
            if (!e.asleep || e.removed || e.parked || e.ownerTransform.parent == null) continue;
            sleepersUnderParents[kept++] = e;
            if (Parent(e.ownerTransform.parent).toWorld != e.sleptUnder) Touch(e);
        }
        sleepersUnderParents.RemoveRange(kept, sleepersUnderParents.Count - kept);
    }

    /// <summary>Reads a sleeper every frame again: it woke, game code touched it, or it leaves the world.</summary>
    void RemoveSleeper(PhysicsBody e)
    {
        if (!e.asleep) return;
        e.asleep = false;
        if (e.ownerTransform.watcher == e) e.ownerTransform.watcher = null;
        readListStale = true;
    }

    static void Wake(PhysicsBody e) => e.body.SetActivationState(true);

    /// <summary>
    /// True when the object no longer stands where the last exchange left it (game code moved it, or a parent moved).
    /// Objects at the top level compare their local values exactly; under a parent the world placement is compared
    /// with a small tolerance, since going through the parent's matrices rounds.
    /// </summary>
    bool MovedByScene(PhysicsBody e, out Vector3 position, out Quaternion rotation)
    {
        var t = e.ownerTransform;
        if (t.parent == null && e.syncedParent == null)
        {
            position = t.localPosition;
            rotation = t.localRotation;
            return position != e.syncedLocalPosition || rotation != e.syncedLocalRotation;
        }
        if (t.parent == null) (position, rotation) = (t.localPosition, t.localRotation);
        else (position, rotation) = WorldOf(t);
        return Vector3.DistanceSquared(position, e.syncedPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(rotation, e.syncedRotation)) < 1f - 1e-6f;
    }

    void SwitchMotion(PhysicsBody e, Rigidbody rb)
    {
        e.kinematic = rb.isKinematic;
        if (e.kinematic) kinematics.Add(e);
        else kinematics.Remove(e);
        var body = e.body;
        body.MotionType = e.kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Whichever way the switch goes, the body starts from rest where its object stands: a released item drops.
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.velocity = rb.angularVelocity = Vector3.Zero;
        e.syncedVelocity = e.syncedAngularVelocity = Vector3.Zero;
        if (!e.kinematic) ApplyMass(e, rb);
        PlaceAtObject(e);
        Wake(e);
    }

    void ApplySettings(PhysicsBody e, Rigidbody rb)
    {
        var body = e.body;
        bool fresh = e.freshSettings;
        e.freshSettings = false;
        e.passesThrough = rb.passesThroughBodies;
        if (rb.mass != e.builtMass && !e.kinematic) ApplyMass(e, rb);
        if (fresh || rb.useGravity != e.builtGravity)
        {
            body.AffectedByGravity = rb.useGravity;
            e.builtGravity = rb.useGravity;
        }
        if (fresh || rb.drag != e.builtDrag || rb.angularDrag != e.builtAngularDrag)
        {
            // Drag per second as a loss per step: v ← v / (1 + drag·dt) each step.
            static float PerStep(float d) => Math.Clamp(d * fixedDeltaTime / (1f + d * fixedDeltaTime), 0f, 1f);
            body.Damping = (PerStep(MathF.Max(0f, rb.drag)), PerStep(MathF.Max(0f, rb.angularDrag)));
            e.builtDrag = rb.drag;
            e.builtAngularDrag = rb.angularDrag;
        }
        if (fresh || rb.friction != e.builtFriction)
        {
            body.Friction = MathF.Max(0f, rb.friction);
            e.builtFriction = rb.friction;
        }
        if (fresh || rb.restitution != e.builtRestitution)
        {
            body.Restitution = Math.Clamp(rb.restitution, 0f, 1f);
            e.builtRestitution = rb.restitution;
        }
        if (fresh || rb.sleepThreshold != e.builtSleep || rb.sleepAngularThreshold != e.builtSleepAngular || rb.sleepDelay != e.builtSleepDelay)
        {
            body.DeactivationTime = TimeSpan.FromSeconds(Math.Clamp(rb.sleepDelay, 0f, 1e6f));
            e.builtSleepDelay = rb.sleepDelay;
            body.DeactivationThreshold = (MathF.Max(0f, rb.sleepAngularThreshold), MathF.Max(0f, rb.sleepThreshold) * unit);
            e.builtSleep = rb.sleepThreshold;
            e.builtSleepAngular = rb.sleepAngularThreshold;
        }
    }

    /// <summary>Sets each kinematic body's velocities so that it reaches its object's placement at the end of the frame's steps.</summary>
    void DriveKinematics(int stepsLeft)
    {
        float span = stepsLeft * fixedDeltaTime;
        for (int i = 0; i < kinematics.Count; i++)
        {
            var e = kinematics[i];
            var body = e.body;
            var gap = e.targetPosition - Conv.V(body.Position);
            // Rounding leaves a tiny gap; a kinematic body rests only at exactly zero velocity.
            var v = gap.LengthSquared() < 1e-10f ? Vector3.Zero : gap / span;
            var q = Conv.Q(body.Orientation);
            var dq = e.targetRotation * Quaternion.Conjugate(q);
            if (dq.W < 0f) dq = -dq;
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float sinHalf = axis.Length();
            var w = Vector3.Zero;
            if (sinHalf > 1e-6f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, dq.W);
                w = axis / sinHalf * (angle / span);
            }
            var jv = Conv.J(v);
            var jw = Conv.J(w);
            bool moving = v != Vector3.Zero || w != Vector3.Zero;
            if (moving || body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
            {
                body.Velocity = jv;
                body.AngularVelocity = jw;
                if (moving && !body.IsActive) body.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// Writes each awake body's placement and velocities to its object and component, and once more for a body that
    /// fell asleep in the last steps; sleeping bodies are not touched.
    /// </summary>
    void WriteScene()
    {
        ForgetParent();
        unwritten = false;
        writeStamp++;
        var written = nextAwakeBodies;
        foreach (var rigid in jitter.RigidBodies.Active)
        {
            if (rigid.Tag is not PhysicsBody e || e.rigidbody == null || e.removed || e.parked) continue;
            Write(e);
            e.writtenStamp = writeStamp;
            if (e.asleep) RemoveSleeper(e);
            written.Add(e);
        }
        for (int i = 0; i < awakeBodies.Count; i++)
        {
            var e = awakeBodies[i];
            if (e.writtenStamp == writeStamp || e.removed || e.parked) continue;
            Write(e);
            AddSleeper(e);
            // Game code may have written to it since the steps that put it to sleep, when it was not yet a sleeper
            // to be told: the next steps look at it once.
            Touch(e);
        }
        awakeBodies.Clear();
        nextAwakeBodies = awakeBodies;
        awakeBodies = written;
    }

    /// <summary>
    /// Writes one body to its object and component. What game code wrote to them after the steps read them (a start
    /// at the beginning of this frame, a host between frames) stays as it is, for the next steps to take in.
    /// </summary>
    void Write(PhysicsBody e)
    {
        var rb = e.rigidbody!;
        if (rb.isKinematic != e.kinematic) return;
        var body = e.body;
        if (rb.velocity == e.syncedVelocity)
        {
            var v = Conv.V(body.Velocity) / unit;
            rb.velocity = v;
            e.syncedVelocity = v;
        }
        if (rb.angularVelocity == e.syncedAngularVelocity)
        {
            var w = Conv.V(body.AngularVelocity);
            rb.angularVelocity = w;
            e.syncedAngularVelocity = w;
        }
        if (e.kinematic || MovedByScene(e, out _, out _)) return;
        var q = Conv.Q(body.Orientation);
        var p = Conv.V(body.Position) / unit - Vector3.Transform(e.comOffset, q);
        var t = e.ownerTransform;
        if (t.parent == null)
        {
            t.localPosition = p;
            t.localRotation = q;
        }
        else
        {
            // As t.rotation = q, then t.position = p, would set them, with the parent's placement worked out once.
            var parent = Parent(t.parent);
            t.localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * q);
            t.localPosition = Vector3.Transform(p, parent.toLocal);
        }
        // A body with objects under it moved them too: the parent looked at last may be one of them.
        if (t.childCount > 0) ForgetParent();
        Remember(e, p, q);
    }

    // The placement of the parent the last body looked at had, for the bodies after it under the same parent: the
    // poured balls all hang under the box. Good for one reading or one writing of the bodies, in which nothing
    // moves a parent; each starts with it forgotten.
    Transform? cachedParent;
    (Matrix4x4 toWorld, Matrix4x4 toLocal, Quaternion rotation) cachedPlacement;
    bool cachedInverse;

    void ForgetParent() => cachedParent = null;

    (Matrix4x4 toWorld, Matrix4x4 toLocal, Quaternion rotation) Parent(Transform parent)
    {
        if (parent != cachedParent)
        {
            cachedParent = parent;
            cachedPlacement = (parent.localToWorldMatrix, default, parent.rotation);
            cachedInverse = false;
        }
        if (!cachedInverse)
        {
            cachedPlacement.toLocal = parent.worldToLocalMatrix;
            cachedInverse = true;
        }
        return cachedPlacement;
    }

    /// <summary>World position and rotation of an object under a parent, as its transform would give them.</summary>
    (Vector3 position, Quaternion rotation) WorldOf(Transform t)
    {
        var parent = t.parent!;
        if (parent != cachedParent)
        {
            cachedParent = parent;
            cachedPlacement = (parent.localToWorldMatrix, default, parent.rotation);
            cachedInverse = false;
        }
        return (Vector3.Transform(t.localPosition, cachedPlacement.toWorld), Quaternion.Normalize(cachedPlacement.rotation * t.localRotation));
    }
}
