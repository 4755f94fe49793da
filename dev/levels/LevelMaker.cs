using Parcel.Game.Flow;
using Parcel.Game.Packing;
using Parcel.Game.Truck;

namespace Parcel.Dev.Levels;

/// <summary>
/// Makes a level from a seed: pieces drawn at random until the solvers find them a packing, boxes until they find a
/// balanced loading order, the pieces laid out on the table in front of the box, the boxes in the bay's slots and a
/// line of coins on the road, more of them for more pieces. The same seed and counts make the same level. What it
/// makes passes <see cref="LevelCheck"/>.
/// </summary>
public static class LevelMaker
{
    public const int FewestPieces = 3, MostPieces = 7;
    public const int FewestBoxes = LevelCheck.FewestBoxes;
    public static int MostBoxes => BayLayout.Slots;
    const int Tries = 500;

    /// <summary>The small turns a piece lies at on the table, in degrees, so that the pieces do not look set out by a ruler.</summary>
    static readonly float[] Turns = { -8, -4, 0, 4, 8 };

    /// <summary>
    /// The level of <paramref name="seed"/> with <paramref name="pieces"/> pieces and <paramref name="boxes"/> boxes
    /// (drawn from the seed when not given); null, with <paramref name="why"/>, when no such level was found.
    /// </summary>
    public static LevelLayout? Make(int seed, int? pieces, int? boxes, out string why) => Make(seed, pieces, boxes, out _, out why);

    /// <summary>
    /// <see cref="Make(int, int?, int?, out string)"/>, and the made level's figures as its check counted them, so that
    /// nothing counts them again.
    /// </summary>
    public static LevelLayout? Make(int seed, int? pieces, int? boxes, out LevelFigures figures, out string why)
    {
        figures = default;
        var rng = new Rng(seed);
        int k = pieces ?? rng.Range(FewestPieces, MostPieces + 1), m = boxes ?? rng.Range(FewestBoxes, MostBoxes + 1);
        for (int attempt = 0; attempt < Tries; attempt++)
        {
            var shapes = DrawShapes(rng, k);
            var kinds = DrawKinds(rng, m);
            if (shapes == null) { why = $"no {k} pieces found that pack the 5 × 4 grid"; return null; }
            if (kinds == null) { why = $"no {m} boxes found with a balanced loading order"; return null; }
            var coins = (plain: 2 + k / 2, magnets: k >= 4 ? 1 : 0, big: k >= 6 ? 1 : 0);
            var level = Compose($"Made from seed {seed}", $"seed{seed}.json", shapes, kinds, coins, rng, _ => Turns[rng.Range(0, Turns.Length)]);
            if (level == null) continue;
            var counted = LevelFigures.Of(level);
            if (LevelCheck.Problems(level, counted, Array.Empty<string>()).Count == 0)
            {
                figures = counted;
                why = "";
                return level;
            }
        }
        why = $"no layout of {k} pieces and {m} boxes passed the checks in {Tries} tries";
        return null;
    }

    /// <summary>
    /// A level of these pieces (in the order the looks take them), these boxes (squares laid first, heaviest first)
    /// and coins; the pieces lie at the turns of <paramref name="lying"/> (unturned when not given) with a small turn
    /// from <paramref name="turn"/> added. Null when the pieces do not fit on the table.
    /// </summary>
    public static LevelLayout? Compose(string name, string file, IReadOnlyList<int> shapes, IReadOnlyList<int> kinds,
        (int plain, int magnets, int big) coins, Rng rng, Func<int, float> turn, IReadOnlyList<float>? lying = null)
    {
        var items = TableLayout.Lay(shapes, turn, lying);
        var bay = BayLayout.Lay(kinds.OrderByDescending(k => TruckBoxKinds.IsSquare(k)).ThenByDescending(TruckBoxKinds.Weight).ToList());
        if (items == null || bay == null) return null;
        return new LevelLayout(file, name, items, bay, RoadLayout.Lay(coins.plain, coins.magnets, coins.big, rng));
    }

    // Shapes until they pack; the largest first, as a designer would list them.
    static List<int>? DrawShapes(Rng rng, int count)
    {
        for (int attempt = 0; attempt < Tries; attempt++)
        {
            var shapes = Enumerable.Range(0, count).Select(_ => rng.Range(1, 8)).OrderByDescending(s => ItemShapes.Offsets(s).Length).ThenBy(s => s).ToList();
            if (shapes.Sum(s => ItemShapes.Offsets(s).Length) <= LevelFile.boxGridCells && LevelSolvers.BotPacks(shapes) && LevelSolvers.Packings(shapes) > 0) return shapes;
        }
        return null;
    }

    static List<int>? DrawKinds(Rng rng, int count)
    {
        for (int attempt = 0; attempt < Tries; attempt++)
        {
            var kinds = Enumerable.Range(0, count).Select(_ => rng.Range(1, 5)).ToList();
            if (LevelSolvers.BotLoads(kinds) && LevelSolvers.Orders(kinds).balanced > 0) return kinds;
        }
        return null;
    }
}
