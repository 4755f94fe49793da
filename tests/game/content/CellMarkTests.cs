/*
 * Checks the mesh that CellMark builds for two cell shapes: its triangles must face the way a
 * plain plane does, and its vertices must lie flat and within bounds.
 */
using System.Numerics;
using Parcel.Game.Content;
using Xunit;

namespace Parcel.Tests.Game.Content;

public class CellMarkTests
{
    // The side a triangle faces, by its winding, as the renderer culls it.
    static IEnumerable<float> Facing(Mesh m)
    {
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var (a, b, c) = (m.vertices[m.triangles[i]], m.vertices[m.triangles[i + 1]], m.vertices[m.triangles[i + 2]]);
            yield return Vector3.Cross(b - a, c - a).Y;
        }
    }

    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(0.9f, 0.5f)]
    public void TheCross_FacesUpAsTheCellsDo_AndStaysInsideItsCell(float width, float depth)
    {
        var mesh = CellMark.Mesh(width, depth, 0.1f);
        // The plane gives the reference sign, so no winding convention is assumed here.
        var up = Math.Sign(Facing(MeshFactory.Plane(1, 1)).First());
        Assert.Equal(4, mesh.triangles.Length / 3);
        Assert.All(Facing(mesh), f => Assert.Equal(up, Math.Sign(f)));
        // Half the 0.1 passed in is allowed beyond each edge: at width 0.6, X may reach 0.35.
        Assert.All(mesh.vertices, v => Assert.True(MathF.Abs(v.X) <= width / 2 + 0.05f && MathF.Abs(v.Z) <= depth / 2 + 0.05f && v.Y == 0));
    }
}
