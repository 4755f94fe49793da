using System.Text;
using System.Text.Json;
using Parcel.Engine.Services;

namespace Parcel.Engine.Clips;

/// <summary>
/// Reads clip files: JSON with a "clips" array (or a bare array) of clips, each with "name", "length", "loop",
/// "curves" (each with "path", "property" and "keys" of "t", "v" (a number or an array) and "ease": "linear",
/// "easeInOut" or "step") and "events" (each with "t" and "call"). A problem is reported in one log line naming the
/// file and the entry by its path in the file (clips[2].curves[0].keys[1].t), and only that entry is dropped: a bad
/// key costs its curve, a bad curve or event itself, a bad length or loop its clip. A file that cannot be read gives
/// no clips. Every number must fit a float: a time or value beyond that range would end as infinity.
/// </summary>
public static class AnimationClipLoader
{
    /// <summary>Far more than any clip file needs (the HUD's clips are some 5 KB).</summary>
    public const int maxFileBytes = 4 << 20;

    /// <summary>Loads every usable clip of a file; a missing or unreadable file is logged and gives an empty list.</summary>
    public static List<AnimationClip> LoadFile(string path, ILog log)
    {
        if (!DataFile.TryRead(path, maxFileBytes, out var bytes, out var problem))
        {
            log.Warn($"clips: cannot read {path}: {problem}; no clips loaded");
            return new List<AnimationClip>();
        }
        return Parse(bytes, Path.GetFileName(path), log);
    }

    /// <summary>Parses clip JSON; <paramref name="fileName"/> names the source in log lines.</summary>
    public static List<AnimationClip> Parse(string json, string fileName, ILog log) => Parse(Encoding.UTF8.GetBytes(json), fileName, log);

    /// <inheritdoc cref="Parse(string, string, ILog)"/>
    public static List<AnimationClip> Parse(ReadOnlySpan<byte> utf8, string fileName, ILog log)
    {
        var result = new List<AnimationClip>();
        List<JsonElement>? entries;
        string under;
        try
        {
            var root = JsonSerializer.Deserialize(utf8, ClipFileJson.Default.JsonElement);
            under = root.ValueKind == JsonValueKind.Array ? "" : "clips";
            entries = root.ValueKind == JsonValueKind.Array ? root.EnumerateArray().ToList()
                : root.ValueKind == JsonValueKind.Object ? root.Deserialize(ClipFileJson.Default.ClipFileModel)?.clips : null;
        }
        catch (JsonException e)
        {
            log.Warn($"clips: {fileName}: {DataFile.Describe(e)}; no clips loaded");
            return result;
        }
        catch (InvalidOperationException)
        {
            log.Warn($"clips: {fileName}: it is not UTF-8 text; no clips loaded");
            return result;
        }
        if (entries == null)
        {
            log.Warn($"clips: {fileName} has no \"clips\" array; no clips loaded");
            return result;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var clip = ReadClip(entries[i], $"{under}[{i}]", fileName, log);
            if (clip != null) result.Add(clip);
        }
        // A name given twice: the later clip is used, and each earlier one costs a line.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kept = new List<AnimationClip>(result.Count);
        for (int i = result.Count - 1; i >= 0; i--)
        {
            if (seen.Add(result[i].name)) kept.Add(result[i]);
            else log.Warn($"clips: {fileName}: clip \"{result[i].name}\" appears twice; the later one is used");
        }
        kept.Reverse();
        return kept;
    }

