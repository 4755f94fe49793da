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
/// "notes") are ignored, so the file can carry its own documentation.
/// </summary>
public static class AudioMixerLoader
{
    /// <summary>Builds the mixer, or returns null with a reason that names the entry at fault.</summary>
    public static AudioMixer? Parse(ReadOnlySpan<byte> json, string name, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
            if (!root.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Array || groups.GetArrayLength() == 0)
            {
                error = "no \"groups\" list";
                return null;
            }
            var mixer = new AudioMixer(name);
            int index = 0;
            foreach (var g in groups.EnumerateArray())
                if (!AddGroup(mixer, g, null, $"group {++index}", out error)) return null;
            error = "";
            return mixer;
        }
        catch (JsonException e)
        {
            error = e.Message.Split('\n')[0];
            return null;
        }
    }

    static bool AddGroup(AudioMixer mixer, JsonElement g, AudioMixerGroup? parent, string where, out string error)
    {
        if (g.ValueKind != JsonValueKind.Object) { error = $"{where} is not an object"; return false; }
        if (!g.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
        {
            error = $"{where} has no name";
            return false;
        }
        var groupName = n.GetString()!;
        where = parent == null ? $"group \"{groupName}\"" : $"group \"{parent.path}/{groupName}\"";

        float volume = 0f;
        if (g.TryGetProperty("volume", out var v))
        {
            if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) { error = $"{where}: \"volume\" is not a number of dB"; return false; }
            volume = v.GetSingle();
        }
        string? parameter = null;
        if (g.TryGetProperty("volumeParameter", out var p))
        {
            if (p.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(p.GetString())) { error = $"{where}: \"volumeParameter\" is not a name"; return false; }
            parameter = p.GetString();
        }

        AudioMixerGroup group;
        try { group = mixer.AddGroup(groupName, parent, volume, parameter); }
        catch (ArgumentException e)
        {
            error = $"{where}: {e.Message.Split(" (Parameter")[0]}";
            return false;
        }

        if (g.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) { error = $"{where}: \"children\" is not a list"; return false; }
            int index = 0;
            foreach (var c in children.EnumerateArray())
                if (!AddGroup(mixer, c, group, $"{where}, child {++index}", out error)) return false;
        }
        error = "";
        return true;
    }
}
