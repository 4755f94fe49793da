using System.Numerics;
using Parcel.Game.Packing;

namespace Parcel.Bench;

/// <summary>
/// The pointer strokes that play a level's box stage, worked out from the live scene as a player would aim them:
/// each item onto a packing of the grid, the hand pressed on its tube and swept over the box, the dispenser along
/// the seam. A dragged object follows the world point under the pointer at the depth it had when pressed, plus the
/// offset from that point, on its own height.
/// </summary>
static class BoxStageStrokes
{
    static Vector2 Screen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The pointer that brings an object pressed at <paramref name="press"/>, standing at <paramref name="at"/>, over world x and z.</summary>
    static Vector2 PointerFor(Camera cam, Vector3 at, Vector2 press, float x, float z)
    {
        float depth = cam.WorldToScreenPoint(at).Z;
        var offset = at - cam.ScreenToWorldPoint(new Vector3(press, depth));
        var c = cam.transform.position;
        var fwd = cam.transform.forward;
        float px = x - offset.X, pz = z - offset.Z;
        float py = c.Y + (depth - (px - c.X) * fwd.X - (pz - c.Z) * fwd.Z) / fwd.Y;
        return Screen(cam, new Vector3(px, py, pz));
    }

    /// <summary>One stroke per item onto a packing of the grid, from <paramref name="at"/>; the time of the last release.</summary>
    public static double Packing(Scene scene, InputScript script, double at)
    {
        var cam = scene.mainCamera!;
        var grid = scene.Find(Names.Grid)!.GetComponent<grid>()!;
        var items = scene.FindObjectsOfType<item>();
        var slots = Solve(items.Select(i => i.type).ToArray()) ?? throw new InvalidOperationException("the level has no packing");
        double t = at;
        foreach (var it in items)
        {
            int k = Array.FindIndex(slots, s => s.type == it.type);
            var slot = slots[k];
            slots[k] = (0, 0, 0);
            var cell = grid.getSectorPos(slot.x, slot.y);
            var press = Screen(cam, it.transform.position);
            script.Add(new InputScript.Stroke(press, PointerFor(cam, it.transform.position, press, cell.X, cell.Z), t, 0.6));
            t += 1.1;
        }
        return t - 0.5;
    }

    /// <summary>Anchors for the item shapes on the grid so that no two footprints share a cell.</summary>
    static (int type, int x, int y)[]? Solve(int[] types)
    {
        var used = new bool[ItemShapes.Columns + 2, ItemShapes.Rows + 2];
        var result = new (int, int, int)[types.Length];
        bool Place(int i)
        {
            if (i == types.Length) return true;
            for (int y = 1; y <= ItemShapes.Rows; y++)
                for (int x = 1; x <= ItemShapes.Columns; x++)
                {
                    if (ItemShapes.Clamp(types[i], x, y) != (x, y)) continue;
                    var cells = ItemShapes.Offsets(types[i]).Select(o => (x: x + o.dx, y: y + o.dy)).ToArray();
                    if (cells.Any(c => c.x < 1 || c.x > ItemShapes.Columns || c.y < 1 || c.y > ItemShapes.Rows || used[c.x, c.y])) continue;
                    foreach (var c in cells) used[c.x, c.y] = true;
                    result[i] = (types[i], x, y);
                    if (Place(i + 1)) return true;
                    foreach (var c in cells) used[c.x, c.y] = false;
                }
            return false;
        }
        return Place(0) ? result : null;
    }

    /// <summary>
    /// Strokes that press the hand on its tube and sweep it over the box, held for <paramref name="hold"/> seconds in
    /// all from <paramref name="at"/>; each press lands where the last let go. The time of the last release.
    /// </summary>
    public static double Pour(Scene scene, InputScript script, GameObject hand, double at, double hold = 6.9)
    {
        var cam = scene.mainCamera!;
        var size = scene.screenSize;
        var pos = hand.transform.position;
        var press = Screen(cam, pos + new Vector3(0, 0.45f, 0));
        (float x, float z)[] path = { (-0.6f, 0.7f), (0.6f, 0.5f), (0.5f, -0.8f), (-0.5f, -0.6f) };
        double each = hold / path.Length, t = at;
        foreach (var (x, z) in path)
        {
            // The hand keeps 200 pixels from the screen's edges; aim inside them.
            var to = Vector2.Clamp(PointerFor(cam, pos, press, x, z), new Vector2(201), size - new Vector2(201));
            script.Add(new InputScript.Stroke(press, to, t, each));
            float depth = cam.WorldToScreenPoint(pos).Z;
            var offset = pos - cam.ScreenToWorldPoint(new Vector3(press, depth));
            var w = cam.ScreenToWorldPoint(new Vector3(to, depth)) + offset;
            pos = new Vector3(w.X, pos.Y, w.Z);
            press = to;
            t += each + 0.1;
        }
        return t - 0.1;
    }

    /// <summary>A stroke that presses the dispenser where it stands and drags it to world x and z; the time of the release.</summary>
    public static double Tape(Scene scene, InputScript script, GameObject dispenser, float x, float z, double at, double seconds)
    {
        var cam = scene.mainCamera!;
        var press = Screen(cam, dispenser.transform.position);
        script.Add(new InputScript.Stroke(press, PointerFor(cam, dispenser.transform.position, press, x, z), at, seconds));
        return at + seconds;
    }
}
