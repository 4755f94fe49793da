namespace Parcel.Engine.Audio;

/// <summary>
/// One fader of an <see cref="AudioMixer"/>: sources routed to it are scaled by its gain and by the gains of every
/// group above it.
/// </summary>
public sealed class AudioMixerGroup
{
    readonly List<AudioMixerGroup> children = new();
    float cachedGain;
    int cachedVersion = -1;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volume, string? volumeParameter, float trim = 0f)
    {
        trimDecibels = trim;
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        this.volume = volume;
        this.volumeParameter = volumeParameter;
        path = parent == null ? name : parent.path + "/" + name;
        parent?.children.Add(this);
    }

    /// <summary>The group's own name, unique among its siblings.</summary>
    public string name { get; }
    /// <summary>Names from the top group down, joined by '/': "Master/Music".</summary>
    public string path { get; }
    /// <summary>The mixer the group belongs to.</summary>
    public AudioMixer audioMixer { get; }
    /// <summary>The group above this one; none for a top group.</summary>
    public AudioMixerGroup? parent { get; }
    /// <summary>The groups directly below this one, in the mixer's order.</summary>
    public IReadOnlyList<AudioMixerGroup> childGroups => children;

    /// <summary>The group's own attenuation in dB when no exposed parameter drives it.</summary>
    internal float volume { get; }

    /// <summary>The exposed parameter that sets this group's attenuation, if any.</summary>
    public string? volumeParameter { get; }

    /// <summary>A fixed gain in dB the group adds on top of its attenuation: how loud it plays at full volume.</summary>
    public float trimDecibels { get; }

    /// <summary>This group's attenuation in dB as set now (its parameter's value, else its fixed volume).</summary>
    public float volumeDecibels => volumeParameter != null && audioMixer.GetFloat(volumeParameter, out var dB) ? dB : volume;

    /// <summary>Linear gain of this group (its attenuation and trim) times that of every group above it; 0 once any of them is at −80 dB.</summary>
    public float effectiveGain
    {
        get
        {
            if (cachedVersion == audioMixer.version) return cachedGain;
            var g = Decibels.ToGain(volumeDecibels) * (trimDecibels == 0f ? 1f : MathF.Pow(10f, trimDecibels / 20f));
            if (parent != null) g *= parent.effectiveGain;
            cachedGain = g;
            cachedVersion = audioMixer.version;
            return g;
        }
    }

    public override string ToString() => $"AudioMixerGroup({path})";
}
