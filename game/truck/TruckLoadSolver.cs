namespace Parcel.Game.Truck;

/// <summary>
/// Finds a way to load a set of truck boxes: an anchor cell for each on the 5 × 5 grid with no two boxes sharing a
/// cell, and an order of loading in which the weight difference between the halves never passes
/// <see cref="MaxDifference"/> (or, asked for a tip, ends exactly at a given one after a safe start).
/// </summary>
public static class TruckLoadSolver
{
    public const int MaxDifference = 4;

    /// <summary>
    /// How many placements and loading orders the solver tries before it gives up: the shipped levels need a few
    /// hundred, and a layout of 25 one-cell boxes has billions, which the bot must not spend the run on.
    /// </summary>
    public const int MaxTries = 200_000;

    public readonly record struct Step(int index, int type, int x, int y)
    {
        public int side => TruckBoxKinds.Side(type, x);
        public int signedWeight => side * TruckBoxKinds.Weight(type);
    }

    /// <summary>
    /// The boxes of <paramref name="types"/> (by index) in a loading order that never tips, the most even final load
    /// first; null if there is none.
    /// </summary>
    public static List<Step>? Solve(IReadOnlyList<int> types) => Solve(types, out _);

    /// <summary>As <see cref="Solve(IReadOnlyList{int})"/>; null too once <see cref="MaxTries"/> are spent, with what was spent in <paramref name="tried"/>.</summary>
    public static List<Step>? Solve(IReadOnlyList<int> types, out int tried)
    {
        var candidates = new Dictionary<string, List<Step>>();
        int left = MaxTries;
        Place(types, steps =>
        {
            // Orders depend only on the signed weights, so each multiset of them is kept once.
            var key = string.Join(",", steps.Select(s => s.signedWeight).OrderBy(w => w));
            candidates.TryAdd(key, steps);
            return false;
        }, ref left);
        foreach (var steps in candidates.Values.OrderBy(c => Math.Abs(c.Sum(s => s.signedWeight))))
        {
            if (left <= 0 || Math.Abs(steps.Sum(s => s.signedWeight)) > MaxDifference) break;
            if (SafeOrder(steps, ref left) is { } order)
            {
                tried = MaxTries - left;
                return order;
            }
        }
        tried = MaxTries - Math.Max(left, 0);
        return null;
    }

    /// <summary>Every box on the given half (−1 left, +1 right), loaded in the given order; null if they do not fit.</summary>
    public static List<Step>? AllOnOneSide(IReadOnlyList<int> types, int side)
    {
        List<Step>? found = null;
        int left = MaxTries;
        Place(types, steps =>
        {
            if (steps.Any(s => s.side != side)) return false;
            found = steps.OrderBy(s => s.index).ToList();
            return true;
        }, ref left);
        return found;
    }

    /// <summary>
    /// A load that tips the truck: the heaviest boxes one after another on one half (the left if they fit there),
    /// as few as it takes to pass <see cref="MaxDifference"/>; null if no half takes enough of them.
    /// </summary>
    public static List<Step>? Lopsided(IReadOnlyList<int> types)
    {
        var byWeight = Enumerable.Range(0, types.Count).OrderByDescending(i => TruckBoxKinds.Weight(types[i])).ThenByDescending(i => TruckBoxKinds.IsSquare(types[i]) ? 1 : 0).ToList();
        foreach (int side in new[] { -1, 1 })
        {
            var used = new bool[TruckBoxKinds.Columns + 2, TruckBoxKinds.Rows + 2];
            var steps = new List<Step>();
            int weight = 0;
            foreach (int i in byWeight)
            {
                int span = TruckBoxKinds.IsSquare(types[i]) ? 2 : 1;
                if (FirstFree(used, types[i], span, side) is not (int x, int y)) continue;
                Mark(used, x, y, span, true);
                steps.Add(new Step(i, types[i], x, y));
                weight += TruckBoxKinds.Weight(types[i]);
                if (weight > MaxDifference) return steps;
            }
        }
        return null;
    }

    /// <summary>
    /// Tries placements box by box (largest first) until <paramref name="accept"/> takes one. Only the half a box
    /// weighs on matters to the balance, so each box tries each half (and a small box the middle column) once, at
    /// the first free anchor there in reading order.
    /// </summary>
    static void Place(IReadOnlyList<int> types, Func<List<Step>, bool> accept, ref int left)
    {
        var order = Enumerable.Range(0, types.Count).OrderByDescending(i => TruckBoxKinds.IsSquare(types[i]) ? 1 : 0).ToArray();
        var used = new bool[TruckBoxKinds.Columns + 2, TruckBoxKinds.Rows + 2];
        var steps = new List<Step>();
        int budget = left;
        bool Next(int k)
        {
            // Out of tries: stop as if accepted, with what was found so far.
            if (--budget <= 0) return true;
            if (k == order.Length) return accept(steps.ToList());
            int i = order[k], type = types[i];
            int span = TruckBoxKinds.IsSquare(type) ? 2 : 1;
            foreach (int side in TruckBoxKinds.IsSquare(type) ? new[] { -1, 1 } : new[] { -1, 0, 1 })
            {
                var anchor = FirstFree(used, type, span, side);
                if (anchor is not (int x, int y)) continue;
                Mark(used, x, y, span, true);
                steps.Add(new Step(i, type, x, y));
                if (Next(k + 1)) return true;
                steps.RemoveAt(steps.Count - 1);
                Mark(used, x, y, span, false);
            }
            return false;
        }
        Next(0);
        left = budget;
    }

    static (int x, int y)? FirstFree(bool[,] used, int type, int span, int side)
    {
        for (int y = 1; y + span - 1 <= TruckBoxKinds.Rows; y++)
            for (int x = 1; x + span - 1 <= TruckBoxKinds.Columns; x++)
                if (TruckBoxKinds.Side(type, x) == side && Free(used, x, y, span)) return (x, y);
        return null;
    }

    /// <summary>An order of the placed boxes in which every partial load keeps the difference within the limit.</summary>
    public static List<Step>? SafeOrder(List<Step> steps)
    {
        int left = MaxTries;
        return SafeOrder(steps, ref left);
    }

    static List<Step>? SafeOrder(List<Step> steps, ref int left)
    {
        var order = new List<Step>();
        var dead = new HashSet<int>();
        int budget = left;
        bool Next(int mask, int diff)
        {
            if (order.Count == steps.Count) return true;
            if (--budget <= 0 || dead.Contains(mask)) return false;
            for (int i = 0; i < steps.Count; i++)
            {
                if ((mask & (1 << i)) != 0) continue;
                int d = diff + steps[i].signedWeight;
                if (Math.Abs(d) > MaxDifference) continue;
                order.Add(steps[i]);
                if (Next(mask | (1 << i), d)) return true;
                order.RemoveAt(order.Count - 1);
            }
            dead.Add(mask);
            return false;
        }
        bool found = Next(0, 0);
        left = budget;
        return found ? order : null;
    }

    static bool Free(bool[,] used, int x, int y, int span)
    {
        for (int dx = 0; dx < span; dx++)
            for (int dy = 0; dy < span; dy++)
                if (used[x + dx, y + dy]) return false;
        return true;
    }

    static void Mark(bool[,] used, int x, int y, int span, bool value)
    {
        for (int dx = 0; dx < span; dx++)
            for (int dy = 0; dy < span; dy++)
                used[x + dx, y + dy] = value;
    }
}
