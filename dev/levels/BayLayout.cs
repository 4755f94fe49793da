using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Truck;

namespace Parcel.Dev.Levels;

/// <summary>
/// Where a level's packed boxes wait in the bay behind the truck: one to each of the eight painted slots, four in a
/// row, the row nearer the truck first. A one-cell box's x and z are the middle of its slot; a square box's are its
/// first cell's, the box reaching one cell to +x and one to −z from there, so that it too stands in the middle of
/// its slot.
/// </summary>
public static class BayLayout
{
    /// <summary>The two rows of slots, at these z, and the four slots of a row, at these x.</summary>
    public static readonly float[] RowZ = { -4.1f, -5.9f };
    public static readonly float[] SlotX = { -1.5f * TruckScenery.BaySlot, -0.5f * TruckScenery.BaySlot, 0.5f * TruckScenery.BaySlot, 1.5f * TruckScenery.BaySlot };
    public static int Slots => RowZ.Length * SlotX.Length;
    /// <summary>How far in from the bay's painted edges a box must stand, and how far apart two boxes.</summary>
    public const float EdgeSides = 0.8f, EdgeEnds = 0.3f, Apart = 0.1f;

    /// <summary>The boxes of <paramref name="kinds"/>, in this order, one to a slot; null when there are more boxes than slots.</summary>
    public static List<LevelBox>? Lay(IReadOnlyList<int> kinds)
    {
        if (kinds.Count > Slots) return null;
        var boxes = new List<LevelBox>();
        for (int i = 0; i < kinds.Count; i++)
        {
            float x = SlotX[i % SlotX.Length], z = RowZ[i / SlotX.Length];
            // A square box's first cell lies half a cell left of its middle and half a cell beyond it.
            var c = TruckGeometry.BoxCenter(kinds[i]);
            boxes.Add(new LevelBox(kinds[i], Round(x - c.X), Round(z - c.Z)));
        }
        return boxes;
    }

    /// <summary>A box's footprint on the ground of the truck stage.</summary>
    public static (float minX, float maxX, float minZ, float maxZ) Footprint(LevelBox b)
    {
        var c = TruckGeometry.BoxCenter(b.kind);
        float half = TruckGeometry.BoxSide(b.kind) / 2;
        return (b.x + c.X - half, b.x + c.X + half, b.z + c.Z - half, b.z + c.Z + half);
    }

    /// <summary>What is wrong with where the boxes wait, one line each; empty when they wait well.</summary>
    public static List<string> Problems(IReadOnlyList<LevelBox> boxes)
    {
        var problems = new List<string>();
        var feet = boxes.Select(Footprint).ToList();
        for (int i = 0; i < feet.Count; i++)
        {
            var f = feet[i];
            bool inside = f.minX >= -TruckScenery.BayHalfWidth + EdgeSides && f.maxX <= TruckScenery.BayHalfWidth - EdgeSides &&
                f.minZ >= TruckScenery.BayNear + EdgeEnds && f.maxZ <= TruckScenery.BayFar - EdgeEnds;
            inside &= Math.Abs(boxes[i].x) <= LevelFile.boxReachX && boxes[i].z >= LevelFile.boxNearestZ && boxes[i].z <= LevelFile.boxFarthestZ;
            if (!inside) problems.Add($"truck.boxes[{i}] (Box{boxes[i].kind} at x {boxes[i].x}, z {boxes[i].z}) does not stand inside the bay behind the truck");
        }
        for (int i = 0; i < feet.Count; i++)
            for (int j = i + 1; j < feet.Count; j++)
            {
                var (a, b) = (feet[i], feet[j]);
                bool apart = a.maxX + Apart <= b.minX || b.maxX + Apart <= a.minX || a.maxZ + Apart <= b.minZ || b.maxZ + Apart <= a.minZ;
                if (!apart) problems.Add($"truck.boxes[{i}] and truck.boxes[{j}] stand closer than {Apart} to each other");
            }
        return problems;
    }

    static float Round(float v) => MathF.Round(v * 1000) / 1000;
}
