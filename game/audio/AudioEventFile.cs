using System.Text.Json;
using System.Text.Json.Serialization;

namespace Parcel.Game.Audio;

/// <summary>
/// A sound's file as read, under "Scriptable Objects/Audio/" in the resources, named after the sound:
/// <code>
/// { "kind": "SFX", "clips": [ "Audio/Clips/Pop", "Audio/Clips/Pop2" ],
///   "volume": { "minValue": 0.5, "maxValue": 0.6 }, "pitch": { "minValue": 0.9, "maxValue": 1.1 } }
/// </code>
/// "kind" is "SFX" or "Music"; "loop" (music only) makes it repeat until stopped; "notes" and other keys are left
/// for the designer. <see cref="AudioEventLoader"/> checks it and makes the sound.
/// </summary>
public sealed class AudioEventFile
{
    /// <summary>"SFX" or "Music", read as text so that a wrong word is told as such.</summary>
    public string? kind { get; set; }
    /// <summary>Resource paths of the clip variants, without the extension.</summary>
    public List<string?>? clips { get; set; }
    public AudioEventRange? volume { get; set; }
    public AudioEventRange? pitch { get; set; }
    public bool? loop { get; set; }
}

/// <summary>Both ends of a range in a sound's file.</summary>
public sealed class AudioEventRange
{
    public float? minValue { get; set; }
    public float? maxValue { get; set; }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AudioEventFile))]
internal sealed partial class AudioEventJson : JsonSerializerContext { }
