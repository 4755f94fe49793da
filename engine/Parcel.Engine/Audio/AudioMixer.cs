namespace Parcel.Engine.Audio;

/// <summary>
/// A mixer asset: a tree of groups and named float parameters in decibels that drive the groups' attenuation.
/// Loaded from JSON by <see cref="AudioMixerLoader"/>; one instance is shared by every source routed to it.
/// </summary>
public sealed class AudioMixer
{
    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> defaults = new(StringComparer.Ordinal);

    /// <summary>An empty mixer; add its groups with <see cref="AddGroup"/>.</summary>
    public AudioMixer(string name) { this.name = name; }

    /// <summary>The asset's name: its file name without the extension.</summary>
    public string name { get; }

    /// <summary>Every group, in the mixer's order: depth first, children in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> allGroups => groups;

    /// <summary>Names of the parameters that <see cref="SetFloat"/> accepts.</summary>
    public IReadOnlyCollection<string> exposedParameters => defaults.Keys;

    /// <summary>Bumped by every change, so that groups recompute their gain only after one.</summary>
    internal int version { get; private set; }

    /// <summary>
    /// Adds a group under <paramref name="parent"/> (none for a top group) with a fixed attenuation, or one driven by
    /// the exposed parameter <paramref name="volumeParameter"/> whose starting value is <paramref name="volume"/>; a
    /// <paramref name="trim"/> in dB is added on top of either (within ±20 dB).
    /// </summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null, float volume = 0f, string? volumeParameter = null, float trim = 0f)
    {
        if (string.IsNullOrEmpty(groupName) || groupName.Contains('/')) throw new ArgumentException($"bad group name \"{groupName}\"", nameof(groupName));
        if (parent != null && parent.audioMixer != this) throw new ArgumentException("the parent belongs to another mixer", nameof(parent));
        if (volumeParameter != null && defaults.ContainsKey(volumeParameter))
            throw new ArgumentException($"parameter \"{volumeParameter}\" already drives another group", nameof(volumeParameter));
        var group = new AudioMixerGroup(this, groupName, parent, Clamp(volume), volumeParameter,
            float.IsFinite(trim) ? Math.Clamp(trim, -Decibels.maximum, Decibels.maximum) : 0f);
        if (groups.Exists(g => g.path == group.path)) throw new ArgumentException($"two groups at \"{group.path}\"", nameof(groupName));
        groups.Insert(InsertionIndex(parent), group);
        if (volumeParameter != null) defaults[volumeParameter] = values[volumeParameter] = group.volume;
        version++;
        return group;
    }

    // Depth-first order: a new child goes after its parent's last descendant.
    int InsertionIndex(AudioMixerGroup? parent)
    {
        if (parent == null) return groups.Count;
        int i = groups.IndexOf(parent) + 1;
        while (i < groups.Count && IsUnder(groups[i], parent)) i++;
        return i;
    }

    static bool IsUnder(AudioMixerGroup g, AudioMixerGroup ancestor)
    {
        for (var p = g.parent; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Groups whose path is <paramref name="subPath"/> or lies below it, in the mixer's order: "Master" gives the
    /// master group and everything under it, "Master/Music" the music group and its children. Paths are
    /// case-sensitive; an empty path gives every group.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var p = subPath.Trim('/');
        if (p.Length == 0) return groups.ToArray();
        var below = p + "/";
        return groups.Where(g => g.path == p || g.path.StartsWith(below, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>Sets an exposed parameter, clamped to −80..+20 dB; false for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string parameter, float dB)
    {
        if (!values.ContainsKey(parameter) || float.IsNaN(dB)) return false;
        values[parameter] = Clamp(dB);
        version++;
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string parameter, out float dB) => values.TryGetValue(parameter, out dB);

    /// <summary>Puts a parameter back to its value from the asset.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!defaults.TryGetValue(parameter, out var d)) return false;
        values[parameter] = d;
        version++;
        return true;
    }

    static float Clamp(float dB) => Math.Clamp(dB, Decibels.silent, Decibels.maximum);

    public override string ToString() => $"AudioMixer({name})";
}
