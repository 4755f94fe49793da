namespace Parcel.Engine.Audio;

/// <summary>
/// Mixes every voice of a scene into interleaved stereo floats at the output rate. Each voice is scaled by its
/// source's volume, its one-shot scale and its mixer group's gain (the product down the group tree), and placed
/// between the two sides by its source's pan (<see cref="PanGains"/>); a loop can be given a little width. A stopped
/// voice, and the play a restart cuts off, fade out over <see cref="releaseFrames"/> instead of stopping dead in the
/// middle of a wave, which clicks; the source counts them as stopped at once. For the same reason a loop whose clip
/// begins away from silence fades in over <see cref="gainRampFrames"/>, and changes of gain, pan and width glide over
/// it too. Voices are pooled: starting, stopping and rendering allocate nothing. When every voice is taken, a new one
/// replaces a fading voice, else the oldest one-shot, else the oldest voice.
/// </summary>
public sealed class SoftwareMixer
{
    /// <summary>Frames over which a change of gain is spread, so that volume steps do not click.</summary>
    internal const int gainRampFrames = 240;
    /// <summary>Frames over which a stopped or cut-off voice fades out (10 ms): short enough to sound like a stop, long enough not to click.</summary>
    public const int releaseFrames = 480;
    const float minPitch = 0.01f, maxPitch = 8f;
    /// <summary>
    /// How far ahead and back in its clip a wide loop reads the difference it spreads between the sides (1 ms): the
    /// low end, whose wave hardly moves in that time, stays in the middle, and nothing is heard twice.
    /// </summary>
    internal const int widthDelayFrames = AudioSettings.outputSampleRate / 1000;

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
        v.pan = ClampPan(owner.panStereo);
        v.oneShot = oneShot;
        v.lastGainL = v.lastGainR = -1f;
        v.lastWidth = 0f;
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
        bool heard = v.lastGainL > 0f || v.lastGainR > 0f;
        bool loops = !v.oneShot && owner.loop;
        double rate = v.oneShot ? v.pitch : ClampPitch(owner.pitch);
        var clip = v.clip;
        Release(v);
        if (!heard || clip == null) return;
        v.clip = clip;
        v.releaseLeft = releaseFrames;
        v.releaseLoops = loops;
        v.releaseRate = rate;
        v.releaseWidth = loops ? v.lastWidth : 0f;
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

    // A stopped voice: its last gains fall along the S-curve to nothing over what is left of the release.
    void Fade(Voice v, Span<float> output, int frames)
    {
        int count = Math.Min(frames, v.releaseLeft), done = releaseFrames - v.releaseLeft;
        double pos = v.position;
        bool going = Add(v.clip!, output, count, ref pos, v.releaseRate, v.releaseLoops,
            v.lastGainL, v.lastGainR, v.releaseWidth, 0f, 0f, 0f, done, releaseFrames);
        if (!going) { EndFade(v); return; }
        v.position = pos;
        v.releaseLeft -= count;
        if (v.releaseLeft <= 0) EndFade(v);
    }

    const float silence = 1e-3f;

    // Silent where it starts and for its next few frames: a wave that passes through nothing there but rises steeply
    // would start with a kink, which clicks as surely as a jump does.
    static bool StartsAtSilence(float[] samples, double position)
    {
        for (int i = 2 * (int)position, k = 0; k < 4 && i + 1 < samples.Length; i += 2, k++)
            if (Math.Abs(samples[i]) >= silence || Math.Abs(samples[i + 1]) >= silence) return false;
        return true;
    }

