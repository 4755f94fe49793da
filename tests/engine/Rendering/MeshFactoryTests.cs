/*
 * Checks the geometry that MeshFactory builds, from the arrays of the finished meshes. Tests that
 * hold for any shape run over the names in Shapes, which Make turns into meshes; the others build
 * boxes, rounded boxes and spheres of their own. The rounded box gets the closest look, at its
 * size, its bevels, the normals along its seams and whether its surface is closed. Comparisons
 * allow a small tolerance, except where positions or box normals have to match exactly.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// Each name needs an arm in Make, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Shapes() => new() { "box", "rounded", "roundedSharp", "sphere", "lowPolySphere", "cylinder", "plane", "quad", "slab" };

    static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(1, 2, 3)),
        "rounded" => MeshFactory.RoundedBox(new Vector3(0.9f, 0.45f, 0.45f), 0.12f, 6),
        "roundedSharp" => MeshFactory.RoundedBox(new Vector3(2.6f, 0.1f, 2.1f), 0.04f, 2),
        "sphere" => MeshFactory.Sphere(0.5f),
        "lowPolySphere" => MeshFactory.Sphere(0.05f, lowPoly: true),
        "cylinder" => MeshFactory.Cylinder(0.2f, 0.6f),
        "plane" => MeshFactory.Plane(2, 3),
        "quad" => MeshFactory.Quad(),
        "slab" => MeshFactory.Box(new Vector3(14, 0.4f, 16), 16),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangle_WindsClockwiseSeenFromOutside(string shape)
    {
        // Front faces point where (b − a) × (c − a) points; a flipped triangle would be culled or lit from behind.
        var m = Make(shape);
        for (int t = 0; t < m.indexCount; t += 3)
        {
            Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Where corners coincide the cross product is almost zero and has no direction worth
            // comparing.
            if (face.LengthSquared() < 1e-14f) continue;  // the poles of a sphere
            // Only the sign of the dot product is used, so the sum of the three corner normals
            // need not be normalised.
            var n = m.normals[m.triangles[t]] + m.normals[m.triangles[t + 1]] + m.normals[m.triangles[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{shape}: triangle {t / 3} faces inwards");
        }
    }

    // A box cut into a grid covers the same faces as the plain one: the same corners and area, each face's quads
    // about the asked size, and one segment gives the plain box itself.
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(16, 14 * 16, 14)]
    [InlineData(4, 1 * 1, 1)]
    public void ABoxCutIntoAGrid_CoversTheSameFaces(int segments, int topQuads, int sideQuads)
    {
        // The segment count also picks the box: 4 means a unit cube, whose faces are cut 4 x 4
        // into 16 quads. The slab with 16 segments gets quads about 1 unit wide, so its top has 14
        // x 16 and its side, only 0.4 high, has 14 x 1.
        var size = segments == 4 ? new Vector3(1f, 1f, 1f) : new Vector3(14, 0.4f, 16);
        var cut = MeshFactory.Box(size, segments);
        var plain = MeshFactory.Box(size);
        Assert.Equal(plain.boundsMin, cut.boundsMin);
        Assert.Equal(plain.boundsMax, cut.boundsMax);
        float Area(Mesh m, Func<Vector3, bool> face)
        {
            float a = 0f;
            for (int t = 0; t < m.indexCount; t += 3)
            {
                Vector3 p = m.vertices[m.triangles[t]], q = m.vertices[m.triangles[t + 1]], r = m.vertices[m.triangles[t + 2]];
                // The cross product's length is the area of a parallelogram, twice that of the
                // triangle. The first corner's normal stands for the whole triangle, as a box face
                // is flat.
                if (face(m.normals[m.triangles[t]])) a += Vector3.Cross(q - p, r - p).Length() / 2f;
            }
            return a;
        }
        Assert.Equal(Area(plain, _ => true), Area(cut, _ => true), 0.01f);
        // Counts triangles whose first corner has exactly this normal, then halves the count, as a
        // quad is two triangles.
        int Quads(Mesh m, Vector3 normal) => Enumerable.Range(0, m.indexCount / 3).Count(t => m.normals[m.triangles[3 * t]] == normal) / 2;
        Assert.Equal(segments == 4 ? 16 : topQuads, Quads(cut, Vector3.UnitY));
        Assert.Equal(segments == 4 ? 16 : sideQuads, Quads(cut, Vector3.UnitZ));
        if (segments == 1)
        {
            Assert.Equal(plain.vertices, cut.vertices);
            Assert.Equal(plain.triangles, cut.triangles);
            Assert.Equal(plain.uv, cut.uv);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_AreUnitLength_AndIndicesInRange(string shape)
    {
        var m = Make(shape);
        Assert.All(m.normals.Take(m.vertexCount), n => Assert.Equal(1f, n.Length(), 1e-4f));
        Assert.All(m.triangles.Take(m.indexCount), i => Assert.InRange(i, 0, m.vertexCount - 1));
        Assert.Equal(0, m.indexCount % 3);
        Assert.Equal(m.vertexCount, m.uv.Length);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.2f)]
    [InlineData(0.9f, 0.45f, 0.45f, 0.12f)]
    [InlineData(2.6f, 0.1f, 2.1f, 0.04f)]
    [InlineData(1f, 0.2f, 1f, 0.5f)]
    public void RoundedBox_KeepsItsSize_AndRoundsEveryEdgeByTheRadius(float x, float y, float z, float radius)
    {
        var size = new Vector3(x, y, z);
        var m = MeshFactory.RoundedBox(size, radius);
        Assert.True(Vector3.Distance(m.boundsMax - m.boundsMin, size) < 1e-4f, $"bounds {m.boundsMax - m.boundsMin}");
        // The radius cannot exceed half the shortest side: for 1 x 0.2 x 1 and a radius of 0.5, r
        // is 0.1 and the inner box shrinks to no height at all.
        float r = MathF.Min(radius, MathF.Min(x, MathF.Min(y, z)) / 2);
        var inner = size / 2 - new Vector3(r);
        for (int i = 0; i < m.vertexCount; i++)
        {
            // Every vertex lies at the radius from the inner box, and its normal points straight away from it.
            var core = Vector3.Clamp(m.vertices[i], -inner, inner);
            Assert.Equal(r, Vector3.Distance(m.vertices[i], core), 1e-4f);
            // Needs r above zero, since a vertex lying on the inner box would give no direction to
            // normalise. A dot product of 0.9999 allows less than one degree of difference.
            var away = Vector3.Normalize(m.vertices[i] - core);
            Assert.True(Vector3.Dot(away, m.normals[i]) > 0.9999f);
        }
    }

    [Fact]
    public void RoundedBox_SharesPositionsAndNormalsAcrossItsSeams()
    {
        // Smooth shading needs the two faces meeting at a bevel to agree on each shared point's normal.
        var m = MeshFactory.RoundedBox(Vector3.One, 0.2f, 4);
        var byPosition = new Dictionary<(int, int, int), Vector3>();
        for (int i = 0; i < m.vertexCount; i++)
        {
            var p = m.vertices[i];
            // Rounding to steps of 0.0001 lets vertices that differ only by float noise share a
            // key. The first normal stored under a key is the one later vertices are held against.
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (byPosition.TryGetValue(key, out var n)) Assert.True(Vector3.Dot(n, m.normals[i]) > 0.9999f, $"seam at {p}");
            else byPosition[key] = m.normals[i];
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.2f, 4)]
    [InlineData(0.9f, 0.45f, 0.45f, 0.12f, 6)]
    [InlineData(2.6f, 0.1f, 2.1f, 0.04f, 2)]
    [InlineData(1.3f, 0.05f, 0.8f, 0.015f, 3)]
    public void RoundedBox_IsClosed_ItsFacesMeetAtExactlyTheSamePoints(float x, float y, float z, float radius, int segments)
    {
        // Faces that meet at points only nearly the same leave pixel-wide cracks along the seam, which show what lies
        // behind as a row of dots. Welded by exact position, every edge must belong to exactly two triangles.
        var m = MeshFactory.RoundedBox(new Vector3(x, y, z), radius, segments);
        var id = new Dictionary<Vector3, int>();
        // Gives each new position the next free number: Count is read before the entry is added,
        // so the first gets 0. The key is the exact Vector3, so the slightest difference makes two
        // points and leaves the seam open.
        int Weld(int i) => id.TryGetValue(m.vertices[i], out var k) ? k : id[m.vertices[i]] = id.Count;
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.indexCount; t += 3)
        {
            int a = Weld(m.triangles[t]), b = Weld(m.triangles[t + 1]), c = Weld(m.triangles[t + 2]);
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                // Two corners welded into one leave an edge of no length, which borders nothing
                // and would upset the count.
                if (p == q) continue;
                // Neighbouring triangles walk their common edge in opposite directions; with the
                // smaller number first, (7, 3) and (3, 7) count as one edge.
                var key = (Math.Min(p, q), Math.Max(p, q));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // A count of 1 would be an open border, and 3 or more would be surfaces running into each
        // other.
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }

    [Fact]
    public void RoundedBox_WithoutRadius_IsThePlainBox()
    {
        var m = MeshFactory.RoundedBox(new Vector3(1, 2, 3), 0f);
        // Six faces with four corners apiece: corners are not shared between faces, whose normals
        // differ.
        Assert.Equal(24, m.vertexCount);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), m.boundsMax);
    }

    [Fact]
    public void LowPolySphere_IsCheaperThanTheDefault()
    {
        Assert.True(MeshFactory.Sphere(1, lowPoly: true).indexCount * 4 < MeshFactory.Sphere(1).indexCount);
    }
}
