namespace Parcel.Game.Truck;

/// <summary>
/// Counts the ways to load a level's boxes onto the truck. A player's loading is a sequence of moves, each one box
/// of some kind set down on a half of the platform (or, for a one-cell box, on the middle column): boxes of one kind
/// are alike, and where on its half a box stands does not change the balance. An order counts when all its boxes fit
/// on the 5 × 5 grid together; it is balanced when the weight of the two halves never differs by more than
/// <see cref="MaxDifference"/> after any move, so that the truck never tips on the way.
/// </summary>
public static class LoadingCounter
{
    /// <summary>The largest difference of weight between the halves that the truck holds (4 × 3 = 12 degrees).</summary>
    public const int MaxDifference = 4;

    public readonly record struct Orders(long all, long balanced)
    {
        /// <summary>The share of all orders that are balanced: 1 for a load that cannot tip, near 0 for a tricky one.</summary>
        public double balancedShare => all == 0 ? 0 : (double)balanced / all;
    }

    /// <summary>The orders of the boxes of <paramref name="kinds"/> (1 to 4): all of them, and the balanced ones.</summary>
    public static Orders Count(IReadOnlyList<int> kinds)
    {
        var left = new int[5];
        foreach (int k in kinds)
        {
            if (k < 1 || k > 4) return new Orders(0, 0);
            left[k]++;
        }
        return new Search(left).Run();
    }

    /// <summary>
    /// True when one-cell boxes on the left, middle and right and square boxes on the left and right all fit on the
    /// grid at once: the squares on their anchors (a left one from columns 1 or 2, a right one from 3 or 4), the
    /// one-cell boxes on free cells of their columns (1 and 2, 3, 4 and 5).
    /// </summary>
    public static bool Fits(int smallLeft, int smallMiddle, int smallRight, int squaresLeft, int squaresRight)
    {
        var used = new bool[TruckBoxKinds.Columns + 1, TruckBoxKinds.Rows + 1];
        bool Squares(int leftToPlace, int rightToPlace, int from)
        {
            if (leftToPlace == 0 && rightToPlace == 0)
            {
                int free12 = 0, free3 = 0, free45 = 0;
                for (int x = 1; x <= TruckBoxKinds.Columns; x++)
                    for (int y = 1; y <= TruckBoxKinds.Rows; y++)
                        if (!used[x, y]) { if (x < 3) free12++; else if (x == 3) free3++; else free45++; }
                return free12 >= smallLeft && free3 >= smallMiddle && free45 >= smallRight;
            }
            // Anchors in reading order from the last one placed, left squares before right ones, so that each set of
            // places is tried once.
            bool placingLeft = leftToPlace > 0;
            for (int i = from; i < (TruckBoxKinds.Columns - 1) * (TruckBoxKinds.Rows - 1); i++)
            {
                int x = i % (TruckBoxKinds.Columns - 1) + 1, y = i / (TruckBoxKinds.Columns - 1) + 1;
                if ((x <= 2) != placingLeft || !Free(x, y)) continue;
                Mark(x, y, true);
                bool ok = placingLeft ? Squares(leftToPlace - 1, rightToPlace, leftToPlace == 1 ? 0 : i + 1) : Squares(0, rightToPlace - 1, i + 1);
                Mark(x, y, false);
                if (ok) return true;
            }
            return false;
        }
        bool Free(int x, int y) => !used[x, y] && !used[x + 1, y] && !used[x, y + 1] && !used[x + 1, y + 1];
        void Mark(int x, int y, bool v) => used[x, y] = used[x + 1, y] = used[x, y + 1] = used[x + 1, y + 1] = v;
        return Squares(squaresLeft, squaresRight, 0);
    }

    /// <summary>
    /// Over the counts placed so far of each (kind, half): the orders from a state to the full load, all and balanced.
    /// A one-cell box has three places (left, middle, right), a square two (left, right).
    /// </summary>
    sealed class Search
    {
        // Slot per (kind, place): kinds 1 and 2 have left, middle, right; kinds 3 and 4 left and right.
        static readonly (int kind, int side)[] slots =
        {
            (1, -1), (1, 0), (1, 1), (2, -1), (2, 0), (2, 1), (3, -1), (3, 1), (4, -1), (4, 1),
        };

        readonly int[] total;
        readonly int[] placed = new int[slots.Length];
        readonly Dictionary<long, (long all, long balanced)> memo = new();
        readonly Dictionary<long, bool> fits = new();

        public Search(int[] total) { this.total = total; }

        public Orders Run()
        {
            var (all, balanced) = From(0, 0);
            return new Orders(all, balanced);
        }

        (long all, long balanced) From(int boxes, int lean)
        {
            if (boxes == total.Sum()) return FinalFits() ? (1, 1) : (0, 0);
            long key = 0;
            foreach (int p in placed) key = key * 26 + p;
            if (memo.TryGetValue(key, out var known)) return known;
            long all = 0, balanced = 0;
            for (int s = 0; s < slots.Length; s++)
            {
                var (kind, side) = slots[s];
                if (PlacedOfKind(kind) == total[kind]) continue;
                placed[s]++;
                int next = lean + side * TruckBoxKinds.Weight(kind);
                var (a, b) = From(boxes + 1, next);
                placed[s]--;
                all += a;
                if (Math.Abs(next) <= MaxDifference) balanced += b;
            }
            memo[key] = (all, balanced);
            return (all, balanced);
        }

        int PlacedOfKind(int kind)
        {
            int n = 0;
            for (int s = 0; s < slots.Length; s++) if (slots[s].kind == kind) n += placed[s];
            return n;
        }

        bool FinalFits()
        {
            long key = 0;
            foreach (int p in placed) key = key * 26 + p;
            if (fits.TryGetValue(key, out var known)) return known;
            bool ok = Fits(placed[0] + placed[3], placed[1] + placed[4], placed[2] + placed[5], placed[6] + placed[8], placed[7] + placed[9]);
            fits[key] = ok;
            return ok;
        }
    }
}
