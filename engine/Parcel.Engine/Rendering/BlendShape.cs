using System.Numerics;

namespace Parcel.Engine.Rendering;

/// <summary>A target pose of a mesh: per-vertex offsets from the rest pose at full weight (normals optional).</summary>
public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        this.name = name;
        this.deltaVertices = deltaVertices;
        this.deltaNormals = deltaNormals;
    }

    public string name { get; }
    public Vector3[] deltaVertices { get; }
    public Vector3[]? deltaNormals { get; }

    /// <summary>The offsets that turn <paramref name="rest"/> into <paramref name="target"/> (same vertex order).</summary>
    public static BlendShape FromTarget(string name, Mesh rest, Mesh target)
    {
        int count = Math.Min(rest.vertexCount, target.vertexCount);
        var dv = new Vector3[rest.vertexCount]; var dn = new Vector3[rest.vertexCount];
        for (int i = 0; i < count; i++)
        {
            dv[i] = target.vertices[i] - rest.vertices[i];
            if (i < rest.normals.Length && i < target.normals.Length) dn[i] = target.normals[i] - rest.normals[i];
        }
        return new BlendShape(name, dv, dn);
    }
}
