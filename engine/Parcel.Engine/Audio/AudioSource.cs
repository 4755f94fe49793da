using Parcel.Engine.Core;
using Parcel.Engine.Services;

namespace Parcel.Engine.Audio;

/// <summary>
/// Plays clips into its scene's mix (<see cref="AudioSystem"/>). <see cref="Play"/> runs the source's own
/// <see cref="clip"/> from the start; <see cref="PlayOneShot"/> adds a clip that sounds alongside whatever already
/// plays; <see cref="Stop"/> stops both at once (they fade out over 10 ms, so a stop never clicks). Volume, loop and routing are read live while the clip plays.
/// Switching the source off or destroying its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? clip;
    /// <summary>0 (silent) to 1 (as recorded); applies to one-shots too.</summary>
    public float volume = 1f;
    /// <summary>Playback-rate factor: 2 plays twice as fast and an octave up, so the clip lasts half as long. Kept within 0.01 to 8.</summary>
    public float pitch = 1f;
    /// <summary>Whether the source's own clip starts over at its end; one-shots never loop.</summary>
    public bool loop;
    /// <summary>
    /// Where the sound stands between the sides: −1 left, 0 the middle, 1 right (the mixer's pan law keeps it as loud
    /// wherever it stands). The clip follows it live; a one-shot keeps the pan it started with, as it keeps its pitch.
    /// </summary>
    public float panStereo;
    /// <summary>
    /// 0 (as the clip is) to 1: how far a looping clip is spread between the sides, live. A little width keeps a bed
    /// that lasts from sitting as one point in the middle; its sum on a single speaker stays the clip itself.
    /// </summary>
    public float stereoWidth;
    /// <summary>The mixer group whose gain scales this source; none plays at the source's own volume.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    // Kept by the scene's mixer.
    internal Voice? mainVoice;
    internal int voiceCount;

    AudioSystem? system => gameObject.scene is Scene s ? AudioSystem.Of(s) : null;

    /// <summary>True while the source's clip or any of its one-shots still sounds.</summary>
    public bool isPlaying
    {
        get
        {
            system?.Sync();
            return voiceCount > 0;
        }
    }

    /// <summary>
    /// Position in seconds within the clip started by <see cref="Play"/>, 0 when it is not playing. Setting it while
    /// the clip plays jumps there; setting it otherwise does nothing.
    /// </summary>
    public float time
    {
        get
        {
            system?.Sync();
            return mainVoice == null ? 0f : (float)(mainVoice.position / AudioSettings.outputSampleRate);
        }
        set
        {
            system?.Sync();
            if (mainVoice?.clip is not AudioClip c || !float.IsFinite(value)) return;
            mainVoice.position = Math.Clamp((double)value * AudioSettings.outputSampleRate, 0, c.frames - 1);
        }
    }

    /// <summary>
    /// Starts <see cref="clip"/> from its beginning, cutting off the previous play of it (not the one-shots), which
    /// fades out over a few milliseconds under the new one.
    /// </summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play), out var sys)) return;
        if (mainVoice != null) sys.mixer.FadeOut(mainVoice);
        if (clip != null) sys.mixer.Start(this, clip, oneShot: false, volumeScale: 1f);
    }

    /// <summary>
    /// Plays <paramref name="oneShotClip"/> once at the source's volume times <paramref name="volumeScale"/> and its
    /// current pitch, overlapping earlier one-shots and the source's own clip.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null || !CanPlay(nameof(PlayOneShot), out var sys)) return;
        sys.mixer.Start(this, oneShotClip, oneShot: true, volumeScale: float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f);
    }

    /// <summary>Stops the clip and every one-shot at once: from the next rendered frame on they fade out within 10 ms, and the source is no longer playing.</summary>
    public void Stop()
    {
        if (voiceCount == 0) return;
        var sys = system;
        if (sys == null) return;
        sys.Sync();
        sys.mixer.StopAll(this);
    }

    bool CanPlay(string operation, out AudioSystem sys)
    {
        sys = null!;
        if (gameObject.scene is not Scene s) return false;
        if (!isActiveAndEnabled)
        {
            s.services.log.Warn($"audio: {operation} on \"{gameObject.name}\" ignored: its audio source is switched off");
            return false;
        }
        sys = AudioSystem.Of(s);
        sys.Sync();
        return true;
    }

    // Keeps the mix moving every frame while any source is active, whether or not anything asks about it.
    protected internal override void LateUpdate() => system?.Sync();

    protected internal override void OnDisable() => Stop();

    protected internal override void OnCloned()
    {
        mainVoice = null;
        voiceCount = 0;
    }
}
