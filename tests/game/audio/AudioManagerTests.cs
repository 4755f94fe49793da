/*
 * Checks how the audio manager turns saved settings into mixer levels, finds sounds by name and
 * builds their sources. Each test makes an AudioManagerRun, which writes sound files, resets the
 * static manager and gives it a fresh scene, then resets it again on disposal. Going through the
 * manager applies the saved settings again, so the tests take care whether they read the mixer
 * directly or through it. The rules are rows of an action and an expectation run by one theory;
 * the second class covers building, missing files and what is heard.
 */
using Parcel.Game.Audio;
using Parcel.Tests.Engine.Audio;
using Xunit;

namespace Parcel.Tests.Game.Audio;

using Sound = AudioManagerRun.Sound;

/// <summary>
/// The manager is reached through a static instance, so these tests must not run beside others that
/// use it; xUnit does not run the tests of one collection in parallel.
/// </summary>
[Collection(GameCollection.Name)]
public class AudioManagerTests
{
    // The saved settings' keys as every build of the game has written them: spelt out, not taken from the manager,
    // so that a change to the text of a key fails the rules below instead of losing the players' settings.
    const string MasterVolume = "QV.MASTER_VOLUME_KEY_PREFERENCE_CODE", MusicVolume = "QV.MUSIC_VOLUME_KEY_PREFERENCE_CODE", SfxVolume = "QV.SFX_VOLUME_KEY_PREFERENCE_CODE";
    /// <summary>
    /// The switches are saved as integers. A missing key means on, 1 means on, and the rows below
    /// hold 0 and 2 to mean off.
    /// </summary>
    const string MasterStatus = "QV.MASTER_STATUS_KEY_PREFERENCE_CODE", MusicStatus = "QV.MUSIC_STATUS_KEY_PREFERENCE_CODE", SfxStatus = "QV.SFX_STATUS_KEY_PREFERENCE_CODE";

    /// <summary>
    /// The levels differ so that a mix tells which clip is sounding. The sounds are loaded in name
    /// order, so Music comes before Pop in the manager's list, whatever the order here.
    /// </summary>
    static readonly Sound[] twoSounds = { new("Pop", level: 0.2f), new("Music", "Music", loop: true, level: 0.3f) };

