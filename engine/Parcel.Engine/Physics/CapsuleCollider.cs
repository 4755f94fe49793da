using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Parcel.Engine.Physics;

/// <summary>A capsule along the object's local y axis; <see cref="height"/> is its full length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f, heightValue = 2f;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }
    public float height { get => heightValue; set { heightValue = value; ShapeChanged(); } }

    Vector3 builtCenter;
    float builtRadius, builtHeight;

    internal override void MakeShapes(List<RigidBodyShape> into, in Matrix4x4 toBody, Quaternion rotation, Vector3 scale, float unit, bool solid)
    {
        var a = Vector3.Abs(scale);
        float r = MathF.Max(1e-4f, MathF.Abs(radius) * MathF.Max(a.X, a.Z));
        float straight = MathF.Max(0f, MathF.Abs(height) * a.Y - 2f * r);
        // Jitter's capsule also runs along y; its length is the straight part between the caps.
        into.Add(Place(new CapsuleShape(r * unit, straight * unit), toBody, rotation, center, unit));
    }

    private protected override bool OwnShapeFieldsChanged() => center != builtCenter || radius != builtRadius || height != builtHeight;

    private protected override void RememberOwnShapeFields()
    {
        builtCenter = center;
        builtRadius = radius;
        builtHeight = height;
    }
}
