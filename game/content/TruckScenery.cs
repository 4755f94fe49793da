using System.Numerics;
using Parcel.Engine;

namespace Parcel.Game.Content;

/// <summary>
/// What the truck stands in: a loading bay of pale concrete behind it where the packed boxes wait, the road it
/// drives off on (long and straight, so that what lies on it stays in view), grass on both sides with a fence,
/// trees, bushes and a few houses. The stage's origin is the truck's; the road runs along +z. Everything stands on
/// one large floor collider, so a box let go anywhere in view lands on something.
/// </summary>
public static class TruckScenery
{
    public const float RoadHalfWidth = 3.2f;
    public const float RoadEnd = 260f;
    /// <summary>The bay behind the truck, where the layouts put the boxes: x within ±BayHalfWidth, z from BayFar to BayNear; the road starts at its far edge.</summary>
    public const float BayHalfWidth = 4.6f, BayNear = -7.0f, BayFar = -2.8f;
    /// <summary>Width of the four painted slots across the bay, each wide enough for a 2 × 2 box.</summary>
    public const float BaySlot = 1.735f;

    static readonly Color Grass = Color.Hex("#a6db7c");
    static readonly Color GrassDark = Color.Hex("#8fcb6a");
    static readonly Color Asphalt = Color.Hex("#7b8291");
    static readonly Color Paint = Color.Hex("#fbfaf5");
    static readonly Color Kerb = Color.Hex("#e4dfd3");
    static readonly Color Concrete = Color.Hex("#cfd2d6");
    static readonly Color Dock = Color.Hex("#b9b4aa");
    static readonly Color DockTop = Color.Hex("#c9c4ba");
    static readonly Color Pallet = Color.Hex("#c89b6a");
    static readonly Color Hazard = Color.Hex("#ffcf3f");
    static readonly Color Trunk = Color.Hex("#9a6a43");
    static readonly Color[] Leaves = { Color.Hex("#5fbf5a"), Color.Hex("#72c95e"), Color.Hex("#4fae57") };
    static readonly Color Fence = Color.Hex("#fdfbf6");
    static readonly Color[] Walls = { Color.Hex("#ffe3c4"), Color.Hex("#d7ecff"), Color.Hex("#ffd6dc"), Color.Hex("#e8f5d0") };
    static readonly Color[] Roofs = { Color.Hex("#e8684a"), Color.Hex("#5c7cfa"), Color.Hex("#f59f00"), Color.Hex("#8d6e63") };

