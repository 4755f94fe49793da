using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Physics;

/// <summary>
/// One simulated body and the scene side it stands for: a <see cref="Rigidbody"/> with its colliders, or a single
/// static collider. Keeps what was last exchanged with the scene, so that changes made by game code are told apart
/// from the values the physics wrote.
/// </summary>
sealed class PhysicsBody : ITransformWatcher
{
    public PhysicsBody(PhysicsWorld world, RigidBody body, GameObject owner, Rigidbody? rigidbody)
    {
        this.world = world;
        this.body = body;
        this.owner = owner;
        ownerTransform = owner.transform;
        this.rigidbody = rigidbody;
        body.Tag = this;
    }

    public readonly PhysicsWorld world;
    public readonly RigidBody body;
    /// <summary>The object whose transform the body follows or moves.</summary>
    public readonly GameObject owner;
    public readonly Transform ownerTransform;
    /// <summary>Null for a static collider's body.</summary>
    public readonly Rigidbody? rigidbody;
    public readonly List<Collider> colliders = new();
    public readonly List<RigidBodyShape> shapeBuffer = new();

    /// <summary>Centre of mass in the owner's frame (rotation only, scale applied), scene units.</summary>
    public Vector3 comOffset;
    public bool needsRebuild = true;
    public bool removed;
    /// <summary>Its object is switched off: the body waits outside the simulation, without shapes.</summary>
    public bool parked;
    public bool kinematic;
    public bool hasTriggers;
    /// <summary>Its rigidbody's <see cref="Rigidbody.passesThroughBodies"/> as last read: read by the narrow phase, on worker threads too.</summary>
    public bool passesThrough;
    /// <summary>A mesh collider's mesh may change without telling it: a sleeping body with one is read now and then.</summary>
    public bool hasMeshCollider;
    /// <summary>Queued for a look before the next step: something was written to it while it slept.</summary>
    public bool touched;

    /// <summary>The owner's transform was placed or re-parented while the body slept.</summary>
    public void TransformMoved() => world.Touch(this);
    public int writtenStamp;
    /// <summary>
    /// A dynamic body at the top level that fell asleep: left out of the frame's reading until it is touched, then
    /// compared with the synced values below, which stay as the last exchange left them while it sleeps.
    /// </summary>
    public bool asleep;
    /// <summary>A sleeper under a parent: the parent's placement when it fell asleep.</summary>
    public Matrix4x4 sleptUnder;
    public bool freshSettings = true;
    /// <summary>Keys of the trigger overlaps this body takes part in.</summary>
    public readonly List<ulong> pairKeys = new();

    // What the scene and the body agreed on after the last exchange.
    public Vector3 syncedLocalPosition;
    public Quaternion syncedLocalRotation;
    public Transform? syncedParent;
    public Vector3 syncedPosition;
    public Quaternion syncedRotation;
    public Vector3 syncedVelocity, syncedAngularVelocity;
    public float builtMass, builtDrag, builtAngularDrag, builtFriction, builtRestitution, builtSleep, builtSleepAngular, builtSleepDelay;
    public bool builtGravity;

    // Where a kinematic body must be at the end of this frame's steps, in internal units.
    public Vector3 targetPosition;
    public Quaternion targetRotation;

    public Vector3 CenterOfMass() => Conv.V(body.Position) / world.unit;
}
