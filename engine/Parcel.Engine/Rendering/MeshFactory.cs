using System.Numerics;

namespace Parcel.Engine.Rendering;

/// <summary>Meshes made in code.</summary>
public static partial class MeshFactory
{
    // The six faces of a box as (normal, u, w), with u and w chosen so that every face winds clockwise seen from
    // outside; the plain and the rounded box both build on them.
    static readonly (Vector3 normal, Vector3 u, Vector3 w)[] BoxFaces =
    {
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    /// <summary>An axis-aligned box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>(); var uv = new List<Vector2>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int b = v.Count;
            // Corners of the face, clockwise seen from outside in a left-handed frame.
            var c = normal * Vector3.Abs(h);
            var du = u * Vector3.Abs(h); var dw = w * Vector3.Abs(h);
            v.Add(c - du - dw); v.Add(c - du + dw); v.Add(c + du + dw); v.Add(c + du - dw);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0));
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        foreach (var (normal, u, w) in BoxFaces) Face(normal, u, w);
        var m = new Mesh { name = "box" };
        m.SetData(v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
        return m;
    }

    /// <summary>A flat rectangle in the xz plane facing up, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth)
    {
        float x = width / 2, z = depth / 2;
        var m = new Mesh { name = "plane" };
        m.SetData(
            new[] { new Vector3(-x, 0, -z), new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(x, 0, -z) },
            new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return m;
    }
}