    public static void Build(GameObject stage)
    {
        var scene = stage.scene!;
        var ground = scene.Create("Ground", stage.transform);
        var floor = ground.AddComponent<BoxCollider>();
        floor.center = new Vector3(0, -0.25f, 110f);
        floor.size = new Vector3(120f, 0.5f, 300f);

        var flat = new MeshMerge();
        flat.Add(MeshFactory.Plane(120f, 300f), new Vector3(0, 0, 110f), Grass);
        // Mown stripes across the grass, either side of the road.
        for (int i = 0; i < 22; i++)
        {
            float z = -14f + i * 6f;
            flat.Add(MeshFactory.Plane(30f, 3f), new Vector3(-RoadHalfWidth - 0.8f - 15f, 0.003f, z), GrassDark);
            flat.Add(MeshFactory.Plane(30f, 3f), new Vector3(RoadHalfWidth + 0.8f + 15f, 0.003f, z), GrassDark);
        }
        float roadLength = RoadEnd - BayFar, roadMid = (BayFar + RoadEnd) / 2;
        flat.Block(new Vector3(0, 0.01f, roadMid), new Vector3(2 * RoadHalfWidth, 0.02f, roadLength), Asphalt);
        flat.Block(new Vector3(-RoadHalfWidth - 0.3f, 0.04f, roadMid), new Vector3(0.6f, 0.08f, roadLength), Kerb);
        flat.Block(new Vector3(RoadHalfWidth + 0.3f, 0.04f, roadMid), new Vector3(0.6f, 0.08f, roadLength), Kerb);
        flat.Block(new Vector3(-RoadHalfWidth + 0.25f, 0.022f, roadMid), new Vector3(0.12f, 0.004f, roadLength), Paint);
        flat.Block(new Vector3(RoadHalfWidth - 0.25f, 0.022f, roadMid), new Vector3(0.12f, 0.004f, roadLength), Paint);
        for (float z = 7f; z < RoadEnd; z += 3.6f)
            flat.Block(new Vector3(0, 0.022f, z), new Vector3(0.14f, 0.004f, 1.7f), Paint);

        // The loading bay: a concrete apron wider than the road, framed in yellow, with painted bays for the boxes.
        float bayMid = (BayNear + BayFar) / 2, bayLength = BayFar - BayNear;
        flat.Block(new Vector3(0, 0.006f, bayMid), new Vector3(2 * BayHalfWidth, 0.01f, bayLength), Concrete);
        flat.Block(new Vector3(-BayHalfWidth + 0.1f, 0.012f, bayMid), new Vector3(0.14f, 0.004f, bayLength), Hazard);
        flat.Block(new Vector3(BayHalfWidth - 0.1f, 0.012f, bayMid), new Vector3(0.14f, 0.004f, bayLength), Hazard);
        flat.Block(new Vector3(0, 0.012f, BayFar - 0.1f), new Vector3(2 * BayHalfWidth, 0.004f, 0.14f), Hazard);
        for (int i = -2; i <= 2; i++)
            flat.Block(new Vector3(i * BaySlot, 0.012f, bayMid - 0.3f), new Vector3(0.08f, 0.004f, bayLength - 1.6f), Paint);
        flat.Attach(ground, "Flat", castShadows: false);

        // The warehouse's dock the boxes came from closes the bay towards the camera: a raised edge, striped.
        var dock = new MeshMerge();
        dock.Block(new Vector3(0, 0.35f, BayNear - 3f), new Vector3(2 * BayHalfWidth + 6f, 0.7f, 6f), Dock, 0.04f);
        dock.Block(new Vector3(0, 0.705f, BayNear - 3f), new Vector3(2 * BayHalfWidth + 5.8f, 0.01f, 5.8f), DockTop);
        for (int i = 0; i < 18; i++)
        {
            float x = -BayHalfWidth - 2.8f + i * 0.85f;
            dock.Block(new Vector3(x, 0.5f, BayNear + 0.005f), new Vector3(0.42f, 0.28f, 0.02f), i % 2 == 0 ? Hazard : Steel);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // Rubber bumpers on the dock's face, and a stack of pallets on it.
            dock.Block(new Vector3(side * 1.6f, 0.45f, BayNear + 0.08f), new Vector3(0.5f, 0.4f, 0.16f), Steel, 0.05f);
            for (int k = 0; k < 3; k++)
            {
                var at = new Vector3(side * (BayHalfWidth + 0.6f), 0.78f + k * 0.16f, BayNear - 1.2f);
                dock.Block(at, new Vector3(1.3f, 0.05f, 1.1f), Pallet);
                dock.Block(at + new Vector3(0, -0.05f, -0.45f), new Vector3(1.3f, 0.06f, 0.12f), Pallet);
                dock.Block(at + new Vector3(0, -0.05f, 0.45f), new Vector3(1.3f, 0.06f, 0.12f), Pallet);
            }
        }
        dock.Attach(ground, "Dock");
        var dockSolid = ground.AddComponent<BoxCollider>();
        dockSolid.center = new Vector3(0, 0.35f, BayNear - 3f);
        dockSolid.size = new Vector3(2 * BayHalfWidth + 6f, 0.7f, 6f);
        flat.Attach(ground, "Flat", castShadows: false);

        var props = new MeshMerge();
        // White fences along both kerbs, beyond the bay.
        for (float z = BayFar + 1.5f; z < 70f; z += 2.4f)
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (RoadHalfWidth + 1.6f);
                props.Block(new Vector3(x, 0.4f, z), new Vector3(0.14f, 0.8f, 0.14f), Fence);
                props.Block(new Vector3(x, 0.62f, z + 1.2f), new Vector3(0.08f, 0.1f, 2.4f), Fence);
                props.Block(new Vector3(x, 0.34f, z + 1.2f), new Vector3(0.08f, 0.1f, 2.4f), Fence);
            }
        // Trees and bushes, spaced with a fixed jitter so that they do not stand in rows.
        for (int i = 0; i < 26; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float jitter = ((i * 37) % 11) / 11f;
            float z = -9f + i * 3.1f + jitter * 1.5f;
            float x = side * (RoadHalfWidth + 3.4f + jitter * 3.5f + (i % 3) * 1.2f);
            float s = 0.8f + 0.5f * (((i * 53) % 7) / 7f);
            var leaves = Leaves[i % Leaves.Length];
            props.CylinderY(new Vector3(x, 0.7f * s, z), 0.16f * s, 1.4f * s, Trunk, 8);
            props.Blob(new Vector3(x, 1.9f * s, z), new Vector3(1.05f, 0.95f, 1.05f) * s, leaves);
            props.Blob(new Vector3(x + 0.35f * s, 2.55f * s, z - 0.2f * s), new Vector3(0.7f, 0.65f, 0.7f) * s, leaves);
            if (i % 3 == 1)
                props.Blob(new Vector3(x - side * 1.6f, 0.35f, z + 1.4f), new Vector3(0.6f, 0.45f, 0.6f), Leaves[(i + 1) % Leaves.Length]);
        }
        // Houses set back from the road, further along it.
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = 14f + i * 7.5f;
            float x = side * (RoadHalfWidth + 9.5f + (i % 3) * 1.5f);
            var wall = Walls[i % Walls.Length];
            props.Block(new Vector3(x, 1.3f, z), new Vector3(4.2f, 2.6f, 3.6f), wall, 0.08f);
            props.Block(new Vector3(x - side * 0.8f, 3.1f, z), new Vector3(3.2f, 0.4f, 4.0f), Roofs[i % Roofs.Length], 0.08f, Mathx.Euler(0, 0, side * 28f));
            props.Block(new Vector3(x + side * 0.8f, 3.1f, z), new Vector3(3.2f, 0.4f, 4.0f), Roofs[i % Roofs.Length], 0.08f, Mathx.Euler(0, 0, -side * 28f));
            props.Block(new Vector3(x - side * 2.12f, 0.75f, z), new Vector3(0.06f, 1.5f, 0.8f), Color.Hex("#8d5b3a"));
            props.Block(new Vector3(x - side * 2.12f, 1.7f, z - 1.1f), new Vector3(0.06f, 0.7f, 0.7f), Color.Hex("#bfe8ff"));
            props.Block(new Vector3(x - side * 2.12f, 1.7f, z + 1.1f), new Vector3(0.06f, 0.7f, 0.7f), Color.Hex("#bfe8ff"));
        }
        // Two striped posts mark the bay's corners on the road side.
        foreach (float side in new[] { -1f, 1f })
        {
            var at = new Vector3(side * (BayHalfWidth + 0.4f), 0, BayFar - 0.2f);
            for (int k = 0; k < 4; k++)
                props.CylinderY(at + new Vector3(0, 0.15f + k * 0.3f, 0), 0.13f, 0.3f, k % 2 == 0 ? Hazard : Steel, 10);
        }
        props.Attach(ground, "Props");
    }

    static readonly Color Steel = Color.Hex("#3d4451");
}
