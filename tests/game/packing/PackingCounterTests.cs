using Parcel.Game.Packing;
using Xunit;

namespace Parcel.Tests.Game.Packing;

/// <summary>The count of packings the difficulty figures are made of: every packing once, pieces of one shape alike.</summary>
public class PackingCounterTests
{
    // Every anchor of every piece tried in turn, each packing kept as the set of (shape, anchor) it uses.
    static long BruteForce(int[] shapes)
    {
        var seen = new HashSet<string>();
        var used = new bool[ItemShapes.Columns + 2, ItemShapes.Rows + 2];
        var at = new List<(int shape, int x, int y)>();
        void Place(int i)
        {
            if (i == shapes.Length)
            {
                seen.Add(string.Join(";", at.OrderBy(a => a.shape).ThenBy(a => a.x).ThenBy(a => a.y)));
                return;
            }
            for (int y = 1; y <= ItemShapes.Rows; y++)
                for (int x = 1; x <= ItemShapes.Columns; x++)
                {
                    var cells = ItemShapes.Offsets(shapes[i]).Select(o => (x: x + o.dx, y: y + o.dy)).ToList();
                    if (cells.Any(c => c.x < 1 || c.x > ItemShapes.Columns || c.y < 1 || c.y > ItemShapes.Rows || used[c.x, c.y])) continue;
                    foreach (var c in cells) used[c.x, c.y] = true;
                    at.Add((shapes[i], x, y));
                    Place(i + 1);
                    at.RemoveAt(at.Count - 1);
                    foreach (var c in cells) used[c.x, c.y] = false;
                }
        }
        Place(0);
        return seen.Count;
    }

    public static TheoryData<int[]> Sets => new()
    {
        new[] { 1, 1 },
        new[] { 3, 2, 1 },
        new[] { 5, 6 },
        new[] { 6, 6, 7 },
        new[] { 4, 5, 6, 7, 2 },
        new[] { 3, 3, 3, 3, 4 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void TheCount_IsEveryDistinctPacking_AsTryingEveryAnchorFinds(int[] shapes)
    {
        Assert.Equal(BruteForce(shapes), PackingCounter.Count(shapes));
    }

    [Theory]
    // One cell anywhere; two alike on two of the twenty cells.
    [InlineData(20, 1)]
    [InlineData(190, 1, 1)]
    // Each row of five takes a bar of three and a pair, in one order or the other: two ways a row, four rows.
    [InlineData(16, 3, 2, 3, 2, 3, 2, 3, 2)]
    // A row of five cannot be filled with pairs across, nor can 21 cells go into 20.
    [InlineData(0, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2)]
    [InlineData(0, 3, 3, 3, 3, 3, 3, 3)]
    // No shape 8, and no shape 0.
    [InlineData(0, 1, 8)]
    [InlineData(0, 0)]
    public void KnownCounts(long packings, params int[] shapes)
    {
        Assert.Equal(packings, PackingCounter.Count(shapes));
    }

    [Fact]
    public void TwentySingleCells_FillTheGridOneWay_AndNoPiecesAtAllOneWayToo()
    {
        Assert.Equal(1, PackingCounter.Count(Enumerable.Repeat(1, 20).ToArray()));
        Assert.Equal(1, PackingCounter.Count(Array.Empty<int>()));
    }
}
