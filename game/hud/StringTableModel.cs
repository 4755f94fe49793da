using System.Text.Json;
using System.Text.Json.Serialization;

namespace Parcel.Game.Hud;

/// <summary>
/// One string table, strings/LANG.json, as it is written: every entry may be missing, so that the loader can say
/// which one is; an entry this build does not know is kept aside and named in the log (a misspelt key would
/// otherwise go unnoticed). To add a text, add it here, to <see cref="StringTable"/> and to every table.
/// </summary>
internal sealed class StringTableModel
{
    public string? note { get; set; }
    public string? languageName { get; set; }
    public string? languageButton { get; set; }
    public string? level { get; set; }
    public string? levelFailed { get; set; }
    public string? delivered { get; set; }
    public string? next { get; set; }
    public string? retry { get; set; }
    public string? tooHigh { get; set; }
    public string? sound { get; set; }
    public string? master { get; set; }
    public string? music { get; set; }
    public string? effects { get; set; }
    public string? pop { get; set; }
    public string? whoosh { get; set; }
    public string? paused { get; set; }
    public string? resume { get; set; }
    public string? fullScreenOn { get; set; }
    public string? fullScreenOff { get; set; }
    public string? quit { get; set; }
    public string? shop { get; set; }
    public string? shopHint { get; set; }
    public string? shopTape { get; set; }
    public string? shopTapePrint { get; set; }
    public string? shopBoxPrint { get; set; }
    public string? shopTruckPaint { get; set; }
    public string? shopBought { get; set; }
    public string? shopWorn { get; set; }
    public string? shopTooDear { get; set; }
    public string? neatTape { get; set; }
    public string? steadyLoad { get; set; }
    public string? tapeOffSeam { get; set; }
    public string? tapeOffSeamTip { get; set; }
    public string? tooHeavyLeft { get; set; }
    public string? tooHeavyRight { get; set; }
    public string? tippedTip { get; set; }
    public string? soundOff { get; set; }
    public string? turnOn { get; set; }

    [JsonExtensionData] public Dictionary<string, JsonElement>? unknown { get; set; }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(StringTableModel))]
internal sealed partial class StringTableJson : JsonSerializerContext { }
