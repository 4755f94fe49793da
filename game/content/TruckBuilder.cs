using System.Numerics;
using Parcel.Game.Hud;
using Parcel.Game.Packing;
using Parcel.Game.Truck;

namespace Parcel.Game.Content;

/// <summary>
/// The cartoon delivery truck of the truck stage, "Truck": wheels that stay on the road, a body that trembles on
/// them while the engine idles, the cab in front, and behind it the loading platform that tilts about its middle
/// line, carrying the 5 × 5 "TruckGrid", the load's parent, the white tailgate that glows red under strain and
/// "TruckChecker" just above the load. The "Truck"-tagged load volume over the platform counts the boxes aboard; a
/// "Player"-tagged volume on the front bumper meets what lies on the road, and "TubePivot" on the cab roof is the
/// point a magnet pulls towards. The cab wears the paint the player chose in the shop.
/// </summary>
public static class TruckBuilder
{
    static readonly Color CabStripe = Color.Hex("#fff4d6");
    static readonly Color Glass = Color.Hex("#bfe8ff");
    static readonly Color Steel = Color.Hex("#3d4451");
    static readonly Color Tyre = Color.Hex("#2b2f36");
    static readonly Color Hub = Color.Hex("#d5dae1");
    static readonly Color Amber = Color.Hex("#ffc53d");
    static readonly Color TailRed = Color.Hex("#ff4d4d");
    static readonly Color Plate = Color.Hex("#fff3b0");
    // A steel deck, so that the cells' yellow highlight and the cardboard stand out on it.
    static readonly Color Steelplate = Color.Hex("#8f99a6");
    static readonly Color PlateSeam = Color.Hex("#76808c");
    static readonly Color Rail = Color.Hex("#f7f4ee");
    static readonly Color BalanceLine = Color.Hex("#ffe066");

    public sealed record Parts(truck truck, GameObject root, GameObject platform, GameObject body, grid grid, GameObject load, ParticleSystem winFx);

    /// <summary>Builds the truck under <paramref name="stage"/> at the stage's origin, with its confetti beside it in the stage.</summary>
    public static Parts Build(GameObject stage)
    {
        var scene = stage.scene!;
        var root = scene.Create(Names.Truck, stage.transform);
        var t = root.AddComponent<truck>();
        root.AddComponent<truckEngine>();

        Wheels().Attach(root, "Wheels");

        var body = scene.Create("Body", root.transform);
        var cab = Cab(ShopCatalog.TruckPaints[0].color).Attach(body, "Cab");
        var paint = cab.AddComponent<wornLook>();
        paint.kind = LookKind.TruckPaint;
        paint.rend = cab.GetComponent<MeshRenderer>();
        paint.meshes = ShopCatalog.TruckPaints.Select(p => p.code == 0 ? paint.rend!.mesh : Cab(p.color).Build($"Cab {p.key}")).ToArray();
        // The cab and the chassis stop boxes let go over them; the load volume does not reach there.
        Solid(body, new Vector3(0, 2.7f, (TruckGeometry.CabBack + TruckGeometry.CabFront) / 2), new Vector3(3.8f, 3.0f, TruckGeometry.CabFront - TruckGeometry.CabBack));
        Solid(body, new Vector3(0, 1.2f, 0), new Vector3(3.6f, 2.2f, 4.4f));

        var platform = scene.Create("Platform", body.transform);
        platform.transform.localPosition = TruckGeometry.PlatformPivot;
        var deck = Deck().Attach(platform, "Deck");
        float h = TruckGeometry.DeckHalf, th = TruckGeometry.DeckThickness;
        Solid(deck, new Vector3(0, th / 2, 0), new Vector3(2 * h, th, 2 * h));
        Solid(deck, new Vector3(-h + 0.05f, th + 0.1f, 0), new Vector3(0.1f, 0.2f, 2 * h));
        Solid(deck, new Vector3(h - 0.05f, th + 0.1f, 0), new Vector3(0.1f, 0.2f, 2 * h));
        Solid(deck, new Vector3(0, th + 0.5f, h - 0.06f), new Vector3(2 * h, 1f, 0.12f));

        var back = scene.Create("Back", platform.transform);
        back.transform.localPosition = new Vector3(0, 0.3f, -h + 0.06f);
        var backRend = back.AddComponent<MeshRenderer>();
        backRend.mesh = new MeshMerge()
            .Block(Vector3.Zero, new Vector3(2 * h, 0.6f, 0.12f), Color.White, 0.04f)
            .Block(new Vector3(0, 0.05f, -0.065f), new Vector3(2 * h - 0.5f, 0.06f, 0.02f), Color.Hex("#e3ded4"))
            .Build("tailgate");
        backRend.sharedMaterial = new Material("tailgate", Color.White) { smoothness = 0.45f };
        back.AddComponent<BoxCollider>().size = new Vector3(2 * h, 0.6f, 0.12f);

        // A broad frame on the cells: the highlight has to read on the boards from a box carried high above them.
        var g = GridCells.Build(scene, platform.transform, Names.TruckGrid, TruckGeometry.Columns, TruckGeometry.Rows, TruckGeometry.CellCenter,
            new(TruckGeometry.Cell, TruckGeometry.Cell), gap: 0.06f, outlineWidth: 0.16f, seenThrough: false);

        var load = scene.Create("TruckLoad", platform.transform);
        load.transform.localPosition = new Vector3(0, th, 0);

        var zone = CheckerPulse.Zone(scene, platform.transform, Names.TruckChecker,
            new Vector3(0, th + TruckGeometry.CheckerFloor + TruckGeometry.CheckerThickness / 2, 0), new Vector3(2 * h - 0.2f, TruckGeometry.CheckerThickness, 2 * h - 0.2f));
        zone.AddComponent<checker>().isTruck = true;

        // The volume stands on the body, not the platform, so that it does not lean away from a box carried high
        // over the low side; it reaches a little past the deck, and a box let go just beside it still finds a cell.
        var volume = scene.Create("TruckVolume", body.transform);
        volume.tag = Tags.Truck;
        var vc = volume.AddComponent<BoxCollider>();
        vc.isTrigger = true;
        vc.center = new Vector3(0, 4.0f, -0.1f);
        vc.size = new Vector3(2 * h + 0.5f, 4.0f, 2 * h + 0.4f);
        var trigger = volume.AddComponent<bodyTrigger>();
        trigger.isTruck = true;
        trigger.boxPivot = load;

        // A moving volume meets resting ones only if it has a body of its own; kinematic, it just follows the truck.
        var front = scene.Create("FrontTrigger", root.transform);
        front.tag = Tags.Player;
        front.transform.localPosition = new Vector3(0, 1.2f, TruckGeometry.CabFront + 0.3f);
        var frontBody = front.AddComponent<Rigidbody>();
        frontBody.isKinematic = true;
        frontBody.useGravity = false;
        var fc = front.AddComponent<BoxCollider>();
        fc.isTrigger = true;
        fc.size = new Vector3(3.8f, 2.0f, 0.6f);

        var tube = scene.Create(Names.TubePivot, root.transform);
        tube.transform.localPosition = TruckGeometry.TubePivot;

        var fx = scene.Create("TruckWinFx", stage.transform);
        fx.transform.localPosition = new Vector3(0, TruckGeometry.DeckTop + 1.2f, 0);
        fx.transform.localRotation = Mathx.Euler(-90, 0, 0);
        var winFx = ParticleEffects.AddConfetti(fx, 160);

        t.platform = platform;
        t.body = body;
        t.backRend = backRend;
        t.winFx = winFx;
        t.load = load;
        return new Parts(t, root, platform, body, g, load, winFx);
    }

