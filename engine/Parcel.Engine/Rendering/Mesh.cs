using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Rendering;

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

    /// <summary>
    /// Replaces the mesh's data with these arrays, all of them in use. Without normals they are computed; without
    /// texture coordinates the old array is kept if it is long enough (zeroed), so a strip refilled every frame from
    /// the same buffers allocates nothing.
    /// </summary>
    public void SetData(Vector3[] v, Vector3[]? n, Vector2[]? t, int[] tris, Color[]? c = null)
    {
        vertices = v; triangles = tris;
        vertexCount = v.Length; indexCount = tris.Length;
        if (n != null) normals = n;
        else if (normals.Length < v.Length) normals = new Vector3[v.Length];
        if (t != null) uv = t;
        else if (uv.Length < v.Length) uv = new Vector2[v.Length];
        else Array.Clear(uv, 0, v.Length);
        colors = c ?? Array.Empty<Color>();
        if (n == null) RecalculateNormals();
        RecalculateBounds();
        MarkChanged();
    }

    /// <summary>Empties the mesh (nothing is drawn) and keeps its arrays for reuse.</summary>
    public void Clear()
    {
        vertexCount = indexCount = 0;
        boundsMin = boundsMax = Vector3.Zero;
        MarkChanged();
    }

    /// <summary>Gives every vertex the same colour (the renderer multiplies it by the material's colour).</summary>
    public void SetColors(Color color)
    {
        if (colors.Length < vertices.Length) colors = new Color[vertices.Length];
        Array.Fill(colors, color);
        MarkChanged();
    }

    public Vector3 boundsCenter => (boundsMin + boundsMax) * 0.5f;

    /// <summary>Half the largest extent of the bounds: a sphere mesh's radius.</summary>
    public float boundingRadius
    {
        get
        {
            var e = (boundsMax - boundsMin) * 0.5f;
            return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
        }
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
