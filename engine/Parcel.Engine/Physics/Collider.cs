using System.Numerics;
using Jitter2.Collision.Shapes;
using Parcel.Engine.Core;

namespace Parcel.Engine.Physics;

/// <summary>
/// Base of every collider. A trigger reports overlaps with <see cref="ITriggerHandler.OnTriggerEnter"/> and
/// <see cref="ITriggerHandler.OnTriggerExit"/> and has no collision response. A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or above it; without one it is static. Its shape is made when it becomes
/// active and again when its own values change (at the next step); a change of the object's scale takes effect when
/// the collider is switched off and on.
/// </summary>
public abstract class Collider : Component
{
    bool isTriggerValue;

    public bool isTrigger { get => isTriggerValue; set { isTriggerValue = value; ShapeChanged(); } }

    /// <summary>Call from the setters of values the shape is made from: a sleeping body is read again only when told.</summary>
    protected void ShapeChanged()
    {
        if (body != null) body.world.Touch(body);
    }

    // Runtime state, dropped by OnCloned: the body this collider is part of and its shape there.
    internal PhysicsBody? body;
    internal List<RigidBodyShape> shapes = new();
    internal int serial;
    internal bool builtTrigger;
    PhysicsWorld? world;

    /// <summary>The body this collider moves with; null for a static collider or before the first physics step.</summary>
    public Rigidbody? attachedRigidbody => body?.rigidbody;

    protected internal override void OnEnable()
    {
        world = PhysicsWorld.Of(scene);
        world.OnColliderEnabled(this);
    }

    protected internal override void OnDisable() => world?.OnColliderDisabled(this);

    protected internal override void OnCloned()
    {
        body = null;
        shapes = new List<RigidBodyShape>();
        world = null;
        serial = 0;
        builtTrigger = false;
    }

    /// <summary>
    /// Adds the collider's shapes in the body's frame, in the world's internal units. <paramref name="toBody"/> maps this
    /// object's local points into the body's unscaled frame; <paramref name="rotation"/> is this object's rotation in
    /// that frame and <paramref name="scale"/> its scale. <paramref name="solid"/> asks for shapes with volume (a body
    /// that may move); a static collider may use bare triangles.
    /// </summary>
    internal abstract void MakeShapes(List<RigidBodyShape> into, in Matrix4x4 toBody, Quaternion rotation, Vector3 scale, float unit, bool solid);

    /// <summary>True when a value that shapes the collider changed since its shape was made.</summary>
    internal bool ShapeFieldsChanged() => isTrigger != builtTrigger || OwnShapeFieldsChanged();

    /// <summary>Remembers the values the shape was made from.</summary>
    internal void RememberShapeFields()
    {
        builtTrigger = isTrigger;
        RememberOwnShapeFields();
    }

    /// <summary>The kind's own shape values (size, radius, mesh) against those remembered.</summary>
    private protected abstract bool OwnShapeFieldsChanged();

    private protected abstract void RememberOwnShapeFields();

    /// <summary>Wraps a centred shape so that it sits at <paramref name="center"/> of this object, turned with it.</summary>
    internal static RigidBodyShape Place(RigidBodyShape inner, in Matrix4x4 toBody, Quaternion rotation, Vector3 center, float unit)
    {
        var c = Vector3.Transform(center, toBody) * unit;
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && c.LengthSquared() < 1e-12f) return inner;
        var m = Conv.Matrix(rotation);
        return new TransformedShape(inner, Conv.J(c), m);
    }
}
