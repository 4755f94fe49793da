/*
 * Turns clip JSON into AnimationClip objects, checking it level by level: LoadFile reads the text,
 * Parse finds the clip list, ReadClip builds a clip, ReadCurve a curve and ReadKey a key. A
 * rejected part comes back as null and the caller leaves it out, so the damage stops at the
 * nearest clip, curve or event; a bad key takes its whole curve with it. No state is kept between
 * calls, and the log is the only place a caller learns what was dropped.
 */
using System.Text.Json;

namespace Parcel.Engine;

/// <summary>
/// Reads clip files: JSON with a "clips" array (or a bare array) of clips, each with "name", "length", "loop",
/// "curves" (each with "path", "property" and "keys" of "t", "v" (a number or an array) and "ease": "linear",
/// "easeInOut" or "step") and "events" (each with "t" and "call"). A problem is reported in one log line naming the
/// file and the entry, and only that entry is dropped; a file that cannot be read gives no clips.
/// </summary>
public static class AnimationClipLoader
{
    /// <summary>Loads every usable clip of a file; a missing or unreadable file is logged and gives an empty list.</summary>
    public static List<AnimationClip> LoadFile(string path, ILog log)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"clips: cannot read {path}: {e.Message}");
            return new List<AnimationClip>();
        }
        // Only the file name goes on, so later log lines leave out the folder.
        return Parse(json, Path.GetFileName(path), log);
    }

    /// <summary>Parses clip JSON; <paramref name="fileName"/> names the source in log lines.</summary>
    public static List<AnimationClip> Parse(string json, string fileName, ILog log)
    {
        var result = new List<AnimationClip>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            log.Warn($"clips: {fileName} is not valid JSON ({e.Message}); no clips loaded");
            return result;
        }
        // The elements read below are views into doc and stop working once it is disposed, so
        // clips must hold copied strings and numbers, not a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            JsonElement list;
            if (root.ValueKind == JsonValueKind.Array) list = root;
            else if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("clips", out var c) && c.ValueKind == JsonValueKind.Array) list = c;
            else
            {
                log.Warn($"clips: {fileName} has no \"clips\" array; no clips loaded");
                return result;
            }
            // Counts rejected entries too, so the number in a log line is the entry's zero-based
            // position in the array.
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var clip = ReadClip(entry, $"{fileName}: clip {index}", log);
                if (clip != null)
                {
                    if (result.Any(r => r.name == clip.name))
                        log.Warn($"clips: {fileName}: clip \"{clip.name}\" appears twice; the later one is used");
                    // The later clip is appended, not put in the old one's place: names A, B, A
                    // give the order B, A. This keeps names unique in the result.
                    result.RemoveAll(r => r.name == clip.name);
                    result.Add(clip);
                }
                index++;
            }
        }
        return result;
    }

    /// <summary>
    /// Returns null when the clip itself is unusable: not an object, no name, or a malformed
    /// "length" or "loop". Faulty curves and events are only left out, so a clip may come back with
    /// none of either.
    /// </summary>
    static AnimationClip? ReadClip(JsonElement e, string where, ILog log)
    {
        if (e.ValueKind != JsonValueKind.Object) { log.Warn($"clips: {where} is not an object; skipped"); return null; }
        var name = Str(e, "name");
        if (string.IsNullOrWhiteSpace(name)) { log.Warn($"clips: {where} has no name; skipped"); return null; }
        where = $"{where.Split(':')[0]}: clip \"{name}\"";
        var clip = new AnimationClip { name = name };
        if (e.TryGetProperty("length", out var len))
        {
            if (len.ValueKind != JsonValueKind.Number || len.GetSingle() < 0) { log.Warn($"clips: {where}: \"length\" must be a number of seconds ≥ 0; skipped"); return null; }
            clip.length = len.GetSingle();
        }
        if (e.TryGetProperty("loop", out var loop))
        {
            if (loop.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { log.Warn($"clips: {where}: \"loop\" must be true or false; skipped"); return null; }
            clip.loop = loop.GetBoolean();
        }
        // A missing "curves", or one that is not an array, counts as no curves and is not logged;
        // "events" below works the same way.
        if (e.TryGetProperty("curves", out var curves) && curves.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var ce in curves.EnumerateArray())
            {
                var curve = ReadCurve(ce, $"{where} curve {i}", log);
                if (curve != null) clip.curves.Add(curve);
                i++;
            }
        }
        if (e.TryGetProperty("events", out var events) && events.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var ee in events.EnumerateArray())
            {
                // The kind is checked first because looking up a property on a non-object throws.
                // A null call then short-circuits the test below, so Num is not reached for such
                // an entry.
                var call = ee.ValueKind == JsonValueKind.Object ? Str(ee, "call") : null;
                if (string.IsNullOrWhiteSpace(call) || !Num(ee, "t", out var t) || t < 0)
                    log.Warn($"clips: {where} event {i}: needs \"t\" (seconds ≥ 0) and \"call\" (an operation name); skipped");
                else clip.events.Add(new ClipEvent(t, call));
                i++;
            }
        }
        return clip;
    }

    /// <summary>
    /// Gives a complete curve or null. One bad key rejects it all, since playing the remaining keys
    /// would show a different movement from the one written.
    /// </summary>
    static ClipCurve? ReadCurve(JsonElement e, string where, ILog log)
    {
        if (e.ValueKind != JsonValueKind.Object) { log.Warn($"clips: {where} is not an object; skipped"); return null; }
        var property = Str(e, "property") ?? "";
        // The table also gives the arity, the count of numbers each key of this property must
        // supply.
        if (!ClipProperty.Names.TryGetValue(property, out int arity))
        {
            log.Warn($"clips: {where}: unknown property \"{property}\" (known: {string.Join(", ", ClipProperty.Names.Keys)}); skipped");
            return null;
        }
        var curve = new ClipCurve { path = Str(e, "path") ?? "", property = property };
        where = $"{where} ({curve.path}.{property})";
        if (!e.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            log.Warn($"clips: {where}: no keys; skipped");
            return null;
        }
        int i = 0;
        foreach (var ke in keys.EnumerateArray())
        {
            var problem = ReadKey(ke, arity, out var key);
            if (problem != null) { log.Warn($"clips: {where} key {i}: {problem}; curve skipped"); return null; }
            // Equal times pass, so 0, 0.5, 0.5 is accepted while 0.5, 0.4 drops the curve. After
            // this check the keys are in time order without sorting.
            if (curve.keys.Count > 0 && key!.time < curve.keys[^1].time) { log.Warn($"clips: {where} key {i}: times must not go backwards; curve skipped"); return null; }
            curve.keys.Add(key!);
            i++;
        }
        return curve;
    }

    /// <summary>
    /// Returns null on success with key set, or the problem as text with key null; ReadCurve adds
    /// the location and logs it.
    /// </summary>
    static string? ReadKey(JsonElement e, int arity, out ClipKey? key)
    {
        key = null;
        if (e.ValueKind != JsonValueKind.Object) return "not an object";
        if (!Num(e, "t", out var t) || t < 0) return "needs \"t\", seconds ≥ 0";
        if (!e.TryGetProperty("v", out var v)) return "needs \"v\"";
        float[] values;
        // Booleans become 1 or 0, so an on/off property can share the float keys; they count as
        // one number in the arity check.
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) values = new[] { v.GetBoolean() ? 1f : 0f };
        else if (v.ValueKind == JsonValueKind.Number) values = new[] { v.GetSingle() };
        else if (v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
            values = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        else return "\"v\" must be a number, true/false or an array of numbers";
        // With arity 3, a "v" of [1, 2] is refused as "needs 3 numbers, has 2"; a bare number
        // counts as one.
        if (values.Length != arity) return $"\"v\" needs {arity} number{(arity == 1 ? "" : "s")}, has {values.Length}";
        var ease = ClipEase.Linear;
        // Str gives null for an absent or non-string "ease", which leaves the key linear; only an
        // unknown string is an error.
        var easeText = Str(e, "ease");
        if (easeText != null)
        {
            switch (easeText)
            {
                case "linear": ease = ClipEase.Linear; break;
                case "easeInOut": ease = ClipEase.EaseInOut; break;
                case "step": ease = ClipEase.Step; break;
                default: return $"unknown ease \"{easeText}\" (linear, easeInOut, step)";
            }
        }
        key = new ClipKey(t, values) { ease = ease };
        return null;
    }

    /// <summary>
    /// The element must be an object, as TryGetProperty throws on other kinds; callers check that
    /// first. Null covers both a missing property and one of another type.
    /// </summary>
    static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;

    /// <summary>
    /// Has the same precondition as Str. A number written as a string, such as "1", is refused, and
    /// value is 0 on failure.
    /// </summary>
    static bool Num(JsonElement e, string name, out float value)
    {
        value = 0;
        if (!e.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.Number) return false;
        value = p.GetSingle();
        return true;
    }
}
