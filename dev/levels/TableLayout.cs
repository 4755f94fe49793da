using System.Numerics;
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Packing;

namespace Parcel.Dev.Levels;

/// <summary>
/// Where a level's pieces lie on the table in front of the box, as the player first sees them: each piece inside
/// the stretch of table the box stage's view shows in full and a finger reaches without crossing the HUD, and no two
/// pieces touching. A piece lies with its pivot (its anchor cell) at the file's x and z, turned half round plus its
/// turn, so an unturned piece reaches right (+x) along its columns and towards the camera (−z) along its rows.
/// </summary>
public static class TableLayout
{
    /// <summary>The stretch of the table the pieces may lie on, in world x and z: in front of the box, within the view.</summary>
    public const float ReachLeft = -2.1f, ReachRight = 2.1f, ReachNear = -5.2f, ReachFar = -1.75f;
    /// <summary>The least gap between two pieces: none may overlap another as the level starts.</summary>
    public const float Apart = 0f;
    // The block of one cell, as the piece's body is made: its cell less the inset between neighbours.
    const float HalfX = (BoxGeometry.CellX - BoxGeometry.BlockInset) / 2, HalfZ = (BoxGeometry.CellZ - BoxGeometry.BlockInset) / 2;

    /// <summary>One cell of a piece as it lies: the centre of its block on the table and the block's turn in degrees.</summary>
    public readonly record struct Block(Vector2 center, float yaw);

    /// <summary>The blocks of <paramref name="item"/> where it lies.</summary>
    public static List<Block> Blocks(LevelItem item)
    {
        var turn = Mathx.Euler(0, 180 + item.turn, 0);
        var list = new List<Block>();
        foreach (var (dx, dy) in ItemShapes.Offsets(item.shape))
        {
            var c = Vector3.Transform(ItemFactory.BlockOffset(dx, dy), turn);
            list.Add(new Block(new Vector2(item.x + c.X, item.z + c.Z), 180 + item.turn));
        }
        return list;
    }

