using System.Numerics;
using Parcel.Game.Tools;

namespace Parcel.Game.Content;

/// <summary>
/// Things on the table that keep the scene alive: a record player turning its record, a desk fan whose blades whirr
/// and a toy car rolling to and fro while a level is played. They sit along the back edge of the table, clear of the
/// items and the box, and have no colliders but the car's: a piece put down behind the box may end up on the car's
/// way, and the car, solid, turns back at it rather than drive through it.
/// </summary>
public static class Scenery
{
    static readonly Material white = new("fan white", Color.Hex("#f8f9fa")) { smoothness = 0.6f };
    static readonly Material fanBlue = new("fan blue", Color.Hex("#74c0fc")) { smoothness = 0.5f };
    static readonly Material cage = new("fan cage", Color.Hex("#dee2e6").WithAlpha(0.35f)) { transparent = true, doubleSided = true };
    static readonly Material plinth = new("record player", Color.Hex("#f4a261")) { smoothness = 0.5f };
    static readonly Material vinyl = new("vinyl", Color.Hex("#212529")) { smoothness = 0.9f };
    static readonly Material groove = new("groove", Color.Hex("#343a40")) { smoothness = 0.9f };
    static readonly Material label = new("record label", Color.Hex("#e64980"));
    static readonly Material carRed = new("car red", Color.Hex("#ff6b6b")) { smoothness = 0.7f };
    static readonly Material glass = new("car glass", Color.Hex("#a5d8ff")) { smoothness = 0.9f };
    static readonly Material tyre = new("tyre", Color.Hex("#343a40"));
    static readonly Material forkYellow = new("forklift", Color.Hex("#ffc53d")) { smoothness = 0.55f };
    static readonly Material steel = new("steel", Color.Hex("#495057")) { smoothness = 0.5f };
    static readonly Material beaconGlass = new("beacon glass", Color.Hex("#ffe8a3").WithAlpha(0.7f)) { transparent = true };
    static readonly Material beaconAmber = new("beacon", Color.Hex("#ff922b"), ShaderKind.Unlit);

    public static void BoxStage(GameObject stage)
    {
        var root = new GameObject("Scenery");
        root.transform.SetParent(stage.transform, false);
        // Behind the box, where no level puts an item, and within the narrowest store picture (1242 × 2688).
        RecordPlayer(root, new Vector3(-1.8f, 0, 3.05f), yaw: 12);
        // Turned round to blow towards the camera, and so show its face.
        DeskFan(root, new Vector3(2.05f, 0, 2.9f), yaw: 200);
        ToyCar(root, new Vector3(0, 0, 2.45f));
    }

    /// <summary>
    /// The truck stage's: a little forklift trundling to and fro on the dock during play, between the pallets and the
    /// forklift parked there, its beacon turning all the while. It keeps to the dock, clear of the bay where the
    /// boxes wait.
    /// </summary>
    public static void TruckStage(GameObject stage)
    {
        var root = new GameObject("Scenery");
        root.transform.SetParent(stage.transform, false);
        // On the warehouse dock's top, which stands 0.715 high, in the gap between the pallets (to x = -1) and the
        // parked forklift (from x = 1.95).
        Forklift(root, new Vector3(0.45f, 0.715f, TruckScenery.BayNear - 1.0f));
    }

