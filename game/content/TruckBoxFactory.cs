using System.Numerics;
using Parcel.Game.Hud;
using Parcel.Game.Truck;

namespace Parcel.Game.Content;

/// <summary>
/// Templates of the four packed boxes, "Box1" to "Box4": a taped cardboard block over one cell or 2 × 2 cells, its
/// height growing with its weight and a sticker on top with one big pip per unit of weight, a box collider, a physics
/// body and the tag "Item". The origin lies at the bottom of the anchor cell. The cardboard's look is one of
/// <see cref="Looks"/>, picked by the level when the box starts; the tape is the colour of the box's place in the
/// level, with that place's mark on a label where it crosses the top, so that boxes side by side, of one kind or
/// not, are told apart as the pieces of the box stage are. The box print the player chose in the shop runs over the
/// top beside the tape and the labels, and over the sides the camera sees.
/// </summary>
public static class TruckBoxFactory
{
    static readonly Color Sticker = Color.Hex("#fffaf0");
    static readonly Color Dot = Color.Hex("#5b3a22");

    /// <summary>The cardboard looks, in the order the levels cycle through them.</summary>
    public static readonly List<Material> Looks = new[]
    {
        "#d9a066", "#e9c28e", "#f1ece2", "#e8876c", "#8db8e3", "#a9d18e",
    }.Select((hex, i) => new Material($"cardboard {i}", Color.Hex(hex)) { smoothness = 0.2f }).ToList();

    /// <summary>Where the pips of a weight lie on its sticker, from its middle, as on a die (x right, z away from the camera).</summary>
    static (float dx, float dz)[] Pips(int weight) => weight switch
    {
        1 => new[] { (0f, 0f) },
        2 => new[] { (-1f, -1f), (1f, 1f) },
        3 => new[] { (-1f, -1f), (0f, 0f), (1f, 1f) },
        _ => Array.Empty<(float, float)>(),
    };

    static readonly Material PrintInk = new("box print", Color.White) { smoothness = 0.2f };
    static readonly Dictionary<int, Mesh[]> printMeshes = new();

    /// <summary>
    /// The box prints for boxes of <paramref name="type"/>, one per print, shared by every box of the kind: over the
    /// top, bare under the tape, the label (at <paramref name="label"/>, of <paramref name="labelRadius"/>) and the
    /// sticker (at <paramref name="sticker"/>, of <paramref name="stickerSize"/>), all from the block's middle; over
    /// the side facing the camera, bare under the tape running down it; and over the two ends across.
    /// </summary>
    static Mesh[] PrintMeshes(int type, Vector3 label, float labelRadius, Vector3 sticker, Vector2 stickerSize)
    {
        lock (printMeshes)
        {
            if (printMeshes.TryGetValue(type, out var known)) return known;
            float side = TruckGeometry.BoxSide(type), height = TruckGeometry.BoxHeight(type);
            var c = TruckGeometry.BoxCenter(type);
            const float tape = 0.13f, margin = 0.06f;
            var top = new BoxPrints.Face(c + new Vector3(0, height / 2, 0), Vector3.UnitY, Vector3.UnitX, new Vector2(side - 2 * margin, side - 2 * margin), new[]
            {
                new Rect(-tape, -side, 2 * tape, 2 * side),
                new Rect(label.X - labelRadius - 0.03f, label.Z - labelRadius - 0.03f, 2 * labelRadius + 0.06f, 2 * labelRadius + 0.06f),
                new Rect(sticker.X - stickerSize.X / 2 - 0.02f, sticker.Z - stickerSize.Y / 2 - 0.02f, stickerSize.X + 0.04f, stickerSize.Y + 0.04f),
            });
            var faces = new[]
            {
                top,
                new BoxPrints.Face(c - new Vector3(0, 0, side / 2), -Vector3.UnitZ, Vector3.UnitX, new Vector2(side - 2 * margin, height - 2 * margin), new[] { new Rect(-tape, 0, 2 * tape, height) }),
                new BoxPrints.Face(c - new Vector3(side / 2, 0, 0), -Vector3.UnitX, -Vector3.UnitZ, new Vector2(side - 2 * margin, height - 2 * margin)),
                new BoxPrints.Face(c + new Vector3(side / 2, 0, 0), Vector3.UnitX, Vector3.UnitZ, new Vector2(side - 2 * margin, height - 2 * margin)),
            };
            float motif = side > 1f ? 0.17f : 0.12f;
            var meshes = ShopCatalog.BoxPrints.Select(l => BoxPrints.Mesh(l.code, faces, motif, $"Box{type} print {l.key}")).ToArray();
            printMeshes[type] = meshes;
            return meshes;
        }
    }

