/*
 * Plays the game in a headless run and checks which music bed sounds and at what level. A test
 * starts a GameRun, moves its simulated time on with RunFor or Step, then either reads the bound
 * sources through the shared AudioManager.Instance or captures the rendered mix with Listen.
 * Listen itself lets the run play on, so the time it takes counts in later timing checks. The
 * manager is static, which is why the class sits in the game collection: xUnit doesn't run tests
 * of one collection side by side.
 */
using Parcel.Game.Audio;
using Parcel.Game.Hud;
using Parcel.Tests.Engine.Audio;
using Xunit;

namespace Parcel.Tests.Game.Audio;

/// <summary>The music bed in the real game scene, headless: what plays when, and how loud it is heard.</summary>
[Collection(GameCollection.Name)]
public class MusicBedTests
{
    /// <summary>
    /// Looks the source up afresh at each call, through whichever manager is current, so a run must
    /// have been started first. An unknown name throws from First.
    /// </summary>
    static AudioSource Source(string name) => AudioManager.Instance.allSounds.First(s => s.name == name).boundSource!;
    static bool Playing(string name) => Source(name).isPlaying;

    /// <summary>The game's mix over the next span of the run, rendered frame by frame.</summary>
    static float[] Listen(GameRun run, double seconds)
    {
        // The sink counts frames and has 4800 to spare, so a span that renders slightly over its
        // length still fits.
        var sink = new BufferedAudioSink((int)(seconds * AudioSettings.outputSampleRate) + 4800);
        AudioSystem.Of(run.scene).sink = sink;
        run.host.RunFor(seconds);
        // Two floats a frame, left and right in turn; sized by what was rendered, not by the
        // seconds asked for.
        var heard = new float[sink.bufferedFrames * 2];
        sink.TryRead(heard);
        // Back to the silent sink, so that later stretches of the run don't pile up in a buffer
        // nobody reads.
        AudioSystem.Of(run.scene).sink = SilentAudioSink.instance;
        return heard;
    }

    /// <summary>
    /// One RMS over the whole capture: the float count halved gives frames, and frames over the
    /// sample rate give the seconds that Rms takes as its end.
    /// </summary>
    static double Decibels(float[] s) => Parcel.Engine.Audio.Decibels.FromGain((float)Signal.Rms(s, 0, s.Length / 2.0 / AudioSettings.outputSampleRate));

    [Fact]
    public void EachStageHasItsBed_TheOneEasingOutBeforeTheOtherEasesIn()
    {
        var run = new GameRun().Started();
        run.host.RunFor(1);
        Assert.True(Playing(musicBed.BoxBed));
        Assert.False(Playing(musicBed.TruckBed));

        run.Entered();
        run.host.RunFor(1.5);
        Assert.False(Playing(musicBed.BoxBed));
        Assert.True(Playing(musicBed.TruckBed));
        var bed = run.Get<musicBed>("MusicBed");
        Assert.Equal(1f, bed.stageLevel);

        run.player.nextLevel();
        // Short enough to catch the ease-out under way: stageLevel has left 1 but has not yet
        // reached 0.
        run.host.RunFor(0.2);
        Assert.True(Playing(musicBed.TruckBed), "the truck's bed stops dead instead of easing out");
        Assert.InRange(bed.stageLevel, 0.2f, 0.9f);
        run.host.RunFor(1.5);
        Assert.True(Playing(musicBed.BoxBed));
        Assert.False(Playing(musicBed.TruckBed));
    }