    /// <summary>
    /// The manager's rules, each a row: what is done after the first access, then what must hold. Every row starts
    /// from an empty store after the first access. The run reads the mixer without going through the manager;
    /// "r.manager" and "AudioManager.Instance" are accesses, each of which applies the saved settings again.
    /// </summary>
    static readonly Dictionary<string, (Action<AudioManagerRun> act, Action<AudioManagerRun> expect)> rules = new()
    {
        ["a first run: every channel on at 100 and 0 dB, the volumes saved, no switch saved"] = (_ => { }, r =>
        {
            // Params reads the mixer without an access, so this shows what the first access alone
            // has applied.
            Assert.Equal((0f, 0f, 0f), r.Params);
            Assert.Equal((100f, 100f, 100f), (r.prefs.GetFloat(MasterVolume), r.prefs.GetFloat(MusicVolume), r.prefs.GetFloat(SfxVolume)));
            Assert.False(r.prefs.HasKey(MasterStatus) || r.prefs.HasKey(MusicStatus) || r.prefs.HasKey(SfxStatus));
            Assert.True(r.manager.GetSoundStatus() && r.manager.GetSoundStatus(AudioType.Music) && r.manager.GetSoundStatus(AudioType.SFX));
        }
        ),
        ["music at 50 is -40 dB, saved as 50"] = (r => r.manager.SetVolume(50, AudioType.Music), r =>
        {
            // The range from 0 to 100 maps evenly onto -80 to 0 dB, that is -80 + 0.8 * volume: 50
            // gives -80 + 40 = -40.
            Assert.Equal((0f, -40f, 0f), r.Params);
            Assert.Equal(50f, r.prefs.GetFloat(MusicVolume));
        }
        ),
        ["effects at 0 are -80 dB, saved as 0"] = (r => r.manager.SetVolume(0, AudioType.SFX), r =>
        {
            Assert.Equal(-80f, r.Param("sfxVol"));
            Assert.Equal(0f, r.prefs.GetFloat(SfxVolume));
        }
        ),
        ["effects at -10 are -80 dB, saved as -10"] = (r => r.manager.SetVolume(-10, AudioType.SFX), r =>
        {
            Assert.Equal(-80f, r.Param("sfxVol"));
            // Only the level sent to the mixer is limited; the store keeps the number as it was
            // given.
            Assert.Equal(-10f, r.prefs.GetFloat(SfxVolume));
        }
        ),
        ["master at 150 is 0 dB, saved as 150"] = (r => r.manager.SetMasterVolume(150), r =>
        {
            // The same formula would give +40 dB for 150, so the level is held at 0 dB.
            Assert.Equal(0f, r.Param("masterVol"));
            Assert.Equal(150f, r.prefs.GetFloat(MasterVolume));
        }
        ),
        ["music off is -80 dB and keeps its saved volume"] = (r =>
        {
            r.manager.SetVolume(50, AudioType.Music);
            r.manager.SetAudioStatus(false, AudioType.Music);
        }, r =>
        {
            Assert.Equal(-80f, r.Param("musicVol"));
            // The default of -1 tells a switch saved as 0 from one that was never saved.
            Assert.Equal((50f, 0), (r.prefs.GetFloat(MusicVolume), r.prefs.GetInt(MusicStatus, -1)));
            Assert.Equal(-80f, r.Param("musicVol"));
            Assert.False(r.manager.GetSoundStatus(AudioType.Music));
        }
        ),
        ["music off and on again is back at its saved volume"] = (r =>
        {
            r.manager.SetVolume(50, AudioType.Music);
            r.manager.SetAudioStatus(false, AudioType.Music);
            r.manager.SetAudioStatus(true, AudioType.Music);
        }, r =>
        {
            Assert.Equal((0f, -40f, 0f), r.Params);
            Assert.Equal(1, r.prefs.GetInt(MusicStatus));
        }
        ),
        ["master off and on again is back at its saved volume, the effects as they were"] = (r =>
        {
            r.manager.SetMasterVolume(60);
            r.manager.SetVolume(30, AudioType.SFX);
            r.manager.SetAudioStatus(false);
            // Checked in the middle of the action, because a switch that did nothing would leave
            // the same final levels.
            Assert.Equal(-80f, r.Param("masterVol"));
            r.manager.SetAudioStatus(true);
        }, r =>
        {
            // From the saved volumes: -80 + 0.8 * 60 = -32 for the master and -80 + 0.8 * 30 = -56
            // for the effects.
            Assert.Equal((-32f, 0f, -56f), r.Params);
            Assert.Equal(1, r.prefs.GetInt(MasterStatus));
        }
        ),
        ["with master off, SetMasterVolume(80) is -16 dB at once"] = (r =>
        {
            r.manager.SetAudioStatus(false);
            // The access applies the switch first and puts the master at -80 dB; then the call
            // sets the level from the volume without regard to the switch. The -16 dB last only
            // until the next access.
            AudioManager.Instance.SetMasterVolume(80);
        }, r => Assert.Equal(-16f, r.Param("masterVol"))),
        ["with master off, the next access after SetMasterVolume(80) is back at -80 dB"] = (r =>
        {
            r.manager.SetAudioStatus(false);
            AudioManager.Instance.SetMasterVolume(80);
        }, r =>
        {
            // This access applies the saved switch, still off, over the level that SetMasterVolume
            // left.
            _ = AudioManager.Instance;
            Assert.Equal(-80f, r.Param("masterVol"));
        }
        ),
        ["a saved switch other than 1 counts as off"] = (r => r.prefs.SetInt(SfxStatus, 2), r =>
        {
            // The action wrote to the store behind the manager's back, so the mixer follows only
            // after an access.
            _ = AudioManager.Instance;
            Assert.Equal(-80f, r.Param("sfxVol"));
            Assert.False(r.manager.GetSoundStatus(AudioType.SFX));
        }
        ),
        ["channels that start off save no volume, and their volumes read as 1, not 100"] = (r =>
        {
            // The first access has already saved the three volumes. Deleting them gives a store
            // that has switches but no volumes.
            foreach (var key in new[] { MasterVolume, MusicVolume, SfxVolume }) r.prefs.DeleteKey(key);
            foreach (var key in new[] { MasterStatus, MusicStatus, SfxStatus }) r.prefs.SetInt(key, 0);
        }, r =>
        {
            _ = AudioManager.Instance;
            Assert.Equal((-80f, -80f, -80f), r.Params);
            // A channel that is on gets its missing volume saved as 100, as the first row shows;
            // one that is off is left without a key.
            Assert.False(r.prefs.HasKey(MasterVolume) || r.prefs.HasKey(MusicVolume) || r.prefs.HasKey(SfxVolume));
            Assert.Equal((1f, 1f, 1f), (r.manager.GetSoundVolume(), r.manager.GetSoundVolume(AudioType.Music), r.manager.GetSoundVolume(AudioType.SFX)));
        }
        ),
        ["a name in other letter case finds nothing: two warnings, nothing plays"] = (r => r.manager.PlayAudio("pop"), r =>
        {
            // The texts are compared whole, so any change to their wording or spacing fails here.
            Assert.Equal(new[] { "QV - AudiogManager: Not able to Play sound \"pop\"", "QV - AudioManager: sound popwas not founded in \"Recourses\\Audio\"" }, r.log.Messages);
            Assert.Equal(0, AudioSystem.Of(r.scene).mixer.playingVoices);
        }
        ),
        ["of two sounds of one name, only the first is ever played or stopped"] = (SecondSoundAlsoCalledPop, OnlyTheFirstPopPlaysAndStops),
        ["stopping a name that has no sound: two warnings of its own"] = (r => r.manager.StopAudioFade(Sounds.Tape), r =>
            Assert.Equal(new[] { "QV - AudioManager: Not able to Stop sound \"Tape\"", "QV - AudioManager: sound Tapewas not found in list" }, r.log.Messages)),
    };