    /// <summary>The box of <paramref name="type"/> for <paramref name="place"/> (from 0) in its level's list of boxes.</summary>
    public static GameObject Create(int type, int place)
    {
        var look = PieceLooks.At(place);
        var tape = look.body;
        var root = new GameObject(Names.TruckBox(type)) { tag = Tags.Item };
        var body = root.AddComponent<Rigidbody>();
        body.mass = TruckBoxKinds.Weight(type);
        body.friction = 0.8f;
        body.angularDrag = 0.5f;

        float side = TruckGeometry.BoxSide(type), height = TruckGeometry.BoxHeight(type);
        var center = TruckGeometry.BoxCenter(type);
        var size = new Vector3(side, height, side);
        var col = root.AddComponent<BoxCollider>();
        col.center = center;
        col.size = size;

        var mesh = new GameObject("Mesh");
        mesh.transform.SetParent(root.transform, false);
        mesh.transform.localPosition = center;
        var rend = mesh.AddComponent<MeshRenderer>();
        rend.mesh = Look.Block(size);
        rend.sharedMaterial = Looks[0];

        var top = center.Y + height / 2;
        var marks = new MeshMerge();
        // Tape over the flaps' seam and down the two ends.
        marks.Block(new Vector3(center.X, top + 0.004f, center.Z), new Vector3(0.2f, 0.008f, side + 0.01f), tape);
        marks.Block(new Vector3(center.X, center.Y + height * 0.25f, center.Z - side / 2 - 0.004f), new Vector3(0.2f, height / 2, 0.008f), tape);
        marks.Block(new Vector3(center.X, center.Y + height * 0.25f, center.Z + side / 2 + 0.004f), new Vector3(0.2f, height / 2, 0.008f), tape);
        // The place's label on the tape, on the back half of the top.
        float scale = side > 1f ? 1.6f : 0.85f;
        var label = new Vector3(center.X, top + 0.008f, center.Z + side * 0.29f);
        marks.CylinderY(label + new Vector3(0, 0.004f, 0), 0.16f * scale, 0.008f, tape, 28);
        PieceLooks.AddMark(marks, look.mark, label + new Vector3(0, 0.008f, 0), look.ink, tape, scale);
        // The weight, on the front half where the camera sees it first: a white sticker across the tape with one big
        // pip a unit of weight, laid out as on a die, so that it reads at a glance from over the truck.
        int weight = TruckBoxKinds.Weight(type);
        float sticker = side * 0.56f, pip = sticker * 0.14f;
        var stickerAt = new Vector3(center.X, top + 0.012f, center.Z - side * 0.19f);
        marks.Block(stickerAt, new Vector3(sticker, 0.012f, sticker), Sticker, 0.005f);
        foreach (var (dx, dz) in Pips(weight))
            marks.CylinderY(stickerAt + new Vector3(dx * sticker * 0.29f, 0.008f, dz * sticker * 0.29f), pip, 0.006f, Dot, 18);
        marks.Attach(root, "Marks", castShadows: false);

        var print = new GameObject("Print");
        print.transform.SetParent(root.transform, false);
        var printRend = print.AddComponent<MeshRenderer>();
        printRend.sharedMaterial = PrintInk;
        printRend.castShadows = false;
        printRend.enabled = false;
        printRend.mesh = BoxPrints.Plain;
        var worn = print.AddComponent<wornLook>();
        worn.kind = LookKind.BoxPrint;
        worn.rend = printRend;
        worn.meshes = PrintMeshes(type, label - center, 0.16f * scale, stickerAt - center, new Vector2(sticker, sticker));

        var tb = root.AddComponent<truckBox>();
        tb.type = type;
        tb.box = rend;
        tb.mats = Looks;
        return root;
    }
}
