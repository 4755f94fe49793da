namespace Parcel.Engine.Audio;

/// <summary>
/// Mixes every voice of a scene into interleaved stereo floats at the output rate. Each voice is scaled by its
/// source's volume, its one-shot scale and its mixer group's gain (the product down the group tree). A stopped voice,
/// and the play a restart cuts off, fade out over <see cref="releaseFrames"/> instead of stopping dead in the middle
/// of a wave, which clicks; the source counts them as stopped at once. For the same reason a loop whose clip begins
/// away from silence fades in over <see cref="gainRampFrames"/>. Voices are pooled: starting, stopping and
/// rendering allocate nothing. When every voice is taken, a new one replaces a fading voice, else the oldest
/// one-shot, else the oldest voice.
/// </summary>
public sealed class SoftwareMixer
{
    /// <summary>Frames over which a change of gain is spread, so that volume steps do not click.</summary>
    internal const int gainRampFrames = 240;
    /// <summary>Frames over which a stopped or cut-off voice fades out (10 ms): short enough to sound like a stop, long enough not to click.</summary>
    public const int releaseFrames = 480;
    const float minPitch = 0.01f, maxPitch = 8f;

    readonly Voice[] voices;
    long serial;

    /// <summary>A mixer that can sound <paramref name="maxVoices"/> clips at once.</summary>
    public SoftwareMixer(int maxVoices = 64)
    {
        voices = new Voice[Math.Max(1, maxVoices)];
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
    }

    /// <summary>Voices sounding now for their sources (stopped voices still fading out are not counted).</summary>
    public int playingVoices { get; private set; }

    /// <summary>Stopped voices still fading out.</summary>
    public int fadingVoices { get; private set; }

    /// <summary>Frames rendered since the mixer was made.</summary>
    public long framesRendered { get; private set; }

    /// <summary>
    /// Fills <paramref name="interleaved"/> (left, right, left, ...) with the mix of every playing voice and moves each
    /// voice on by as many frames; voices that reach the end of a clip they do not loop stop.
    /// </summary>
    public void Render(Span<float> interleaved)
    {
        interleaved.Clear();
        int frames = interleaved.Length / AudioSettings.outputChannels;
        if (playingVoices > 0 || fadingVoices > 0)
            foreach (var v in voices)
            {
                if (v.releasing) Fade(v, interleaved, frames);
                else if (v.active) Mix(v, interleaved, frames);
            }
        framesRendered += frames;
    }

    internal Voice? Start(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (clip.frames == 0) return null;
        var v = FreeVoice();
        v.owner = owner;
        v.clip = clip;
        v.position = 0;
        v.pitch = ClampPitch(owner.pitch);
        v.volumeScale = volumeScale;
        v.oneShot = oneShot;
        v.lastGain = -1f;
        v.serial = ++serial;
        owner.voiceCount++;
        if (!oneShot) owner.mainVoice = v;
        playingVoices++;
        return v;
    }

    /// <summary>Stops every voice of <paramref name="owner"/>: each fades out from the next rendered frame on.</summary>
    internal void StopAll(AudioSource owner)
    {
        if (owner.voiceCount == 0) return;
        foreach (var v in voices)
            if (v.owner == owner) FadeOut(v);
    }

    /// <summary>
    /// Takes the voice from its source at once and lets it fade out over <see cref="releaseFrames"/> at the gain, rate
    /// and looping it had; a voice that has not been heard yet, or is silent, simply stops.
    /// </summary>
    internal void FadeOut(Voice v)
    {
        var owner = v.owner;
        if (owner == null) return;
        bool heard = v.lastGain > 0f;
        bool loops = !v.oneShot && owner.loop;
        double rate = v.oneShot ? v.pitch : ClampPitch(owner.pitch);
        var clip = v.clip;
        Release(v);
        if (!heard || clip == null) return;
        v.clip = clip;
        v.releaseLeft = releaseFrames;
        v.releaseLoops = loops;
        v.releaseRate = rate;
        fadingVoices++;
    }

    internal void Release(Voice v)
    {
        var owner = v.owner;
        if (owner == null) return;
        owner.voiceCount--;
        if (owner.mainVoice == v) owner.mainVoice = null;
        v.owner = null;
        v.clip = null;
        playingVoices--;
    }

