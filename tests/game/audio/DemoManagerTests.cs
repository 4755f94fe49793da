/*
 * Drives the sound panel with a simulated pointer and checks the controls, mixer levels, saved
 * preferences and log that result. Most tests start from Opened, which runs the game and clicks
 * the settings button, then find a control by its path and press it with Click or Slide. Input
 * reaches the game only when the host steps, so each gesture sets the pointer, steps, and only
 * then is the result read. AudioManager.Instance is static state, so the classes that use it share
 * one xUnit collection and do not run in parallel. The last class builds the audio scene alone and
 * checks the same panel there.
 */
using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Parcel.Tests.Engine.Audio;
using Xunit;

namespace Parcel.Tests.Game.Audio;

/// <summary>The sound panel as the player reaches it: the HUD's settings button, the panel's controls, its close button.</summary>
[Collection(GameCollection.Name)]
public class DemoManagerTests
{
    /// <summary>
    /// Goes from the element's centre on its canvas to screen pixels, the space the host's pointer
    /// uses. The element needs a RectTransform under a canvas.
    /// </summary>
    static Vector2 Centre(GameRun run, GameObject element)
    {
        var rt = element.GetComponent<RectTransform>()!;
        return rt.canvas!.CanvasToScreen(rt.canvasCenter, run.scene.screenSize);
    }

    /// <summary>
    /// Press and release each get their own step: without one between them the game would never see
    /// the button down.
    /// </summary>
    static void Click(GameRun run, Vector2 at)
    {
        run.host.pointer = at;
        run.host.pointerDown = true;
        run.host.Step();
        run.host.pointerDown = false;
        run.host.Step();
    }

    /// <summary>Drags from the slider's left end to a fraction of its width, then lets go.</summary>
    static void Slide(GameRun run, GameObject slider, float fraction)
    {
        // The matrix and rect are read once, before the press, so the whole drag is measured
        // against the slider as it stood then.
        var rt = slider.GetComponent<RectTransform>()!;
        var size = run.scene.screenSize;
        var m = rt.LocalToCanvas(size);
        var r = rt.rect;
        var canvas = rt.canvas!;
        Vector2 At(float t) => canvas.CanvasToScreen(Vector2.Transform(new Vector2(r.x + r.width * t, r.y + r.height * 0.5f), m), size);
        // Starts 2% in from the left edge, so that the press lands on the slider and not on its
        // border.
        run.host.pointer = At(0.02f);
        run.host.pointerDown = true;
        run.host.Step();
        run.host.pointer = At(fraction);
        run.host.Step(2);
        run.host.pointerDown = false;
        run.host.Step();
    }

    /// <summary>
    /// Reached through the settings button's component, which also works while the panel is closed,
    /// as Opened needs.
    /// </summary>
    static GameObject Panel(GameRun run) => run.scene.Find("SettingsButton")!.GetComponent<soundSettings>()!.panel!;

