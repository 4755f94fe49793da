using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Physics;

/// <summary>
/// A physics body. Dynamic bodies move their object (world placement written back after every step, under any
/// parent); kinematic bodies follow their object, also when a parent moves, and are driven by velocity so that what
/// rests on them rides along and what they meet is pushed. The colliders on this object and on its children (that
/// have no body of their own) make its shape; a compound's centre of mass is the centroid of its colliders.
/// The body is made when the component becomes active and goes when it is switched off or destroyed.
/// Values are read before each physics step, so writing <see cref="velocity"/> or <see cref="isKinematic"/> or moving
/// the object takes effect on the next step; <see cref="velocity"/> and <see cref="angularVelocity"/> are written back
/// after it. A sleeping body is read only once something is written to it or its object is moved, so that a resting
/// pile costs little.
/// </summary>
public sealed class Rigidbody : Component
{
    // One a line, in the order the scene dump has always listed them.
    float massValue = 1f;
    bool useGravityValue = true;
    bool isKinematicValue;
    Vector3 velocityValue;
    Vector3 angularVelocityValue;
    float dragValue;
    float angularDragValue = 0.05f;
    float frictionValue = 0.5f;
    float restitutionValue;
    float sleepThresholdValue = 0.05f;
    float sleepAngularThresholdValue = 0.3f;
    float sleepDelayValue = 1f;
    bool passesThroughValue;

    public float mass { get => massValue; set { massValue = value; Touch(); } }
    public bool useGravity { get => useGravityValue; set { useGravityValue = value; Touch(); } }
    /// <summary>Switching from kinematic to dynamic zeroes the velocity, so that the body drops from rest.</summary>
    public bool isKinematic { get => isKinematicValue; set { isKinematicValue = value; Touch(); } }
    public Vector3 velocity { get => velocityValue; set { velocityValue = value; Touch(); } }
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity { get => angularVelocityValue; set { angularVelocityValue = value; Touch(); } }
    /// <summary>Linear damping, per second.</summary>
    public float drag { get => dragValue; set { dragValue = value; Touch(); } }
    /// <summary>Angular damping, per second.</summary>
    public float angularDrag { get => angularDragValue; set { angularDragValue = value; Touch(); } }
    public float friction { get => frictionValue; set { frictionValue = value; Touch(); } }
    public float restitution { get => restitutionValue; set { restitutionValue = value; Touch(); } }
    /// <summary>The body may fall asleep once its speed stays below this (units per second) for <see cref="sleepDelay"/>.</summary>
    public float sleepThreshold { get => sleepThresholdValue; set { sleepThresholdValue = value; Touch(); } }
    /// <summary>The turning speed (radians per second) the body must stay below before it may fall asleep.</summary>
    public float sleepAngularThreshold { get => sleepAngularThresholdValue; set { sleepAngularThresholdValue = value; Touch(); } }
    /// <summary>Seconds the body (with everything it touches) must stay below the thresholds before it sleeps.</summary>
    public float sleepDelay { get => sleepDelayValue; set { sleepDelayValue = value; Touch(); } }
    /// <summary>
    /// The body makes no contacts with dynamic bodies, from the next step: it neither pushes them nor is pushed, and
    /// they pass through it. Static colliders and triggers meet it as before. For a body held by hand (kinematic),
    /// so that it cannot shove what lies where it is carried; cleared when it is let go.
    /// </summary>
    public bool passesThroughBodies { get => passesThroughValue; set { passesThroughValue = value; Touch(); } }

    /// <summary>Lets a sleeping body's world know that it must read this component again.</summary>
    void Touch()
    {
        if (live != null) live.world.Touch(live);
    }

    internal PhysicsBody? entry;
    /// <summary>The body while it takes part in the simulation: not while its object is switched off.</summary>
    PhysicsBody? live => entry is { parked: false } ? entry : null;
    PhysicsWorld? world;
    internal Vector3 pendingForce, pendingTorque;

    /// <summary>World position of the body's centre of mass (the object's position until the body exists).</summary>
    public Vector3 worldCenterOfMass => live != null ? live.CenterOfMass() : transform.position;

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
    public void AddForce(Vector3 force)
    {
        pendingForce += force;
        Touch();
    }

    /// <summary>A torque applied during the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        pendingTorque += torque;
        Touch();
    }

    /// <summary>Changes the velocity at once by impulse / mass (a dynamic body only).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (isKinematic || mass <= 0f) return;
        velocity += impulse / mass;
        WakeUp();
    }

    /// <summary>Wakes the body (and its island) at the start of the next step.</summary>
    public void WakeUp() => live?.body.SetActivationState(true);

    /// <summary>
    /// Stops the body and puts it to sleep before the next step, with its island (everything it touches, directly or
    /// through others): a settled pile is put to rest by asking any body of it. A body that moves into it later, or a
    /// write to one of its bodies, wakes it again.
    /// </summary>
    public void Sleep()
    {
        if (live != null) live.world.SleepNextStep(live);
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping() => live != null && !live.body.IsActive;

    /// <summary>Moves the object; a kinematic body travels there during the next step, a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position) => transform.position = position;

    /// <summary>Turns the object; a kinematic body turns there during the next step, a dynamic one is placed so.</summary>
    public void MoveRotation(Quaternion rotation) => transform.rotation = rotation;
}
