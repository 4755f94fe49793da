using System.Numerics;
using Parcel.Game.Hud;
using Parcel.Game.Packing;
using Parcel.Game.Taping;

namespace Parcel.Game.Content;

/// <summary>
/// The cardboard box: floor and walls, two hinged flaps, the grid of cells, the load volume, the forbidden zone above
/// the rim, and over the closed flaps the body volume the tape dispenser tapes on and the two zones beside the seam.
/// The flaps and the outer walls wear the box print the player chose in the shop.
/// </summary>
public static class BoxBuilder
{
    public sealed record Parts(GameObject root, GameObject cover1, GameObject cover2, GameObject grid, GameObject load);

    public static Parts Build(GameObject stage)
    {
        var scene = stage.scene!;
        var box = scene.Create(Names.Box, stage.transform);
        var cardboard = new Material("cardboard", Look.Cardboard, ShaderKind.Broad);
        var inside = new Material("cardboard inside", Look.CardboardInside, ShaderKind.Broad);

        var body = scene.Create("Shell", box.transform);
        float w = BoxGeometry.InnerWidth, d = BoxGeometry.InnerDepth, t = BoxGeometry.Wall, rim = BoxGeometry.Rim;
        float outerW = w + 2 * t, outerD = d + 2 * t;
        void Slab(string name, Vector3 center, Vector3 size, Material m, float below = 0f, float above = 0f)
        {
            var part = Look.Part(body, name, center, size, m);
            var c = part.AddComponent<BoxCollider>();
            c.size = size + new Vector3(0, below + above, 0);
            c.center = new Vector3(0, (above - below) / 2, 0);
        }
        // The walls' colliders stand a little above the rim, unseen: a ball landing hard on the heap beside a wall
        // would otherwise now and then splash over it. A carried item, kinematic, passes through them.
        const float Lip = 0.25f;
        // The floor's collider reaches well down into the table: a ball falling from the hand covers more than the
        // board's thickness in one physics substep, and would pass through it.
        Slab("Floor", new Vector3(0, BoxGeometry.Floor / 2, 0), new Vector3(outerW, BoxGeometry.Floor, outerD), inside, below: 0.3f);
        Slab("WallLeft", new Vector3(-(w + t) / 2, rim / 2, 0), new Vector3(t, rim, outerD), cardboard, above: Lip);
        Slab("WallRight", new Vector3((w + t) / 2, rim / 2, 0), new Vector3(t, rim, outerD), cardboard, above: Lip);
        Slab("WallBack", new Vector3(0, rim / 2, (d + t) / 2), new Vector3(w, rim, t), cardboard, above: Lip);
        Slab("WallFront", new Vector3(0, rim / 2, -(d + t) / 2), new Vector3(w, rim, t), cardboard, above: Lip);

        // Flaps hinge on the long top edges; each flap reaches along its pivot's −x towards the seam. Closed, the
        // second is turned half round, so its board sits on the other side of its pivot: both then lie on the rim,
        // level with each other, and the tape lies flat across the seam.
        var flap = new Material("flap", Look.CardboardFlap, ShaderKind.Broad);
        GameObject Cover(string name, float x, float up)
        {
            var pivot = scene.Create(name, box.transform);
            pivot.transform.localPosition = new Vector3(x, rim, 0);
            var half = outerW / 2;
            var board = Look.Part(pivot, "Flap", new Vector3(-half / 2, up * BoxGeometry.FlapThickness / 2, 0), new Vector3(half - 0.01f, BoxGeometry.FlapThickness, outerD), flap);
            // Both faces: the one on top while the flap is closed, and the other while it stands open.
            var size = new Vector2(half - 0.01f - 2 * PrintMargin, outerD - 2 * PrintMargin);
            float t2 = BoxGeometry.FlapThickness / 2;
            Print(board, new[]
            {
                new BoxPrints.Face(new Vector3(0, t2, 0), Vector3.UnitY, Vector3.UnitX, size),
                new BoxPrints.Face(new Vector3(0, -t2, 0), -Vector3.UnitY, Vector3.UnitX, size),
            });
            return pivot;
        }
        // The outer faces of the walls the camera sees: the front and the two sides.
        Print(body, new[]
        {
            new BoxPrints.Face(new Vector3(0, rim / 2, -(d / 2 + t)), -Vector3.UnitZ, Vector3.UnitX, new Vector2(outerW - 2 * PrintMargin, rim - PrintMargin)),
            new BoxPrints.Face(new Vector3(-(w / 2 + t), rim / 2, 0), -Vector3.UnitX, -Vector3.UnitZ, new Vector2(outerD - 2 * PrintMargin, rim - PrintMargin)),
            new BoxPrints.Face(new Vector3(w / 2 + t, rim / 2, 0), Vector3.UnitX, Vector3.UnitZ, new Vector2(outerD - 2 * PrintMargin, rim - PrintMargin)),
        });
        var cover1 = Cover("Cover1", outerW / 2, 1f);
        var cover2 = Cover(Names.Cover2, -outerW / 2, -1f);

        var gridObj = GridCells.Build(scene, box.transform, Names.Grid, BoxGeometry.Columns, BoxGeometry.Rows, BoxGeometry.CellCenter,
            new(BoxGeometry.CellX, BoxGeometry.CellZ), gap: 0.02f, outlineWidth: 0.08f, seenThrough: true).gameObject;

        var load = scene.Create("BoxLoad", box.transform);
        var volume = scene.Create("BoxTrigger", box.transform);
        volume.tag = Tags.Box;
        var vc = volume.AddComponent<BoxCollider>();
        vc.isTrigger = true;
        vc.center = new Vector3(0, BoxGeometry.Floor + 1.1f, 0);
        vc.size = new Vector3(w - 0.05f, 2.2f, d - 0.05f);
        volume.AddComponent<bodyTrigger>().boxPivot = load;

        var zone = CheckerPulse.Zone(scene, box.transform, Names.BoxChecker, new Vector3(0, rim + 0.06f, 0), new Vector3(outerW, 0.08f, outerD));
        zone.AddComponent<checker>();

        TapingVolumes(box, outerW, outerD);
        var spills = box.AddComponent<spillSweep>();
        spills.insideHalf = new Vector2(w / 2, d / 2);
        spills.rim = rim;
        return new Parts(box, cover1, cover2, gridObj, load);
    }

