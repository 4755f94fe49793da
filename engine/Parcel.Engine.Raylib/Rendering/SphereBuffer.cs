using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// Many impostor spheres as one mesh of camera-facing triangles, drawn with one plain (not instanced) draw call: the
/// software rasterizer pays a large fixed cost per instance, so 750 balls as one buffer cost far less than 750
/// instances of a quad. Each ball is one triangle around its outline rather than a quad of two: the main thread sets
/// up the balls' corners and triangles before the rasterizer can start, and one triangle takes it about two thirds
/// of the time of two; the rasterizer shades a few more pixels, alongside the physics steps.
/// Each corner carries the sphere's centre (position), its corner and radius (normal) and its colour; the arrays
/// are refilled in place every frame and grow by doubling.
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
            ref readonly var x = ref items[order[k]];
            var centre = new Vector3(x.M14, x.M24, x.M34);
            var colour = new Color(x.M41, x.M42, x.M43, x.M44);
            for (int j = 0, b = k * 3; j < 3; j++, b++)
            {
                v[b] = centre;
                nr[b] = new Vector3(Corners[j], x.M11);
                c[b] = colour;
            }
        }
        mesh.vertexCount = n * 3;
        mesh.indexCount = n * 3;
        mesh.MarkChanged();
    }

    /// <summary>
    /// The corners of a ball's triangle, in units of the radius of the disc it must cover (the ball's outline): the
    /// equilateral triangle whose inscribed circle is the unit circle, clockwise as the others.
    /// </summary>
    public static readonly Vector2[] Corners = { new(0f, 2f), new(MathF.Sqrt(3f), -1f), new(-MathF.Sqrt(3f), -1f) };

    void Grow(int spheres)
    {
        capacity = Math.Min(spheres, maxSpheres);
        mesh.vertices = new Vector3[capacity * 3];
        mesh.normals = new Vector3[capacity * 3];
        mesh.uv = new Vector2[capacity * 3];
        mesh.colors = new Color[capacity * 3];
        mesh.triangles = new int[capacity * 3];
        for (int i = 0; i < capacity * 3; i++) mesh.triangles[i] = i;
    }

    /// <summary>How many spheres one buffer holds at most (16-bit indices).</summary>
    public static int maxSpheres => MeshChunker.MaxVertices / 3;
}
