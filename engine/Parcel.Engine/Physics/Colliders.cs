using System.Numerics;

namespace Parcel.Engine;

/// <summary>A box collider; several on one body make a compound.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
}

/// <summary>A capsule along the object's local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
}

/// <summary>A static triangle-mesh collider built from a mesh (a procedural mesh included).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;
}