    /// <summary>How far in from a face's edges a box print stops.</summary>
    const float PrintMargin = 0.1f;

    /// <summary>
    /// A child "Print" of <paramref name="part"/> drawing the box print worn over <paramref name="faces"/> (in the
    /// part's frame): one mesh for each print, shown by its <see cref="wornLook"/>; nothing while the box is plain.
    /// </summary>
    static void Print(GameObject part, IReadOnlyList<BoxPrints.Face> faces)
    {
        var go = new GameObject("Print");
        go.transform.SetParent(part.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = PrintInk;
        r.castShadows = false;
        r.enabled = false;
        r.mesh = BoxPrints.Plain;
        var worn = go.AddComponent<wornLook>();
        worn.kind = LookKind.BoxPrint;
        worn.rend = r;
        worn.meshes = ShopCatalog.BoxPrints.Select(l => BoxPrints.Mesh(l.code, faces, 0.17f, $"box print {l.key}")).ToArray();
    }

    static readonly Material PrintInk = new("box print", Color.White) { smoothness = 0.2f };

    /// <summary>
    /// Over the closed flaps, from their top up past the dispenser: the box body, which the dispenser tapes on, and a
    /// zone on each side of the seam, where taping counts against the player. The body stops short of the box's ends
    /// by the dispenser's half depth, since the dispenser's box is centred on its lip: so the strip runs from one end
    /// of the seam to the other. A dispenser centred within 0.18 of the seam stays clear of the side zones.
    /// </summary>
    static void TapingVolumes(GameObject box, float outerW, float outerD)
    {
        var scene = box.scene!;
        float bottom = BoxGeometry.Rim + BoxGeometry.FlapThickness, height = 0.6f;
        void Volume(string name, string tag, float x, Vector3 size)
        {
            var go = scene.Create(name, box.transform);
            go.tag = tag;
            go.transform.localPosition = new Vector3(x, bottom + height / 2, 0);
            var c = go.AddComponent<BoxCollider>();
            c.isTrigger = true;
            c.size = size;
        }
        float reach = outerD - DispenserBuilder.ColliderSize.Z;
        Volume("TapeBody", Tags.BoxBody, 0f, new Vector3(outerW, height, reach));
        const float inner = 0.38f, outer = 1.45f;
        var side = new Vector3(outer - inner, height, outerD);
        Volume("TapeSideLeft", Tags.TapeSideTrigger, -(inner + outer) / 2, side);
        Volume("TapeSideRight", Tags.TapeSideTrigger, (inner + outer) / 2, side);
    }
}
