using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Truck;

/// <summary>
/// The orders the difficulty figures count: each move a box of a kind set down on a half (or a one-cell box on the
/// middle column), boxes of a kind alike; those that fit, and of them those that never lean past a difference of 4.
/// </summary>
public class LoadingCounterTests
{
    [Theory]
    // One heavy box: left or right, and neither tips.
    [InlineData(2, 2, 4)]
    // Two: both on one half leans 6 and tips; one on each, in either order, holds.
    [InlineData(4, 2, 4, 4)]
    // Three: at most two squares fit on a half, so two on one half and one on the other, in three orders each; only
    // the orders that do not start with both on one half hold.
    [InlineData(6, 4, 4, 4, 4)]
    // Two light boxes, three places each, nine orders; nothing leans past 2.
    [InlineData(9, 9, 1, 1)]
    // Three pairs of weight 2: 27 orders; only all three on one half passes 4.
    [InlineData(27, 25, 2, 2, 2)]
    // Five squares never fit on the 5 × 5 platform.
    [InlineData(0, 0, 4, 4, 4, 4, 3)]
    public void KnownCounts(long all, long balanced, params int[] kinds)
    {
        var orders = LoadingCounter.Count(kinds);
        Assert.Equal((all, balanced), (orders.all, orders.balanced));
    }

    // Every order of the boxes, every place for each, tried one by one: it fits when the boxes can be set down on real
    // cells of their halves one after another (every free anchor tried), and it holds when no move leans past 4.
    static (long all, long balanced) BruteForce(int[] kinds)
    {
        long all = 0, balanced = 0;
        var seen = new HashSet<string>();
        foreach (var order in Orders(kinds.Length))
            foreach (var sides in Sides(order.Select(i => kinds[i]).ToArray()))
            {
                var moves = order.Select((box, k) => (kind: kinds[box], side: sides[k])).ToList();
                if (!seen.Add(string.Join(",", moves))) continue;
                if (!Settles(moves.OrderByDescending(m => TruckBoxKinds.IsSquare(m.kind)).ToList(), 0, new bool[7, 7])) continue;
                all++;
                int lean = 0;
                bool holds = true;
                foreach (var m in moves) holds &= Math.Abs(lean += m.side * TruckBoxKinds.Weight(m.kind)) <= LoadingCounter.MaxDifference;
                if (holds) balanced++;
            }
        return (all, balanced);
    }

    static bool Settles(List<(int kind, int side)> moves, int next, bool[,] used)
    {
        if (next == moves.Count) return true;
        var (kind, side) = moves[next];
        int span = TruckBoxKinds.IsSquare(kind) ? 2 : 1;
        for (int x = 1; x + span - 1 <= 5; x++)
            for (int y = 1; y + span - 1 <= 5; y++)
            {
                if (TruckBoxKinds.Side(kind, x) != side) continue;
                bool free = true;
                for (int dx = 0; dx < span; dx++) for (int dy = 0; dy < span; dy++) free &= !used[x + dx, y + dy];
                if (!free) continue;
                for (int dx = 0; dx < span; dx++) for (int dy = 0; dy < span; dy++) used[x + dx, y + dy] = true;
                bool ok = Settles(moves, next + 1, used);
                for (int dx = 0; dx < span; dx++) for (int dy = 0; dy < span; dy++) used[x + dx, y + dy] = false;
                if (ok) return true;
            }
        return false;
    }

    static IEnumerable<int[]> Orders(int n) => n == 0 ? new[] { Array.Empty<int>() } :
        Enumerable.Range(0, n).SelectMany(first => Orders(n - 1).Select(rest => new[] { first }.Concat(rest.Select(r => r >= first ? r + 1 : r)).ToArray()));

    static IEnumerable<int[]> Sides(int[] kinds) => kinds.Length == 0 ? new[] { Array.Empty<int>() } :
        (TruckBoxKinds.IsSquare(kinds[0]) ? new[] { -1, 1 } : new[] { -1, 0, 1 }).SelectMany(s => Sides(kinds[1..]).Select(rest => new[] { s }.Concat(rest).ToArray()));

    [Theory]
    [InlineData(4, 2, 1)]
    [InlineData(3, 2, 1, 1)]
    [InlineData(4, 4, 2, 2)]
    [InlineData(4, 4, 4, 3)]
    [InlineData(4, 3, 2, 2, 1)]
    public void TheCounts_AreWhatTryingEveryOrderAndCellFinds(params int[] kinds)
    {
        var orders = LoadingCounter.Count(kinds);
        Assert.Equal(BruteForce(kinds), (orders.all, orders.balanced));
    }

    [Fact]
    public void AnUnknownKind_HasNoOrders_AndTheShareOfNoneIsNone()
    {
        Assert.Equal(new LoadingCounter.Orders(0, 0), LoadingCounter.Count(new[] { 1, 5 }));
        Assert.Equal(0, LoadingCounter.Count(new[] { 4, 4, 4, 4, 4 }).balancedShare);
        Assert.Equal(0.5, LoadingCounter.Count(new[] { 4, 4 }).balancedShare);
    }

    [Theory]
    // Two squares to a half, no more.
    [InlineData(true, 0, 0, 0, 2, 2)]
    [InlineData(false, 0, 0, 0, 3, 0)]
    [InlineData(false, 0, 0, 0, 0, 3)]
    // Right squares from column 4 leave the middle column free for five boxes; from column 3 they would not.
    [InlineData(true, 0, 5, 0, 0, 2)]
    [InlineData(true, 0, 5, 1, 1, 2)]
    // Four squares leave nine cells: the middle column and one row's four.
    [InlineData(true, 2, 5, 2, 2, 2)]
    [InlineData(false, 3, 5, 2, 2, 2)]
    [InlineData(false, 0, 6, 0, 0, 0)]
    [InlineData(true, 10, 5, 10, 0, 0)]
    [InlineData(false, 11, 0, 0, 0, 0)]
    public void Fits_PlacesTheSquaresWhereTheSmallBoxesStillFindCells(bool fits, int smallLeft, int smallMiddle, int smallRight, int squaresLeft, int squaresRight)
    {
        Assert.Equal(fits, LoadingCounter.Fits(smallLeft, smallMiddle, smallRight, squaresLeft, squaresRight));
    }
}