    /// <summary>The four corners of a block, on the table (x, z).</summary>
    public static Vector2[] Corners(Block b)
    {
        var turn = Mathx.Euler(0, b.yaw, 0);
        var corners = new Vector2[4];
        int i = 0;
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            var p = Vector3.Transform(new Vector3(sx * HalfX, 0, sz * HalfZ), turn);
            corners[i++] = new Vector2(b.center.X + p.X, b.center.Y + p.Z);
        }
        return corners;
    }

    /// <summary>What is wrong with where the pieces lie, one line each; empty when they lie well.</summary>
    public static List<string> Problems(IReadOnlyList<LevelItem> items)
    {
        var problems = new List<string>();
        var blocks = items.Select(Blocks).ToList();
        for (int i = 0; i < items.Count; i++)
        {
            if (!PivotWithin(items[i]))
                problems.Add($"items[{i}] ({Shape(items[i])} at x {items[i].x}, z {items[i].z}) lies where the game does not load an item (x within ±{LevelFile.itemReachX}, z from {LevelFile.itemNearestZ} to {LevelFile.itemFarthestZ})");
            var corners = blocks[i].SelectMany(Corners).ToList();
            if (corners.Any(c => c.X < ReachLeft || c.X > ReachRight || c.Y < ReachNear || c.Y > ReachFar))
                problems.Add($"items[{i}] ({Shape(items[i])} at x {items[i].x}, z {items[i].z}) reaches out of the table's stretch in front of the box (x {ReachLeft} to {ReachRight}, z {ReachNear} to {ReachFar})");
        }
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
                if (Gap(blocks[i], blocks[j]) < Apart)
                    problems.Add($"items[{i}] and items[{j}] ({Shape(items[i])} and {Shape(items[j])}) overlap each other");
        return problems;
    }

    static string Shape(LevelItem item) => $"Item{item.shape}";

    // The loader's own bounds on where an item's pivot may lie.
    static bool PivotWithin(LevelItem item) =>
        Math.Abs(item.x) <= LevelFile.itemReachX && item.z >= LevelFile.itemNearestZ && item.z <= LevelFile.itemFarthestZ;

    /// <summary>
    /// How far apart two pieces lie at the least, as far as the blocks' outlines tell: for each pair of blocks the
    /// widest gap along the blocks' edges (for convex outlines a gap along some edge is a gap between them); 0 or
    /// less when two blocks overlap.
    /// </summary>
    public static float Gap(List<Block> a, List<Block> b)
    {
        float least = float.PositiveInfinity;
        foreach (var p in a)
            foreach (var q in b)
                least = MathF.Min(least, Gap(Corners(p), Corners(q)));
        return least;
    }

    static float Gap(Vector2[] p, Vector2[] q)
    {
        float widest = float.NegativeInfinity;
        foreach (var poly in new[] { p, q })
            for (int e = 0; e < 2; e++)
            {
                var axis = Vector2.Normalize(poly[e + 1] - poly[e]);
                var (pMin, pMax) = Project(p, axis);
                var (qMin, qMax) = Project(q, axis);
                widest = MathF.Max(widest, MathF.Max(qMin - pMax, pMin - qMax));
            }
        return widest;
    }

    static (float min, float max) Project(Vector2[] poly, Vector2 axis)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var v in poly)
        {
            float d = Vector2.Dot(v, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }

    /// <summary>
    /// Lays <paramref name="shapes"/> out on the table's stretch, each piece at its turn from <paramref name="lying"/>
    /// (0 when not given; 180 lays it the other way round): the largest first, each at the first place, from the box
    /// towards the camera and from left to right, where it keeps a finger's gap from those laid already; then the
    /// whole is centred across, and each piece gets the small turn <paramref name="jitter"/> picks for it (in
    /// degrees) where that keeps it clear of the others. Null when the pieces do not fit.
    /// </summary>
    public static List<LevelItem>? Lay(IReadOnlyList<int> shapes, Func<int, float> jitter, IReadOnlyList<float>? lying = null)
    {
        var turns = Enumerable.Range(0, shapes.Count).Select(i => lying?[i] ?? 0f).ToList();
        foreach (var gap in new[] { 0.25f, 0.18f })
            if (LayFirstFit(shapes, turns, gap) is { } items) return Jittered(Centred(items), jitter);
        return null;
    }

    /// <summary>The step of the places tried, across and along the table.</summary>
    const float Step = 0.05f;

    static List<LevelItem>? LayFirstFit(IReadOnlyList<int> shapes, IReadOnlyList<float> turns, float gap)
    {
        var order = Enumerable.Range(0, shapes.Count).OrderByDescending(i => ItemShapes.Offsets(shapes[i]).Length).ThenBy(i => i).ToList();
        var items = new LevelItem?[shapes.Count];
        var laid = new List<List<Block>>();
        foreach (int i in order)
        {
            // Where the piece's blocks reach from its pivot, so that the scan runs over pivots that keep it on the stretch.
            var probe = Blocks(new LevelItem(shapes[i], 0, 0, turns[i])).SelectMany(Corners).ToList();
            float left = probe.Min(c => c.X), right = probe.Max(c => c.X), far = probe.Max(c => c.Y), near = probe.Min(c => c.Y);
            LevelItem? found = null;
            for (float z = ReachFar - 0.2f - far; z + near >= ReachNear + 0.1f && found == null; z -= Step)
                for (float x = ReachLeft + 0.05f - left; x + right <= ReachRight - 0.05f; x += Step)
                {
                    var at = new LevelItem(shapes[i], Round(x), Round(z), turns[i]);
                    if (!PivotWithin(at)) continue;
                    var blocks = Blocks(at);
                    if (laid.All(other => Gap(blocks, other) >= gap)) { found = at; break; }
                }
            if (found is not LevelItem placed) return null;
            items[i] = placed;
            laid.Add(Blocks(placed));
        }
        return items.Select(i => i!.Value).ToList();
    }

    // The pieces moved across together so that they lie as far from the left edge as from the right, as far as
    // every pivot stays where the game loads it.
    static List<LevelItem> Centred(List<LevelItem> items)
    {
        var corners = items.SelectMany(Blocks).SelectMany(Corners).ToList();
        float shift = -(corners.Min(c => c.X) + corners.Max(c => c.X)) / 2;
        float reach = (float)LevelFile.itemReachX;
        shift = Math.Clamp(shift, -reach - items.Min(i => i.x), reach - items.Max(i => i.x));
        return items.Select(i => i with { x = Round(i.x + Round(shift)) }).ToList();
    }

    static List<LevelItem> Jittered(List<LevelItem> items, Func<int, float> jitter)
    {
        for (int i = 0; i < items.Count; i++)
        {
            // Kept within a half turn either way, as a level file holds it.
            float t = items[i].turn + jitter(i);
            var turned = items[i] with { turn = t > 180 ? t - 360 : t <= -180 ? t + 360 : t };
            var trial = items.ToList();
            trial[i] = turned;
            if (Problems(trial).Count == 0) items[i] = turned;
        }
        return items;
    }

    static float Round(float v) => MathF.Round(v * 100) / 100;
}
