using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Parcel.Game.Content;
using Parcel.Game.Packing;

namespace Parcel.Tests.Game;

/// <summary>
/// Works out pointer strokes that carry each item of the loaded level onto a packing of the box grid, from a scene
/// dump alone: the items' positions and screen points, the cells' world positions and the main camera.
/// </summary>
public static class StrokePlanner
{
    public readonly record struct Plan(string itemPath, int type, int column, int row, Vector2 from, Vector2 to, double at, double duration);

    public static List<Plan> FromDump(string dumpJson, double firstPress = 0.6, double duration = 0.6, double pause = 0.5)
    {
        using var doc = JsonDocument.Parse(dumpJson);
        var root = doc.RootElement;
        var screen = V2(root.GetProperty("screen"));
        var cam = root.GetProperty("cameras").EnumerateArray().First(c => c.GetProperty("name").GetString() == "Main Camera");
        var camPos = V3(cam.GetProperty("position"));
        var fwd = V3(cam.GetProperty("forward"));
        var up = V3(cam.GetProperty("up"));
        var right = V3(cam.GetProperty("right"));
        float tan = MathF.Tan(cam.GetProperty("fieldOfView").GetSingle() * MathF.PI / 360f);
        float aspect = screen.X / screen.Y;

        var cells = new Dictionary<(int, int), Vector3>();
        var items = new List<(string path, int type, Vector3 position, Vector3 screenPoint)>();
        foreach (var o in root.GetProperty("objects").EnumerateArray())
        {
            if (!o.GetProperty("activeInHierarchy").GetBoolean()) continue;
            var comps = o.GetProperty("components");
            var path = o.GetProperty("path").GetString()!;
            if (comps.TryGetProperty("gridSection", out _) && path.Contains("/Grid/") && gridSection.TryParseName(o.GetProperty("name").GetString()!, out var c, out var r))
                cells[(c, r)] = V3(o.GetProperty("position"));
            if (comps.TryGetProperty("item", out var it) && o.GetProperty("tag").GetString() == "Item")
                items.Add((path, it.GetProperty("type").GetInt32(), V3(o.GetProperty("position")), V3(o.GetProperty("screen"))));
        }
        var solution = PackingSolver.Solve(items.Select(i => i.type).ToArray())
            ?? throw new InvalidOperationException("the level has no packing");
        var free = solution.ToList();
        var plans = new List<Plan>();
        double t = firstPress;
        Vector3 Ray(Vector2 s) => Vector3.Normalize(fwd + right * ((s.X / screen.X * 2f - 1f) * tan * aspect) + up * ((s.Y / screen.Y * 2f - 1f) * tan));
        Vector2 Screen(Vector3 world)
        {
            var d = world - camPos;
            float depth = Vector3.Dot(d, fwd);
            return new Vector2((Vector3.Dot(d, right) / (depth * tan * aspect) + 1f) * 0.5f * screen.X, (Vector3.Dot(d, up) / (depth * tan) + 1f) * 0.5f * screen.Y);
        }
        foreach (var (path, type, pos, sp) in items)
        {
            var slot = free.First(s => s.type == type);
            free.Remove(slot);
            var cell = cells[(slot.x, slot.y)];
            // A press at the item's pivot lands on its top face, a little in front of the pivot; the carried item
            // keeps that point under the pointer at its own height over the carrying height. So aim at where that
            // point lies once the pivot is over the anchor cell.
            var press = new Vector2(sp.X, sp.Y);
            var ray = Ray(press);
            float top = pos.Y + BoxGeometry.ItemHeight;
            var grab = camPos + ray * ((top - camPos.Y) / ray.Y);
            var aim = new Vector3(cell.X - (pos.X - grab.X), item.CarryHeight + BoxGeometry.ItemHeight, cell.Z - (pos.Z - grab.Z));
            plans.Add(new Plan(path, type, slot.x, slot.y, press, Screen(aim), t, duration));
            t += duration + pause;
        }
        return plans;
    }

    /// <summary>The plan as the command line's --drag text.</summary>
    public static string ToDragArgument(IEnumerable<Plan> plans) => string.Join(";", plans.Select(p =>
        string.Create(CultureInfo.InvariantCulture, $"{p.from.X:0.###},{p.from.Y:0.###}:{p.to.X:0.###},{p.to.Y:0.###}@{p.at:0.###}+{p.duration:0.###}")));

    public static double LastRelease(IEnumerable<Plan> plans) => plans.Max(p => p.at + p.duration);

    static Vector3 V3(JsonElement a) => new(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());
    static Vector2 V2(JsonElement a) => new(a[0].GetSingle(), a[1].GetSingle());
}
