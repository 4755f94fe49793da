using System.Globalization;
using Parcel.Game.Flow;
using Parcel.Game.Packing;
using Parcel.Game.Truck;

namespace Parcel.Dev.Levels;

/// <summary>
/// How hard a level is, in figures the solvers count.
/// The box stage's difficulty is how unlikely it is that the pieces, each dropped on a cell it fits on in the empty
/// box, happen to make a packing: log10 of the drops over the packings. Three bars in an empty box score about 0.2;
/// a full box with one way to fill it, about 6. The truck stage's difficulty is how unlikely a loading order chosen
/// at random is to keep the truck upright: −log10 of the balanced orders' share of all the orders that fit.
/// </summary>
public readonly record struct LevelFigures(
    int pieces, int cells, long packings, double drops,
    int boxes, int weight, long orders, long balancedOrders,
    int magnets, int coinWorth)
{
    public double boxDifficulty => packings == 0 ? double.PositiveInfinity : Math.Log10(drops / packings);
    public double balancedShare => orders == 0 ? 0 : (double)balancedOrders / orders;
    public double truckDifficulty => balancedOrders == 0 ? double.PositiveInfinity : -Math.Log10(balancedShare);

    public static LevelFigures Of(LevelLayout level)
    {
        var shapes = level.items.Select(i => i.shape).ToList();
        var kinds = level.boxes.Select(b => b.kind).ToList();
        var orders = LevelSolvers.Orders(kinds);
        return new LevelFigures(
            shapes.Count, shapes.Sum(s => ItemShapes.Offsets(s).Length), LevelSolvers.Packings(shapes), Drops(shapes),
            kinds.Count, kinds.Sum(TruckBoxKinds.Weight), orders.all, orders.balanced,
            level.coins.Count(c => c.magnet), level.coins.Sum(c => c.big ? 100 : 20));
    }

    /// <summary>
    /// The ways to drop the pieces, each on a cell from which it lies wholly inside the empty box, pieces of one shape
    /// on different cells and alike, overlapping or not.
    /// </summary>
    public static double Drops(IReadOnlyList<int> shapes)
    {
        double ways = 1;
        foreach (var same in shapes.GroupBy(s => s))
        {
            int anchors = Anchors(same.Key), n = same.Count();
            // anchors choose n
            for (int k = 1; k <= n; k++) ways *= (double)(anchors - n + k) / k;
        }
        return Math.Max(ways, 0);
    }

    static int Anchors(int shape)
    {
        int n = 0;
        for (int y = 1; y <= ItemShapes.Rows; y++)
            for (int x = 1; x <= ItemShapes.Columns; x++)
                if (ItemShapes.Offsets(shape).All(o => x + o.dx is >= 1 and <= ItemShapes.Columns && y + o.dy is >= 1 and <= ItemShapes.Rows)) n++;
        return n;
    }

    static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    public override string ToString() =>
        $"pieces {pieces} ({cells} cells), packings {packings}, box difficulty {F(boxDifficulty)}; " +
        $"boxes {boxes} (weight {weight}), orders {orders}, balanced {balancedOrders} ({F(balancedShare)}), truck difficulty {F(truckDifficulty)}; " +
        $"coins {coinWorth}{(magnets > 0 ? $" ({magnets} by magnet)" : "")}";
}
