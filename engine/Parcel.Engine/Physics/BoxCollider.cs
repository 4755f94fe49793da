using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Parcel.Engine.Physics;

/// <summary>A box collider; several on one body (on its object and on children without a body of their own) make a compound.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerValue, sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; ShapeChanged(); } }

    Vector3 builtCenter, builtSize;

    internal override void MakeShapes(List<RigidBodyShape> into, in Matrix4x4 toBody, Quaternion rotation, Vector3 scale, float unit, bool solid)
    {
        var s = Vector3.Abs(size * scale) * unit;
        s = Vector3.Max(s, new Vector3(1e-4f * unit));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), toBody, rotation, center, unit));
    }

    private protected override bool OwnShapeFieldsChanged() => center != builtCenter || size != builtSize;

    private protected override void RememberOwnShapeFields()
    {
        builtCenter = center;
        builtSize = size;
    }
}
