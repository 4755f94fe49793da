using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Physics;

/// <summary>What a ray met: the collider, the point and surface normal in world space, and the distance along the ray.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider collider { get; }
    public Vector3 point { get; }
    public Vector3 normal { get; }
    public float distance { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The body the collider moves with; null for a static collider.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