    /// <summary>
    /// Expects SecondSoundAlsoCalledPop to have run, so that both entries of the list are named Pop
    /// and the first is the looping twin.
    /// </summary>
    static void OnlyTheFirstPopPlaysAndStops(AudioManagerRun r)
    {
        var sounds = r.manager.allSounds;
        r.manager.PlayAudio(Sounds.Pop);
        r.manager.PlayAudio(Sounds.Pop);
        Assert.True(sounds[0].boundSource!.isPlaying);
        Assert.False(sounds[1].boundSource!.isPlaying);
        // The twin borrows the Music clip, whose level is 0.3. The other Pop would read 0.2 and
        // both together 0.5; the second play restarts the twin's one voice, so it does not double
        // the level.
        Assert.Equal(0.3, Signal.Rms(r.Listen(0.2), 0.05, 0.2), 2);
        r.manager.PlayAudio(Sounds.Pop);
        r.manager.StopAudio(Sounds.Pop);
        Assert.False(sounds[0].boundSource!.isPlaying);
        // Both names were found, so none of the not-found warnings may appear.
        Assert.Empty(r.log.Lines);
    }

    /// <summary>
    /// Hands over the rules' names alone, which then label the test cases; the theory looks up the
    /// two actions itself.
    /// </summary>
    public static TheoryData<string> Rules() => new(rules.Keys);

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheManagersRules(string rule)
    {
        using var run = new AudioManagerRun(twoSounds);
        // Makes the first access and keeps the mixer, so that later reads of a level do not go
        // through the manager. Without it, the first such read would apply the saved settings and
        // hide what the action left behind.
        _ = run.mixer;
        var (act, expect) = rules[rule];
        act(run);
        expect(run);
    }

