namespace Parcel.Engine;

/// <summary>
/// Mixes every voice of a scene into interleaved stereo floats at the output rate. Each voice is scaled by its
/// source's volume, its one-shot scale and its mixer group's gain (the product down the group tree). Voices are
/// pooled: starting, stopping and rendering allocate nothing. When every voice is taken, a new one replaces the
/// oldest one-shot, else the oldest voice.
/// </summary>
public sealed class SoftwareMixer
{
    /// <summary>Frames over which a change of gain is spread, so that volume steps do not click.</summary>
    internal const int gainRampFrames = 240;
    const float minPitch = 0.01f, maxPitch = 8f;

    readonly Voice[] voices;
    long serial;

    /// <summary>A mixer that can sound <paramref name="maxVoices"/> clips at once.</summary>
    public SoftwareMixer(int maxVoices = 64)
    {
        voices = new Voice[Math.Max(1, maxVoices)];
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
    }

    /// <summary>Voices sounding now.</summary>
    public int playingVoices { get; private set; }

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
        if (playingVoices > 0)
            foreach (var v in voices)
                if (v.active) Mix(v, interleaved, frames);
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

    /// <summary>Silences every voice of <paramref name="owner"/> from the next rendered frame on.</summary>
    internal void StopAll(AudioSource owner)
    {
        if (owner.voiceCount == 0) return;
        foreach (var v in voices)
            if (v.owner == owner) Release(v);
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
        Voice? oldestShot = null, oldest = null;
        foreach (var v in voices)
        {
            if (!v.active) return v;
            if (v.oneShot && (oldestShot == null || v.serial < oldestShot.serial)) oldestShot = v;
            if (oldest == null || v.serial < oldest.serial) oldest = v;
        }
        var stolen = oldestShot ?? oldest!;
        Release(stolen);
        return stolen;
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
        float start = v.lastGain < 0f ? target : v.lastGain;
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