    static void Forklift(GameObject parent, Vector3 at)
    {
        var track = Child(parent, "ForkliftTrack", at);
        var lift = Child(track, "Forklift", Vector3.Zero);
        track.transform.localScale = new Vector3(0.85f);
        // It drives along x with its forks ahead, to the right as the camera sees it.
        Look.Part(lift, "Body", new Vector3(-0.1f, 0.32f, 0), new Vector3(0.9f, 0.4f, 0.62f), forkYellow);
        Look.Part(lift, "Counterweight", new Vector3(-0.5f, 0.3f, 0), new Vector3(0.16f, 0.36f, 0.6f), steel);
        Look.Part(lift, "Seat", new Vector3(-0.18f, 0.6f, 0), new Vector3(0.3f, 0.16f, 0.34f), tyre);
        Look.Part(lift, "Roof", new Vector3(-0.12f, 1.02f, 0), new Vector3(0.56f, 0.05f, 0.58f), steel);
        foreach (float z in new[] { -0.26f, 0.26f })
        {
            Look.Part(lift, "Post", new Vector3(0.14f, 0.78f, z), new Vector3(0.04f, 0.5f, 0.04f), steel);
            Look.Part(lift, "Post", new Vector3(-0.38f, 0.78f, z), new Vector3(0.04f, 0.5f, 0.04f), steel);
            Look.Part(lift, "Fork", new Vector3(0.62f, 0.1f, z * 0.6f), new Vector3(0.5f, 0.04f, 0.08f), steel);
        }
        Look.Part(lift, "Mast", new Vector3(0.38f, 0.55f, 0), new Vector3(0.06f, 1.0f, 0.5f), steel);
        var wheel = MeshFactory.Cylinder(0.13f, 0.1f, 14);
        foreach (var (x, z) in new[] { (0.22f, 0.33f), (-0.38f, 0.33f), (0.22f, -0.33f), (-0.38f, -0.33f) })
            Shape(lift, "Wheel", wheel, tyre, new Vector3(x, 0.13f, z), Mathx.Euler(90, 0, 0));
        var beacon = Child(lift, "Beacon", new Vector3(-0.12f, 1.1f, 0));
        Shape(beacon, "Dome", MeshFactory.Cylinder(0.07f, 0.1f, 12), beaconGlass, Vector3.Zero);
        Look.Part(beacon, "Light", new Vector3(0.05f, 0, 0), new Vector3(0.06f, 0.06f, 0.1f), beaconAmber);
        var turn = beacon.AddComponent<rotateMe>();
        turn.axis = rotateMe.axisType.Y;
        turn.speed = 54;
        var drive = lift.AddComponent<moveMe>();
        drive.axis = moveMe.axisType.X;
        drive.range = 0.6f;
        drive.speed = 0.9f;
    }

    /// <summary>
    /// A record player, seen from above at the front of the table: the record turns at 33⅓ turns a minute, its label
    /// off-centre so the turning shows.
    /// </summary>
    static void RecordPlayer(GameObject parent, Vector3 at, float yaw)
    {
        var player = Child(parent, "RecordPlayer", at);
        player.transform.localRotation = Mathx.Euler(0, yaw, 0);
        Look.Part(player, "Case", new Vector3(0, 0.07f, 0), new Vector3(1.0f, 0.14f, 0.86f), plinth);
        var platter = Child(player, "Record", new Vector3(-0.08f, 0.15f, 0));
        Shape(platter, "Vinyl", MeshFactory.Cylinder(0.36f, 0.03f, 40), vinyl, Vector3.Zero);
        Shape(platter, "Groove", MeshFactory.Cylinder(0.27f, 0.032f, 40), groove, Vector3.Zero);
        Shape(platter, "Label", MeshFactory.Cylinder(0.13f, 0.036f, 28), label, Vector3.Zero);
        Shape(platter, "Mark", MeshFactory.Cylinder(0.04f, 0.04f, 12), white, new Vector3(0.07f, 0, 0.02f));
        var spin = platter.AddComponent<rotateMe>();
        spin.axis = rotateMe.axisType.Y;
        spin.speed = 20;
        var arm = Child(player, "ToneArm", new Vector3(0.38f, 0.2f, 0.3f));
        arm.transform.localRotation = Mathx.Euler(0, 28, 0);
        Shape(arm, "Pivot", MeshFactory.Cylinder(0.06f, 0.08f, 16), white, Vector3.Zero);
        Look.Part(arm, "Rod", new Vector3(0, 0.02f, -0.24f), new Vector3(0.04f, 0.03f, 0.5f), white);
    }

