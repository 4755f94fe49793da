using System.Numerics;

namespace Parcel.Game.Content;

/// <summary>
/// What the truck stands in: a loading bay of pale concrete behind it where the packed boxes wait, closed towards
/// the camera by the warehouse's dock, the road it drives off on (long and straight, so that what lies on it stays
/// in view up to the picture's top), grass on both sides with a fence, trees and bushes. The stage's origin is the truck's; the road runs along +z. Everything stands on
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
    /// <summary>How far along the road the truck stage's view reaches, with the way it follows the drive-off.</summary>
    const float ViewFar = 24f;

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

    public static void Build(GameObject stage)
    {
        var scene = stage.scene!;
        var ground = scene.Create("Ground", stage.transform);
        var floor = ground.AddComponent<BoxCollider>();
        floor.center = new Vector3(0, -0.25f, 110f);
        floor.size = new Vector3(120f, 0.5f, 300f);

        // Everything flat is two meshes, laid down from the top layer to the bottom one: the paint first, then the
        // road, the kerbs and the grass, so that the rasterizer's depth test throws away what lies under the road
        // instead of shading it. The ground fills most of the picture and is a broad surface, lit at its corners; the
        // paint, small and sharp-edged, keeps the lit look and its smoothed edges.
        var paint = new MeshMerge();
        var flat = paint;
        float roadLength = RoadEnd - BayFar, roadMid = (BayFar + RoadEnd) / 2;
        float bayMid = (BayNear + BayFar) / 2, bayLength = BayFar - BayNear;
        flat.Block(new Vector3(-RoadHalfWidth + 0.25f, 0.022f, roadMid), new Vector3(0.12f, 0.004f, roadLength), Paint);
        flat.Block(new Vector3(RoadHalfWidth - 0.25f, 0.022f, roadMid), new Vector3(0.12f, 0.004f, roadLength), Paint);
        for (float z = 7f; z < RoadEnd; z += 3.6f)
            flat.Block(new Vector3(0, 0.022f, z), new Vector3(0.14f, 0.004f, 1.7f), Paint);
        // The loading bay: a concrete apron wider than the road, framed in yellow, with painted slots for the boxes.
        flat.Block(new Vector3(-BayHalfWidth + 0.1f, 0.012f, bayMid), new Vector3(0.14f, 0.004f, bayLength), Hazard);
        flat.Block(new Vector3(BayHalfWidth - 0.1f, 0.012f, bayMid), new Vector3(0.14f, 0.004f, bayLength), Hazard);
        flat.Block(new Vector3(0, 0.012f, BayFar - 0.1f), new Vector3(2 * BayHalfWidth, 0.004f, 0.14f), Hazard);
        for (int i = -2; i <= 2; i++)
            flat.Block(new Vector3(i * BaySlot, 0.012f, bayMid - 0.3f), new Vector3(0.08f, 0.004f, bayLength - 1.6f), Paint);
        paint.Attach(ground, "Markings", castShadows: false);
        flat = new MeshMerge();
        flat.Block(new Vector3(0, 0.006f, bayMid), new Vector3(2 * BayHalfWidth, 0.01f, bayLength), Concrete);
        flat.Block(new Vector3(-RoadHalfWidth - 0.3f, 0.04f, roadMid), new Vector3(0.6f, 0.08f, roadLength), Kerb);
        flat.Block(new Vector3(RoadHalfWidth + 0.3f, 0.04f, roadMid), new Vector3(0.6f, 0.08f, roadLength), Kerb);
        flat.Block(new Vector3(0, 0.01f, roadMid), new Vector3(2 * RoadHalfWidth, 0.02f, roadLength), Asphalt);
        // Mown stripes across the grass, either side of the road, then the grass.
        for (int i = 0; i < 22; i++)
        {
            float z = -14f + i * 6f;
            flat.Add(MeshFactory.Plane(30f, 3f), new Vector3(-RoadHalfWidth - 0.8f - 15f, 0.003f, z), GrassDark);
            flat.Add(MeshFactory.Plane(30f, 3f), new Vector3(RoadHalfWidth + 0.8f + 15f, 0.003f, z), GrassDark);
        }
        flat.Add(MeshFactory.Plane(120f, 300f), new Vector3(0, 0, 110f), Grass);
        flat.Attach(ground, "Flat", new Material("Flat", Color.White, ShaderKind.Broad) { edgesSmoothed = false }, castShadows: false);

        // The warehouse's dock the boxes came from closes the bay towards the camera: a raised edge, striped.
        var dock = new MeshMerge();
        dock.Block(new Vector3(0, 0.35f, BayNear - 3f), new Vector3(2 * BayHalfWidth + 6f, 0.7f, 6f), Dock, 0.04f);
        dock.Block(new Vector3(0, 0.705f, BayNear - 3f), new Vector3(2 * BayHalfWidth + 5.8f, 0.01f, 5.8f), DockTop);
        // A yellow and black edge along the dock's lip, seen from above, and rubber bumpers on its face.
        for (int i = 0; i < 18; i++)
        {
            float x = -BayHalfWidth - 2.8f + i * 0.85f;
            dock.Block(new Vector3(x, 0.712f, BayNear - 0.16f), new Vector3(0.85f, 0.006f, 0.3f), i % 2 == 0 ? Hazard : Steel);
        }
        foreach (float side in new[] { -1f, 1f })
            dock.Block(new Vector3(side * 1.6f, 0.45f, BayNear + 0.08f), new Vector3(0.5f, 0.4f, 0.16f), Steel);
        // On the dock, either side of where the forklift runs: pallets, one still loaded with boxes for the next truck.
        static void PalletAt(MeshMerge m, Vector3 at)
        {
            m.Block(at + new Vector3(0, 0.11f, 0), new Vector3(1.0f, 0.04f, 1.0f), Pallet);
            foreach (float z in new[] { -0.42f, 0f, 0.42f })
                m.Block(at + new Vector3(0, 0.045f, z), new Vector3(1.0f, 0.09f, 0.14f), Pallet);
        }
        float dockTop = 0.71f, rowZ = BayNear - 1.35f;
        PalletAt(dock, new Vector3(-3.75f, dockTop, rowZ));
        dock.Block(new Vector3(-3.9f, dockTop + 0.43f, rowZ - 0.15f), new Vector3(0.6f, 0.6f, 0.6f), Color.Hex("#d9a066"));
        dock.Block(new Vector3(-3.5f, dockTop + 0.38f, rowZ + 0.22f), new Vector3(0.45f, 0.5f, 0.45f), Color.Hex("#e9c28e"));
        dock.Block(new Vector3(-3.85f, dockTop + 0.88f, rowZ - 0.1f), new Vector3(0.42f, 0.3f, 0.42f), Color.Hex("#e8876c"));
        PalletAt(dock, new Vector3(3.75f, dockTop, rowZ));
        PalletAt(dock, new Vector3(3.75f, dockTop + 0.13f, rowZ));
        PalletAt(dock, new Vector3(3.75f, dockTop + 0.26f, rowZ));
        dock.Attach(ground, "Dock");
        var dockSolid = ground.AddComponent<BoxCollider>();
        dockSolid.center = new Vector3(0, 0.35f, BayNear - 3f);
        dockSolid.size = new Vector3(2 * BayHalfWidth + 6f, 0.7f, 6f);

        var props = new MeshMerge();
        // What the camera sees of the roadside is a strip either side of the kerbs, from the bay to where the road
        // leaves the picture under the HUD: white fences along it and a row of trees whose crowns lean into the
        // picture's edges.
        for (float z = BayFar + 1.5f; z < ViewFar; z += 2.4f)
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (RoadHalfWidth + 1.6f);
                props.Block(new Vector3(x, 0.4f, z), new Vector3(0.14f, 0.8f, 0.14f), Fence);
                props.Block(new Vector3(x, 0.62f, z + 1.2f), new Vector3(0.08f, 0.1f, 2.4f), Fence);
                props.Block(new Vector3(x, 0.34f, z + 1.2f), new Vector3(0.08f, 0.1f, 2.4f), Fence);
            }
        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // A fixed jitter, so that the trees do not stand in rows.
            float jitter = ((i * 37) % 11) / 11f;
            float z = -1.5f + (i / 2) * 3.2f + (side > 0 ? 1.6f : 0f) + jitter * 0.8f;
            float x = side * (RoadHalfWidth + 2.5f + jitter * 0.9f);
            float s = 0.85f + 0.35f * (((i * 53) % 7) / 7f);
            var leaves = Leaves[i % Leaves.Length];
            props.CylinderY(new Vector3(x, 0.7f * s, z), 0.16f * s, 1.4f * s, Trunk, 8);
            props.Blob(new Vector3(x, 1.9f * s, z), new Vector3(1.05f, 0.95f, 1.05f) * s, leaves);
            props.Blob(new Vector3(x - side * 0.3f * s, 2.55f * s, z - 0.2f * s), new Vector3(0.7f, 0.65f, 0.7f) * s, leaves);
            if (i % 3 == 1)
                props.Blob(new Vector3(side * (RoadHalfWidth + 1.05f), 0.3f, z + 1.4f), new Vector3(0.45f, 0.36f, 0.45f), Leaves[(i + 1) % Leaves.Length]);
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
