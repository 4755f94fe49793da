/*
 * Searches by backtracking: pieces go down one at a time, each at the first free anchor row by
 * row, and a dead end lifts the latest piece and moves it on.
 */
namespace Parcel.Game.Packing;

/// <summary>Finds anchors for a set of item shapes on the 5 × 4 grid so that no two footprints share a cell.</summary>
public static class PackingSolver
{
    /// <summary>
    /// Null means no arrangement exists, while no types give an empty array; entries come largest
    /// footprint first, not in input order.
    /// </summary>
    public static (int type, int x, int y)[]? Solve(int[] types)
    {
        var order = types.OrderByDescending(t => ItemShapes.Offsets(t).Length).ToArray();
        var used = new bool[ItemShapes.Columns + 2, ItemShapes.Rows + 2];
        var result = new (int, int, int)[order.Length];
        bool Place(int i)
        {
            if (i == order.Length) return true;
            for (int y = 1; y <= ItemShapes.Rows; y++)
                for (int x = 1; x <= ItemShapes.Columns; x++)
                {
                    // Keeps only anchors that clamping leaves alone, as item.checkPlace clamps its
                    // target too.
                    if (ItemShapes.Clamp(order[i], x, y) != (x, y)) continue;
                    var cells = ItemShapes.Offsets(order[i]).Select(o => (x + o.dx, y + o.dy)).ToArray();
                    if (cells.Any(c => c.Item1 < 1 || c.Item1 > ItemShapes.Columns || c.Item2 < 1 || c.Item2 > ItemShapes.Rows || used[c.Item1, c.Item2])) continue;
                    foreach (var c in cells) used[c.Item1, c.Item2] = true;
                    result[i] = (order[i], x, y);
                    if (Place(i + 1)) return true;
                    // Undoes this try before the next anchor; result[i] can stay, being
                    // overwritten.
                    foreach (var c in cells) used[c.Item1, c.Item2] = false;
                }
            return false;
        }
        return Place(0) ? result : null;
    }
}
