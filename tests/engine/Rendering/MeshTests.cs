/*
 * Checks how Mesh takes in data and what it derives from it: normals, bounds, colours and a
 * version number. WriteStrip fills buffers that the caller owns, which lets one test refill a mesh
 * many times and measure that nothing is allocated. That measurement reads a counter for the
 * current thread, so the class runs in the solo collection.
 */
using System.Numerics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

// Counts the bytes its thread allocates, which other tests running beside it disturb now and then.
[Collection(nameof(SoloCollection))]
public class MeshTests
{
    // A strip of quads written into fixed buffers, as the tape drawer does every ring.
    static void WriteStrip(Vector3[] v, Vector2[] uv, int[] tris, int quads, float shift)
    {
        // Clearing first leaves the unused tail of tris at 0, so those triangles collapse onto
        // vertex 0 and cover no area. It also sets uv[b], which the loop does not write, to (0,
        // 0).
        Array.Clear(v); Array.Clear(uv); Array.Clear(tris);
        for (int q = 0; q < quads; q++)
        {
            int b = q * 4, t = q * 6;
            v[b] = new Vector3(q + shift, 0, 0); v[b + 1] = new Vector3(q + shift, 0, 1);
            v[b + 2] = new Vector3(q + 1 + shift, 0, 0); v[b + 3] = new Vector3(q + 1 + shift, 0, 1);
            uv[b + 1] = new Vector2(0, 1); uv[b + 2] = new Vector2(1, 0); uv[b + 3] = new Vector2(1, 1);
            tris[t] = b; tris[t + 1] = b + 1; tris[t + 2] = b + 2; tris[t + 3] = b + 2; tris[t + 4] = b + 1; tris[t + 5] = b + 3;
        }
    }

    [Fact]
    public void RefillingFromTheSameBuffers_AllocatesNothing()
    {
        var v = new Vector3[300]; var uv = new Vector2[300]; var tris = new int[450];
        var mesh = new Mesh();
        // Two fills come before the count is read, so whatever the mesh allocates on its first use
        // stays out of the measurement.
        WriteStrip(v, uv, tris, 10, 0);
        mesh.SetData(v, null, uv, tris);
        mesh.Clear();
        mesh.SetData(v, null, uv, tris);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 1; frame <= 50; frame++)
        {
            // The strip grows to 60 quads, using 240 of the 300 vertices and 360 of the 450
            // indices.
            WriteStrip(v, uv, tris, 10 + frame, frame * 0.01f);
            mesh.Clear();
            mesh.SetData(v, null, uv, tris);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The mesh keeps the caller's array itself, so later writes to v reach it. Its vertexCount
        // is the buffer's full length, not the part the strip uses.
        Assert.Same(v, mesh.vertices);
        Assert.Equal(300, mesh.vertexCount);
    }

    [Fact]
    public void SetData_WithoutNormals_ComputesThemFromTheWinding()
    {
        var v = new Vector3[4]; var uv = new Vector2[4]; var tris = new int[6];
        WriteStrip(v, uv, tris, 1, 0);
        var mesh = new Mesh();
        // For the first triangle b - a runs along z and c - a along x, and z × x is +y.
        mesh.SetData(v, null, uv, tris);
        // The tape's quad winding (v, v+1, v+2 / v+2, v+1, v+3), rings along x and points along z, faces up.
        foreach (var n in mesh.normals) Assert.Equal(1f, n.Y, 1e-5f);
    }

    [Fact]
    public void Bounds_CoverTheVerticesInUse_AndEmptyMeshesHaveNone()
    {
        var mesh = MeshFactory.Sphere(0.05f, lowPoly: true);
        Assert.Equal(0.05f, mesh.boundingRadius, 1e-4f);
        Assert.True(mesh.boundsCenter.Length() < 1e-4f);
        // The stray vertex would stretch the bounds if vertices beyond vertexCount were still
        // counted; with a count of 0 the bounds must fall back to zero.
        mesh.vertices[0] = new Vector3(9, 9, 9);
        mesh.vertexCount = 0;
        mesh.RecalculateBounds();
        Assert.Equal(Vector3.Zero, mesh.boundsMax);
        int v = mesh.version;
        mesh.Clear();
        Assert.Equal(0, mesh.indexCount);
        Assert.True(mesh.version > v);
    }

    [Fact]
    public void SetColors_PaintsEveryVertex()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        mesh.SetColors(new Color(1, 0, 0));
        Assert.Equal(mesh.vertices.Length, mesh.colors.Length);
        Assert.All(mesh.colors, c => Assert.Equal(new Color(1, 0, 0), c));
    }
}
