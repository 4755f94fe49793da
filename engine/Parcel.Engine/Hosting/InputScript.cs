using System.Globalization;
using System.Numerics;

namespace Parcel.Engine;

/// <summary>
/// Scripted input from the command line: key presses (--press KEY@T[+D],...) and pointer strokes
/// (--drag X1,Y1:X2,Y2@T+D;...), replayed against game time. Screen pixels, origin bottom-left.
/// </summary>
public sealed class InputScript
{
    public readonly record struct KeyPress(Key key, double at, double? hold);
    public readonly record struct Stroke(Vector2 from, Vector2 to, double at, double duration);

    readonly List<KeyPress> presses = new();
    readonly List<Stroke> strokes = new();
    readonly HashSet<int> keysDown = new();
    readonly Dictionary<int, int> keyDownFrame = new();

    public IReadOnlyList<KeyPress> Presses => presses;
    public IReadOnlyList<Stroke> Strokes => strokes;
    public bool isEmpty => presses.Count == 0 && strokes.Count == 0;

    public void Add(KeyPress p) => presses.Add(p);
    public void Add(Stroke s) => strokes.Add(s);

    /// <summary>Parses "C@1.5,Q@3+0.2". Throws <see cref="FormatException"/> naming the bad entry.</summary>
    public static List<KeyPress> ParsePresses(string text)
    {
        var list = new List<KeyPress>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = raw.Split('@');
            if (at.Length != 2 || !KeyNames.TryParse(at[0], out var key)) throw new FormatException($"bad key press \"{raw}\" (expected KEY@T[+D])");
            var time = at[1].Split('+');
            if (time.Length > 2 || !TryNum(time[0], out var t) || t < 0) throw new FormatException($"bad key press \"{raw}\" (expected KEY@T[+D])");
            double? hold = null;
            if (time.Length == 2)
            {
                if (!TryNum(time[1], out var d) || d < 0) throw new FormatException($"bad key press \"{raw}\" (expected KEY@T[+D])");
                hold = d;
            }
            list.Add(new KeyPress(key, t, hold));
        }
        return list;
    }

    /// <summary>Parses "100,200:300,400@1+0.5;...". Throws <see cref="FormatException"/> naming the bad entry.</summary>
    public static List<Stroke> ParseStrokes(string text)
    {
        var list = new List<Stroke>();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var bad = new FormatException($"bad drag \"{raw}\" (expected X1,Y1:X2,Y2@T+D)");
            var at = raw.Split('@');
            if (at.Length != 2) throw bad;
            var ends = at[0].Split(':');
            var time = at[1].Split('+');
            if (ends.Length != 2 || time.Length != 2) throw bad;
            if (!TryPoint(ends[0], out var a) || !TryPoint(ends[1], out var b)) throw bad;
            if (!TryNum(time[0], out var t) || !TryNum(time[1], out var d) || t < 0 || d < 0) throw bad;
            list.Add(new Stroke(a, b, t, d));
        }
        return list;
    }

    static bool TryNum(string s, out double v) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    static bool TryPoint(string s, out Vector2 p)
    {
        p = default;
        var xy = s.Split(',');
        if (xy.Length != 2 || !TryNum(xy[0], out var x) || !TryNum(xy[1], out var y)) return false;
        p = new Vector2((float)x, (float)y);
        return true;
    }

    /// <summary>
    /// The scripted input of the frame at game time <paramref name="time"/>: keys going down and up, and the pointer
    /// if a stroke is under way (null when no stroke is). A key goes down in the first frame at or after T and up D
    /// seconds later, or in the next frame.
    /// </summary>
    public (List<Key> down, List<Key> up, Vector2? pointer, bool pointerDown) Sample(double time, int frame)
    {
        var down = new List<Key>();
        var up = new List<Key>();
        for (int i = 0; i < presses.Count; i++)
        {
            var p = presses[i];
            if (!keysDown.Contains(i) && !keyDownFrame.ContainsKey(i) && time + 1e-9 >= p.at)
            {
                keysDown.Add(i); keyDownFrame[i] = frame; down.Add(p.key);
            }
            else if (keysDown.Contains(i))
            {
                bool release = p.hold is double h ? time + 1e-9 >= p.at + h && frame > keyDownFrame[i] : frame > keyDownFrame[i];
                if (release) { keysDown.Remove(i); up.Add(p.key); }
            }
        }
        foreach (var s in strokes)
        {
            double end = s.at + s.duration;
            if (time + 1e-9 < s.at) continue;
            if (time + 1e-9 < end || (s.duration == 0 && time < s.at + 1e-9))
            {
                float u = s.duration <= 0 ? 1f : (float)Math.Clamp((time - s.at) / s.duration, 0, 1);
                return (down, up, Vector2.Lerp(s.from, s.to, u), true);
            }
            // The release frame: the pointer is up at the end point.
            if (time + 1e-9 < end + 1.5 / 60.0) return (down, up, s.to, false);
        }
        return (down, up, null, false);
    }
}
