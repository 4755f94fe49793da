/*
 * Binds sounds to sources in a headless scene and checks what playing, stopping and fading do to
 * the source, its voices and the mix. A test makes an AudioFixture, binds its sound through Bound
 * or SetSource, and only then plays it. The scene's random generator is shared state: binding and
 * playing both draw from it, so the order of calls decides the values. Fades are coroutines, which
 * need a component to run on and frames to advance them.
 */
using Parcel.Game.Audio;
using Parcel.Tests.Engine.Audio;
using Xunit;

namespace Parcel.Tests.Game.Audio;

/// <summary>Sounds bound to sources in a headless scene, heard through the scene's mix.</summary>
public class AudioEventTests
{
    /// <summary>
    /// Constant levels of 0.2 and 0.4 make the RMS of a mix equal to the sum of what is playing.
    /// </summary>
    static readonly AudioClip low = AudioFixture.Dc(0.5, 0.2f, "low"), high = AudioFixture.Dc(0.5, 0.4f, "high");

    /// <summary>
    /// Binds the sound to a new source and hands the same sound back, so that it can be made and
    /// bound in one expression. A null group becomes the effects group, so a test of binding
    /// without a group has to call SetSource itself.
    /// </summary>
    static T Bound<T>(AudioFixture f, T sound, AudioMixerGroup? group = null) where T : AudioEvent
    {
        sound.SetSource(f.Source(name: "for " + sound.name), group ?? f.sfx);
        return sound;
    }

    [Fact]
    public void APlay_DrawsVolumeThenPitchThenClip_FromTheScenesRandomGenerator()
    {
        var f = new AudioFixture();
        var sound = new AudioEventSFX("Pop") { clips = new[] { low, high, low }, volume = new(0.2f, 0.9f), pitch = new(0.5f, 1.5f) };
        Bound(f, sound);
        // Must have the seed of the scene's generator and draw in step with it; one draw more or
        // fewer on either side shifts all the later values.
        var expected = new Rng(12345);
        // Binding already draws a clip, so this draw comes before the three of the first play.
        Assert.Same(sound.clips[expected.Range(0, 3)], sound.boundSource!.clip);
        for (int i = 0; i < 5; i++)
        {
            sound.Play();
            Assert.Equal(expected.Range(0.2f, 0.9f), sound.boundSource.volume);
            Assert.Equal(expected.Range(0.5f, 1.5f), sound.boundSource.pitch);
            Assert.Same(sound.clips[expected.Range(0, 3)], sound.boundSource.clip);
        }
    }

    [Fact]
    public void OneClip_AlwaysPlaysThatClip_AndARangeWithEqualEnds_AlwaysThatVolume()
    {
        var f = new AudioFixture();
        var sound = Bound(f, new AudioEventSFX("Win") { clips = new[] { high }, volume = new(0.35f, 0.35f) });
        for (int i = 0; i < 10; i++)
        {
            sound.Play();
            Assert.Same(high, sound.boundSource!.clip);
            Assert.Equal(0.35f, sound.boundSource.volume);
        }
    }

    [Fact]
    public void AnEffectPlayedTwiceQuickly_IsHeardTwice_TheSecondOverTheFirst()
    {
        var f = new AudioFixture();
        var sound = Bound(f, new AudioEventSFX("Pop") { clips = new[] { low }, volume = new(1, 1) });
        sound.Play();
        // Six frames at 60 a second are 0.1 s, so the first pop is still sounding when the second
        // starts.
        f.host.Step(6);
        sound.Play();
        Assert.Equal(2, f.system.mixer.playingVoices);
        var mix = f.Render(0.2);
        // Two voices of 0.2 add up to 0.4; had the second replaced the first, this would read 0.2.
        Assert.Equal(0.4, Signal.Rms(mix, 0.01, 0.2), 2);
    }

    [Fact]
    public void MusicPlayedWhileItSounds_StartsOverWithNewDraws()
    {
        var f = new AudioFixture();
        var sound = Bound(f, new AudioEventMusic("Music", loop: true) { clips = new[] { low, high }, volume = new(0.1f, 1f) }, f.music);
        sound.Play();
        f.host.Step(15);
        // Fifteen frames at 60 a second are 0.25 s.
        Assert.Equal(0.25, sound.boundSource!.time, 3);
        float before = sound.boundSource.volume;
        sound.Play();
        Assert.Equal(0f, sound.boundSource.time);
        Assert.NotEqual(before, sound.boundSource.volume);
        // Unlike an effect, music has one voice, which the second play restarts instead of adding
        // another.
        Assert.Equal(1, f.system.mixer.playingVoices);
    }

