/*
 * Checks the tables behind the pieces: Clamp shifts an anchor so that the shape fits the 5 by 4
 * grid, and Offsets lists the cells lit from that anchor. Both count columns and rows from 1.
 */
using Parcel.Game.Packing;
using Xunit;

namespace Parcel.Tests.Game.Packing;

public class ItemShapesTests
{
    /// <summary>
    /// Type 3 asked for at (5, 2) is moved to anchor column 3 and lights columns 3, 4 and 5. The
    /// order of the cells is part of the check. Type 9 has no shape and lights nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 2, "3,2 4,2 5,2")]
    [InlineData(6, 1, 4, "2,3 2,4 1,4")]
    [InlineData(1, 5, 4, "5,4")]
    [InlineData(2, 5, 1, "4,1 5,1")]
    [InlineData(4, 2, 4, "2,3 2,4")]
    [InlineData(5, 5, 4, "4,3 4,4 5,4")]
    [InlineData(7, 5, 4, "4,3 5,3 4,4")]
    [InlineData(9, 2, 2, "")]
    public void Footprint_IsClampedIntoTheGrid_AndLitInOrder(int type, int x, int y, string cells)
    {
        var (ax, ay) = ItemShapes.Clamp(type, x, y);
        var lit = string.Join(" ", ItemShapes.Offsets(type).Select(o => $"{ax + o.dx},{ay + o.dy}"));
        Assert.Equal(cells, lit);
    }

    [Fact]
    public void EveryClampedFootprint_StaysInsideTheGrid()
    {
        for (int t = 1; t <= 7; t++)
            for (int x = 1; x <= 5; x++)
                for (int y = 1; y <= 4; y++)
                {
                    var (ax, ay) = ItemShapes.Clamp(t, x, y);
                    foreach (var (dx, dy) in ItemShapes.Offsets(t))
                        Assert.True(ax + dx is >= 1 and <= 5 && ay + dy is >= 1 and <= 4, $"type {t} from ({x},{y})");
                }
    }

    /// <summary>
    /// The match is exact and case-sensitive, so a "(Clone)" suffix gives 0.
    /// </summary>
    [Theory]
    [InlineData("Item1", 1)]
    [InlineData("Item7", 7)]
    [InlineData("Item8", 0)]
    [InlineData("Item3(Clone)", 0)]
    [InlineData("item3", 0)]
    public void TypeFromName_KnowsOnlyItem1ToItem7(string name, int type) => Assert.Equal(type, ItemShapes.TypeFromName(name));
}
