using System.Numerics;

namespace Parcel.Engine;

/// <summary>
/// A physics body. Dynamic bodies move their object; kinematic bodies follow their object (also when a parent moves)
/// and push what they meet. The colliders on this object and its children (that have no body of their own) make
/// its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    /// <summary>Linear and angular damping, per second.</summary>
    public float drag, angularDrag = 0.05f;
    public float friction = 0.5f;
    public float restitution;
}
