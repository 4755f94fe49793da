using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Parcel.Engine.Rendering;
using Parcel.Engine.Services;

namespace Parcel.Engine.Physics;

/// <summary>
/// A collider made from a mesh (a procedural mesh included). On an object without a body it collides with the mesh's
/// triangles; on a body, which needs volume, it uses the convex hull of the mesh's vertices. Assigning another mesh,
/// or marking the same one changed, rebuilds the shape before the next physics step (within eight frames while its
/// body sleeps: a mesh does not tell its colliders that it changed).
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? sharedMeshValue;

    public Mesh? sharedMesh { get => sharedMeshValue; set { sharedMeshValue = value; ShapeChanged(); } }

    Mesh? builtMesh;
    int builtVersion;

    internal override void MakeShapes(List<RigidBodyShape> into, in Matrix4x4 toBody, Quaternion rotation, Vector3 scale, float unit, bool solid)
    {
        var mesh = sharedMesh;
        if (mesh == null || mesh.vertexCount == 0) return;
        int n = Math.Min(mesh.vertexCount, mesh.vertices.Length);
        var points = new JVector[n];
        for (int i = 0; i < n; i++) points[i] = Conv.J(Vector3.Transform(mesh.vertices[i], toBody) * unit);
        if (solid)
        {
            try { into.Add(new PointCloudShape(points)); }
            catch (InvalidOperationException) { Log.Warn($"mesh collider \"{name}\": the mesh \"{mesh.name}\" is flat, it cannot move with a body"); }
            return;
        }
        int count = Math.Min(mesh.indexCount, mesh.triangles.Length) / 3 * 3;
        if (count == 0) return;
        var indices = new int[count];
        for (int i = 0; i < count; i++)
        {
            int v = mesh.triangles[i];
            if ((uint)v >= (uint)n) { Log.Warn($"mesh collider \"{name}\": the mesh \"{mesh.name}\" has an index out of range"); return; }
            indices[i] = v;
        }
        var triangles = new TriangleMesh(points, indices, true);
        into.AddRange(TriangleShape.CreateAllShapes(triangles));
    }

    private protected override bool OwnShapeFieldsChanged() =>
        !ReferenceEquals(sharedMesh, builtMesh) || (sharedMesh != null && sharedMesh.version != builtVersion);

    private protected override void RememberOwnShapeFields()
    {
        builtMesh = sharedMesh;
        builtVersion = sharedMesh?.version ?? 0;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        builtMesh = null;
        builtVersion = 0;
    }
}