    static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, minPitch, maxPitch) : 1f;
    static float ClampPan(float p) => float.IsFinite(p) ? Math.Clamp(p, -1f, 1f) : 0f;

    /// <summary>
    /// The pan law: the gains of the left and right side for a pan from −1 (left) through 0 (the middle) to 1 (right).
    /// Constant power, so a sound is as loud wherever it stands, and scaled so that in the middle both sides play it
    /// at its own level: at −1 the left side plays it 3 dB up and the right not at all.
    /// </summary>
    public static void PanGains(float pan, out float left, out float right)
    {
        pan = ClampPan(pan);
        if (pan == 0f) { left = right = 1f; return; }
        double angle = (pan + 1) * Math.PI / 4;
        left = (float)(Math.Cos(angle) * Math.Sqrt(2));
        right = (float)(Math.Sin(angle) * Math.Sqrt(2));
    }

    void Mix(Voice v, Span<float> output, int frames)
    {
        var owner = v.owner!;
        var clip = v.clip!;
        bool loop = !v.oneShot && owner.loop;
        double rate = v.oneShot ? v.pitch : ClampPitch(owner.pitch);
        float volume = float.IsFinite(owner.volume) ? Math.Clamp(owner.volume, 0f, 1f) : 0f;
        float gain = volume * v.volumeScale * (owner.outputAudioMixerGroup?.effectiveGain ?? 1f);
        PanGains(v.oneShot ? v.pan : owner.panStereo, out float panL, out float panR);
        float targetL = gain * panL, targetR = gain * panR;
        float width = loop && float.IsFinite(owner.stereoWidth) ? Math.Clamp(owner.stereoWidth, 0f, 1f) * gain : 0f;
        // A loop's first frames: a seamless loop cannot start at silence everywhere, and one that starts where its
        // wave stands high would jump there and click, so it fades in over the ramp. Everything else starts at full
        // gain, keeping its attack; one-shots are made to begin at silence.
        float startL, startR, startW;
        if (v.lastGainL >= 0f) (startL, startR, startW) = (v.lastGainL, v.lastGainR, v.lastWidth);
        else if (loop && !StartsAtSilence(clip.samples, v.position)) (startL, startR, startW) = (0f, 0f, 0f);
        else (startL, startR, startW) = (targetL, targetR, width);
        v.lastGainL = targetL;
        v.lastGainR = targetR;
        v.lastWidth = width;
        double pos = v.position;
        int n = clip.frames;

        if (startL == 0f && startR == 0f && targetL == 0f && targetR == 0f)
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

        bool glides = startL != targetL || startR != targetR || startW != width;
        int ramp = glides ? Math.Min(frames, gainRampFrames) : 0;
        if (!Add(clip, output, frames, ref pos, rate, loop, startL, startR, startW, targetL, targetR, width, 0, ramp))
        {
            Release(v);
            return;
        }
        v.position = pos;
    }

    /// <summary>
    /// The S-curve every change of gain follows, (1 − cos πu) / 2 at <see cref="releaseFrames"/> + 1 steps of u from
    /// 0 to 1: it leaves and reaches each gain without a kink, which a straight line would put at both ends (on a
    /// quiet background a fade-in that starts on a straight line is heard as a tick).
    /// </summary>
    static readonly float[] sCurve = MakeSCurve();

    static float[] MakeSCurve()
    {
        var c = new float[releaseFrames + 1];
        for (int k = 0; k <= releaseFrames; k++) c[k] = (float)((1 - Math.Cos(Math.PI * k / releaseFrames)) / 2);
        return c;
    }

    /// <summary>
    /// Adds <paramref name="frames"/> of <paramref name="clip"/> from <paramref name="pos"/> on at <paramref name="rate"/>:
    /// the gains move from their starts to their targets along the S-curve, which is <paramref name="rampDone"/> frames
    /// into its <paramref name="rampLength"/> now (none when 0), and hold the targets after it. A width spreads the
    /// difference between the clip 1 ms ahead and 1 ms back to the two sides, in opposite signs, so the sides differ
    /// while their sum stays the clip's. False when a clip that does not loop reached its end.
    /// </summary>
    static bool Add(AudioClip clip, Span<float> output, int frames, ref double pos, double rate, bool loop,
        float startL, float startR, float startW, float targetL, float targetR, float targetW, int rampDone, int rampLength)
    {
        var samples = clip.samples;
        int n = clip.frames;
        bool wide = loop && (startW > 0f || targetW > 0f) && n > 2 * widthDelayFrames;
        float dl = targetL - startL, dr = targetR - startR, dw = targetW - startW;
        // Frames before this one are on the curve; from it on the gains hold their targets.
        int steady = Math.Clamp(rampLength - rampDone - 1, 0, frames);
        float toCurve = steady > 0 ? (float)releaseFrames / rampLength : 0f;
        double p = pos;
        for (int f = 0; f < frames; f++)
        {
            float gl = targetL, gr = targetR, gw = targetW;
            if (f < steady)
            {
                float u = sCurve[Math.Min(releaseFrames, (int)((rampDone + f + 1) * toCurve))];
                gl = startL + dl * u;
                gr = startR + dr * u;
                gw = startW + dw * u;
            }
            int i = (int)p;
            float t = (float)(p - i);
            int j = i + 1;
            if (j >= n) j = loop ? 0 : i;
            float l0 = samples[2 * i], r0 = samples[2 * i + 1];
            float left = (l0 + (samples[2 * j] - l0) * t) * gl, right = (r0 + (samples[2 * j + 1] - r0) * t) * gr;
            if (wide)
            {
                // The clip a little ahead less the clip a little back, round the ring: a difference that keeps
                // clear of the clip itself (neither side ends up louder), spread to the sides in opposite signs.
                int a0 = i + widthDelayFrames;
                if (a0 >= n) a0 -= n;
                int a1 = a0 + 1 < n ? a0 + 1 : 0;
                int b0 = i - widthDelayFrames;
                if (b0 < 0) b0 += n;
                int b1 = b0 + 1 < n ? b0 + 1 : 0;
                float ahead0 = samples[2 * a0] + samples[2 * a0 + 1], ahead1 = samples[2 * a1] + samples[2 * a1 + 1];
                float back0 = samples[2 * b0] + samples[2 * b0 + 1], back1 = samples[2 * b1] + samples[2 * b1 + 1];
                float side = 0.25f * gw * (ahead0 - back0 + (ahead1 - ahead0 - back1 + back0) * t);
                left += side;
                right -= side;
            }
            output[2 * f] += left;
            output[2 * f + 1] += right;
            p += rate;
            if (p >= n)
            {
                if (!loop) { pos = p; return false; }
                p %= n;
            }
        }
        pos = p;
        return true;
    }
}
