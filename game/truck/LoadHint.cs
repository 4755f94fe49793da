using System.Numerics;
using Parcel.Game.Packing;

namespace Parcel.Game.Truck;

/// <summary>
/// The move the truck stage's help hand shows: the heaviest box still waiting in the bay, onto the first free cells
/// of the half that leaves the two halves nearest level (a one-cell box onto the middle column when that is
/// nearest), rows taken from the cab back. The hand asks twice a second while it shows, so the answer is worked out
/// without allocating: the boxes are listed into the caller's list, the cells and columns kept on the stack.
/// </summary>
public static class LoadHint
{
    // Columns in the order tried when two leave the truck equally level: the lighter half's outer ones first.
    static readonly int[] squareColumns = { 1, 4, 2, 3 }, cellColumns = { 3, 1, 5, 2, 4 };
    const int Stride = TruckBoxKinds.Rows + 2;

    /// <summary>
    /// False when no box is left to load or none has a free place. <paramref name="boxes"/> is scratch room for the
    /// stage's boxes, emptied and filled here.
    /// </summary>
    public static bool Next(truck t, List<GameObject> boxes, out Vector3 from, out Vector3 to)
    {
        from = to = Vector3.Zero;
        var scene = t.scene;
        var grid = scene.Find(Names.TruckGrid)?.GetComponent<grid>();
        if (grid == null) return false;
        Span<bool> taken = stackalloc bool[(TruckBoxKinds.Columns + 2) * Stride];
        truckBox? next = null;
        boxes.Clear();
        scene.FindGameObjectsWithTag(Tags.Item, boxes);
        foreach (var go in boxes)
        {
            if (go.GetComponent<truckBox>() is not { } b) continue;
            if (b.insideTruck && !b.dragged) Take(taken, b.type, b.targetX, b.targetY);
            else if (!b.dragged && (next == null || TruckBoxKinds.Weight(b.type) > TruckBoxKinds.Weight(next.type))) next = b;
        }
        boxes.Clear();
        if (next == null) return false;
        int type = next.type, weight = TruckBoxKinds.Weight(type), diff = t.weightLeft - t.weightRight;
        // Columns by how level they leave the truck, the lighter half first; ties keep the order above.
        var columns = TruckBoxKinds.IsSquare(type) ? squareColumns : cellColumns;
        Span<int> order = stackalloc int[columns.Length];
        for (int i = 0; i < columns.Length; i++)
        {
            int j = i;
            for (; j > 0 && Lean(diff, type, weight, columns[i]) < Lean(diff, type, weight, order[j - 1]); j--) order[j] = order[j - 1];
            order[j] = columns[i];
        }
        foreach (int column in order)
            for (int row = 1; row <= TruckBoxKinds.Rows; row++)
            {
                var (ax, ay) = TruckBoxKinds.ClampAnchor(type, column, row);
                if (AnyTaken(taken, type, ax, ay)) continue;
                from = next.transform.position;
                to = grid.getSectorPos(ax, ay);
                return true;
            }
        return false;
    }

    static int Lean(int diff, int type, int weight, int column) => Math.Abs(diff - TruckBoxKinds.Side(type, column) * weight);

    /// <summary>How many cells a box of <paramref name="type"/> covers across and along from its anchor.</summary>
    static int Extent(int type) => TruckBoxKinds.IsSquare(type) ? 2 : 1;

    static void Take(Span<bool> taken, int type, int x, int y)
    {
        for (int dx = 0; dx < Extent(type); dx++)
            for (int dy = 0; dy < Extent(type); dy++)
            {
                int cx = x + dx, cy = y + dy;
                if (cx >= 1 && cy >= 1 && cx <= TruckBoxKinds.Columns && cy <= TruckBoxKinds.Rows) taken[cx * Stride + cy] = true;
            }
    }

    static bool AnyTaken(Span<bool> taken, int type, int x, int y)
    {
        for (int dx = 0; dx < Extent(type); dx++)
            for (int dy = 0; dy < Extent(type); dy++)
                if (taken[(x + dx) * Stride + y + dy]) return true;
        return false;
    }
}
