using System.Text.Json;
using System.Text.Json.Serialization;

namespace Parcel.Engine.Clips;

// Clip files as they are written, before any value is checked (AnimationClipLoader does that). Every field may be
// missing so the loader can say which one is; unknown fields are ignored. Clips, curves and events are kept as raw
// entries and read one by one, so that a bad one is dropped alone.

/// <summary>The file's top when it is an object: { "clips": [ ... ] }.</summary>
internal sealed class ClipFileModel
{
    public List<JsonElement>? clips { get; set; }
}

/// <summary>One clip.</summary>
internal sealed class ClipModel
{
    public string? name { get; set; }
    public double? length { get; set; }
    public bool? loop { get; set; }
    public List<JsonElement>? curves { get; set; }
    public List<JsonElement>? events { get; set; }
}

/// <summary>One animated property; a bad key drops the whole curve, so the keys are read with it.</summary>
internal sealed class ClipCurveModel
{
    public string? path { get; set; }
    public string? property { get; set; }
    public List<ClipKeyModel?>? keys { get; set; }
}

/// <summary>A key: "v" is a number, true or false, or a list of numbers, so it is read raw.</summary>
internal sealed class ClipKeyModel
{
    public double? t { get; set; }
    public JsonElement? v { get; set; }
    public string? ease { get; set; }
}

/// <summary>An event: the operation "call" at "t" seconds.</summary>
internal sealed class ClipEventModel
{
    public double? t { get; set; }
    public string? call { get; set; }
}

[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(JsonElement))]
[JsonSerializable(typeof(ClipFileModel))]
[JsonSerializable(typeof(ClipModel))]
[JsonSerializable(typeof(ClipCurveModel))]
[JsonSerializable(typeof(ClipEventModel))]
internal sealed partial class ClipFileJson : JsonSerializerContext { }
