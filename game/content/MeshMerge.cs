using System.Numerics;
using Parcel.Engine;

namespace Parcel.Game.Content;

/// <summary>
/// Joins placed, coloured copies of simple meshes into one mesh with per-vertex colours. Two merges of the same parts
/// in the same order give the same vertex order, which is what a blend shape between two poses needs.
/// </summary>
public sealed class MeshMerge
{
    readonly List<Vector3> vertices = new(), normals = new();
    readonly List<Vector2> uv = new();
    readonly List<Color> colors = new();
    readonly List<int> triangles = new();

    /// <summary>Adds <paramref name="part"/> turned by <paramref name="rotation"/>, then moved to <paramref name="position"/>.</summary>
    public MeshMerge Add(Mesh part, Vector3 position, Quaternion rotation, Color color)
    {
        int first = vertices.Count;
        for (int i = 0; i < part.vertexCount; i++)
        {
            vertices.Add(Vector3.Transform(part.vertices[i], rotation) + position);
            normals.Add(Vector3.Transform(i < part.normals.Length ? part.normals[i] : Vector3.UnitY, rotation));
            uv.Add(i < part.uv.Length ? part.uv[i] : Vector2.Zero);
            colors.Add(color);
        }
        for (int i = 0; i < part.indexCount; i++) triangles.Add(first + part.triangles[i]);
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.SetData(vertices.ToArray(), normals.ToArray(), uv.ToArray(), triangles.ToArray(), colors.ToArray());
        return mesh;
    }
}