    /// <summary>A desk fan tipped back to blow upwards, its face to the camera; three blades spin fast behind a clear guard.</summary>
    static void DeskFan(GameObject parent, Vector3 at, float yaw)
    {
        var fan = Child(parent, "DeskFan", at);
        fan.transform.localRotation = Mathx.Euler(0, yaw, 0);
        fan.transform.localScale = new Vector3(0.85f);
        Shape(fan, "Base", MeshFactory.Cylinder(0.3f, 0.09f, 28), white, new Vector3(0, 0.045f, 0.22f));
        Shape(fan, "Neck", MeshFactory.Cylinder(0.05f, 0.4f, 12), white, new Vector3(0, 0.28f, 0.22f));
        var head = Child(fan, "Head", new Vector3(0, 0.5f, 0.12f));
        head.transform.localRotation = Mathx.Euler(-40, 0, 0);
        Shape(head, "Motor", MeshFactory.Cylinder(0.13f, 0.24f, 20), white, new Vector3(0, 0, -0.14f), Mathx.Euler(90, 0, 0));
        var blades = Child(head, "Blades", new Vector3(0, 0, 0.02f));
        for (int i = 0; i < 3; i++)
        {
            var arm = Child(blades, $"Blade{i}", Vector3.Zero);
            arm.transform.localRotation = Mathx.Euler(0, 0, i * 120);
            var b = Look.Part(arm, "Vane", new Vector3(0, 0.21f, 0), new Vector3(0.22f, 0.32f, 0.025f), fanBlue);
            b.transform.localRotation = Mathx.Euler(0, 18, 0);
        }
        Shape(blades, "Hub", MeshFactory.Cylinder(0.07f, 0.07f, 16), white, Vector3.Zero, Mathx.Euler(90, 0, 0));
        var spin = blades.AddComponent<rotateMe>();
        spin.axis = rotateMe.axisType.Z;
        spin.speed = 70;
        Shape(head, "Rim", MeshFactory.Cylinder(0.45f, 0.16f, 36), cage, new Vector3(0, 0, 0.02f), Mathx.Euler(90, 0, 0));
        Shape(head, "Badge", MeshFactory.Cylinder(0.08f, 0.02f, 16), fanBlue, new Vector3(0, 0, 0.11f), Mathx.Euler(90, 0, 0));
    }

    /// <summary>A red toy car on an invisible track; it rolls to and fro along the table's edge during play.</summary>
    static void ToyCar(GameObject parent, Vector3 at)
    {
        var track = Child(parent, "CarTrack", at);
        var car = Child(track, Names.ToyCar, Vector3.Zero);
        Look.Part(car, "Body", new Vector3(0, 0.17f, 0), new Vector3(0.74f, 0.2f, 0.4f), carRed);
        Look.Part(car, "Cabin", new Vector3(-0.04f, 0.34f, 0), new Vector3(0.38f, 0.18f, 0.34f), glass);
        var wheel = MeshFactory.Cylinder(0.085f, 0.07f, 16);
        foreach (var (x, z) in new[] { (0.23f, 0.19f), (-0.23f, 0.19f), (0.23f, -0.19f), (-0.23f, -0.19f) })
            Shape(car, "Wheel", wheel, tyre, new Vector3(x, 0.085f, z), Mathx.Euler(90, 0, 0));
        // Its bumpers look ahead before its swing moves it, and it is solid and slippery: a piece let go over it lands
        // on its roof and the car drives out from under it, and one dropped on its way is not driven through.
        car.AddComponent<carBumper>();
        var drive = car.AddComponent<moveMe>();
        drive.axis = moveMe.axisType.X;
        drive.range = 0.7f;
        drive.speed = 1.3f;
        var rb = car.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        rb.friction = 0f;
        var solid = car.AddComponent<BoxCollider>();
        solid.center = new Vector3(0, 0.22f, 0);
        solid.size = new Vector3(0.74f, 0.44f, 0.4f);
    }

    static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    static GameObject Shape(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Quaternion? rotation = null)
    {
        var go = Child(parent, name, localPosition);
        if (rotation is { } r) go.transform.localRotation = r;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        return go;
    }
}
