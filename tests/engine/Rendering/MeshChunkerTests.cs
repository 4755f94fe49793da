/*
 * Checks that MeshChunker.Split keeps its pieces within a vertex limit while losing, reordering or
 * needlessly duplicating nothing.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

public class MeshChunkerTests
{
    [Theory]
    [InlineData(100, 10)]
    [InlineData(70_000, MeshChunker.MaxVertices)]
    public void APieceNeverHoldsMoreVerticesThanTheLimit_AndEveryTriangleSurvivesInOrder(int triangles, int limit)
    {
        var m = new Mesh();
        var v = new Vector3[triangles * 3]; var tris = new int[triangles * 3];
        // No two triangles share a vertex, so each costs three: with a limit of 10, a piece has
        // room for three triangles (9 vertices).
        for (int i = 0; i < v.Length; i++) { v[i] = new Vector3(i, i % 7, -i); tris[i] = i; }
        m.SetData(v, null, null, tris);
        var pieces = MeshChunker.Split(m, limit);
        Assert.All(pieces, p => Assert.InRange(p.vertices.Count, 3, limit));
        // Indices count from the start of their own piece, so they are turned back into positions
        // before comparing with the source.
        var rebuilt = pieces.SelectMany(p => p.indices.Select(ix => p.vertices[ix])).ToArray();
        Assert.Equal(tris.Select(i => v[i]), rebuilt);
    }

    [Fact]
    public void SharedVertices_AreNotCopiedWithinAPiece()
    {
        var grid = MeshFactory.RoundedBox(Vector3.One, 0.1f);
        var pieces = MeshChunker.Split(grid);
        Assert.Single(pieces);
        Assert.Equal(grid.vertexCount, pieces[0].vertices.Count);
    }
}