    /// <summary>
    /// Walks down from the panel one child name at a time: "MusicRow/Slider" goes Card, MusicRow,
    /// Slider. Among siblings of the same name the last one wins, and a missing name throws instead
    /// of returning null.
    /// </summary>
    static GameObject Control(GameRun run, string path)
    {
        var t = Panel(run).transform;
        foreach (var part in ("Card/" + path).Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).gameObject.name == part) next = t.GetChild(i);
            t = next ?? throw new InvalidOperationException($"no {path} on the panel");
        }
        return t.gameObject;
    }

    /// <summary>
    /// Checks that the panel is closed before the click, so that finding it open afterwards proves
    /// the button opened it.
    /// </summary>
    static GameRun Opened()
    {
        var run = new GameRun().Started();
        Assert.False(Panel(run).activeSelf);
        Click(run, Centre(run, run.scene.Find("SettingsButton")!));
        Assert.True(Panel(run).activeSelf);
        return run;
    }

    [Fact]
    public void OnAFirstRun_ThePanelOpensWithEveryChannelOn_AtOneHundred()
    {
        // No preferences are seeded here, so the values shown are the defaults.
        var run = Opened();
        foreach (var row in new[] { "MasterRow", "MusicRow", "EffectsRow" })
        {
            Assert.True(Control(run, row + "/Toggle").GetComponent<Toggle>()!.isOn, row);
            Assert.Equal(100f, Control(run, row + "/Slider").GetComponent<Slider>()!.value);
        }
    }

    [Fact]
    public void ThePanelShowsTheSavedSettings_EachTimeItOpens()
    {
        var run = new GameRun(p => p.SetInt("QV.SFX_STATUS_KEY_PREFERENCE_CODE", 0)).Started();
        // The pouring hand sets (and so saves) the music volume 100 when it starts: the player's own comes after it.
        AudioManager.Instance.SetVolume(30, AudioType.Music);
        var settings = run.scene.Find("SettingsButton")!.GetComponent<soundSettings>()!;
        settings.open();
        Assert.Equal(30f, Control(run, "MusicRow/Slider").GetComponent<Slider>()!.value);
        Assert.False(Control(run, "EffectsRow/Toggle").GetComponent<Toggle>()!.isOn);
        settings.close();
        // Changed while the panel is closed: the slider can show 100 afterwards only if open reads
        // the settings again.
        AudioManager.Instance.SetVolume(100, AudioType.Music);
        settings.open();
        Assert.Equal(100f, Control(run, "MusicRow/Slider").GetComponent<Slider>()!.value);
    }

    [Fact]
    public void MusicSwitchedOff_IsSilentWhileEffectsSound_AndSwitchedOnIsBackAtTheSlidersVolume()
    {
        var run = Opened();
        var mixer = AudioManager.Instance.audioMusicGroup.audioMixer;
        // NaN equals no expected level, so a parameter the mixer does not know fails the
        // assertion.
        float Db(string p) => mixer.GetFloat(p, out var dB) ? dB : float.NaN;

        Slide(run, Control(run, "MusicRow/Slider"), 0.5f);
        float music = Control(run, "MusicRow/Slider").GetComponent<Slider>()!.value;
        Assert.InRange(music, 40, 60);
        // Volume 0 to 100 maps linearly to -80 to 0 dB: a slider at 50 gives 50 * 0.8 - 80 = -40
        // dB. The preference below keeps the slider's value, not the decibels.
        Assert.Equal(music * 0.8f - 80f, Db("musicVol"));
        Assert.Equal(music, run.prefs.GetFloat("QV.MUSIC_VOLUME_KEY_PREFERENCE_CODE"));

        Click(run, Centre(run, Control(run, "MusicRow/Toggle")));
        // Off puts the music at the bottom of the range, while the effects stay at 0 dB, their
        // level at volume 100.
        Assert.Equal(-80f, Db("musicVol"));
        Assert.Equal(0f, Db("sfxVol"));
        Click(run, Centre(run, Control(run, "PlaySfx1")));
        Assert.Contains("Pop", AudioManager.Instance.played);
        Assert.True(AudioManager.Instance.allSounds.First(s => s.name == "Pop").boundSource!.isPlaying);

        Click(run, Centre(run, Control(run, "MusicRow/Toggle")));
        // The level returns to what the slider set, so switching off did not overwrite the volume.
        Assert.Equal(music * 0.8f - 80f, Db("musicVol"));
    }

    [Fact]
    public void TheMusicButtons_PlayAndStopTheMusicLoop()
    {
        var run = Opened();
        var loop = AudioManager.Instance.allSounds.First(s => s.name == "Music").boundSource!;
        Click(run, Centre(run, Control(run, "PlayMusic")));
        // Lets the game run on before looking, so the loop has to keep playing and not merely
        // start.
        run.host.RunFor(1);
        Assert.True(loop.isPlaying);
        Click(run, Centre(run, Control(run, "StopMusic")));
        Assert.False(loop.isPlaying);
    }

    [Fact]
    public void WhileThePanelIsOpen_NothingBeneathTakesThePress_AndItsCloseButtonShutsIt()
    {
        var run = Opened();
        var restart = run.scene.Find(Names.RestartButton)!;
        var hits = new List<string>();
        restart.GetComponent<Button>()!.onClick.AddListener(() => hits.Add("restart"));
        Click(run, Centre(run, restart));
        Click(run, Centre(run, run.hud.toggleVibrateButton!));
        Assert.Empty(hits);
        Assert.False(global.vibrateMute);

        Click(run, Centre(run, Control(run, "Close")));
        Assert.False(Panel(run).activeSelf);
        // The same press now counts. This shows that the point was right all along and that the
        // open panel was what held back the first one.
        Click(run, Centre(run, restart));
        Assert.Equal(new[] { "restart" }, hits);
    }

    [Fact]
    public void AChange_ReachesTheDiskOnceThePlayerLetsGo_NotAtEveryStepOfADrag()
    {
        var run = Opened();
        // Starting the game saves too, so saves are counted from here and not from zero.
        int before = run.prefs.saves;
        var slider = Control(run, "MasterRow/Slider");
        var rt = slider.GetComponent<RectTransform>()!;
        var m = rt.LocalToCanvas(run.scene.screenSize);
        var canvas = rt.canvas!;
        Vector2 At(float t) => canvas.CanvasToScreen(Vector2.Transform(new Vector2(rt.rect.x + rt.rect.width * t, rt.rect.center.Y), m), run.scene.screenSize);
        run.host.pointer = At(0.9f);
        run.host.pointerDown = true;
        run.host.Step();
        for (int i = 0; i < 20; i++)
        {
            // Moves left from 0.9 to 0.33 of the width in 20 steps with the button held.
            run.host.pointer = At(0.9f - i * 0.03f);
            run.host.Step();
        }
        Assert.Equal(before, run.prefs.saves);
        run.host.pointerDown = false;
        run.host.Step(2);
        Assert.Equal(before + 1, run.prefs.saves);
        Click(run, Centre(run, Control(run, "EffectsRow/Toggle")));
        Assert.Equal(before + 2, run.prefs.saves);
        // The fallback is 1, so a key that was never written cannot pass for a saved 0.
        Assert.Equal(0, run.prefs.GetInt("QV.SFX_STATUS_KEY_PREFERENCE_CODE", 1));
    }

    [Fact]
    public void ThePanelsDefaultNames_HaveNoSound_SoTheyWriteTheWarnings_AndNothingPlays()
    {
        // Only "Pop" exists here, so none of the names a bare DemoManager starts with can be
        // found.
        using var sounds = new AudioManagerRun(new[] { new AudioManagerRun.Sound("Pop") });
        var demo = sounds.scene.Create("Panel").AddComponent<DemoManager>();
        demo.PlaySFX1();
        demo.PlaySFX2();
        demo.PlayMusic();
        demo.StopMusic();
        // Four calls leave eight lines in all. The messages below are compared whole, spelling
        // included, so rewording one in the manager means changing it here.
        Assert.Equal(8, sounds.log.Lines.Count);
        Assert.Contains("QV - AudiogManager: Not able to Play sound \"explosion\"", sounds.log.Messages);
        Assert.Contains("QV - AudioManager: sound morewas not founded in \"Recourses\\Audio\"", sounds.log.Messages);
        Assert.Contains("QV - AudioManager: Not able to Stop sound \"music\"", sounds.log.Messages);
        Assert.Equal(0, AudioSystem.Of(sounds.scene).mixer.playingVoices);
    }

    /// <summary>
    /// Row name, status key and volume key of each channel. The theory below runs once per entry
    /// and also loops over the whole table to check the other channels.
    /// </summary>
    public static TheoryData<string, string, string> Rows => new()
    {
        { "MasterRow", AudioManager.kMASTER_STATUS_KEY, AudioManager.kMASTER_VOLUME_KEY },
        { "MusicRow", AudioManager.kMUSIC_STATUS_KEY, AudioManager.kMUSIC_VOLUME_KEY },
        { "EffectsRow", AudioManager.kSFX_STATUS_KEY, AudioManager.kSFX_VOLUME_KEY },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachRowsToggleAndSlider_ChangeTheirOwnChannel_AndNoOther(string row, string status, string volume)
    {
        var run = Opened();
        Click(run, Centre(run, Control(run, row + "/Toggle")));
        // The slider is moved after its channel is switched off, so the volume must be saved even
        // then.
        Slide(run, Control(run, row + "/Slider"), 0.5f);
        foreach (var (_, s, v) in Rows.Select(r => ((string)r[0], (string)r[1], (string)r[2])))
        {
            // The fallbacks, 1 and 100, stand for untouched channels whose keys may not have been
            // written. The moved slider ends near 50, well under 90.
            Assert.Equal(s == status ? 0 : 1, run.prefs.GetInt(s, 1));
            Assert.True(v == volume ? run.prefs.GetFloat(v, 100) < 90 : run.prefs.GetFloat(v, 100) == 100, $"{v}: {run.prefs.GetFloat(v, 100)}");
        }
    }
}

