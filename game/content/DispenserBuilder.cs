using System.Numerics;
using Parcel.Game.Taping;

namespace Parcel.Game.Content;

/// <summary>
/// The packing-tape gun: a red frame with a black handle, the roll of brown tape as its <c>spool</c>, and at its lip
/// the <c>drawer</c> that lays the strip. Dragging turns the gun to the rotation (90, ang − 90, 0), so its parts hang
/// under "Gun", which takes that turn back out: in the gun's own frame x runs across the seam, y up and z back, the
/// way the gun travels being −z, towards the camera. Also the tape's cross-section and its translucent material. The
/// roll, the tape running off it and the strip wear the tape the player chose in the shop (<see cref="tapeLook"/>).
/// </summary>
public static class DispenserBuilder
{
    /// <summary>Half the tape's width.</summary>
    public const float TapeHalfWidth = 0.17f;
    /// <summary>Where the tape leaves the gun, in the gun's frame: just above the closed flaps.</summary>
    public static readonly Vector3 Lip = new(0f, -0.276f, 0.15f);
    /// <summary>The press and trigger box, in the gun's frame; centred on the lip along the travel, so that the strip
    /// starts and ends where the box's body volume begins and ends, less this box's half depth.</summary>
    public static readonly Vector3 ColliderCentre = new(0f, -0.05f, Lip.Z), ColliderSize = new(0.4f, 0.4f, 0.8f);

    /// <summary>The lean of the gun's upper part about the lip: turned 25 degrees and tipped 28 onto its left.</summary>
    static readonly Vector3 Lean = new(0f, 25f, 28f);
    static readonly Quaternion DragTurn = Mathx.Euler(90f, -90f, 0f);
    const float RollRadius = 0.29f;
    static readonly Color Red = Color.Hex("#f03e3e"), Dark = Color.Hex("#343a40"), Steel = Color.Hex("#adb5bd");
    static readonly Color TapeBrown = Color.Hex("#c98a3c");

    /// <summary>
    /// Packing tape's translucency, both faces lit, with a shine; its colour comes from the strip's rings: brown where
    /// it was laid on the seam, a warning red where it ran beside it.
    /// </summary>
    public static Material TapeMaterial() =>
        new("packing tape", new Color(1f, 1f, 1f, 0.58f)) { transparent = true, doubleSided = true, smoothness = 0.85f };

    /// <summary>The tape laid on the seam, and laid beside it.</summary>
    public static readonly Color TapeLaid = new(0.56f, 0.33f, 0.11f, 1f), TapeOffSeam = Color.Hex("#f03e3e");

    /// <summary>
    /// The tape's cross-section as a scene object at the world origin: seven points across the tape's width, bowed up
    /// a little in the middle, copied into the shape from its children.
    /// </summary>
    public static TrailShape Profile(Scene scene)
    {
        var go = scene.Create("TapeProfile");
        var shape = go.AddComponent<TrailShape>();
        const int points = 7;
        for (int i = 0; i < points; i++)
        {
            float x = -TapeHalfWidth + 2f * TapeHalfWidth * i / (points - 1);
            float bow = 1f - (x / TapeHalfWidth) * (x / TapeHalfWidth);
            scene.Create($"Point{i}", go.transform).transform.localPosition = new Vector3(x, 0.006f * bow, 0f);
        }
        shape.Refresh();
        return shape;
    }

    /// <summary>The strip's sub-meshes made with the game.</summary>
    public const int StripSections = 6;

    public static GameObject Build(TrailShape profile)
    {
        var root = new GameObject("Dispenser");
        root.transform.localRotation = DragTurn;
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var dispenser = root.AddComponent<tape>();

        var gun = Child(root, "Gun", Vector3.Zero);
        gun.transform.localRotation = Quaternion.Inverse(DragTurn);
        var press = gun.AddComponent<BoxCollider>();
        press.center = ColliderCentre;
        press.size = ColliderSize;

        // Above the lip the gun leans over and turns a little, as a hand holds it, so that from the camera the roll
        // shows its round face and the handle its length; the lip, the roller and the blade stay square to the seam.
        var body = Child(gun, "Body", Lip);
        body.transform.localRotation = Mathx.Euler(0f, Lean.Y, Lean.Z);
        GameObject upper = Child(body, "Upper", -Lip + new Vector3(0f, 0.17f, 0f));

        // The roll turns about its own y axis, which the spool's turn lays along x, across the seam.
        var spool = Child(upper, "Spool", new Vector3(0f, 0.03f, -0.02f));
        spool.transform.localRotation = Mathx.Euler(0f, 0f, 90f);
        float width = 2f * TapeHalfWidth;
        var looks = root.AddComponent<tapeLook>();
        var ends = new List<MeshRenderer>();
        var roll = Part(spool, "Roll", MeshFactory.Cylinder(RollRadius, width, 36), Vector3.Zero, Quaternion.Identity, TapeBrown, 0.6f);
        Part(spool, "Core", MeshFactory.Cylinder(0.14f, width + 0.008f, 28), Vector3.Zero, Quaternion.Identity, Color.Hex("#ecd3a4"), 0.2f);
        Part(spool, "Hub", MeshFactory.Cylinder(0.075f, width + 0.04f, 18), Vector3.Zero, Quaternion.Identity, Red, 0.5f);
        // The tape's loose ends on the roll and the hub's spokes, so that its turning shows.
        for (int i = 0; i < 3; i++)
        {
            var around = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 2.0944f);
            ends.Add(Part(spool, $"TapeEnd{i}", Block(new Vector3(0.012f, width + 0.002f, 0.08f)), Vector3.Transform(new Vector3(RollRadius, 0f, 0f), around),
                around, Color.Hex("#a86b24"), 0.6f));
            Part(spool, $"Spoke{i}", Block(new Vector3(0.13f, width + 0.02f, 0.03f)), Vector3.Transform(new Vector3(0.1f, 0f, 0f), around),
                around, Red, 0.5f);
        }

