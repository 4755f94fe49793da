using System.Text.Json.Serialization;

namespace Parcel.Engine.Audio;

/// <summary>What a mixer asset's JSON holds, as read; <see cref="AudioMixerLoader"/> checks it and builds the mixer.</summary>
public sealed class AudioMixerFile
{
    /// <summary>The top groups, usually just "Master".</summary>
    public List<AudioMixerGroupEntry?>? groups { get; set; }
}

/// <summary>One group of a mixer asset and the groups below it.</summary>
public sealed class AudioMixerGroupEntry
{
    public string? name { get; set; }
    /// <summary>A fixed attenuation in dB, or with a parameter its starting value; 0 when left out.</summary>
    public float? volume { get; set; }
    public string? volumeParameter { get; set; }
    /// <summary>A fixed gain in dB on top of the volume (−20 to +20; 0 when left out): how loud the group plays at full volume.</summary>
    public float? trim { get; set; }
    public List<AudioMixerGroupEntry?>? children { get; set; }
}

/// <summary>Source-generated reading of mixer assets: comments and trailing commas allowed, unknown keys (such as "notes") ignored.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AudioMixerFile))]
internal sealed partial class AudioMixerJson : JsonSerializerContext { }
