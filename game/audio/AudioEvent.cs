using System.Collections;

namespace Parcel.Game.Audio;

/// <summary>
/// A sound of the game, by its name ("Pop", "EngineLoop"): its clip variants and the ranges each play draws its
/// volume and pitch from, so that a sound heard often is never quite the same twice. The audio manager binds it to
/// its own source once (<see cref="SetSource"/>) and plays it by name; its kind decides how a play starts. Draws come
/// from the scene's random generator, so seeded runs sound the same.
/// </summary>
public abstract class AudioEvent
{
    /// <summary>The variants; each play picks one.</summary>
    public AudioClip[] clips = Array.Empty<AudioClip>();

    [MinMaxRange(0, 1)]
    public RangedFloat volume = new(1, 1);

    /// <summary>A playback-rate factor: 1 plays a clip as recorded.</summary>
    [MinMaxRange(0, 2)]
    public RangedFloat pitch = new(1, 1);

    /// <summary>How a play starts: a restart of the source (music) or a one-shot on it (effects).</summary>
    protected AudioType type;

    /// <summary>The source every play and stop of this sound goes to, once bound.</summary>
    protected AudioSource? source;

    protected AudioEvent(string name)
    {
        this.name = name;
        type = AudioType.Music;
    }

    /// <summary>The sound's name: its file's name. The manager finds sounds by it, letter case and all.</summary>
    public string name { get; }

    /// <summary>Music or effect, as the kind set it.</summary>
    public AudioType kind => type;

    /// <summary>The source bound by <see cref="SetSource"/>, none before.</summary>
    public AudioSource? boundSource => source;

    /// <summary>Binds the sound to its source, puts one of its clips on it and routes it to <paramref name="mixer"/> (none leaves the routing alone).</summary>
    public virtual void SetSource(AudioSource newSource, AudioMixerGroup? mixer)
    {
        source = newSource;
        if (clips.Length > 0) source.clip = clips[Random.Range(0, clips.Length)];
        if (mixer != null) source.outputAudioMixerGroup = mixer;
    }

    /// <summary>
    /// Draws a volume, a pitch and a clip, in that order, and plays: an effect as a one-shot that overlaps what still
    /// sounds on the source, music by restarting the source. A sound without clips stays silent.
    /// </summary>
    public void Play() => Play(1f, 1f, 0f);

    /// <summary>
    /// Plays as <see cref="Play()"/> does, with the same three draws, then scaled: the drawn volume by
    /// <paramref name="volumeFactor"/> and the drawn pitch by <paramref name="pitchFactor"/>, placed at
    /// <paramref name="pan"/> between the sides (−1 left to 1 right). An effect keeps all three for its one play, so a
    /// heavy thud is not made light by the next one; music keeps them until it is shaped again or played anew.
    /// </summary>
    public void Play(float volumeFactor, float pitchFactor, float pan)
    {
        if (clips.Length == 0 || source == null) return;
        checkForSoundDifference();
        source.clip = clips[Random.Range(0, clips.Length)];
        drawnVolume = source.volume;
        drawnPitch = source.pitch;
        source.pitch = drawnPitch * Factor(pitchFactor);
        source.panStereo = pan;
        if (type == AudioType.SFX) source.PlayOneShot(source.clip, Factor(volumeFactor));
        else
        {
            source.volume = drawnVolume * Factor(volumeFactor);
            source.Play();
        }
    }

    /// <summary>
    /// Reshapes what sounds now on the source, live: the volume and pitch of the last play scaled by the factors
    /// (1 and 1 give them back as drawn) and the pan. An effect's one-shots keep what they started with.
    /// </summary>
    public void Shape(float volumeFactor, float pitchFactor, float pan)
    {
        if (source == null) return;
        source.volume = drawnVolume * Factor(volumeFactor);
        source.pitch = drawnPitch * Factor(pitchFactor);
        source.panStereo = pan;
    }

    // The volume and pitch the last play drew, before any factor.
    float drawnVolume = 1f, drawnPitch = 1f;

    static float Factor(float f) => float.IsFinite(f) && f > 0f ? f : 0f;

    /// <summary>Stops the source at once, one-shots included.</summary>
    public void Stop() => source?.Stop();

    /// <summary>
    /// A routine that lowers the source's volume linearly from where it is to 0 over <paramref name="FadeTime"/>
    /// seconds, one step a frame, then stops the source. The volume is left at 0; the next play draws a new one.
    /// </summary>
    public IEnumerator StopFadeOut(float FadeTime)
    {
        if (source == null) yield break;
        float startVolume = source.volume;
        while (source.volume > 0)
        {
            source.volume -= startVolume * FrameTime / FadeTime;
            yield return null;
        }
        source.Stop();
    }

    /// <summary>
    /// A routine that draws a volume and a pitch, starts the source's current clip from silence and raises it to the
    /// drawn volume over <paramref name="FadeTime"/> seconds, one step a frame.
    /// </summary>
    public IEnumerator PlayFadeIn(float FadeTime)
    {
        if (source == null) yield break;
        checkForSoundDifference();
        float target = source.volume;
        source.volume = 0;
        source.Play();
        while (source.volume < target)
        {
            source.volume = MathF.Min(target, source.volume + target * FrameTime / FadeTime);
            yield return null;
        }
    }

    void checkForSoundDifference()
    {
        source!.volume = Random.Range(volume.minValue, volume.maxValue);
        source.pitch = Random.Range(pitch.minValue, pitch.maxValue);
    }

    // The bound source's scene: its random generator and its frame time.
    Rng Random => source?.gameObject.scene?.random ?? fallbackRandom;
    float FrameTime => source?.gameObject.scene?.clock.deltaTime ?? 0f;
    static readonly Rng fallbackRandom = new();

    public override string ToString() => $"{GetType().Name}({name})";
}
