using System.Numerics;
using Parcel.Game.Packing;

namespace Parcel.Game.Truck;

/// <summary>
/// The move the truck stage's help hand shows: the heaviest box still waiting in the bay, onto the first free cells
/// of the half that leaves the two halves nearest level (a one-cell box onto the middle column when that is
/// nearest), rows taken from the cab back.
/// </summary>
public static class LoadHint
{
    /// <summary>False when no box is left to load or none has a free place.</summary>
    public static bool Next(truck t, out Vector3 from, out Vector3 to)
    {
        from = to = Vector3.Zero;
        var scene = t.scene;
        var grid = scene.Find(Names.TruckGrid)?.GetComponent<grid>();
        if (grid == null) return false;
        var taken = new bool[TruckBoxKinds.Columns + 2, TruckBoxKinds.Rows + 2];
        truckBox? next = null;
        foreach (var go in scene.FindGameObjectsWithTag(Tags.Item))
        {
            if (go.GetComponent<truckBox>() is not { } b) continue;
            if (b.insideTruck && !b.dragged)
            {
                foreach (var (x, y) in Cells(b.type, b.targetX, b.targetY))
                    if (x >= 1 && y >= 1 && x <= TruckBoxKinds.Columns && y <= TruckBoxKinds.Rows) taken[x, y] = true;
            }
            else if (!b.dragged && (next == null || TruckBoxKinds.Weight(b.type) > TruckBoxKinds.Weight(next.type))) next = b;
        }
        if (next == null) return false;
        int weight = TruckBoxKinds.Weight(next.type), diff = t.weightLeft - t.weightRight;
        // Columns by how level they leave the truck: the lighter half first.
        var columns = TruckBoxKinds.IsSquare(next.type) ? new[] { 1, 4, 2, 3 } : new[] { 3, 1, 5, 2, 4 };
        var order = columns.OrderBy(c => Math.Abs(diff - TruckBoxKinds.Side(next.type, c) * weight)).ThenBy(c => Array.IndexOf(columns, c));
        foreach (int column in order)
            for (int row = 1; row <= TruckBoxKinds.Rows; row++)
            {
                var (ax, ay) = TruckBoxKinds.ClampAnchor(next.type, column, row);
                if (Cells(next.type, ax, ay).Any(c => taken[c.x, c.y])) continue;
                from = next.transform.position;
                to = grid.getSectorPos(ax, ay);
                return true;
            }
        return false;
    }

    /// <summary>The cells a box of <paramref name="type"/> anchored at (x, y) covers.</summary>
    static IEnumerable<(int x, int y)> Cells(int type, int x, int y)
    {
        yield return (x, y);
        if (!TruckBoxKinds.IsSquare(type)) yield break;
        yield return (x + 1, y);
        yield return (x, y + 1);
        yield return (x + 1, y + 1);
    }
}