        Hold(upper);

        // The frame: a round guard behind the roll, an arm down to the handle, which rises towards the player.
        Part(upper, "Guard", MeshFactory.Cylinder(RollRadius + 0.035f, 0.03f, 36), new Vector3(-TapeHalfWidth - 0.035f, 0f, 0f), Mathx.Euler(0f, 0f, 90f), Red, 0.5f);
        Part(upper, "Arm", Block(new Vector3(0.05f, 0.07f, 0.28f)), new Vector3(-TapeHalfWidth - 0.035f, -0.1f, -0.33f), Mathx.Euler(25f, 0f, 0f), Red, 0.5f);
        Part(upper, "Handle", Block(new Vector3(0.14f, 0.15f, 0.42f)), new Vector3(-0.12f, 0f, -0.5f), Mathx.Euler(55f, 0f, 0f), Dark, 0.3f);
        // The tape running from the back of the roll down round the roller.
        var run = Part(upper, "TapeRun", MeshFactory.Box(new Vector3(width, 0.3f, 0.008f)), new Vector3(0f, -0.1f, 0.235f), Mathx.Euler(19.5f, 0f, 0f),
            TapeBrown, 0.7f);
        looks.roll = new[] { roll, run };
        looks.rollEnds = ends.ToArray();
        // The roller and the toothed blade at the lip, square to the seam.
        Part(gun, "Roller", MeshFactory.Cylinder(0.035f, width + 0.03f, 16), new Vector3(0f, -0.238f, Lip.Z - 0.02f), Mathx.Euler(0f, 0f, 90f), Steel, 0.7f);
        Part(gun, "Blade", Block(new Vector3(width + 0.04f, 0.02f, 0.05f)), new Vector3(0f, -0.245f, Lip.Z + 0.045f), Quaternion.Identity, Steel, 0.9f);

        // The drawer waits switched off; it wakes when the gun first reaches the box body.
        var drawerObject = Child(gun, "Drawer", Lip);
        drawerObject.SetActive(false);
        var drawer = drawerObject.AddComponent<MeshTrailDrawer>();
        drawer.shape = profile;
        drawer.material = TapeMaterial();
        drawer.laidColor = TapeLaid;
        drawer.warnColor = TapeOffSeam;
        // A ring every 4 hundredths: the strip follows the gun smoothly even where it turns; a sub-mesh holds a
        // good stretch of the seam, so a pass makes only a few of them.
        drawer.intervalDistance = 0.04f;
        drawer.maxVertexNum = 720;
        drawer.ValidateSettings();
        // Storage for the strip's sub-meshes, made with the game and kept from attempt to attempt: a pass along the
        // seam takes three, so this is enough to go over it twice.
        drawer.stock = new TapeStock(StripSections, MeshTrailDrawer.Capacity(drawer.maxVertexNum, profile.pathPoints.Length));
        looks.drawer = drawer;

        dispenser.spool = spool;
        dispenser.drawer = drawerObject;
        return root;
    }

    /// <summary>
    /// Where the player takes hold of the gun, all of it that is seen: the roll in its guard and the handle. A body of
    /// its own (kinematic, following the gun), so that the box's taping zones, which it reaches over, tell the
    /// dispenser nothing of it: they judge only the lip's box.
    /// </summary>
    static void Hold(GameObject upper)
    {
        var hold = Child(upper, "Hold", Vector3.Zero);
        var rb = hold.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        hold.AddComponent<tapeGrip>();
        var roll = Child(hold, "HoldRoll", new Vector3(-0.02f, 0.03f, -0.02f));
        roll.AddComponent<BoxCollider>().size = new Vector3(2f * TapeHalfWidth + 0.12f, 2f * RollRadius + 0.1f, 2f * RollRadius + 0.1f);
        var handle = Child(hold, "HoldHandle", new Vector3(-0.1f, -0.04f, -0.42f));
        handle.transform.localRotation = Mathx.Euler(55f, 0f, 0f);
        handle.AddComponent<BoxCollider>().size = new Vector3(0.26f, 0.26f, 0.62f);
    }

    static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }

    static Mesh Block(Vector3 size) => MeshFactory.RoundedBox(size, Math.Min(size.X, Math.Min(size.Y, size.Z)) * 0.45f, 3);

    static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Vector3 at, Quaternion turn, Color color, float shine)
    {
        var go = Child(parent, name, at);
        go.transform.localRotation = turn;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(name, color) { smoothness = shine };
        return r;
    }
}
