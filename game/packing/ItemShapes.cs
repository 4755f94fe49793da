namespace Parcel.Game.Packing;

/// <summary>
/// The footprints of the seven item shapes on the 5 × 4 box grid: the clamp that keeps a shape inside the grid and
/// the cells it covers from its anchor, in the order they are lit. "Across" is towards higher columns, "down"
/// towards higher rows.
/// </summary>
public static class ItemShapes
{
    public const int Columns = 5, Rows = 4;

    static readonly (int dx, int dy)[][] footprints =
    {
        new[] { (0, 0) },
        new[] { (0, 0), (1, 0) },
        new[] { (0, 0), (1, 0), (2, 0) },
        new[] { (0, 0), (0, 1) },
        new[] { (0, 0), (0, 1), (1, 1) },
        new[] { (0, 0), (0, 1), (-1, 1) },
        new[] { (0, 0), (1, 0), (0, 1) },
    };

    /// <summary>
    /// Cells relative to the anchor (column offset, row offset), in lighting order; empty for an unknown type.
    /// The arrays are shared (a carried item asks every frame), so callers only read them.
    /// </summary>
    public static (int dx, int dy)[] Offsets(int type) =>
        type >= 1 && type <= footprints.Length ? footprints[type - 1] : Array.Empty<(int, int)>();

    /// <summary>
    /// Moves a nearest cell to an anchor from which the whole shape lies inside the grid: only the sides the
    /// footprint reaches past its anchor are pulled in.
    /// </summary>
    public static (int x, int y) Clamp(int type, int x, int y)
    {
        int minDx = 0, maxDx = 0, minDy = 0, maxDy = 0;
        foreach (var (dx, dy) in Offsets(type))
        {
            minDx = Math.Min(minDx, dx); maxDx = Math.Max(maxDx, dx);
            minDy = Math.Min(minDy, dy); maxDy = Math.Max(maxDy, dy);
        }
        if (maxDx > 0 && x > Columns - maxDx) x = Columns - maxDx;
        if (minDx < 0 && x < 1 - minDx) x = 1 - minDx;
        if (maxDy > 0 && y > Rows - maxDy) y = Rows - maxDy;
        if (minDy < 0 && y < 1 - minDy) y = 1 - minDy;
        return (x, y);
    }

    /// <summary>The shape of an object named "Item1" to "Item7"; 0 for any other name.</summary>
    public static int TypeFromName(string name) =>
        name.Length == 5 && name.StartsWith(Names.ItemPrefix, StringComparison.Ordinal) && name[4] >= '1' && name[4] <= '7' ? name[4] - '0' : 0;
}
