using System.Numerics;

namespace Parcel.Engine;

/// <summary>
/// A physics body. Dynamic bodies move their object (world placement written back after every step, under any
/// parent); kinematic bodies follow their object, also when a parent moves, and are driven by velocity so that what
/// rests on them rides along and what they meet is pushed. The colliders on this object and on its children (that
/// have no body of their own) make its shape; a compound's centre of mass is the centroid of its colliders.
/// The body is made when the component becomes active and goes when it is switched off or destroyed.
/// Fields are read before each physics step, so writing <see cref="velocity"/> or <see cref="isKinematic"/> or moving
/// the object takes effect on the next step; <see cref="velocity"/> and <see cref="angularVelocity"/> are written back
/// after it. Settings (mass, drag, friction, restitution, gravity, sleep thresholds) of a sleeping body are read in
/// turn, within eight frames, so that a resting pile costs little.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    /// <summary>Switching from kinematic to dynamic zeroes the velocity, so that the body drops from rest.</summary>
    public bool isKinematic;
    public Vector3 velocity;
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;
    /// <summary>Linear and angular damping, per second.</summary>
    public float drag, angularDrag = 0.05f;
    public float friction = 0.5f;
    public float restitution;
    /// <summary>The body may fall asleep once its speed stays below these (units and radians per second) for a second.</summary>
    public float sleepThreshold = 0.05f, sleepAngularThreshold = 0.3f;
    /// <summary>Seconds the body (with everything it touches) must stay below the thresholds before it sleeps.</summary>
    public float sleepDelay = 1f;

    internal PhysicsBody? entry;
    PhysicsWorld? world;
    internal Vector3 pendingForce, pendingTorque;

    /// <summary>World position of the body's centre of mass (the object's position until the body exists).</summary>
    public Vector3 worldCenterOfMass => entry != null ? entry.CenterOfMass() : transform.position;

    protected internal override void OnEnable()
    {
        world = PhysicsWorld.Of(scene);
        world.OnRigidbodyEnabled(this);
    }

    protected internal override void OnDisable() => world?.OnRigidbodyDisabled(this);

    protected internal override void OnCloned()
    {
        entry = null;
        world = null;
        pendingForce = pendingTorque = Vector3.Zero;
    }

    /// <summary>A force in newtons applied through the centre of mass during the next physics step.</summary>
    public void AddForce(Vector3 force) => pendingForce += force;

    /// <summary>A torque applied during the next physics step.</summary>
    public void AddTorque(Vector3 torque) => pendingTorque += torque;

    /// <summary>Changes the velocity at once by impulse / mass (a dynamic body only).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (isKinematic || mass <= 0f) return;
        velocity += impulse / mass;
        WakeUp();
    }

    /// <summary>Wakes the body (and its island) at the start of the next step.</summary>
    public void WakeUp() => entry?.body.SetActivationState(true);

    /// <summary>Puts the body to sleep at the start of the next step.</summary>
    public void Sleep() => entry?.body.SetActivationState(false);

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping() => entry != null && !entry.body.IsActive;

    /// <summary>Moves the object; a kinematic body travels there during the next step, a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position) => transform.position = position;

    /// <summary>Turns the object; a kinematic body turns there during the next step, a dynamic one is placed so.</summary>
    public void MoveRotation(Quaternion rotation) => transform.rotation = rotation;
}
