/*
 * Plays clips through audio sources in a scene that is stepped by hand, and checks timing,
 * stopping, copying and allocation. AudioFixture supplies the scene, host, mixer groups and log,
 * and Dc makes a clip of constant level with a given length in seconds. Game time moves only when
 * the host runs frames, 60 to the second, so durations can be checked as exact frame counts. What
 * is heard is read from a sink put on the audio system.
 */
using Xunit;

namespace Parcel.Tests.Engine.Audio;

/// <summary>Sources in a running scene: the mix moves on with game time, frame by frame, with no device.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// Returns the number of frames run until the source stopped. The cap ends the loop for a
    /// source that never stops, and its 10000 then fails the comparison.
    /// </summary>
    static int FramesUntilSilent(AudioFixture f, AudioSource src)
    {
        int frames = 0;
        while (src.isPlaying && frames < 10000) { f.host.Frame(); frames++; }
        return frames;
    }

    /// <summary>
    /// Frames are length * 60 / pitch: the 0.5 second clip takes 30 at pitch 1, 15 at double speed
    /// and 60 at half speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void AClip_PlaysForItsLengthOverPitch_InGameFrames(float pitch, int frames)
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(0.5));
        src.pitch = pitch;
        src.Play();
        Assert.Equal(frames, FramesUntilSilent(f, src));

        // A one-shot counts towards isPlaying and follows the source's pitch, so it has to last
        // just as long as Play did.
        src.PlayOneShot(src.clip);
        Assert.Equal(frames, FramesUntilSilent(f, src));
    }

    [Fact]
    public void ALoopingSource_KeepsPlaying_AndItsTimeWrapsWithinTheClip()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(0.5));
        src.loop = true;
        src.Play();
        f.host.RunFor(5.25);
        Assert.True(src.isPlaying);
        // 5.25 seconds is ten whole passes of the 0.5 second clip and 0.25 into the next. Stop
        // then rewinds the time to 0.
        Assert.Equal(0.25, src.time, 3);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void Time_FollowsTheClock_AndSettingItJumpsWithinThePlayingClip()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(2.0));
        src.Play();
        f.host.Step(30);
        Assert.Equal(0.5, src.time, 3);
        src.time = 1.5f;
        Assert.Equal(1.5, src.time, 3);
        // The jump to 1.5 leaves 0.5 seconds of the 2 second clip, which is 30 frames.
        Assert.Equal(30, FramesUntilSilent(f, src));
    }

    [Fact]
    public void TheMix_AdvancesWithGameTime_IntoTheSink()
    {
        var f = new AudioFixture();
        // Room for two seconds while only one is rendered, so the ring drops nothing and the
        // buffered frames equal the frames mixed.
        var capture = new BufferedAudioSink(AudioSettings.outputSampleRate * 2);
        f.system.sink = capture;
        f.Source(AudioFixture.Dc(0.5, 0.25f), f.sfx).Play();
        f.host.RunFor(1.0);

        Assert.Equal(1.0, f.system.renderedSeconds, 6);
        Assert.Equal(AudioSettings.outputSampleRate, capture.bufferedFrames);
        // Samples are interleaved stereo, so one second takes two floats per frame.
        var heard = new float[AudioSettings.outputSampleRate * 2];
        Assert.True(capture.TryRead(heard));
        // The master limiter looks 1 ms ahead, so everything is heard that much later.
        const double late = (double)MasterLimiter.lookAheadFrames / AudioSettings.outputSampleRate;
        Assert.Equal(0.25, Signal.Rms(heard, late, 0.5 + late), 4);
        Assert.Equal(0.5 + late, Signal.SoundingUntil(heard), 4);
    }

    [Fact]
    public void SwitchingTheSourceOff_OrDestroyingItsObject_StopsIt()
    {
        var f = new AudioFixture();
        var a = f.Source(AudioFixture.Dc(5.0), name: "a");
        var b = f.Source(AudioFixture.Dc(5.0), name: "b");
        var c = f.Source(AudioFixture.Dc(5.0), name: "c");
        // Each source gets two voices, its clip and a one-shot, so the final count of 0 proves
        // that switching off and destroying end both kinds. For c that count is the only check.
        foreach (var s in new[] { a, b, c }) { s.Play(); s.PlayOneShot(s.clip); }
        f.host.Step();

        a.enabled = false;
        b.gameObject.SetActive(false);
        Component.Destroy(c.gameObject);
        f.host.Step();
        Assert.False(a.isPlaying);
        Assert.False(b.isPlaying);
        Assert.Equal(0, f.system.mixer.playingVoices);
    }

    [Fact]
    public void PlayingASwitchedOffSource_LogsOnce_AndPlaysNothing()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(1.0), name: "Sfx0 - Pop");
        src.enabled = false;
        src.Play();
        src.PlayOneShot(src.clip);

        Assert.False(src.isPlaying);
        // Two calls, Play and PlayOneShot, with one warning each. Each line must name the object,
        // so that it can be found from the log.
        Assert.Equal(2, f.log.Lines.Count);
        Assert.All(f.log.Lines, l => Assert.Equal(LogLevel.Warning, l.level));
        Assert.All(f.log.Messages, m => Assert.Contains("\"Sfx0 - Pop\"", m));
    }

    [Fact]
    public void NothingToPlay_IsQuiet_AndHarmless()
    {
        var f = new AudioFixture();
        var src = f.Source();
        src.Play();
        src.PlayOneShot(null);
        src.PlayOneShot(AudioClip.Create("empty", ReadOnlySpan<float>.Empty, 1, 22050));
        src.time = 3f;
        src.Stop();
        f.host.Step(3);
        Assert.False(src.isPlaying);
        Assert.Empty(f.log.Lines);

        // This source's object is made directly, not through the fixture's scene. Play must then
        // do nothing rather than throw.
        var template = new GameObject("template").AddComponent<AudioSource>();
        template.clip = AudioFixture.Dc(1.0);
        template.Play();
        Assert.False(template.isPlaying);
    }

    [Fact]
    public void ACopyOfAPlayingSource_IsSilentUntilPlayed()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(1.0));
        src.Play();
        var copy = f.scene.Instantiate(src.gameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        copy.Play();
        src.Stop();
        Assert.True(copy.isPlaying);
        // The single voice left is the copy's: stopping the source mustn't reach it, and copying
        // mustn't have started a voice of its own.
        Assert.Equal(1, f.system.mixer.playingVoices);
    }

    [Fact]
    public void EveryScene_HasItsOwnMix()
    {
        var a = new AudioFixture();
        var b = new AudioFixture();
        a.Source(AudioFixture.Dc(1.0)).Play();
        Assert.Equal(1, a.system.mixer.playingVoices);
        Assert.Equal(0, b.system.mixer.playingVoices);
    }

    [Fact]
    public void FramesWithSoundsPlaying_AllocateNothingForTheMix()
    {
        var f = new AudioFixture();
        f.system.sink = new AudioStreamFeeder(2048);
        var music = f.Source(AudioFixture.Dc(1.0, 0.1f), f.music, "music");
        music.loop = true;
        music.Play();
        var sfx = f.Source(AudioFixture.Dc(0.2, 0.1f), f.sfx, "sfx");
        // Half a second runs before measuring, which keeps the allocations of the first frames out
        // of the count.
        f.host.Step(30);

        // Some round must allocate nothing: the runtime allocates now and then on its own, the mix would every round.
        var rounds = new long[5];
        for (int round = 0; round < rounds.Length; round++)
        {
            // Counts this thread's allocations only, which works because the frames below are run
            // on this same thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                // Within a round this starts 15 one-shots, restarts the music twice and moves its
                // volume between 0 and -39 dB, so starting voices and changing gains are measured
                // along with plain mixing.
                if (i % 7 == 0) sfx.PlayOneShot(sfx.clip, 0.5f);
                if (i % 50 == 0) music.Play();
                f.mixer.SetFloat("musicVol", -(i % 40));
                _ = sfx.isPlaying;
                f.system.Sync();
                f.scene.clock.Advance();
                f.scene.RunFrame();
            }
            rounds[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(rounds.Min() == 0, $"bytes allocated per round: {string.Join(", ", rounds)}");
    }
}
