using System.Text.Json;
using System.Text.Json.Serialization;

namespace Parcel.Game.Flow;

// The level files as they are written, before any value is checked. Every field may be missing, so that the loader
// (LevelFile) can say which one is and what it should hold; fields the loader does not know (a designer's notes) are
// ignored. To give boxes or items a new field, add it here and to LevelItem or LevelBox.

/// <summary>One file, levelNN.json.</summary>
internal sealed class LevelFileModel
{
    /// <summary>Read apart, as the truck stage is: a name that is no text costs only the name.</summary>
    public JsonElement? name { get; set; }
    public List<LevelItemModel?>? items { get; set; }
    /// <summary>Read apart from the box stage, so that a fault in it costs only what is at fault.</summary>
    public JsonElement? truck { get; set; }
}

/// <summary>An entry of "items": the shape by name ("Item1" to "Item7"), where it lies, its extra turn in degrees.</summary>
internal sealed class LevelItemModel
{
    public string? shape { get; set; }
    public double? x { get; set; }
    public double? z { get; set; }
    public double? turn { get; set; }
}

/// <summary>An entry of "truck.coins": where the coin lies on the road, and whether it is a magnet coin or a big one.</summary>
internal sealed class LevelCoinModel
{
    public double? x { get; set; }
    public double? z { get; set; }
    public bool? magnet { get; set; }
    public bool? big { get; set; }
}

/// <summary>An entry of "truck.boxes": the kind by name ("Box1" to "Box4") and where it waits.</summary>
internal sealed class LevelBoxModel
{
    public string? kind { get; set; }
    public double? x { get; set; }
    public double? z { get; set; }
}

[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(LevelFileModel))]
[JsonSerializable(typeof(LevelBoxModel))]
[JsonSerializable(typeof(LevelCoinModel))]
internal sealed partial class LevelFileJson : JsonSerializerContext { }
