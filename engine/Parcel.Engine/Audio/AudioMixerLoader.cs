using System.Text.Json;
using Parcel.Engine.Services;

namespace Parcel.Engine.Audio;

/// <summary>
/// Reads a mixer asset from JSON:
/// <code>
/// { "groups": [ { "name": "Master", "volume": 0, "volumeParameter": "masterVol",
///                 "children": [ { "name": "SFX", "volumeParameter": "sfxVol" } ] } ] }
/// </code>
/// Each group has a name (no '/'), an optional fixed "volume" in dB (default 0; with a parameter, its starting
/// value), an optional exposed "volumeParameter", an optional "trim" in dB (−20 to +20, default 0) that the group
/// adds on top of whatever its volume is, and optional "children". Keys the loader does not know (such as
/// "notes") are ignored, so the file can carry its own documentation. A fault is reported with the path of the entry
/// at fault ("entry groups[0].children[1].name is missing").
/// </summary>
public static class AudioMixerLoader
{
    /// <summary>Builds the mixer, or returns null with a reason that names the entry at fault.</summary>
    public static AudioMixer? Parse(ReadOnlySpan<byte> json, string name, out string error)
    {
        AudioMixerFile? file;
        try { file = JsonSerializer.Deserialize(json, AudioMixerJson.Default.AudioMixerFile); }
        catch (JsonException e)
        {
            error = DataFile.Describe(e);
            return null;
        }
        catch (InvalidOperationException) { error = "it is not UTF-8 text"; return null; }
        if (file == null) { error = "the file is not an object { ... }"; return null; }
        if (file.groups == null || file.groups.Count == 0) { error = "entry groups is missing or empty: a mixer needs at least one group"; return null; }
        var mixer = new AudioMixer(name);
        for (int i = 0; i < file.groups.Count; i++)
            if (!AddGroup(mixer, file.groups[i], null, $"groups[{i}]", out error)) return null;
        error = "";
        return mixer;
    }

    static bool AddGroup(AudioMixer mixer, AudioMixerGroupEntry? g, AudioMixerGroup? parent, string where, out string error)
    {
        if (g == null) { error = $"entry {where} is not an object {{ ... }}"; return false; }
        if (string.IsNullOrEmpty(g.name)) { error = $"entry {where}.name is missing"; return false; }
        float volume = g.volume ?? 0f;
        if (!float.IsFinite(volume)) { error = $"entry {where}.volume is not a number of dB"; return false; }
        if (g.volumeParameter is "") { error = $"entry {where}.volumeParameter is empty"; return false; }
        float trim = g.trim ?? 0f;
        if (!float.IsFinite(trim) || Math.Abs(trim) > Decibels.maximum) { error = $"entry {where}.trim is not a number of dB within -20 to 20"; return false; }

        AudioMixerGroup group;
        try { group = mixer.AddGroup(g.name, parent, volume, g.volumeParameter, trim); }
        catch (ArgumentException e)
        {
            error = $"entry {where}: {e.Message.Split(" (Parameter")[0]}";
            return false;
        }

        if (g.children != null)
            for (int i = 0; i < g.children.Count; i++)
                if (!AddGroup(mixer, g.children[i], group, $"{where}.children[{i}]", out error)) return false;
        error = "";
        return true;
    }
}
