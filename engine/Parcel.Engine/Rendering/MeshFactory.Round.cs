using System.Numerics;

namespace Parcel.Engine.Rendering;

// Rounded boxes, spheres and cylinders.
public static partial class MeshFactory
{
    /// <summary>
    /// A box centred on the origin whose edges and corners are rounded with <paramref name="radius"/> (clamped to half
    /// the smallest side) in <paramref name="bevelSegments"/> steps per quarter circle, with smooth normals.
    /// A radius of 0 gives the plain <see cref="Box(Vector3)"/>.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int bevelSegments = 4)
    {
        var h = Vector3.Abs(size) / 2f;
        radius = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (radius <= 1e-5f) { var box = Box(size); box.name = "roundedBox"; return box; }
        // Each face is a grid whose lines cluster in the bevels; half of each bevel belongs to each of the two faces
        // that meet there, so every face takes ceil(segments / 2) steps per side.
        int m = Math.Max(1, (bevelSegments + 1) / 2);
        var inner = h - new Vector3(radius);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();

        void Face(Vector3 normal, Vector3 uAxis, Vector3 wAxis)
        {
            float hu = Vector3.Dot(Vector3.Abs(uAxis), h), hw = Vector3.Dot(Vector3.Abs(wAxis), h);
            float hn = Vector3.Dot(Vector3.Abs(normal), h);
            var us = Coordinates(hu, radius, m); var ws = Coordinates(hw, radius, m);
            int b = v.Count, cols = ws.Length;
            foreach (var cu in us)
                foreach (var cw in ws)
                {
                    var onBox = normal * hn + uAxis * cu + wAxis * cw;
                    var core = Vector3.Clamp(onBox, -inner, inner);
                    var dir = Vector3.Normalize(onBox - core);
                    v.Add(core + dir * radius);
                    n.Add(dir);
                    uv.Add(new Vector2((cu / hu + 1f) * 0.5f, (cw / hw + 1f) * 0.5f));
                }
            for (int i = 0; i + 1 < us.Length; i++)
                for (int j = 0; j + 1 < cols; j++)
                {
                    int a = b + i * cols + j;
                    t.AddRange(new[] { a, a + 1, a + cols + 1, a, a + cols + 1, a + cols });
                }
        }
        foreach (var (normal, uAxis, wAxis) in BoxFaces) Face(normal, uAxis, wAxis);
        var mesh = new Mesh { name = "roundedBox" };
        mesh.SetData(v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
        return mesh;
    }

    // Grid coordinates along one side of a face, from −half to +half: m steps through each bevel (equal angles), one
    // step across the flat part.
    static float[] Coordinates(float half, float radius, int m)
    {
        var list = new List<float>();
        float flat = half - radius;
        for (int k = m; k >= 0; k--) list.Add(-flat - radius * MathF.Tan(MathF.PI / 4f * k / m));
        for (int k = 0; k <= m; k++)
        {
            float c = flat + radius * MathF.Tan(MathF.PI / 4f * k / m);
            if (k == 0 && flat <= 1e-6f) continue;
            list.Add(c);
        }
        return list.ToArray();
    }

    /// <summary>
    /// A UV sphere centred on the origin. <paramref name="lowPoly"/> picks 12 segments and 8 rings, enough for small
    /// objects; otherwise <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 32, int rings = 20, bool lowPoly = false)
    {
        if (lowPoly) { segments = 12; rings = 8; }
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        int cols = segments + 1;
        var v = new Vector3[(rings + 1) * cols]; var n = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float az = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(polar) * MathF.Cos(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az));
                int i = r * cols + s;
                n[i] = dir; v[i] = dir * radius; uv[i] = new Vector2((float)s / segments, 1f - (float)r / rings);
            }
        }
        var t = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * cols + s, below = a + cols;
                if (r > 0) t.AddRange(new[] { a, a + 1, below });
                if (r < rings - 1) t.AddRange(new[] { a + 1, below + 1, below });
            }
        var mesh = new Mesh { name = "sphere" };
        mesh.SetData(v, n, uv, t.ToArray());
        return mesh;
    }

    /// <summary>A closed cylinder along y, centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        float hy = height / 2f;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float az = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(az), 0, MathF.Sin(az));
            v.Add(dir * radius + new Vector3(0, hy, 0)); n.Add(dir); uv.Add(new Vector2((float)s / segments, 1));
            v.Add(dir * radius - new Vector3(0, hy, 0)); n.Add(dir); uv.Add(new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            t.AddRange(new[] { a, a + 2, a + 1, a + 2, a + 3, a + 1 });
        }
        void Cap(float y, Vector3 normal)
        {
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0)); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float az = 2f * MathF.PI * s / segments;
                v.Add(new Vector3(MathF.Cos(az) * radius, y, MathF.Sin(az) * radius)); n.Add(normal);
                uv.Add(new Vector2(0.5f + MathF.Cos(az) * 0.5f, 0.5f + MathF.Sin(az) * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = centre + 1 + s;
                if (normal.Y > 0) t.AddRange(new[] { centre, a + 1, a });
                else t.AddRange(new[] { centre, a, a + 1 });
            }
        }
        Cap(hy, Vector3.UnitY);
        Cap(-hy, -Vector3.UnitY);
        var mesh = new Mesh { name = "cylinder" };
        mesh.SetData(v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
        return mesh;
    }

    /// <summary>A square of side 1 in the xy plane facing −z (towards a camera looking along +z), centred on the origin.</summary>
    public static Mesh Quad()
    {
        var m = new Mesh { name = "quad" };
        m.SetData(
            new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return m;
    }
}
