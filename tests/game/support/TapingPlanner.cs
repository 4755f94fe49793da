using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Parcel.Tests.Game;

/// <summary>
/// Works out the strokes of the pour and of the taping from a scene dump alone: where the hand and the dispenser
/// stand on the screen, and which pointer positions carry them to chosen places over the box, through the main
/// camera as the dump describes it. A dragged object follows the world point under the pointer at the depth it had
/// when it was pressed, plus the offset from that point; only its world x and z are kept.
/// </summary>
public sealed class TapingPlanner
{
    readonly Vector3 camPos, fwd, up, right;
    readonly float tan, aspect;
    readonly Vector2 screen;
    readonly Dictionary<string, JsonElement> objects = new();

    public TapingPlanner(string dumpJson)
    {
        using var doc = JsonDocument.Parse(dumpJson);
        var root = doc.RootElement.Clone();
        screen = V2(root.GetProperty("screen"));
        var cam = root.GetProperty("cameras").EnumerateArray().First(c => c.GetProperty("name").GetString() == "Main Camera");
        camPos = V3(cam.GetProperty("position"));
        fwd = V3(cam.GetProperty("forward"));
        up = V3(cam.GetProperty("up"));
        right = V3(cam.GetProperty("right"));
        tan = MathF.Tan(cam.GetProperty("fieldOfView").GetSingle() * MathF.PI / 360f);
        aspect = screen.X / screen.Y;
        foreach (var o in root.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("activeInHierarchy").GetBoolean()) objects.TryAdd(o.GetProperty("name").GetString()!, o);
    }

    public Vector3 Position(string objectName) => V3(objects[objectName].GetProperty("position"));

    public JsonElement Component(string objectName, string component) => objects[objectName].GetProperty("components").GetProperty(component);

    /// <summary>Screen pixels (origin bottom-left) and depth of a world point.</summary>
    public Vector3 ToScreen(Vector3 world)
    {
        var d = world - camPos;
        float depth = Vector3.Dot(d, fwd);
        float sx = (Vector3.Dot(d, right) / (depth * tan * aspect) + 1f) * 0.5f * screen.X;
        float sy = (Vector3.Dot(d, up) / (depth * tan) + 1f) * 0.5f * screen.Y;
        return new Vector3(sx, sy, depth);
    }

    /// <summary>The world point under a screen point at a depth.</summary>
    public Vector3 ToWorld(Vector2 pointer, float depth)
    {
        float nx = pointer.X / screen.X * 2f - 1f, ny = pointer.Y / screen.Y * 2f - 1f;
        return camPos + right * (nx * tan * aspect * depth) + up * (ny * tan * depth) + fwd * depth;
    }

    /// <summary>The pointer that puts an object pressed at <paramref name="press"/> (standing at <paramref name="at"/>) over world x and z.</summary>
    public Vector2 PointerFor(Vector3 at, Vector2 press, float targetX, float targetZ)
    {
        float depth = ToScreen(at).Z;
        var offset = at - ToWorld(press, depth);
        // The point of the depth plane whose x and z, plus the offset, are the target's.
        float x = targetX - offset.X, z = targetZ - offset.Z;
        float y = camPos.Y + (depth - (x - camPos.X) * fwd.X - (z - camPos.Z) * fwd.Z) / fwd.Y;
        var s = ToScreen(new Vector3(x, y, z));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Strokes that press the hand on its tube and sweep it over the box, one after another from <paramref name="at"/>,
    /// held down for <paramref name="holdSeconds"/> in all: enough for the whole pour when it is at least 6.3 s. Each
    /// press lands where the last stroke let go, on the hand; the hand keeps 200 pixels from the screen's edges.
    /// </summary>
    public List<InputScript.Stroke> Pour(double at, double holdSeconds = 6.9)
    {
        var hand = Position("BallsPivot");
        var s0 = ToScreen(hand + new Vector3(0, 0.45f, 0));
        var press = new Vector2(s0.X, s0.Y);
        (float x, float z)[] path = { (-0.6f, 0.7f), (0.6f, 0.5f), (0.5f, -0.8f), (-0.5f, -0.6f) };
        var strokes = new List<InputScript.Stroke>();
        double each = holdSeconds / path.Length, t = at;
        const float margin = 201f;
        foreach (var (x, z) in path)
        {
            var to = PointerFor(hand, press, x, z);
            to = Vector2.Clamp(to, new Vector2(margin), screen - new Vector2(margin));
            strokes.Add(new InputScript.Stroke(press, to, t, each));
            // Where the hand ends up: under the pointer at its pressed depth, plus the offset of the press.
            float depth = ToScreen(hand).Z;
            var offset = hand - ToWorld(press, depth);
            var w = ToWorld(to, depth) + offset;
            hand = new Vector3(w.X, hand.Y, w.Z);
            press = to;
            t += each + 0.1;
        }
        return strokes;
    }

    /// <summary>A stroke that presses the dispenser where it stands and drags it to world x and z.</summary>
    public InputScript.Stroke Tape(Vector3 dispenser, float toX, float toZ, double at, double seconds)
    {
        var s = ToScreen(dispenser);
        var press = new Vector2(s.X, s.Y);
        return new InputScript.Stroke(press, PointerFor(dispenser, press, toX, toZ), at, seconds);
    }

    /// <summary>The strokes as the command line's --drag text.</summary>
    public static string ToDragArgument(IEnumerable<InputScript.Stroke> strokes) => string.Join(";", strokes.Select(p =>
        string.Create(CultureInfo.InvariantCulture, $"{p.from.X:0.###},{p.from.Y:0.###}:{p.to.X:0.###},{p.to.Y:0.###}@{p.at:0.###}+{p.duration:0.###}")));

    public static double End(IEnumerable<InputScript.Stroke> strokes) => strokes.Max(s => s.at + s.duration);

    static Vector3 V3(JsonElement a) => new(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());
    static Vector2 V2(JsonElement a) => new(a[0].GetSingle(), a[1].GetSingle());
}