    [Theory]
    [InlineData(true, 3.0, true)]
    [InlineData(false, 3.0, false)]
    public void MusicWithLoopSet_RepeatsUntilStopped_WithoutItEndsWithItsClip(bool loop, double after, bool sounding)
    {
        var f = new AudioFixture();
        var sound = Bound(f, new AudioEventMusic("Balls", loop) { clips = new[] { low } }, f.music);
        // The loop flag reaches the source when the sound is bound, before any play.
        Assert.Equal(loop, sound.boundSource!.loop);
        sound.Play();
        f.host.RunFor(after);
        Assert.Equal(sounding, sound.boundSource.isPlaying);
        // In the row without loop the clip has already ended, so this also covers stopping a
        // source that is not playing.
        sound.Stop();
        Assert.False(sound.boundSource.isPlaying);
    }

    [Fact]
    public void ASoundWithoutClips_IsBoundAndRouted_ButStaysSilent()
    {
        var f = new AudioFixture();
        var sound = Bound(f, new AudioEventSFX("Nothing"), f.music);
        Assert.Same(f.music, sound.boundSource!.outputAudioMixerGroup);
        Assert.Null(sound.boundSource.clip);
        sound.Play();
        Assert.Equal(0, f.system.mixer.playingVoices);
    }

    [Fact]
    public void BindingWithoutAGroup_LeavesTheRoutingAlone_AndTheKindsSayHowTheyPlay()
    {
        var f = new AudioFixture();
        var source = f.Source(group: f.music);
        var sound = new AudioEventSFX("Pop") { clips = new[] { low } };
        // Called directly because Bound would replace the null with the effects group.
        sound.SetSource(source, null);
        Assert.Same(f.music, source.outputAudioMixerGroup);
        Assert.Equal(AudioType.SFX, sound.kind);
        Assert.Equal(AudioType.Music, new AudioEventMusic("m").kind);
    }

    /// <summary>Runs a fade routine on a component of the scene, frame by frame, and notes the source's volume each frame.</summary>
    static List<float> Fade(AudioFixture f, AudioEvent sound, System.Collections.IEnumerator routine, int frames)
    {
        var runner = f.scene.Create("fader").AddComponent<Fader>();
        var volumes = new List<float>();
        // Runs the routine up to its first yield at once, so the first volume noted below is the
        // one after that step.
        var r = runner.StartCoroutine(routine);
        for (int i = 0; i < frames && !r.finished; i++)
        {
            volumes.Add(sound.boundSource!.volume);
            f.host.Frame();
        }
        // Tells a fade that ended from one that merely ran out of frames.
        Assert.True(r.finished, "the fade did not end");
        return volumes;
    }

    /// <summary>
    /// Has no behaviour of its own; it is there because a coroutine is started on a component.
    /// </summary>
    sealed class Fader : Component { }

    [Fact]
    public void AFadeOutFromZero_StopsTheSourceAtItsFirstStep()
    {
        var f = new AudioFixture();
        var sound = Bound(f, new AudioEventMusic("Tape", loop: true) { clips = new[] { low } }, f.music);
        sound.Play();
        // Set after Play, because Play draws a volume and would overwrite it.
        sound.boundSource!.volume = 0;
        var runner = f.scene.Create("fader").AddComponent<Fader>();
        var r = runner.StartCoroutine(sound.StopFadeOut(2));
        // No frame has been run since the start, so the routine must have ended within its first
        // step.
        Assert.True(r.finished);
        Assert.False(sound.boundSource.isPlaying);
    }

    [Fact]
    public void AFadeOutFromPointEightOverTwoSeconds_LosesPointFourASecond_AndStopsAboutTwoSecondsLater()
    {
        var f = new AudioFixture();
        var sound = Bound(f, new AudioEventMusic("Tape", loop: true) { clips = new[] { low } }, f.music);
        sound.Play();
        sound.boundSource!.volume = 0.8f;
        f.host.Frame();
        var volumes = Fade(f, sound, sound.StopFadeOut(2), 300);
        // Entry 59 comes after the step made at the start and 59 frames, 60 steps in all: 0.8 - 60
        // * 0.4 / 60 = 0.4.
        Assert.Equal(0.8f - 0.4f, volumes[59], 3);
        // One volume is noted per frame, so 120 entries are two seconds, and the range allows
        // three frames either way.
        Assert.InRange(volumes.Count / 60.0, 1.95, 2.05);
        Assert.False(sound.boundSource.isPlaying);
    }

    [Fact]
    public void AFadeInOverOneSecond_ReachesItsDrawnVolumeAboutASecondLater_NotAtOnce()
    {
        var f = new AudioFixture();
        // Equal ends fix the drawn volume at 0.6, so the fade's target is known.
        var sound = Bound(f, new AudioEventMusic("Music", loop: true) { clips = new[] { low }, volume = new(0.6f, 0.6f) }, f.music);
        var volumes = Fade(f, sound, sound.PlayFadeIn(1), 300);
        Assert.True(sound.boundSource!.isPlaying);
        Assert.Equal(0.6f, sound.boundSource.volume, 4);
        Assert.InRange(volumes.Count / 60.0, 0.95, 1.05);
        // Entry 30 is noted after thirty frames, half of the second: 30 * 0.6 / 60 = 0.3.
        Assert.Equal(0.3f, volumes[30], 3);
    }
}
