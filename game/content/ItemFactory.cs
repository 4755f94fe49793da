using System.Numerics;
using Parcel.Engine;
using Parcel.Game.Packing;

namespace Parcel.Game.Content;

/// <summary>
/// Templates of the seven item shapes: rounded cell-sized blocks over each footprint, a compound box collider, a
/// physics body and the tag "Item". The pivot sits on the anchor cell at the blocks' underside; an item carried at
/// the rotation (0, 180, 0) lies with its blocks over its footprint from the anchor.
/// </summary>
public static class ItemFactory
{
    static readonly Dictionary<Color, Material> materials = new();

    static Material MaterialFor(Color c)
    {
        lock (materials)
        {
            if (!materials.TryGetValue(c, out var m)) materials[c] = m = new Material("toy", c) { smoothness = 0.55f };
            return m;
        }
    }

    /// <summary>Local offset of the block for footprint cell (dx, dy): turned half round, columns run to −x and rows to +z.</summary>
    public static Vector3 BlockOffset(int dx, int dy) =>
        new(-dx * BoxGeometry.CellX, BoxGeometry.ItemHeight / 2, dy * BoxGeometry.CellZ);

    public static GameObject Create(int type)
    {
        var root = new GameObject($"Item{type}") { tag = "Item" };
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.friction = 0.6f;
        var blockSize = new Vector3(BoxGeometry.CellX - BoxGeometry.BlockInset, BoxGeometry.ItemHeight, BoxGeometry.CellZ - BoxGeometry.BlockInset);
        var offsets = ItemShapes.Offsets(type);
        foreach (var (dx, dy) in offsets)
        {
            var col = root.AddComponent<BoxCollider>();
            col.center = BlockOffset(dx, dy);
            col.size = blockSize;
        }
        var looks = new GameObject?[Look.ItemPalettes.Length];
        for (int look = 0; look < Look.ItemPalettes.Length; look++)
        {
            var lookObj = new GameObject($"Look{look}");
            lookObj.transform.SetParent(root.transform, false);
            if (look != 0) lookObj.SetActive(false);
            var palette = Look.ItemPalettes[look];
            int i = 0;
            foreach (var (dx, dy) in offsets)
            {
                Look.Part(lookObj, $"Block{i}", BlockOffset(dx, dy), blockSize, MaterialFor(palette[i % palette.Length]));
                i++;
            }
            looks[look] = lookObj;
        }
        var it = root.AddComponent<item>();
        it.type = type;
        it.mesh = looks;
        return root;
    }
}