    Voice FreeVoice()
    {
        Voice? oldestShot = null, oldest = null, fading = null;
        foreach (var v in voices)
        {
            if (!v.active) return v;
            if (v.releasing) { fading ??= v; continue; }
            if (v.oneShot && (oldestShot == null || v.serial < oldestShot.serial)) oldestShot = v;
            if (oldest == null || v.serial < oldest.serial) oldest = v;
        }
        if (fading != null)
        {
            EndFade(fading);
            return fading;
        }
        var stolen = oldestShot ?? oldest!;
        Release(stolen);
        return stolen;
    }

    void EndFade(Voice v)
    {
        v.releaseLeft = 0;
        v.clip = null;
        fadingVoices--;
    }

    // A stopped voice: its last gain falls linearly to nothing over what is left of the release.
    void Fade(Voice v, Span<float> output, int frames)
    {
        var samples = v.clip!.samples;
        int n = v.clip.frames;
        double pos = v.position, rate = v.releaseRate;
        float gain = v.lastGain, step = v.lastGain / releaseFrames;
        int count = Math.Min(frames, v.releaseLeft);
        for (int f = 0; f < count; f++)
        {
            float g = gain - step * (releaseFrames - v.releaseLeft + f + 1);
            int i = (int)pos;
            float t = (float)(pos - i);
            int j = i + 1;
            if (j >= n) j = v.releaseLoops ? 0 : i;
            float l0 = samples[2 * i], r0 = samples[2 * i + 1];
            output[2 * f] += (l0 + (samples[2 * j] - l0) * t) * g;
            output[2 * f + 1] += (r0 + (samples[2 * j + 1] - r0) * t) * g;
            pos += rate;
            if (pos >= n)
            {
                if (!v.releaseLoops) { EndFade(v); return; }
                pos %= n;
            }
        }
        v.position = pos;
        v.releaseLeft -= count;
        if (v.releaseLeft <= 0) EndFade(v);
    }

    const float silence = 1e-3f;

    static bool StartsAtSilence(float[] samples, double position)
    {
        int i = 2 * (int)position;
        return i + 1 >= samples.Length || (Math.Abs(samples[i]) < silence && Math.Abs(samples[i + 1]) < silence);
    }

    static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, minPitch, maxPitch) : 1f;

    void Mix(Voice v, Span<float> output, int frames)
    {
        var owner = v.owner!;
        var samples = v.clip!.samples;
        int n = v.clip.frames;
        bool loop = !v.oneShot && owner.loop;
        double rate = v.oneShot ? v.pitch : ClampPitch(owner.pitch);
        float volume = float.IsFinite(owner.volume) ? Math.Clamp(owner.volume, 0f, 1f) : 0f;
        float target = volume * v.volumeScale * (owner.outputAudioMixerGroup?.effectiveGain ?? 1f);
        // A loop's first frames: a seamless loop cannot start at silence everywhere, and one that starts where its
        // wave stands high would jump there and click, so it fades in over the ramp. Everything else starts at full
        // gain, keeping its attack; one-shots are made to begin at silence.
        float start = v.lastGain >= 0f ? v.lastGain : loop && !StartsAtSilence(samples, v.position) ? 0f : target;
        v.lastGain = target;
        double pos = v.position;

        if (start == 0f && target == 0f)
        {
            // Silent voices still move on, so that their ends and loops fall where they would have been heard.
            pos += rate * frames;
            if (pos >= n)
            {
                if (!loop) { Release(v); return; }
                pos %= n;
            }
            v.position = pos;
            return;
        }

        int ramp = start == target ? 0 : Math.Min(frames, gainRampFrames);
        float step = ramp > 0 ? (target - start) / ramp : 0f;
        for (int f = 0; f < frames; f++)
        {
            float g = f < ramp ? start + step * (f + 1) : target;
            int i = (int)pos;
            float t = (float)(pos - i);
            int j = i + 1;
            if (j >= n) j = loop ? 0 : i;
            float l0 = samples[2 * i], r0 = samples[2 * i + 1];
            output[2 * f] += (l0 + (samples[2 * j] - l0) * t) * g;
            output[2 * f + 1] += (r0 + (samples[2 * j + 1] - r0) * t) * g;
            pos += rate;
            if (pos >= n)
            {
                if (!loop) { Release(v); return; }
                pos %= n;
            }
        }
        v.position = pos;
    }
}