    static AnimationClip? ReadClip(JsonElement e, string where, string file, ILog log)
    {
        void Skip(string what) => log.Warn($"clips: {file}: {what}; skipped");
        var model = Read(e, ClipFileJson.Default.ClipModel, where, out var problem);
        if (model == null) { Skip(problem); return null; }
        if (string.IsNullOrWhiteSpace(model.name)) { Skip($"entry {where} has no name"); return null; }
        var named = $"(clip \"{model.name}\")";
        var clip = new AnimationClip { name = model.name, loop = model.loop ?? false };
        if (model.length is double length)
        {
            if (!IsSeconds(length)) { Skip($"entry {where}.length {named} must be a number of seconds ≥ 0"); return null; }
            clip.length = (float)length;
        }
        if (model.curves != null)
        {
            for (int i = 0; i < model.curves.Count; i++)
            {
                var curve = ReadCurve(model.curves[i], $"{where}.curves[{i}]", model.name, out problem);
                if (curve != null) clip.curves.Add(curve);
                else log.Warn($"clips: {file}: {problem}; curve skipped");
            }
        }
        if (model.events != null)
        {
            for (int i = 0; i < model.events.Count; i++)
            {
                var at = $"{where}.events[{i}]";
                var ev = Read(model.events[i], ClipFileJson.Default.ClipEventModel, at, out problem);
                if (ev != null && (string.IsNullOrWhiteSpace(ev.call) || ev.t is not double t || !IsSeconds(t)))
                    problem = $"entry {at} {named} needs \"t\" (seconds ≥ 0) and \"call\" (an operation name)";
                if (problem.Length == 0) clip.events.Add(new ClipEvent((float)ev!.t!.Value, ev.call!));
                else log.Warn($"clips: {file}: {problem}; skipped");
            }
        }
        return clip;
    }

    static ClipCurve? ReadCurve(JsonElement e, string where, string clipName, out string problem)
    {
        var model = Read(e, ClipFileJson.Default.ClipCurveModel, where, out problem);
        if (model == null) return null;
        var property = model.property ?? "";
        if (!ClipProperty.Names.TryGetValue(property, out int arity))
        {
            problem = $"entry {where}.property (clip \"{clipName}\"): unknown property \"{property}\" (known: {string.Join(", ", ClipProperty.Names.Keys)})";
            return null;
        }
        var curve = new ClipCurve { path = model.path ?? "", property = property };
        var named = $"(clip \"{clipName}\", {curve.path}.{property})";
        if (model.keys is not { Count: > 0 } keys) { problem = $"entry {where}.keys {named}: no keys"; return null; }
        for (int i = 0; i < keys.Count; i++)
        {
            var at = $"{where}.keys[{i}]";
            var what = ReadKey(keys[i], arity, out var key);
            if (what == null && curve.keys.Count > 0 && key!.time < curve.keys[^1].time) what = "times must not go backwards";
            if (what != null) { problem = $"entry {at} {named}: {what}"; return null; }
            curve.keys.Add(key!);
        }
        return curve;
    }

    static string? ReadKey(ClipKeyModel? e, int arity, out ClipKey? key)
    {
        key = null;
        if (e == null) return "not an object";
        if (e.t is not double t || !IsSeconds(t)) return "needs \"t\", seconds ≥ 0";
        if (e.v is not JsonElement v || v.ValueKind == JsonValueKind.Null) return "needs \"v\"";
        float[] values;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) values = new[] { v.GetBoolean() ? 1f : 0f };
        else if (v.ValueKind == JsonValueKind.Number && FitsFloat(v)) values = new[] { (float)v.GetDouble() };
        else if (v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number && FitsFloat(x)))
            values = v.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
        else return "\"v\" must be a number, true/false or an array of numbers, each within a float's range";
        if (values.Length != arity) return $"\"v\" needs {arity} number{(arity == 1 ? "" : "s")}, has {values.Length}";
        var ease = ClipEase.Linear;
        switch (e.ease)
        {
            case null: case "linear": break;
            case "easeInOut": ease = ClipEase.EaseInOut; break;
            case "step": ease = ClipEase.Step; break;
            default: return $"unknown ease \"{e.ease}\" (linear, easeInOut, step)";
        }
        key = new ClipKey((float)t, values) { ease = ease };
        return null;
    }

    // The entry read into its model, or null with the entry's path and what is wrong with it.
    static T? Read<T>(JsonElement e, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, string where, out string problem) where T : class
    {
        problem = "";
        try
        {
            if (e.ValueKind == JsonValueKind.Object) return e.Deserialize(type);
            problem = $"entry {where} is not an object {{ ... }}";
        }
        catch (JsonException x) { problem = DataFile.Describe(x, where); }
        return null;
    }

    static bool IsSeconds(double t) => t >= 0 && t <= float.MaxValue;

    static bool FitsFloat(JsonElement number) => Math.Abs(number.GetDouble()) <= float.MaxValue;
}