/// <summary>
/// Covers the panel as a scene of its own, with no settings button to open it and no Close control.
/// </summary>
[Collection(GameCollection.Name)]
public class AudioSceneTests
{
    [Fact]
    public void TheAudioScene_ShowsThePanelOnItsOwn_WithTheSavedSettings()
    {
        var run = new GameRun(p =>
        {
            // Only the music differs from the defaults, so a value shown in the wrong row would be
            // noticed.
            p.SetInt("QV.MUSIC_STATUS_KEY_PREFERENCE_CODE", 0);
            p.SetFloat("QV.MUSIC_VOLUME_KEY_PREFERENCE_CODE", 40);
        }, Parcel.Game.Content.AudioScene.Build);
        run.host.Step();
        var demo = run.scene.Find("SoundPanel")!.GetComponent<DemoManager>()!;
        var toggles = run.scene.FindObjectsOfType<Toggle>();
        // Depends on the order of the search results: master, music, effects, with the music in
        // the middle.
        Assert.Equal(new[] { true, false, true }, toggles.Select(t => t.isOn));
        Assert.Equal(new[] { 100f, 40f, 100f }, run.scene.FindObjectsOfType<Slider>().Select(s => s.value));
        Assert.Null(run.scene.Find("Close"));
        demo.PlaySFX2();
        // In this scene the second effect has a name the manager knows, so it plays and the log
        // stays empty, unlike with the component's default names.
        Assert.Equal(new[] { "Vzhuh" }, AudioManager.Instance.played);
        Assert.Empty(run.log.Lines);
    }
}
