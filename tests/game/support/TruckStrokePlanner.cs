using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Parcel.Game.Packing;
using Parcel.Game.Truck;

namespace Parcel.Tests.Game;

/// <summary>
/// Works out pointer strokes that carry the truck stage's boxes onto chosen cells of "TruckGrid", from a scene dump
/// alone: the boxes' screen points and depths, the cells' world positions and the main camera. Each stroke presses
/// on the box's own origin, so the box follows the point of its depth plane under the pointer, and ends over the
/// point of that plane straight above the anchor cell.
/// </summary>
public static class TruckStrokePlanner
{
    public readonly record struct Box(string path, int type, Vector3 screenPoint);
    public readonly record struct Plan(string boxPath, int type, int column, int row, Vector2 from, Vector2 to, double at, double duration);

    sealed record View(Vector2 screen, Vector3 camPos, Vector3 fwd, Vector3 up, Vector3 right, float tan, Dictionary<(int, int), Vector3> cells, List<Box> boxes);

    /// <summary>The truck boxes of the dump, in scene order.</summary>
    public static List<Box> Boxes(string dumpJson) => Read(dumpJson).boxes;

    /// <summary>
    /// The stroke that carries box <paramref name="step"/>.index onto its anchor cell, planned on the platform as the
    /// dump shows it: it ends straight above the cell, since the carried box takes the cell under it.
    /// </summary>
    public static Plan Next(string dumpJson, TruckLoadSolver.Step step, double at, double duration = 0.6)
    {
        var v = Read(dumpJson);
        var b = v.boxes[step.index];
        var aim = Aim(v, step.x, step.y);
        return new Plan(b.path, b.type, step.x, step.y, new Vector2(b.screenPoint.X, b.screenPoint.Y), Over(v, aim, b.screenPoint.Z), at, duration);
    }

    /// <summary>A stroke that carries box <paramref name="index"/> to the point of its depth plane above <paramref name="world"/>, wherever that is.</summary>
    public static Plan To(string dumpJson, int index, Vector3 world, double at, double duration = 0.6)
    {
        var v = Read(dumpJson);
        var b = v.boxes[index];
        return new Plan(b.path, b.type, 0, 0, new Vector2(b.screenPoint.X, b.screenPoint.Y), Over(v, world, b.screenPoint.Z), at, duration);
    }

    /// <summary>World position of cell (column, row) in the dump.</summary>
    public static Vector3 Cell(string dumpJson, int column, int row) => Read(dumpJson).cells[(column, row)];

    const float CarryHeight = 4.85f;

    static Vector3 Aim(View v, int column, int row)
    {
        var cell = v.cells[(column, row)];
        return new Vector3(cell.X, CarryHeight, cell.Z);
    }

    public static string ToDragArgument(IEnumerable<Plan> plans) => string.Join(";", plans.Select(p =>
        string.Create(CultureInfo.InvariantCulture, $"{p.from.X:0.###},{p.from.Y:0.###}:{p.to.X:0.###},{p.to.Y:0.###}@{p.at:0.###}+{p.duration:0.###}")));

    public static double LastRelease(IEnumerable<Plan> plans) => plans.Max(p => p.at + p.duration);

    static Vector2 Over(View v, Vector3 cell, float depth)
    {
        float y = v.camPos.Y + (depth - (cell.X - v.camPos.X) * v.fwd.X - (cell.Z - v.camPos.Z) * v.fwd.Z) / v.fwd.Y;
        return Project(v, new Vector3(cell.X, y, cell.Z));
    }

    static Vector2 Project(View v, Vector3 world)
    {
        var d = world - v.camPos;
        float depth = Vector3.Dot(d, v.fwd);
        float aspect = v.screen.X / v.screen.Y;
        return new Vector2(
            (Vector3.Dot(d, v.right) / (depth * v.tan * aspect) + 1f) * 0.5f * v.screen.X,
            (Vector3.Dot(d, v.up) / (depth * v.tan) + 1f) * 0.5f * v.screen.Y);
    }

    static View Read(string dumpJson)
    {
        using var doc = JsonDocument.Parse(dumpJson);
        var root = doc.RootElement;
        var screen = V2(root.GetProperty("screen"));
        var cam = root.GetProperty("cameras").EnumerateArray().First(c => c.GetProperty("name").GetString() == "Main Camera");
        var cells = new Dictionary<(int, int), Vector3>();
        var boxes = new List<Box>();
        foreach (var o in root.GetProperty("objects").EnumerateArray())
        {
            if (!o.GetProperty("activeInHierarchy").GetBoolean()) continue;
            var comps = o.GetProperty("components");
            var path = o.GetProperty("path").GetString()!;
            if (comps.TryGetProperty("gridSection", out _) && path.Contains("/TruckGrid/") && gridSection.TryParseName(o.GetProperty("name").GetString()!, out var c, out var r))
                cells[(c, r)] = V3(o.GetProperty("position"));
            if (comps.TryGetProperty("truckBox", out var tb))
                boxes.Add(new Box(path, tb.GetProperty("type").GetInt32(), V3(o.GetProperty("screen"))));
        }
        return new View(screen, V3(cam.GetProperty("position")), V3(cam.GetProperty("forward")), V3(cam.GetProperty("up")), V3(cam.GetProperty("right")),
            MathF.Tan(cam.GetProperty("fieldOfView").GetSingle() * MathF.PI / 360f), cells, boxes);
    }

    static Vector3 V3(JsonElement a) => new(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());
    static Vector2 V2(JsonElement a) => new(a[0].GetSingle(), a[1].GetSingle());
}
