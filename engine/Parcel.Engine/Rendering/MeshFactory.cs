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
    public static Mesh Box(Vector3 size) => Box(size, 1);

    /// <summary>
    /// A box whose faces are each cut into a grid of quads about <c>max(size) / segments</c> on a side (at least one):
    /// a broad surface lit at its corners needs them for its highlight.
    /// </summary>
    public static Mesh Box(Vector3 size, int segments)
    {
        var h = size / 2f;
        float cell = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / Math.Max(1, segments);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>(); var uv = new List<Vector2>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            // Corners of the face, clockwise seen from outside in a left-handed frame.
            var c = normal * Vector3.Abs(h);
            var du = u * Vector3.Abs(h); var dw = w * Vector3.Abs(h);
            int nu = segments <= 1 ? 1 : Math.Max(1, (int)MathF.Round(2f * du.Length() / cell));
            int nw = segments <= 1 ? 1 : Math.Max(1, (int)MathF.Round(2f * dw.Length() / cell));
            int b = v.Count;
            for (int i = 0; i <= nu; i++)
                for (int j = 0; j <= nw; j++)
                {
                    float a = i / (float)nu, e = j / (float)nw;
                    v.Add(c + du * (2f * a - 1f) + dw * (2f * e - 1f));
                    n.Add(normal);
                    uv.Add(new(a, e));
                }
            for (int i = 0; i < nu; i++)
                for (int j = 0; j < nw; j++)
                {
                    int p0 = b + i * (nw + 1) + j, p1 = p0 + 1, p2 = p0 + nw + 2, p3 = p0 + nw + 1;
                    t.AddRange(new[] { p0, p1, p2, p0, p2, p3 });
                }
        }
        foreach (var (normal, u, w) in BoxFaces) Face(normal, u, w);
        var m = new Mesh { name = "box" };
        m.SetData(v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
        return m;
    }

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
