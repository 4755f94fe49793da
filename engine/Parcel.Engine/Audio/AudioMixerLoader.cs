using System.Text.Json;

namespace Parcel.Engine;

/// <summary>
/// Reads a mixer asset from JSON:
/// <code>
/// { "groups": [ { "name": "Master", "volume": 0, "volumeParameter": "masterVol",
///                 "children": [ { "name": "SFX", "volumeParameter": "sfxVol" } ] } ] }
/// </code>
/// Each group has a name (no '/'), an optional fixed "volume" in dB (default 0; with a parameter, its starting
/// value), an optional exposed "volumeParameter" and optional "children". Keys the loader does not know (such as
/// "notes") are ignored, so the file can carry its own documentation. A fault is reported with the JSON path of the
/// entry at fault ("$.groups[0].children[1].name").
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
            error = $"{e.Path ?? "$"}: {FirstLine(e.Message)}";
            return null;
        }
        if (file == null) { error = "$: not a JSON object"; return null; }
        if (file.groups == null || file.groups.Count == 0) { error = "$.groups: no list of groups"; return null; }
        var mixer = new AudioMixer(name);
        for (int i = 0; i < file.groups.Count; i++)
            if (!AddGroup(mixer, file.groups[i], null, $"$.groups[{i}]", out error)) return null;
        error = "";
        return mixer;
    }

    static bool AddGroup(AudioMixer mixer, AudioMixerGroupEntry? g, AudioMixerGroup? parent, string where, out string error)
    {
        if (g == null) { error = $"{where}: not a group"; return false; }
        if (string.IsNullOrEmpty(g.name)) { error = $"{where}.name: missing"; return false; }
        float volume = g.volume ?? 0f;
        if (!float.IsFinite(volume)) { error = $"{where}.volume: not a number of dB"; return false; }
        if (g.volumeParameter is "") { error = $"{where}.volumeParameter: empty"; return false; }

        AudioMixerGroup group;
        try { group = mixer.AddGroup(g.name, parent, volume, g.volumeParameter); }
        catch (ArgumentException e)
        {
            error = $"{where}: {e.Message.Split(" (Parameter")[0]}";
            return false;
        }

        if (g.children != null)
            for (int i = 0; i < g.children.Count; i++)
                if (!AddGroup(mixer, g.children[i], group, $"{where}.children[{i}]", out error)) return false;
        error = "";
        return true;
    }

    // The serializer's message continues with the line and byte position, which the path already says better.
    static string FirstLine(string message)
    {
        var line = message.Split('\n')[0];
        int cut = line.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? line[..cut] : line;
    }
}
