using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Parcel.Engine.Physics;

/// <summary>A sphere collider; under non-uniform scale its radius follows the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }

    /// <summary>
    /// Written only by RememberOwnShapeFields, so a setter's change shows as a difference until
    /// that runs.
    /// </summary>
    Vector3 builtCenter;
    float builtRadius;

    internal override void MakeShapes(List<RigidBodyShape> into, in Matrix4x4 toBody, Quaternion rotation, Vector3 scale, float unit, bool solid)
    {
        var a = Vector3.Abs(scale);
        float r = MathF.Max(1e-4f, MathF.Abs(radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z))) * unit;
        // The last shape is made again only when it no longer fits or is still held by a body: a ball of a pool,
        // switched off and on, keeps its shape.
        if (made == null || made.RigidBody != null || made.Radius != r) made = new SphereShape(r);
        into.Add(Place(made, toBody, rotation, center, unit));
    }

    SphereShape? made;

    protected internal override void OnCloned()
    {
        base.OnCloned();
        made = null;
    }

    private protected override bool OwnShapeFieldsChanged() => center != builtCenter || radius != builtRadius;

    private protected override void RememberOwnShapeFields()
    {
        builtCenter = center;
        builtRadius = radius;
    }
}
