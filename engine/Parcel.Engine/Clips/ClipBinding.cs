/*
 * Turns a clip's paths and property names into ready-made writers, so that playing it needs no
 * further object lookups. Resolve builds the binding, pairing each usable curve with its writer,
 * its target and a buffer sized to the property. Apply then samples each curve into its buffer
 * through Evaluate and passes it to the writer. Once IsStale reports a destroyed target, the
 * binding has to be resolved again.
 */
using Parcel.Engine.Core;
using Parcel.Engine.Services;

namespace Parcel.Engine.Clips;

/// <summary>
/// A clip resolved against one player's objects: the writer of each curve and the events in time order. Curves
/// whose object or property cannot be found are reported once, when the clip is first resolved, and skipped.
/// </summary>
sealed class ClipBinding
{
    readonly List<(ClipCurve curve, Action<float[]> write, GameObject target, float[] scratch)> curves = new();
    readonly HashSet<string> reportedEvents = new();
    public readonly List<ClipEvent> events;

    ClipBinding(List<ClipEvent> events) { this.events = events; }

    public static ClipBinding Resolve(AnimationClip clip, GameObject owner, ILog log)
    {
        // OrderBy is stable, so events at the same time keep their order in the clip, and the
        // clip's own list stays unsorted.
        var sorted = clip.events.Where(e => e != null && !string.IsNullOrEmpty(e.function)).OrderBy(e => e.time).ToList();
        var b = new ClipBinding(sorted);
        foreach (var curve in clip.curves)
        {
            if (curve == null || curve.keys.Count == 0) continue;
            var target = string.IsNullOrEmpty(curve.path) ? owner : owner.transform.Find(curve.path)?.gameObject;
            if (target == null)
            {
                log.Warn($"anim: clip \"{clip.name}\": no object \"{curve.path}\" under \"{owner.name}\"; curve \"{curve.property}\" skipped");
                continue;
            }
            var write = ClipProperty.Bind(target, curve.property, out var problem);
            if (write == null)
            {
                log.Warn($"anim: clip \"{clip.name}\", object \"{curve.path}\": {problem}; curve skipped");
                continue;
            }
            int arity = ClipProperty.Names[curve.property];
            // Evaluate indexes each key up to the arity, so a shorter key would throw during
            // playback; extra values are ignored.
            if (curve.keys.Any(k => k.value.Length < arity))
            {
                log.Warn($"anim: clip \"{clip.name}\", object \"{curve.path}\": \"{curve.property}\" needs {arity} values per key; curve skipped");
                continue;
            }
            // Evaluate scans forward and needs ascending times, so out-of-order keys are sorted
            // into a new curve, leaving the clip unchanged.
            var usable = curve;
            for (int i = 1; i < curve.keys.Count; i++)
                if (curve.keys[i].time < curve.keys[i - 1].time)
                {
                    usable = new ClipCurve { path = curve.path, property = curve.property, keys = curve.keys.OrderBy(k => k.time).ToList() };
                    break;
                }
            // The buffer is reused by each Apply, so a writer must take the numbers out and not
            // keep the array.
            b.curves.Add((usable, write, target, new float[arity]));
        }
        return b;
    }

    /// <summary>True when an object a curve writes has left the scene (the clip is then resolved again).</summary>
    public bool IsStale()
    {
        foreach (var c in curves)
            if (c.target.destroyed) return true;
        return false;
    }

    /// <summary>
    /// True only the first time a name is given, so a caller can log each missing operation once.
    /// </summary>
    public bool ReportMissingEvent(string function) => reportedEvents.Add(function);

    public void Apply(float time)
    {
        foreach (var (curve, write, _, scratch) in curves)
        {
            Evaluate(curve, time, scratch);
            write(scratch);
        }
    }

    /// <summary>The curve's value at <paramref name="time"/>: held before the first key and after the last.</summary>
    public static void Evaluate(ClipCurve curve, float time, float[] into)
    {
        var keys = curve.keys;
        int n = into.Length;
        if (time <= keys[0].time || keys.Count == 1) { Copy(keys[0].value, into, n); return; }
        var last = keys[^1];
        if (time >= last.time) { Copy(last.value, into, n); return; }
        // Stopping at Count - 2 keeps keys[i + 1] valid. Where keys share a time, the last of them
        // starts the segment: times 0, 1, 1, 2 sampled at 1 give i = 2.
        int i = 0;
        while (i < keys.Count - 2 && keys[i + 1].time <= time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.time - a.time;
        float t = span > 0 ? (time - a.time) / span : 1f;
        var ease = ClipProperty.IsStepped(curve.property) ? ClipEase.Step : a.ease;
        // With keys at 1 s and 3 s, time 1.5 gives t = 0.25; EaseInOut turns that into 0.15625,
        // and Step into 0, which holds a's value.
        t = ease switch
        {
            ClipEase.Step => 0f,
            ClipEase.EaseInOut => t * t * (3f - 2f * t),
            _ => t,
        };
        for (int k = 0; k < n; k++) into[k] = a.value[k] + (b.value[k] - a.value[k]) * t;
    }

    static void Copy(float[] from, float[] into, int n)
    {
        for (int k = 0; k < n; k++) into[k] = from[k];
    }
}