    // A sound's name is its file's name, so one folder never holds two of a name; the list the manager searches can,
    // and then the first one wins.
    static void SecondSoundAlsoCalledPop(AudioManagerRun r)
    {
        // The cast reaches the array the manager itself searches, so replacing an element changes
        // what it finds by name.
        var sounds = (AudioEvent[])r.manager.allSounds;
        Assert.Equal(new[] { "Music", "Pop" }, sounds.Select(s => s.name));
        var twin = new AudioEventMusic("Pop", loop: true) { clips = sounds[0].clips };
        // The twin takes over the first sound's source, and has to be bound before it can play.
        twin.SetSource(sounds[0].boundSource!, r.manager.audioMusicGroup);
        sounds[0] = twin;
    }
}

/// <summary>
/// In the same collection as the class above, since both reset and use the one static manager.
/// </summary>
[Collection(GameCollection.Name)]
public class AudioManagerBuildTests
{
    [Fact]
    public void EachSound_GetsItsOwnSource_NamedAndCountedPerContainer_RoutedByItsKind()
    {
        // The kinds alternate in name order, so a counter shared by both containers would show:
        // Pop would be number 2 instead of 1.
        using var run = new AudioManagerRun(new[]
        {
            new Sound("Aaa"), new Sound("Balls", "Music", loop: true), new Sound("Pop"), new Sound("Tape", "Music"),
        });
        var sounds = run.manager.allSounds;
        Assert.Equal(new[] { "Aaa", "Balls", "Pop", "Tape" }, sounds.Select(s => s.name));

        var root = run.scene.Find("AudioManager")!;
        Assert.Null(root.transform.parent);
        Assert.Equal(new[] { "SFX", "Musics" }, Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).gameObject.name));
        Assert.Equal(new[] { "Sfx0 - Aaa", "Music0 - Balls", "Sfx1 - Pop", "Music1 - Tape" }, sounds.Select(s => s.boundSource!.gameObject.name));
        Assert.Equal(new[] { "SFX", "Musics", "SFX", "Musics" }, sounds.Select(s => s.boundSource!.transform.parent!.gameObject.name));
        Assert.Equal(new[] { run.manager.sfxGroup, run.manager.audioMusicGroup, run.manager.sfxGroup, run.manager.audioMusicGroup },
            sounds.Select(s => s.boundSource!.outputAudioMixerGroup));
        // Tape is music without the loop flag, which shows that looping comes from the sound's
        // file and not from its kind.
        Assert.Equal(new[] { false, true, false, false }, sounds.Select(s => s.boundSource!.loop));
        Assert.Equal(new[] { "Master", "Master/SFX", "Master/Music" }, new[] { run.manager.sfxGroup.parent!.path, run.manager.sfxGroup.path, run.manager.audioMusicGroup.path });

        // Made once: later accesses find the same sources.
        Assert.Same(run.manager, AudioManager.Instance);
        // The test has gone through the manager many times by now, so a second build would have
        // left a second object of this name.
        Assert.Single(run.scene.allObjects, o => o.name == "AudioManager");
    }

    [Fact]
    public void WithoutAnySound_NoObjectIsMade_AndEveryPlayOrStopOfAnotherNameWritesItsTwoWarnings()
    {
        using var run = new AudioManagerRun(Array.Empty<Sound>());
        run.manager.PlayAudio("explosion");
        run.manager.StopAudio("explosion");
        Assert.Null(run.scene.Find("AudioManager"));
        // Two warnings for the play and two for the stop.
        Assert.Equal(4, run.log.Lines.Count(l => l.level == LogLevel.Warning && l.message.StartsWith("QV - ", StringComparison.Ordinal)));
        // The channels are set up even when there is no sound to route through them.
        Assert.Equal((0f, 0f, 0f), run.Params);
    }

    [Fact]
    public void AGameSoundWithNoFile_IsOneLineAtLoad_AndItsPlaysAndStopsAreQuiet()
    {
        // Files are written for the game's sounds except Pop, while the expected list still names
        // it, so the gap is known at load.
        using var run = new AudioManagerRun(AudioManager.gameSounds.Where(n => n != Sounds.Pop).Select(n => new Sound(n)), expected: AudioManager.gameSounds);
        // Repeated so that a warning per call would show up as up to 150 extra lines.
        for (int i = 0; i < 50; i++)
        {
            run.manager.PlayAudio(Sounds.Pop);
            run.manager.StopAudio(Sounds.Pop);
            run.manager.StopAudioFade(Sounds.Pop);
        }
        Assert.Equal("audio: the sound \"Pop\" has no file (Scriptable Objects/Audio/Pop.json); it stays silent", Assert.Single(run.log.Messages));
        Assert.Equal(0, Signal.Rms(run.Listen(0.2), 0, 0.2), 6);
        // A name the game does not play is still a name not found.
        run.manager.PlayAudio("Pops");
        // The line from the load plus the two warnings for the unknown name.
        Assert.Equal(3, run.log.Lines.Count);
    }

    [Theory]
    [InlineData(false, "no file for \"Audio/AudioMixer\"")]
    [InlineData(true, "lacks the groups")]
    public void AMissingOrUnfitMixer_IsOneLogLine_AndTheBuiltInOneStillRunsTheChannels(bool unfit, string line)
    {
        // The flag decides which fault is set up: false leaves no mixer file at all, true writes
        // the game's mixer, which the next line replaces.
        using var run = new AudioManagerRun(new[] { new Sound("Pop", level: 0.4f) }, withMixer: unfit);
        // Has to happen before the first use of the manager, which is when the mixer file is read.
        // The replacement is valid JSON but holds only the master group.
        if (unfit) File.WriteAllText(Path.Combine(run.resources, "Audio", "AudioMixer.json"), """{ "groups": [ { "name": "Master", "volumeParameter": "masterVol" } ] }""");
        run.manager.SetMasterVolume(50);
        Assert.Contains(line, Assert.Single(run.log.Messages));
        Assert.Equal(-40f, run.Param("masterVol"));
        run.manager.PlayAudio(Sounds.Pop);
        // A gain of -40 dB is 0.01, so the clip's 0.4 is heard as 0.004, hence the comparison to
        // four decimals.
        Assert.Equal(0.4 * Decibels.ToGain(-40f), Signal.Rms(run.Listen(0.2), 0.05, 0.2), 4);
    }

    [Fact]
    public void TheChannels_ScaleWhatIsHeard_MusicOffLeavesEffectsSounding()
    {
        using var run = new AudioManagerRun(new[] { new Sound("Pop", level: 0.2f), new Sound("Music", "Music", loop: true, level: 0.1f) });
        run.manager.PlayAudio(Sounds.Music);
        run.manager.PlayAudio(Sounds.Pop);
        // Both clips are constant levels, so they simply add up to 0.3.
        Assert.Equal(0.2 + 0.1, Signal.Rms(run.Listen(0.2), 0.05, 0.2), 2);
        // Pop is stopped and played again so that its short clip covers the whole of the next
        // measurement.
        run.manager.StopAudio(Sounds.Pop);
        run.manager.SetAudioStatus(false, AudioType.Music);
        run.manager.PlayAudio(Sounds.Pop);
        Assert.Equal(0.2, Signal.Rms(run.Listen(0.2), 0.05, 0.2), 2);
        // Without a type the call switches the master, which silences the effects as well.
        run.manager.SetAudioStatus(false);
        run.manager.PlayAudio(Sounds.Pop);
        // Exactly zero is required, not just very quiet: a channel at -80 dB must let nothing
        // through, where a plain gain would leave a ten-thousandth of the level.
        Assert.Equal(0, Signal.Peak(run.Listen(0.2), 0.05, 0.2));
    }
}
