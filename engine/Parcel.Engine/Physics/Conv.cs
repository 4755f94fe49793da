using System.Numerics;
using Jitter2.LinearMath;

namespace Parcel.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2 values; both use the same axes and Hamilton quaternions.</summary>
static class Conv
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));
}