    static void Solid(GameObject parent, Vector3 center, Vector3 size)
    {
        var c = parent.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
    }

    static MeshMerge Wheels()
    {
        var m = new MeshMerge();
        foreach (float z in new[] { TruckGeometry.RearAxle, TruckGeometry.FrontAxle })
            foreach (float side in new[] { -1f, 1f })
            {
                var at = new Vector3(side * TruckGeometry.WheelX, TruckGeometry.WheelRadius, z);
                m.CylinderX(at, TruckGeometry.WheelRadius, 0.5f, Tyre, 20);
                m.CylinderX(at + new Vector3(side * 0.02f, 0, 0), 0.38f, 0.51f, Hub, 12);
                m.CylinderX(at + new Vector3(side * 0.03f, 0, 0), 0.12f, 0.52f, Steel, 8);
            }
        return m;
    }

    static MeshMerge Cab(Color paint)
    {
        float back = TruckGeometry.CabBack, front = TruckGeometry.CabFront, mid = (back + front) / 2;
        float rearZ = -TruckGeometry.DeckHalf + 0.1f;
        var m = new MeshMerge();
        // Chassis: two rails the length of the truck, the spine the platform rocks on, the rear frame with its lights.
        m.Block(new Vector3(-0.65f, 1.7f, 1.15f), new Vector3(0.26f, 0.3f, 6.9f), Steel);
        m.Block(new Vector3(0.65f, 1.7f, 1.15f), new Vector3(0.26f, 0.3f, 6.9f), Steel);
        m.Block(new Vector3(0, 2.2f, 0), new Vector3(1.0f, 0.26f, 4.4f), Steel);
        m.Block(new Vector3(0, 1.98f, 0), new Vector3(0.5f, 0.3f, 4.0f), Steel);
        m.Block(new Vector3(0, 1.78f, rearZ), new Vector3(3.7f, 0.42f, 0.16f), Steel);
        m.Block(new Vector3(-1.45f, 1.8f, rearZ - 0.09f), new Vector3(0.42f, 0.2f, 0.05f), TailRed);
        m.Block(new Vector3(1.45f, 1.8f, rearZ - 0.09f), new Vector3(0.42f, 0.2f, 0.05f), TailRed);
        m.Block(new Vector3(-1.0f, 1.8f, rearZ - 0.09f), new Vector3(0.2f, 0.2f, 0.05f), Amber);
        m.Block(new Vector3(1.0f, 1.8f, rearZ - 0.09f), new Vector3(0.2f, 0.2f, 0.05f), Amber);
        m.Block(new Vector3(0, 1.74f, rearZ - 0.1f), new Vector3(0.7f, 0.26f, 0.04f), Plate);
        m.Block(new Vector3(0, 1.3f, rearZ - 0.05f), new Vector3(3.2f, 0.16f, 0.2f), Steel);
        // Mudguards over the rear wheels, with rubber flaps behind them.
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * TruckGeometry.WheelX;
            m.Block(new Vector3(x, 1.6f, TruckGeometry.RearAxle), new Vector3(0.62f, 0.08f, 1.7f), Steel);
            m.Block(new Vector3(x, 0.95f, TruckGeometry.RearAxle - 0.9f), new Vector3(0.56f, 1.1f, 0.04f), Tyre);
        }
        // The cab: a rounded lower half with a pale stripe, the cabin with its windows, a roof beacon.
        m.Block(new Vector3(0, 2.05f, mid), new Vector3(3.8f, 1.7f, front - back), paint, 0.2f);
        m.Block(new Vector3(0, 2.62f, mid), new Vector3(3.84f, 0.16f, front - back - 0.24f), CabStripe);
        m.Block(new Vector3(0, 3.55f, mid - 0.1f), new Vector3(3.5f, 1.3f, front - back - 0.45f), paint, 0.24f);
        m.Block(new Vector3(0, 3.62f, back + 0.11f), new Vector3(2.7f, 0.7f, 0.06f), Glass);
        m.Block(new Vector3(-1.74f, 3.62f, mid - 0.05f), new Vector3(0.06f, 0.7f, 1.1f), Glass);
        m.Block(new Vector3(1.74f, 3.62f, mid - 0.05f), new Vector3(0.06f, 0.7f, 1.1f), Glass);
        m.Block(new Vector3(0, 3.62f, front - 0.33f), new Vector3(3.0f, 0.7f, 0.06f), Glass);
        m.Block(new Vector3(0, 4.27f, mid - 0.1f), new Vector3(1.5f, 0.16f, 0.38f), Amber);
        // Mirrors on short arms, the front bumper, the grille and headlights.
        m.Block(new Vector3(-2.02f, 3.35f, back + 0.5f), new Vector3(0.12f, 0.46f, 0.2f), Steel);
        m.Block(new Vector3(2.02f, 3.35f, back + 0.5f), new Vector3(0.12f, 0.46f, 0.2f), Steel);
        m.Block(new Vector3(0, 1.2f, front + 0.06f), new Vector3(3.7f, 0.34f, 0.24f), Steel);
        m.Block(new Vector3(0, 1.85f, front + 0.02f), new Vector3(1.6f, 0.6f, 0.06f), Steel);
        m.Block(new Vector3(-1.35f, 1.9f, front + 0.01f), new Vector3(0.5f, 0.3f, 0.06f), Amber);
        m.Block(new Vector3(1.35f, 1.9f, front + 0.01f), new Vector3(0.5f, 0.3f, 0.06f), Amber);
        return m;
    }

    static MeshMerge Deck()
    {
        float h = TruckGeometry.DeckHalf, th = TruckGeometry.DeckThickness;
        var m = new MeshMerge();
        m.Block(new Vector3(0, th / 2, 0), new Vector3(2 * h, th, 2 * h), Steelplate);
        // Seams between the plates fall on the column lines, and a painted line marks the balance: a small box on
        // it weighs on neither side.
        for (int c = 1; c < TruckGeometry.Columns; c++)
        {
            float x = (c - 2.5f) * TruckGeometry.Cell;
            m.Block(new Vector3(x, th + 0.002f, 0), new Vector3(0.035f, 0.004f, 2 * h - 0.3f), PlateSeam);
        }
        m.Block(new Vector3(0, th + 0.003f, 0), new Vector3(0.08f, 0.004f, 2 * h - 0.3f), BalanceLine);
        // Low white rails along the sides and a tall headboard against the cab, with two dark slats.
        m.Block(new Vector3(-h + 0.05f, th + 0.1f, 0), new Vector3(0.1f, 0.2f, 2 * h), Rail);
        m.Block(new Vector3(h - 0.05f, th + 0.1f, 0), new Vector3(0.1f, 0.2f, 2 * h), Rail);
        m.Block(new Vector3(0, th + 0.5f, h - 0.06f), new Vector3(2 * h, 1f, 0.12f), Rail);
        m.Block(new Vector3(0, th + 0.35f, h - 0.125f), new Vector3(2 * h - 0.4f, 0.08f, 0.02f), Color.Hex("#cfd6df"));
        m.Block(new Vector3(0, th + 0.7f, h - 0.125f), new Vector3(2 * h - 0.4f, 0.08f, 0.02f), Color.Hex("#cfd6df"));
        return m;
    }
}