    [Theory]
    [InlineData("Win")]
    [InlineData("Lose")]
    public void AStingDucksTheBed_ForAMoment(string sting)
    {
        var run = new GameRun().Started();
        run.host.RunFor(1.5);
        float before = Source(musicBed.BoxBed).volume;
        AudioManager.Instance.PlayAudio(sting);
        run.host.RunFor(0.4);
        float ducked = Source(musicBed.BoxBed).volume;
        run.host.RunFor(3);
        float after = Source(musicBed.BoxBed).volume;

        // In plain gain, the ducked volume is about 0.32 to 0.45 of the one before.
        Assert.InRange(Parcel.Engine.Audio.Decibels.FromGain(ducked / before), -10, -7);
        Assert.Equal(before, after, 3);
        // The counter-check: an ordinary effect must leave the bed's volume alone.
        AudioManager.Instance.PlayAudio("Pop");
        run.host.RunFor(0.4);
        Assert.Equal(before, Source(musicBed.BoxBed).volume, 3);
    }

    [Fact]
    public void WhileTheSoundPanelIsOpen_TheGameStands_TheBedPlaysOn_AndFollowsTheMusicSlider()
    {
        var run = new GameRun().Started();
        run.host.RunFor(1.5);
        var settings = run.Get<soundSettings>("SettingsButton");
        double gameTime = run.scene.clock.timeAsDouble;
        double full = Decibels(Listen(run, 0.5));

        settings.open();
        // The panel's own animation plays on while the game stands: its card pops in.
        var card = settings.panel!.transform.Find("Card")!;
        // A single frame catches the card while it is still growing; a quarter second later it
        // must be at exactly full size.
        run.host.Step();
        Assert.InRange(card.localScale.X, 0.85f, 0.97f);
        run.host.RunFor(0.25);
        Assert.Equal(1f, card.localScale.X);
        var paused = Listen(run, 0.75);
        Assert.Equal(0f, run.scene.clock.timeScale);
        // Only the half second of the first Listen counts, as gameTime was read before it; the
        // second or so with the panel open adds nothing.
        Assert.InRange(run.scene.clock.timeAsDouble - gameTime, 0.49, 0.52);
        Assert.InRange(Decibels(paused), full - 3, full + 3);

        // The player moves the music slider to 50, as its change event passes it on.
        var musicSlider = settings.panel!.GetComponentsInChildren<Slider>()[1];
        musicSlider.value = 50;
        // The test raises the change event itself, with the same value it has just set.
        musicSlider.onValueChanged.Invoke(50);
        run.host.RunFor(0.2);
        double half = Decibels(Listen(run, 0.5));
        // About 40 dB down, a hundredth of the full gain.
        Assert.InRange(half, full - 43, full - 37);

        settings.close();
        run.host.RunFor(0.5);
        Assert.Equal(1f, run.scene.clock.timeScale);
        // Half a second before the panel opened and half after it closed make one second of game
        // time.
        Assert.InRange(run.scene.clock.timeAsDouble - gameTime, 0.99, 1.02);
    }

    public static TheoryData<string> Switches => new() { "the HUD's toggle", "the Music switch" };

    [Theory]
    [MemberData(nameof(Switches))]
    public void SwitchedOffMidPlay_TheBedStops_AndSwitchedOnItComesBack(string what)
    {
        var run = new GameRun().Started();
        run.host.RunFor(1);
        var settings = run.Get<soundSettings>("SettingsButton");
        // The panel is still closed here, so inactive children must be included; the music toggle
        // is picked by its place, second among the toggles.
        var musicToggle = settings.panel!.GetComponentsInChildren<Toggle>(includeInactive: true)[1];
        void Switch(bool on)
        {
            // The argument is inverted: toggleVibrate(true) silences the bed.
            if (what == "the HUD's toggle") run.hud.toggleVibrate(!on);
            else
            {
                settings.open();
                musicToggle.isOn = on;
                musicToggle.onValueChanged.Invoke(on);
                settings.close();
            }
        }
        Assert.True(Playing(musicBed.BoxBed));
        Switch(false);
        run.host.RunFor(0.3);
        Assert.False(Playing(musicBed.BoxBed));
        Assert.Equal(0f, Signal.Peak(Listen(run, 0.5)));
        Switch(true);
        run.host.RunFor(0.3);
        Assert.True(Playing(musicBed.BoxBed));
        Assert.True(Signal.Peak(Listen(run, 1)) > 0.01f);
    }
}
