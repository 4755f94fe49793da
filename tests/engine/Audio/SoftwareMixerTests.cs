/*
 * Plays sources through the software mixer offline and measures the rendered samples, so levels
 * and times are checked by number. Each test builds its own AudioFixture, starts sources and calls
 * Render, which moves the mix forward by the time asked for. Successive renders continue one
 * another, so the end of one buffer can be compared with the start of the next to find a step.
 * Buffers are interleaved stereo: index 2 * i is the left sample of frame i, and [^2] the last
 * left one. A constant clip shows the gain applied to it, and a ramp clip shows the position being
 * played.
 */
using Xunit;

namespace Parcel.Tests.Engine.Audio;

/// <summary>Renders the mix offline and measures it.</summary>
public class SoftwareMixerTests
{
    /// <summary>
    /// Both lengths come from the mixer's own frame counts, so the measuring windows below move
    /// with them if those are changed.
    /// </summary>
    const double rampSeconds = (double)SoftwareMixer.gainRampFrames / AudioSettings.outputSampleRate;
    const double releaseSeconds = (double)SoftwareMixer.releaseFrames / AudioSettings.outputSampleRate;

    [Fact]
    public void OneShots_Overlap_InsteadOfCuttingEachOtherOff()
    {
        var f = new AudioFixture();
        var src = f.Source();
        var shot = AudioFixture.Dc(0.5, 0.25f);
        src.PlayOneShot(shot);
        var first = f.Render(0.1);
        src.PlayOneShot(shot);
        // The first shot has 0.4 s left when the second starts, so the two add up to 0.5 until
        // then and the second plays on alone at 0.25.
        var both = f.Render(0.45);

        Assert.Equal(0.25, Signal.Rms(first, 0, 0.1), 4);
        Assert.Equal(0.5, Signal.Rms(both, 0, 0.4), 4);
        Assert.Equal(0.25, Signal.Rms(both, 0.4, 0.45), 4);
        Assert.True(src.isPlaying);
        // The second shot has played 0.45 of its 0.5 s, which leaves 0.05 s to be heard.
        Assert.Equal(0.05, Signal.SoundingUntil(f.Render(0.1)), 4);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Play_RestartsTheClipFromItsStart_CuttingThePreviousPlayButNotTheOneShots_WithoutAStep()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Ramp(1.0));
        src.PlayOneShot(AudioFixture.Dc(1.0, 0.1f));
        src.Play();
        var before = f.Render(0.5);
        src.Play();
        var after = f.Render(0.02);

