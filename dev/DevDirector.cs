using System.Globalization;

namespace Parcel.Dev;

/// <summary>
/// Developer aid for looking at the game: at given game times it calls an operation of a named object
/// (--call T:Object.operation) or writes a picture of the main camera (--shot T:FILE). Pictures need a window.
/// </summary>
public sealed class DevDirector : Component
{
    public readonly record struct Call(double at, string objectName, string operation);
    public readonly record struct Shot(double at, string path);

    public readonly List<Call> calls = new();
    public readonly List<Shot> shots = new();
    int nextCall, nextShot;

    protected override void Update()
    {
        // The run's own time, as the command line's script keeps it: calls and shots come on time while the game is paused.
        double now = Time.unscaledTimeAsDouble;
        while (nextCall < calls.Count && calls[nextCall].at <= now + 1e-9)
        {
            var c = calls[nextCall++];
            var target = scene.Find(c.objectName);
            if (target == null) Log.Warn($"--call: no active object \"{c.objectName}\" at {c.at:0.###} s");
            else if (!NamedCall.Send(target, c.operation)) Log.Warn($"--call: \"{c.objectName}\" has no operation \"{c.operation}\"");
        }
        while (nextShot < shots.Count && shots[nextShot].at <= now + 1e-9)
        {
            var s = shots[nextShot++];
            var capture = ScreenCapture.Of(scene);
            var cam = scene.mainCamera;
            if (capture == null || cam == null) { Log.Warn($"--shot: no picture of {s.path} without a window"); continue; }
            var size = scene.screenSize;
            var job = capture.Capture(cam, (int)size.X, (int)size.Y, s.path);
            job.completed = j => Log.Info(j.succeeded ? $"--shot: wrote {j.path}" : $"--shot: {j.path} failed: {j.error}");
        }
    }

    /// <summary>
    /// Throws, as a fault in the game would (--call T:DevDirector.fault): to see what a player is left with when the
    /// game stops by an error.
    /// </summary>
    public void fault() => throw new InvalidOperationException("a fault asked for with --call DevDirector.fault");

    /// <summary>Parses "1.5:Player.boxFail,3:Canvas.showWin".</summary>
    public static List<Call> ParseCalls(string text) => ParseTimed<Call>(text, "call", "T:Object.operation", (t, rest) =>
    {
        var dot = rest.LastIndexOf('.');
        return dot > 0 && dot < rest.Length - 1 ? new Call(t, rest[..dot], rest[(dot + 1)..]) : null;
    });

    /// <summary>Parses "2:start.png,5.5:packed.png".</summary>
    public static List<Shot> ParseShots(string text) => ParseTimed<Shot>(text, "shot", "T:FILE", (t, rest) => new Shot(t, rest));

    // Comma-separated "T:REST" entries, in time order; make turns T and the rest into an entry, null when the rest is bad.
    static List<T> ParseTimed<T>(string text, string kind, string expected, Func<double, string, T?> make) where T : struct
    {
        var list = new List<(double at, T entry)>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = raw.IndexOf(':');
            if (colon <= 0 || colon == raw.Length - 1 ||
                !PlainNumber.TryParse(raw[..colon], out var t) || t < 0 ||
                make(t, raw[(colon + 1)..]) is not T entry)
                throw new FormatException($"bad {kind} \"{raw}\" (expected {expected})");
            list.Add((t, entry));
        }
        return list.OrderBy(e => e.at).Select(e => e.entry).ToList();
    }
}
