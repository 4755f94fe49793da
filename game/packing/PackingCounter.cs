namespace Parcel.Game.Packing;

/// <summary>
/// Counts the packings of a level's pieces on the 5 × 4 box grid: the ways to give every piece an anchor so that no
/// two footprints share a cell, pieces of one shape being alike (two bars swapped are the same packing). Cells may
/// stay empty. The fewer packings a level has, the more its first pieces must go to the right cells.
/// </summary>
public static class PackingCounter
{
    const int Cells = ItemShapes.Columns * ItemShapes.Rows;

    /// <summary>The number of packings of <paramref name="types"/> (shapes 1 to 7); 0 when there is none, or for an unknown shape.</summary>
    public static long Count(IReadOnlyList<int> types)
    {
        var remaining = new int[8];
        foreach (int t in types)
        {
            if (ItemShapes.Offsets(t).Length == 0) return 0;
            remaining[t]++;
        }
        return new Search(remaining).From(0, 0);
    }

    /// <summary>
    /// Cell by cell in reading order (row 1 first, columns left to right): each cell either stays empty, is covered
    /// already, or is the anchor of a piece, which for every shape is the footprint's first cell in reading order.
    /// So each packing is met exactly once. What lies ahead of a cell depends only on the cells it covers past that
    /// point (a footprint reaches at most one row and one column on) and on the pieces left, which is the memo's key.
    /// </summary>
    sealed class Search
    {
        readonly int[] remaining;
        readonly Dictionary<long, long> memo = new();
        int cellsLeft;

        public Search(int[] remaining)
        {
            this.remaining = remaining;
            for (int t = 1; t <= 7; t++) cellsLeft += remaining[t] * ItemShapes.Offsets(t).Length;
        }

        /// <summary>Packings from cell <paramref name="at"/> on; <paramref name="covered"/> holds the covered cells from it, bit 0 being itself.</summary>
        public long From(int at, long covered)
        {
            if (cellsLeft == 0) return 1;
            if (at == Cells || cellsLeft > Cells - at) return 0;
            long key = Key(at, covered);
            if (memo.TryGetValue(key, out var known)) return known;
            long ways = From(at + 1, covered >> 1);
            if ((covered & 1) == 0)
            {
                int x = at % ItemShapes.Columns + 1, y = at / ItemShapes.Columns + 1;
                for (int t = 1; t <= 7; t++)
                {
                    if (remaining[t] == 0 || Footprint(t, x, y, covered) is not long mask) continue;
                    int size = ItemShapes.Offsets(t).Length;
                    remaining[t]--;
                    cellsLeft -= size;
                    ways += From(at + 1, (covered | mask) >> 1);
                    remaining[t]++;
                    cellsLeft += size;
                }
            }
            memo[key] = ways;
            return ways;
        }

        // The cells shape t covers from anchor (x, y), as bits from the anchor's; null when one is off the grid or taken.
        static long? Footprint(int t, int x, int y, long covered)
        {
            long mask = 0;
            foreach (var (dx, dy) in ItemShapes.Offsets(t))
            {
                int cx = x + dx, cy = y + dy;
                if (cx < 1 || cx > ItemShapes.Columns || cy < 1 || cy > ItemShapes.Rows) return null;
                int bit = dy * ItemShapes.Columns + dx;
                if ((covered >> bit & 1) != 0) return null;
                mask |= 1L << bit;
            }
            return mask;
        }

        long Key(int at, long covered)
        {
            long key = covered << 5 | (long)at;
            for (int t = 1; t <= 7; t++) key = key * 21 + remaining[t];
            return key;
        }
    }
}