        // Halfway through its second the ramp stands at about 0.5, and the one-shot adds its
        // constant 0.1.
        Assert.Equal(0.1 + 0.5, before[^2], 2);
        // The cut-off play fades out under the new one over the release, so the mix does not jump down at the cut...
        Assert.True(Math.Abs(after[0] - before[^2]) < 0.01, $"a step from {before[^2]} to {after[0]}");
        // ...and after it only the one-shot and the new play from its start are left.
        int end = SoftwareMixer.releaseFrames;
        // The one-second ramp reads as its own position in seconds, so one release after the
        // restart it stands at releaseSeconds; anything more would be the old play still sounding.
        Assert.Equal(0.1 + releaseSeconds, after[2 * end], 3);
        Assert.Equal(0.1 + 0.02, after[^2], 3);
    }

    /// <summary>
    /// Gain is 10^(dB / 20), multiplied along the path from group to master: -6.0206 dB is 0.5, and
    /// twice that gives 0.5 × 0.5 = 0.25. At -80 dB the formula would still give 1e-4, but the mix
    /// has to be exactly silent there, while -79.99 dB is still heard.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(-20f, 0f, 0.1f)]
    [InlineData(6.0206f, 0f, 2f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(-79.99f, 0f, 1.0001e-4f)]
    public void GroupAttenuation_ScalesTheSources_DownTheGroupTree(float sfxDb, float masterDb, float gain)
    {
        var f = new AudioFixture();
        f.mixer.SetFloat("sfxVol", sfxDb);
        f.mixer.SetFloat("masterVol", masterDb);
        f.Source(AudioFixture.Dc(1.0, 0.5f), f.sfx).Play();
        var mix = f.Render(0.5);

        Assert.Equal(0.5 * gain, Signal.Rms(mix, 0, 0.5), 6);
        // The level above is compared to six places only; the peak demands that each sample is
        // exactly zero.
        if (gain == 0f) Assert.Equal(0f, Signal.Peak(mix));
    }

    [Fact]
    public void GroupAttenuation_ChangedWhilePlaying_GlidesOverAFewMilliseconds_AndThenHolds()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(2.0, 0.5f), f.music);
        src.Play();
        Assert.Equal(0.5, Signal.Rms(f.Render(0.1), 0, 0.1), 5);

        // The change falls between two renders, so the next buffer starts at the old gain and has
        // to glide from it. A hard cut would show as a step of 0.5 in the check below.
        f.mixer.SetFloat("musicVol", -80f);
        var fading = f.Render(0.1);
        Assert.Equal(0f, Signal.Peak(fading, rampSeconds));
        float biggestStep = 0;
        for (int i = 2; i < fading.Length; i += 2) biggestStep = Math.Max(biggestStep, Math.Abs(fading[i] - fading[i - 2]));
        Assert.True(biggestStep < 0.01f, $"a step of {biggestStep}");
        // Silence from the group does not end the voice: it plays on unheard, and so can be faded
        // back in below.
        Assert.True(src.isPlaying);

        f.mixer.SetFloat("musicVol", 0f);
        Assert.Equal(0.5, Signal.Rms(f.Render(0.1), rampSeconds, 0.1), 5);
    }

    [Fact]
    public void SourceVolume_AndOneShotScale_Multiply_AndVolumeStaysWithinZeroToOne()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(1.0, 0.5f));
        src.volume = 0.5f;
        src.PlayOneShot(src.clip, 0.5f);
        // Clip level, source volume and one-shot scale multiply: 0.5 × 0.5 × 0.5 = 0.125.
        Assert.Equal(0.125, Signal.Rms(f.Render(0.2), 0, 0.2), 5);

        src.Stop();
        src.volume = 3f;
        src.Play();
        // Volume 3 counts as 1, so the clip keeps its own 0.5. The window opens after the release
        // because the stopped one-shot is still fading out under the new play.
        Assert.Equal(0.5, Signal.Rms(f.Render(0.2), releaseSeconds, 0.2), 5);
    }

    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(2f, 0.25)]
    [InlineData(0.5f, 1.0)]
    [InlineData(1.5f, 1 / 3.0)]
    public void Pitch_IsAPlaybackRate_ThatScalesTheDuration(float pitch, double seconds)
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(0.5));
        src.pitch = pitch;
        src.Play();
        // The clip lasts 0.5 s at pitch 1, so it sounds for 0.5 / pitch: at 1.5 that is a third of
        // a second.
        Assert.Equal(seconds, Signal.SoundingUntil(f.Render(1.5)), 3);
        Assert.False(src.isPlaying);

        src.PlayOneShot(src.clip);
        Assert.Equal(seconds, Signal.SoundingUntil(f.Render(1.5)), 3);
    }

    [Fact]
    public void Pitch_OfTheClip_FollowsTheSource_WhileAOneShotKeepsThePitchItStartedWith()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(1.0, 0.25f));
        src.PlayOneShot(AudioFixture.Dc(1.0, 0.25f));
        src.Play();
        f.Render(0.25);
        src.pitch = 2f;
        var rest = f.Render(1.0);

        // Both have 0.75 s of clip left. At pitch 2 the source's clip is through in 0.375 s while
        // the one-shot takes the full 0.75 s, so the level halves between 0.37 and 0.38.
        Assert.Equal(0.5, Signal.Rms(rest, 0, 0.37), 4);
        Assert.Equal(0.25, Signal.Rms(rest, 0.38, 0.74), 4);
        Assert.Equal(0.75, Signal.SoundingUntil(rest), 3);
    }

    [Fact]
    public void Pitch2_PlaysTheToneAnOctaveUp()
    {
        var f = new AudioFixture();
        var tone = AudioClip.Create("a", WavBytes.Sine(440, 1.0, 44100), 1, 44100);
        var src = f.Source(tone);
        src.pitch = 2f;
        src.Play();
        // Twice 440 Hz is 880. Counting whole crossings over half a second resolves only 2 Hz,
        // hence a range.
        Assert.InRange(Signal.Frequency(f.Render(0.5), 2, AudioSettings.outputSampleRate), 870, 890);
    }

    [Fact]
    public void Loop_KeepsTheClipGoingWithoutAGap_UntilLoopIsSwitchedOff()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(0.2, 0.5f));
        src.loop = true;
        src.Play();
        // 1.03 s is five turns of the 0.2 s clip and 0.03 s of a sixth, which is the time the
        // source reports below.
        var looping = f.Render(1.03);
        // It fades in over the ramp (it starts high), and from then on never dips, across every wrap.
        Assert.Equal(0.5f, looping.Skip(2 * SoftwareMixer.gainRampFrames).Min());
        Assert.True(src.isPlaying);
        Assert.Equal(0.03, src.time, 4);

        // Switching the loop off lets the current turn finish instead of cutting it: 0.2 - 0.03 =
        // 0.17 s remain.
        src.loop = false;
        Assert.Equal(0.17, Signal.SoundingUntil(f.Render(0.5)), 3);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// A seamless loop starts wherever its wave stands; one that stands high fades in over a few milliseconds rather
    /// than jumping there. One-shots, made to begin at silence, and loops that begin at silence keep their attack.
    /// </summary>
    [Theory]
    [InlineData("a loop starting high", true, true)]
    [InlineData("a one-shot starting high", false, true)]
    [InlineData("a loop starting at silence", true, false)]
    public void ALoopStartingHigh_FadesIn_WhileEveryOtherStartKeepsItsAttack(string what, bool loop, bool high)
    {
        var f = new AudioFixture();
        var clip = high ? AudioFixture.Dc(0.2, 0.5f) : AudioFixture.Ramp(0.2);
        var src = f.Source(clip);
        src.loop = loop;
        if (loop) src.Play();
        else src.PlayOneShot(clip);
        var mix = f.Render(0.05);
        int ramp = SoftwareMixer.gainRampFrames;
        float Frame(int i) => mix[2 * i];
        // The level expected without any fade: the constant itself, or for the ramp clip the share
        // of its frames already played.
        float Played(int i) => high ? 0.5f : (float)i / clip.frames;
        if (loop && high)
        {
            Assert.True(Frame(0) < 0.01f, $"{what}: the first frame is {Frame(0)}");
            for (int i = 1; i < ramp; i++) Assert.True(Frame(i) >= Frame(i - 1), $"{what}: the fade-in dips at frame {i}");
            // It leaves silence along a curve: a straight ramp would start with a kink, a tick on a quiet background.
            Assert.True(Frame(1) - 2 * Frame(0) < 0.5f / ramp / 10, $"{what}: the fade-in starts with a kink of {Frame(1) - 2 * Frame(0)}");
        }
        else
            for (int i = 0; i < ramp; i++) Assert.Equal(Played(i), Frame(i), 5);
        // Ten frames past the ramp the fade has to be over, so every case is back at the clip's
        // own level.
        Assert.Equal(Played(ramp + 10), Frame(ramp + 10), 5);
    }

    [Fact]
    public void Loop_WrapsSmoothlyAcrossTheEnd_AtPitchesOtherThanOne()
    {
        var f = new AudioFixture();
        // 100 Hz for 0.1 s is ten whole cycles, so the clip's end runs into its start and a step
        // at the wrap can only come from the playback.
        var tone = AudioClip.Create("tone", WavBytes.Sine(100, 0.1, AudioSettings.outputSampleRate), 1, AudioSettings.outputSampleRate);
        var src = f.Source(tone);
        src.loop = true;
        src.pitch = 1.37f;
        src.Play();
        var mix = f.Render(1.0);
        float biggestStep = 0;
        for (int i = 2; i < mix.Length; i += 2) biggestStep = Math.Max(biggestStep, Math.Abs(mix[i] - mix[i - 2]));
        // At pitch 1.37 the tone is 137 Hz; with amplitude 0.5 at 48000 frames a second it moves
        // at most about 0.009 from frame to frame, so 0.03 leaves room for the wave but not for a
        // jump at the wrap.
        Assert.True(biggestStep < 0.03f, $"a step of {biggestStep}");
    }

    [Fact]
    public void Stop_EndsTheClipAndEveryOneShotAtOnce_FadingThemOutInTenMilliseconds_WithoutAStep()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(2.0), f.sfx);
        src.loop = true;
        src.Play();
        src.PlayOneShot(AudioFixture.Dc(2.0));
        src.PlayOneShot(AudioFixture.Dc(2.0));
        // Three voices at 0.5 each; this 1.5 is the held level from which the fade below is
        // measured.
        Assert.Equal(1.5, f.Render(0.1)[^2], 5);

        src.Stop();
        Assert.False(src.isPlaying);
        // Stopped voices leave this count at once although they still sound; until their fade ends
        // they are counted in fadingVoices.
        Assert.Equal(0, f.system.mixer.playingVoices);
        var mix = f.Render(0.1);
        // The fade follows an S-curve: no step anywhere (the steepest is π/2 times a straight line's), and no kink where
        // it leaves the held level, which on a quiet background ticks.
        float biggestStep = 1.5f - mix[0];
        for (int i = 2; i < mix.Length; i += 2) biggestStep = Math.Max(biggestStep, Math.Abs(mix[i] - mix[i - 2]));
        Assert.True(biggestStep <= 1.5f * MathF.PI / 2 / SoftwareMixer.releaseFrames * 1.01f, $"a step of {biggestStep}");
        // This is the second difference at the cut, with the held 1.5 standing for the frame
        // before the buffer; a straight fade would bend here by a whole step of 1.5 /
        // releaseFrames.
        float firstBend = Math.Abs(mix[2] - 2 * mix[0] + 1.5f);
        Assert.True(firstBend < 1.5f / SoftwareMixer.releaseFrames / 20, $"the fade leaves the held level with a kink of {firstBend}");
        Assert.Equal(0f, Signal.Peak(mix, releaseSeconds, 0.1));
        Assert.Equal(0, f.system.mixer.fadingVoices);

        // A voice stopped before it was ever heard has nothing to fade.
        src.PlayOneShot(AudioFixture.Dc(2.0));
        // No render lies between start and stop, so the voice has put out no level from which a
        // fade could come down.
        src.Stop();
        Assert.Equal(0f, Signal.Peak(f.Render(0.05)));
    }

    [Fact]
    public void ManyOneShots_BeyondTheVoices_ReplaceTheOldest()
    {
        var f = new AudioFixture();
        var src = f.Source();
        var clip = AudioFixture.Dc(1.0, 0.01f);
        for (int i = 0; i < 100; i++) src.PlayOneShot(clip);
        Assert.Equal(64, f.system.mixer.playingVoices);
        // Of 100 starts the newest 64 remain, and 64 × 0.01 = 0.64. The replaced ones were never
        // rendered, so they leave no fade in the sum.
        Assert.Equal(0.64, Signal.Rms(f.Render(0.1), 0, 0.1), 4);
        src.Stop();
        Assert.Equal(0, f.system.mixer.playingVoices);
    }

    [Fact]
    public void Rendering_AllocatesNothing_OnceItRuns()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(0.5));
        src.loop = true;
        src.outputAudioMixerGroup = f.music;
        src.Play();
        var buffer = new float[800 * 2];
        var sink = new BufferedAudioSink(4096);
        var block = new float[2048 * 2];
        // One render ahead of the counting keeps what the first call sets up out of the measured
        // rounds.
        f.system.mixer.Render(buffer);

        // The runtime itself allocates now and then (tiering up hot code while other tests run), so the check is
        // that some round allocates nothing; an allocation in the mix would show in every round.
        var rounds = new long[5];
        for (int round = 0; round < rounds.Length; round++)
        {
            // The counter covers this thread only, so tests running in parallel on other threads
            // do not add to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                // The load keeps the mixer changing: a one-shot every tenth render, and a group
                // volume running from 0 down to -79 dB, so that starting voices and moving gains
                // are measured as well as steady playing.
                if (i % 10 == 0) src.PlayOneShot(src.clip, 0.5f);
                f.mixer.SetFloat("musicVol", -i % 80);
                f.system.mixer.Render(buffer);
                sink.Write(buffer);
                if (i % 3 == 0) sink.TryRead(block);
            }
            rounds[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(rounds.Min() == 0, $"bytes allocated per round: {string.Join(", ", rounds)}");
    }
}
