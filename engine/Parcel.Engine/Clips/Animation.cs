using Parcel.Engine.Core;
using Parcel.Engine.Services;
using Parcel.Engine.UI;

namespace Parcel.Engine.Clips;

/// <summary>
/// Plays named clips on the objects under its own object. <see cref="Play(string)"/> plays a clip once from its
/// start; playing a clip stops the one that was playing; at the end the last keys' values remain. The default
/// <see cref="clip"/> (which may loop) starts by itself when the player starts or is switched on again, if
/// <see cref="playAutomatically"/>.
///
/// Timing: a clip's values are applied at once when it is played; then, in the clip phase of each frame (after
/// delayed calls, before after-frame calls), its time advances by the frame's scaled time, its curves are applied and
/// the events whose time has been reached fire, once each per pass, in time order. The first clip phase after
/// <see cref="Play(string)"/> evaluates time 0 without advancing.
/// </summary>
public sealed class Animation : Component, IClipPhase
{
    /// <summary>The clips this player knows, by <see cref="AnimationClip.name"/>.</summary>
    public List<AnimationClip> clips = new();
    /// <summary>The default clip, played by <see cref="Play()"/>; often a loop.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;

    AnimationClip? playing;
    float clipTime, firedUpTo;
    bool fresh;
    int generation;
    Dictionary<AnimationClip, ClipBinding> bindings = new();

    /// <summary>True while a clip plays (a clip played once stops after its end).</summary>
    public bool isPlaying => playing != null;

    /// <summary>The playing clip's name, or null.</summary>
    public string? currentClipName => playing?.name;

    /// <summary>Seconds into the playing clip.</summary>
    public float time => clipTime;

    public bool IsPlaying(string name) => playing != null && playing.name == name;

    /// <summary>Adds a clip, or replaces the clip of the same name.</summary>
    public void AddClip(AnimationClip newClip)
    {
        clips.RemoveAll(c => c.name == newClip.name);
        clips.Add(newClip);
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in clips)
            if (c.name == name) return c;
        if (clip != null && clip.name == name) return clip;
        return null;
    }

    /// <summary>Plays the default clip; false if there is none.</summary>
    public bool Play() => clip != null && Play(clip);

    /// <summary>Plays the named clip from its start; an unknown name is logged and leaves the player as it was.</summary>
    public bool Play(string name)
    {
        var c = GetClip(name);
        if (c == null)
        {
            Log.Warn($"anim: \"{gameObject.name}\" has no clip \"{name}\"");
            return false;
        }
        return Play(c);
    }

    bool Play(AnimationClip c)
    {
        generation++;
        playing = c;
        clipTime = 0;
        firedUpTo = float.NegativeInfinity;
        fresh = true;
        Binding(c).Apply(0);
        return true;
    }

    /// <summary>Stops the playing clip; its values stay where they are.</summary>
    public void Stop()
    {
        generation++;
        playing = null;
    }

    /// <summary>Sets the named clip's values at <paramref name="atTime"/> without playing it or firing its events.</summary>
    public void Sample(string name, float atTime)
    {
        var c = GetClip(name);
        if (c != null) Binding(c).Apply(atTime);
    }

    protected internal override void Start()
    {
        if (playAutomatically && clip != null && playing == null) Play(clip);
    }

    protected internal override void OnEnable()
    {
        // The first enable comes before Start, which plays the default clip; later ones replay it.
        if (started && playAutomatically && clip != null) Play(clip);
    }

    protected internal override void OnDisable() { playing = null; }

    protected internal override void OnCloned()
    {
        playing = null;
        bindings = new Dictionary<AnimationClip, ClipBinding>();
    }

    public void EvaluateClips(float deltaTime, float unscaledDeltaTime)
    {
        var c = playing;
        if (c == null) return;
        float length = c.duration;
        if (fresh) fresh = false;
        else clipTime += deltaTime;

        if (c.loop && length > 0)
        {
            // A long frame may cross the end more than once; each pass fires its events once.
            while (clipTime >= length)
            {
                if (!FireEvents(c, length)) return;
                clipTime -= length;
                firedUpTo = float.NegativeInfinity;
            }
            Binding(c).Apply(clipTime);
            FireEvents(c, clipTime);
            return;
        }

        bool ended = clipTime >= length;
        if (ended) clipTime = length;
        Binding(c).Apply(clipTime);
        if (!FireEvents(c, clipTime)) return;
        if (ended) playing = null;
    }

    /// <summary>Fires the events after the last fired time up to <paramref name="upTo"/>; false if an event played or stopped a clip.</summary>
    bool FireEvents(AnimationClip c, float upTo)
    {
        int gen = generation;
        foreach (var e in Binding(c).events)
        {
            if (e.time <= firedUpTo) continue;
            if (e.time > upTo) break;
            firedUpTo = e.time;
            if (!NamedCall.Send(gameObject, e.function) && Binding(c).ReportMissingEvent(e.function))
                Log.Warn($"anim: clip \"{c.name}\" event at {e.time:0.###} s calls \"{e.function}\", which no component of \"{gameObject.name}\" has");
            if (generation != gen) return false;
        }
        firedUpTo = MathF.Max(firedUpTo, upTo);
        return true;
    }

    ClipBinding Binding(AnimationClip c)
    {
        if (!bindings.TryGetValue(c, out var b) || b.IsStale())
        {
            b = ClipBinding.Resolve(c, gameObject, Log);
            bindings[c] = b;
        }
        return b;
    }
}
