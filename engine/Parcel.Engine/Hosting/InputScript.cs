using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Input;

namespace Parcel.Engine.Hosting;

/// <summary>
/// Scripted input from the command line: key presses (--press KEY@T[+D],...) and pointer strokes
/// (--drag X1,Y1:X2,Y2@T+D;...), replayed against game time. Screen pixels, origin bottom-left.
/// </summary>
public sealed class InputScript
{
    /// <summary>A key going down at game time <c>at</c> and up <c>hold</c> seconds later (null: the next frame).</summary>
    public readonly record struct KeyPress(Key key, double at, double? hold);
    /// <summary>A pointer stroke from <c>from</c> to <c>to</c> starting at game time <c>at</c> and lasting <c>duration</c> seconds.</summary>
    public readonly record struct Stroke(Vector2 from, Vector2 to, double at, double duration);

    readonly List<KeyPress> presses = new();
    readonly List<Stroke> strokes = new();
    // Replay state, by index into presses and strokes.
    readonly HashSet<int> keysDown = new();
    readonly Dictionary<int, int> keyDownFrame = new();

    /// <summary>The key presses in the order they were added.</summary>
    public IReadOnlyList<KeyPress> Presses => presses;
    /// <summary>The strokes in the order they were added.</summary>
    public IReadOnlyList<Stroke> Strokes => strokes;
    /// <summary>Nothing scripted.</summary>
    public bool isEmpty => presses.Count == 0 && strokes.Count == 0 && feed == null;
    /// <summary>Input made up during the run (a bot player), asked after the replayed entries every frame; none by default.</summary>
    public IInputFeed? feed;

    /// <summary>Adds a key press.</summary>
    public void Add(KeyPress p) => presses.Add(p);
    /// <summary>Adds a stroke.</summary>
    public void Add(Stroke s) => strokes.Add(s);

    /// <summary>Parses "C@1.5,Q@3+0.2". Throws <see cref="FormatException"/> naming the bad entry.</summary>
    public static List<KeyPress> ParsePresses(string text)
    {
        var list = new List<KeyPress>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            FormatException Bad() => new($"bad key press \"{raw}\" (expected KEY@T[+D])");
            var at = raw.Split('@');
            if (at.Length != 2 || !KeyNames.TryParse(at[0], out var key)) throw Bad();
            var time = at[1].Split('+');
            if (time.Length > 2 || !TryNum(time[0], out var t) || t < 0) throw Bad();
            double? hold = null;
            if (time.Length == 2)
            {
                if (!TryNum(time[1], out var d) || d < 0) throw Bad();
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
            FormatException Bad() => new($"bad drag \"{raw}\" (expected X1,Y1:X2,Y2@T+D)");
            var at = raw.Split('@');
            if (at.Length != 2) throw Bad();
            var ends = at[0].Split(':');
            var time = at[1].Split('+');
            if (ends.Length != 2 || time.Length != 2) throw Bad();
            if (!TryPoint(ends[0], out var a) || !TryPoint(ends[1], out var b)) throw Bad();
            if (!TryNum(time[0], out var t) || !TryNum(time[1], out var d) || t < 0 || d < 0) throw Bad();
            list.Add(new Stroke(a, b, t, d));
        }
        return list;
    }

    static bool TryNum(string s, out double v) => PlainNumber.TryParse(s, out v);

    static bool TryPoint(string s, out Vector2 p)
    {
        p = default;
        var xy = s.Split(',');
        if (xy.Length != 2 || !TryNum(xy[0], out var x) || !TryNum(xy[1], out var y)) return false;
        p = new Vector2((float)x, (float)y);
        return true;
    }

    // Handed out by Sample and refilled by the next call, so that a frame allocates nothing.
    readonly List<Key> sampledDown = new(), sampledUp = new();

    /// <summary>
    /// The scripted input of the frame at game time <paramref name="time"/> (the host calls this once per frame, in
    /// order): keys going down and up, and the pointer while a stroke is under way (null when none is).
    /// A key goes down in the first frame at or after T and up in the first later frame at or after T + D, or in the
    /// next frame when no D was given. A stroke presses at its start point in the first frame at or after T, moves
    /// along the straight line by the time since T, is held at the end point in the first frame at or after T + D and
    /// is released there in the frame after. Strokes run one at a time, in order of T; one whose T comes while another
    /// is under way begins after that one's release. The two key lists are reused by the next call.
    /// </summary>
    public (List<Key> down, List<Key> up, Vector2? pointer, bool pointerDown) Sample(double time, int frame)
    {
        var down = sampledDown;
        var up = sampledUp;
        down.Clear(); up.Clear();
        double reached = time + Scheduler.Tolerance;
        for (int i = 0; i < presses.Count; i++)
        {
            var p = presses[i];
            if (!keyDownFrame.TryGetValue(i, out int downFrame))
            {
                if (reached < p.at) continue;
                keysDown.Add(i); keyDownFrame[i] = frame; down.Add(p.key);
            }
            else if (keysDown.Contains(i) && frame > downFrame && (p.hold is not double h || reached >= p.at + h))
            {
                keysDown.Remove(i); up.Add(p.key);
            }
        }
        return (down, up, SampleStroke(reached, out bool held), held);
    }

    Vector2? SampleStroke(double reached, out bool held)
    {
        held = false;
        if (activeStroke < 0)
        {
            for (int i = 0; i < strokes.Count; i++)
            {
                if (strokeDone.Contains(i) || reached < strokes[i].at) continue;
                if (activeStroke < 0 || strokes[i].at < strokes[activeStroke].at) activeStroke = i;
            }
            if (activeStroke < 0) return null;
            strokePhase = StrokePhase.Moving;
            held = true;
            return strokes[activeStroke].from;
        }
        var s = strokes[activeStroke];
        switch (strokePhase)
        {
            case StrokePhase.Moving when reached < s.at + s.duration:
                held = true;
                return Vector2.Lerp(s.from, s.to, (float)Math.Clamp((reached - s.at) / s.duration, 0, 1));
            case StrokePhase.Moving:
                strokePhase = StrokePhase.AtEnd;
                held = true;
                return s.to;
            default:
                strokeDone.Add(activeStroke);
                activeStroke = -1;
                return s.to;
        }
    }

    enum StrokePhase { Moving, AtEnd }

    int activeStroke = -1;
    StrokePhase strokePhase;
    readonly HashSet<int> strokeDone = new();
}
