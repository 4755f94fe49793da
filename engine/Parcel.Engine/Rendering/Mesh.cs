using System.Numerics;

namespace Parcel.Engine;

/// <summary>
/// Triangle mesh data on the CPU. The renderer uploads it on first draw and again whenever <see cref="version"/>
/// changes, so code that edits the arrays in place calls <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] colors = Array.Empty<Color>();
    /// <summary>Triangle corner indices; clockwise when seen from the front, as in a left-handed frame.</summary>
    public int[] triangles = Array.Empty<int>();
    /// <summary>Number of vertices and indices in use (arrays may be larger, so a mesh can grow without allocating).</summary>
    public int vertexCount, indexCount;

    public int version { get; private set; }
    public Vector3 boundsMin, boundsMax;

    public void MarkChanged() => version++;

    public void SetData(Vector3[] v, Vector3[]? n, Vector2[]? t, int[] tris, Color[]? c = null)
    {
        vertices = v; normals = n ?? new Vector3[v.Length]; uv = t ?? new Vector2[v.Length]; triangles = tris;
        colors = c ?? Array.Empty<Color>();
        vertexCount = v.Length; indexCount = tris.Length;
        if (n == null) RecalculateNormals();
        RecalculateBounds();
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (vertexCount == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        for (int i = 0; i < vertexCount; i++) { mn = Vector3.Min(mn, vertices[i]); mx = Vector3.Max(mx, vertices[i]); }
        boundsMin = mn; boundsMax = mx;
    }

    /// <summary>Smooth normals from the triangles, area-weighted; allocates nothing when the arrays are big enough.</summary>
    public void RecalculateNormals()
    {
        if (normals.Length < vertexCount) normals = new Vector3[vertices.Length];
        Array.Clear(normals, 0, vertexCount);
        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Clockwise front faces in a left-handed frame: (b − a) × (c − a) points out of the front.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < vertexCount; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
    }
}
