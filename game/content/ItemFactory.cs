using System.Numerics;
using Parcel.Game.Packing;

namespace Parcel.Game.Content;

/// <summary>
/// Templates of the seven item shapes. Each piece is one toy body over its footprint, the cells fused without a gap
/// (a rounded bar for every straight run of two or more cells, a rounded block for a cell on its own, overlapping
/// where runs meet), in the colour of its place in the level with that place's mark on every cell; a compound box
/// collider, a physics body, the tag "Item", and a shadow straight under it while it is carried. The pivot sits on the
/// anchor cell at the underside; an item carried at the rotation (0, 180, 0) lies with its cells over its footprint
/// from the anchor.
/// </summary>
public static class ItemFactory
{
    const float Rounding = 0.1f;
    static readonly Color Unpainted = Color.Hex("#bfc6d1");
    static readonly Color ShadowColor = new(0.08f, 0.06f, 0.16f, 0.3f);
    static readonly Material toy = new("toy", Color.White) { smoothness = 0.55f };
    static readonly Material shadow = new("drop shadow", ShadowColor, ShaderKind.Unlit) { transparent = true };
    static readonly Dictionary<(int type, int place), Mesh> meshes = new();

    /// <summary>Local offset of the cell (dx, dy) at the middle of its height: turned half round, columns run to −x and rows to +z.</summary>
    public static Vector3 BlockOffset(int dx, int dy) =>
        new(-dx * BoxGeometry.CellX, BoxGeometry.ItemHeight / 2, dy * BoxGeometry.CellZ);

    /// <summary>The item of <paramref name="type"/> in the look of <paramref name="place"/> (from 0) in its level's list.</summary>
    public static GameObject Create(int type, int place)
    {
        var root = new GameObject(Names.Item(type)) { tag = Tags.Item };
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.friction = 0.6f;
        var blockSize = new Vector3(BoxGeometry.CellX - BoxGeometry.BlockInset, BoxGeometry.ItemHeight, BoxGeometry.CellZ - BoxGeometry.BlockInset);
        foreach (var (dx, dy) in ItemShapes.Offsets(type))
        {
            var col = root.AddComponent<BoxCollider>();
            col.center = BlockOffset(dx, dy);
            col.size = blockSize;
        }
        // The plain look is what the template shows; a piece puts on its painted look when it starts.
        var looks = new GameObject?[] { Look(root, "Plain", BodyMesh(type, -1), active: true), Look(root, "Painted", BodyMesh(type, place), active: false) };
        var it = root.AddComponent<item>();
        it.type = type;
        it.mesh = looks;

        var drop = new GameObject("DropShadow");
        drop.transform.SetParent(root.transform, false);
        var r = drop.AddComponent<MeshRenderer>();
        r.mesh = ShadowMesh(type);
        r.sharedMaterial = shadow;
        r.castShadows = false;
        r.enabled = false;
        drop.AddComponent<carryShadow>().piece = it;
        return root;
    }

    static GameObject Look(GameObject root, string name, Mesh mesh, bool active)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = toy;
        go.SetActive(active);
        return go;
    }

    /// <summary>The body of <paramref name="type"/> in the look of <paramref name="place"/>; a place below 0 is the unpainted body without marks.</summary>
    public static Mesh BodyMesh(int type, int place)
    {
        lock (meshes)
        {
            if (meshes.TryGetValue((type, place), out var cached)) return cached;
            var look = place < 0 ? new PieceLooks.PieceLook(Unpainted, PieceLooks.Mark.Dot, Unpainted) : PieceLooks.At(place);
            var m = new MeshMerge();
            var cells = ItemShapes.Offsets(type);
            foreach (var (from, to) in Runs(cells))
            {
                var a = BlockOffset(from.dx, from.dy);
                var b = BlockOffset(to.dx, to.dy);
                var size = Vector3.Abs(b - a) + new Vector3(BoxGeometry.CellX - BoxGeometry.BlockInset, BoxGeometry.ItemHeight, BoxGeometry.CellZ - BoxGeometry.BlockInset);
                m.Block((a + b) / 2, size, look.body, Rounding);
            }
            if (place >= 0)
                foreach (var (dx, dy) in cells)
                    PieceLooks.AddMark(m, look.mark, BlockOffset(dx, dy) + new Vector3(0, BoxGeometry.ItemHeight / 2, 0), look.ink, look.body);
            var mesh = m.Build($"Item{type} place {place}");
            meshes[(type, place)] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// The straight runs that cover a footprint: every longest run of two or more cells along a row or a column, and
    /// each cell that lies in none on its own. Bars over these runs overlap where they meet, so the body has no seam.
    /// </summary>
    public static List<((int dx, int dy) from, (int dx, int dy) to)> Runs((int dx, int dy)[] cells)
    {
        var set = new HashSet<(int, int)>(cells);
        var runs = new List<((int, int), (int, int))>();
        var covered = new HashSet<(int, int)>();
        foreach (var (dx, dy) in cells)
        {
            // A run starts at a cell with no neighbour before it.
            if (!set.Contains((dx - 1, dy)) && set.Contains((dx + 1, dy)))
            {
                int end = dx;
                while (set.Contains((end + 1, dy))) end++;
                runs.Add(((dx, dy), (end, dy)));
                for (int x = dx; x <= end; x++) covered.Add((x, dy));
            }
            if (!set.Contains((dx, dy - 1)) && set.Contains((dx, dy + 1)))
            {
                int end = dy;
                while (set.Contains((dx, end + 1))) end++;
                runs.Add(((dx, dy), (dx, end)));
                for (int y = dy; y <= end; y++) covered.Add((dx, y));
            }
        }
        foreach (var c in cells)
            if (!covered.Contains(c)) runs.Add((c, c));
        return runs;
    }

    /// <summary>A flat patch over the footprint, one piece without overlaps: each cell reaches to its neighbours in the shape and stops short of the outline.</summary>
    static Mesh ShadowMesh(int type)
    {
        var cells = ItemShapes.Offsets(type);
        var set = new HashSet<(int, int)>(cells);
        var m = new MeshMerge();
        float inset = BoxGeometry.BlockInset / 2;
        foreach (var (dx, dy) in cells)
        {
            // Local x runs against the columns (see BlockOffset): the neighbour at dx + 1 lies towards −x.
            float left = set.Contains((dx + 1, dy)) ? 0 : inset, right = set.Contains((dx - 1, dy)) ? 0 : inset;
            float back = set.Contains((dx, dy - 1)) ? 0 : inset, front = set.Contains((dx, dy + 1)) ? 0 : inset;
            var c = BlockOffset(dx, dy);
            float x0 = c.X - BoxGeometry.CellX / 2 + left, x1 = c.X + BoxGeometry.CellX / 2 - right;
            float z0 = c.Z - BoxGeometry.CellZ / 2 + back, z1 = c.Z + BoxGeometry.CellZ / 2 - front;
            m.Add(MeshFactory.Plane(x1 - x0, z1 - z0), new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2), Color.White);
        }
        return m.Build($"Item{type} shadow");
    }
}
