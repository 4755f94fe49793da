using System.Numerics;
using Parcel.Engine;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// Many impostor spheres as one mesh of camera-facing quads, drawn with one plain (not instanced) draw call: the
/// software rasterizer pays a large fixed cost per instance, so 750 balls as one buffer cost far less than 750
/// instances of a quad. Each corner carries the sphere's centre (position), its corner and radius (normal) and
/// its colour; the arrays are refilled in place every frame and grow by doubling.
/// </summary>
sealed class SphereBuffer
{
    public readonly Mesh mesh = new() { name = "spheres" };
    int capacity;

    float[] keys = Array.Empty<float>();
    int[] order = Array.Empty<int>();

    /// <summary>
    /// Refills the buffer from packed sphere instances (see <see cref="InstanceList.PackSphere"/>), nearest to
    /// <paramref name="eye"/> first, so that the balls behind are hidden before they are shaded.
    /// </summary>
    public void Fill(InstanceList spheres, Vector3 eye)
    {
        int n = spheres.count;
        if (n > capacity) Grow(Math.Max(n, capacity * 2));
        var v = mesh.vertices; var nr = mesh.normals; var c = mesh.colors;
        var items = spheres.items;
        if (keys.Length < n) { keys = new float[capacity]; order = new int[capacity]; }
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            keys[i] = Vector3.DistanceSquared(new Vector3(items[i].M14, items[i].M24, items[i].M34), eye);
        }
        Array.Sort(keys, order, 0, n);
        for (int k = 0; k < n; k++)
        {
            int i = k;
            ref readonly var x = ref items[order[k]];
            var centre = new Vector3(x.M14, x.M24, x.M34);
            var colour = new Color(x.M41, x.M42, x.M43, x.M44);
            float r = x.M11;
            int b = i * 4;
            v[b] = v[b + 1] = v[b + 2] = v[b + 3] = centre;
            nr[b] = new Vector3(-1, -1, r); nr[b + 1] = new Vector3(-1, 1, r); nr[b + 2] = new Vector3(1, 1, r); nr[b + 3] = new Vector3(1, -1, r);
            c[b] = c[b + 1] = c[b + 2] = c[b + 3] = colour;
        }
        mesh.vertexCount = n * 4;
        mesh.indexCount = n * 6;
        mesh.MarkChanged();
    }

    void Grow(int spheres)
    {
        capacity = Math.Min(spheres, MeshChunker.MaxVertices / 4);
        mesh.vertices = new Vector3[capacity * 4];
        mesh.normals = new Vector3[capacity * 4];
        mesh.uv = new Vector2[capacity * 4];
        mesh.colors = new Color[capacity * 4];
        mesh.triangles = new int[capacity * 6];
        for (int i = 0; i < capacity; i++)
        {
            int b = i * 4, t = i * 6;
            mesh.triangles[t] = b; mesh.triangles[t + 1] = b + 1; mesh.triangles[t + 2] = b + 2;
            mesh.triangles[t + 3] = b; mesh.triangles[t + 4] = b + 2; mesh.triangles[t + 5] = b + 3;
        }
    }

    /// <summary>How many spheres one buffer holds at most (16-bit indices).</summary>
    public static int maxSpheres => MeshChunker.MaxVertices / 4;
}
