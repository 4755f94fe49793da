/*
 * Builds a sphere as a grid of rows from the +y pole down: the first pass fills the vertex arrays,
 * the second joins neighbouring rows by index, so both rely on rows of segments + 1 vertices.
 */
using System.Numerics;

namespace Parcel.Engine;

public static partial class MeshFactory
{
    /// <summary>A low-poly sphere centred on the origin: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 12, int rings = 8)
    {
        segments = Math.Max(3, segments);
        // With a single ring both triangle tests below would fail, leaving no faces.
        rings = Math.Max(2, rings);
        // The extra column repeats the first one's positions so that u ends at 1; the defaults
        // give 13 * 9 = 117 vertices.
        var v = new Vector3[(segments + 1) * (rings + 1)];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        int k = 0;
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                v[k] = dir * radius;
                n[k] = dir;
                uv[k] = new Vector2((float)s / segments, (float)r / rings);
                k++;
            }
        }
        var t = new List<int>(segments * rings * 6);
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                // Clockwise seen from outside in a left-handed frame.
                if (r > 0) { t.Add(a); t.Add(a + 1); t.Add(b); }
                // A pole row collapses to a point, so the quads touching it keep only their one
                // triangle with area.
                if (r < rings - 1) { t.Add(a + 1); t.Add(b + 1); t.Add(b); }
            }
        var m = new Mesh { name = "sphere" };
        m.SetData(v, n, uv, t.ToArray());
        return m;
    }
}
