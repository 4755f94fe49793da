using System.Numerics;

namespace Parcel.Game.Content;

/// <summary>
/// Gathers many coloured parts (blocks, cylinders, spheres) into one mesh with vertex colours, so that a model made
/// of dozens of pieces is drawn as one object. The renderer multiplies the vertex colours by the material's colour.
/// </summary>
public sealed class MeshMerge
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uv = new();
    readonly List<Color> colors = new();
    readonly List<int> triangles = new();

    /// <summary>Adds <paramref name="mesh"/> turned by <paramref name="rotation"/>, then moved to <paramref name="at"/>.</summary>
    public MeshMerge Add(Mesh mesh, Vector3 at, Color color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        int b = vertices.Count;
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            vertices.Add(Vector3.Transform(mesh.vertices[i], q) + at);
            normals.Add(i < mesh.normals.Length ? Vector3.Transform(mesh.normals[i], q) : Vector3.UnitY);
            uv.Add(i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
            colors.Add(color);
        }
        for (int i = 0; i < mesh.indexCount; i++) triangles.Add(b + mesh.triangles[i]);
        return this;
    }

    /// <summary>A block of <paramref name="size"/> centred at <paramref name="at"/>, its edges rounded by <paramref name="radius"/> (0 for sharp ones).</summary>
    public MeshMerge Block(Vector3 at, Vector3 size, Color color, float radius = 0f, Quaternion? rotation = null) =>
        Add(radius > 0f ? MeshFactory.RoundedBox(size, radius, 2) : MeshFactory.Box(size), at, color, rotation);

    /// <summary>A cylinder lying along x (a wheel, a log), centred at <paramref name="at"/>.</summary>
    public MeshMerge CylinderX(Vector3 at, float radius, float length, Color color, int segments = 16) =>
        Add(MeshFactory.Cylinder(radius, length, segments), at, color, Mathx.Euler(0, 0, 90));

    /// <summary>A cylinder standing along y, centred at <paramref name="at"/>.</summary>
    public MeshMerge CylinderY(Vector3 at, float radius, float height, Color color, int segments = 12) =>
        Add(MeshFactory.Cylinder(radius, height, segments), at, color);

    /// <summary>A low sphere (a tree crown, a bush) centred at <paramref name="at"/>, squashed by <paramref name="scale"/>.</summary>
    public MeshMerge Blob(Vector3 at, Vector3 scale, Color color)
    {
        var s = LowSphere;
        int b = vertices.Count;
        Add(s, at, color);
        for (int i = b; i < vertices.Count; i++)
        {
            vertices[i] = (vertices[i] - at) * scale + at;
            normals[i] = Vector3.Normalize(normals[i] / scale);
        }
        return this;
    }

    // Eight sides and six bands: round enough for a bush or a crown seen from above.
    static readonly Mesh LowSphere = MeshFactory.Sphere(1f, 8, 6);

    public int triangleCount => triangles.Count / 3;

    public Mesh Build(string name)
    {
        var m = new Mesh { name = name };
        m.SetData(vertices.ToArray(), normals.ToArray(), uv.ToArray(), triangles.ToArray(), colors.ToArray());
        return m;
    }

    /// <summary>A child of <paramref name="parent"/> drawing the gathered parts with a plain white material (the vertex colours show).</summary>
    public GameObject Attach(GameObject parent, string name, Material? material = null, bool castShadows = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Build(name);
        r.sharedMaterial = material ?? new Material(name, Color.White);
        r.castShadows = castShadows;
        return go;
    }
}
