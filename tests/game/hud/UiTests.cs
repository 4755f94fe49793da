/*
 * Tests the HUD from two sides. The first class calls the `ui` methods directly and checks what
 * they leave in the preferences, the static `global` fields, the labels, the haptics log and the
 * analytics. The second moves the pointer to a control's place on the screen and presses there, so
 * it also depends on what lies on top. `global` is static and outlives a single run, so these
 * classes belong to one xUnit collection, whose tests don't run in parallel with each other.
 */
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Xunit;

namespace Parcel.Tests.Game.Hud;

[Collection(GameCollection.Name)]
public class UiTests
{
    [Fact]
    public void TheToggle_SavesVibrate_MutesHapticsAtOnce_AndSoundAtTheNextSync()
    {
        var run = new GameRun().Started();
        var hud = run.Get<ui>(Names.Canvas);
        var haptics = (LoggingHaptics)run.scene.services.haptics;
        // True means muted: it is stored as 1. The haptics mute holds as soon as the call returns,
        // so the flip itself gives no pulse, while the sound follows in the next frame.
        hud.toggleVibrate(true);
        Assert.Equal(1, run.prefs.GetInt("vibrate"));
        Assert.True(global.vibrateMute);
        Assert.False(global.soundMute);
        Assert.DoesNotContain(HapticPattern.Selection, haptics.Played);
        run.host.Step();
        Assert.True(global.soundMute);
        Assert.True(run.toggleShown);
        // Switching vibration back on does give the selection pulse, so the mute must be lifted
        // before the pulse is asked for.
        hud.toggleVibrate(false);
        Assert.Equal(0, run.prefs.GetInt("vibrate"));
        Assert.Contains(HapticPattern.Selection, haptics.Played);
    }

    [Fact]
    public void FlippingTheToggleAfterAWin_StoresTheLevelJustWonAgain()
    {
        var run = new GameRun().Started();
        var hud = run.Get<ui>(Names.Canvas);
        hud.showWin();
        // The win stores the next level, 2, but the level in play is still 1. The toggle saves the
        // level in play, so both numbers go back to 1.
        Assert.Equal((2, 2), (run.prefs.GetInt("level"), run.prefs.GetInt("loopLevel")));
        hud.toggleVibrate(true);
        Assert.Equal((1, 1), (run.prefs.GetInt("level"), run.prefs.GetInt("loopLevel")));
    }

    [Fact]
    public void WinAndLose_KeepTheBooks()
    {
        var run = new GameRun(p => { p.SetInt("loopLevel", 14); p.SetInt("coins", 40); }).Started();
        var hud = run.Get<ui>(Names.Canvas);
        hud.showLose();
        Assert.Equal("lose", global.gameStatus);
        Assert.Equal("关卡 14失败", run.failLabel);
        var lost = run.analytics.events.Last();
        // The level is reported as text, and 40.0 matches the coins stored at the start.
        Assert.Equal(("game_finished", "14", false, 40.0), lost);
        // A loss is reported but saves nothing.
        Assert.Equal(0, run.prefs.saves);
        run.host.RunFor(0.4);
        Assert.Contains("Vzhuh", Parcel.Game.Audio.AudioManager.Instance.played);
        hud.showWin();
        Assert.Equal("win", global.gameStatus);
        Assert.Equal(("game_finished", "14", true, 40.0), run.analytics.events.Last());
        // Only the stored number moves on to 15 at the win; the running game stays on 14 until
        // `next` is called.
        Assert.Equal(15, run.prefs.GetInt("loopLevel"));
        Assert.Equal(14, global.loopLevel);
    }

    public static TheoryData<string, bool> PanelPulses => new()
    {
        { "showWin", false },
        { "showLose", false },
        { "showWin", true },
        { "showLose", true },
    };

    [Theory]
    [MemberData(nameof(PanelPulses))]
    public void ThePanels_GiveTheSuccessOrFailurePulse_UnlessVibrationIsOff(string panel, bool muted)
    {
        var run = new GameRun(p => p.SetInt("vibrate", muted ? 1 : 0)).Started();
        var haptics = (LoggingHaptics)run.scene.services.haptics;
        // Starting the run may already have played pulses, so only those after this count are
        // compared. The panel must add exactly one, or none when muted.
        int before = haptics.Played.Count;
        if (panel == "showWin") run.hud.showWin();
        else run.hud.showLose();
        var pulse = panel == "showWin" ? HapticPattern.Success : HapticPattern.Failure;
        Assert.Equal(muted ? Array.Empty<HapticPattern>() : new[] { pulse }, haptics.Played.Skip(before));
    }

    /// <summary>At the wrap's boundary: the last of the layouts is played, and only the one after it wraps.</summary>
    [Theory]
    [InlineData(ShippedLevels.Count - 1, ShippedLevels.Count)]
    [InlineData(ShippedLevels.Count, 1)]
    public void Next_PlaysTheLastLayout_AndWrapsOnlyPastIt_ButNeverTheCounter(int from, int to)
    {
        // The layout and the counter start apart. From the last layout, `next` goes back to 1,
        // while the counter goes one past the number of layouts in both rows.
        var run = new GameRun(p => { p.SetInt("level", from); p.SetInt("loopLevel", ShippedLevels.Count); }).Started();
        run.Get<ui>(Names.Canvas).next();
        Assert.Equal((to, ShippedLevels.Count + 1), (global.currentLevel, global.loopLevel));
        // `next` changes the numbers at once; the new layout and the label are looked at after a
        // frame.
        run.host.Step();
        Assert.Equal($"Level level{to:00}(Clone)", run.Get<levelManager>(Names.LevelManager).level!.name);
        Assert.Equal($"关卡 {ShippedLevels.Count + 1}", run.levelLabel);
    }

    [Fact]
    public void Restart_RestartsTheTruckDuringTheTruckStage_AndTheBoxOtherwise()
    {
        var run = new GameRun().Started();
        var hud = run.Get<ui>(Names.Canvas);
        // The state is set by hand, so the return to "getItems" can only come from `restart`.
        run.player.state = StageState.lose;
        hud.restart();
        Assert.Equal("getItems", run.player.state);
        run.host.RunFor(0.1);
        hud.nextScene();
        run.host.RunFor(0.2);
        Assert.Equal("truck", run.player.state);
        // In the truck stage a restart must not lead back to the box: the state stays and the
        // box's scene remains switched off.
        hud.restart();
        Assert.Equal("truck", run.player.state);
        Assert.False(run.player.scene1!.activeSelf);
    }

    [Fact]
    public void Labels_UseOneSpaceAfterTheWord_AndPlainNumbers()
    {
        var run = new GameRun().Started();
        var hud = run.Get<ui>(Names.Canvas);
        hud.setLevelNum(7);
        hud.setCoins(1200);
        Assert.Equal("关卡 7", run.levelLabel);
        Assert.Equal("1200", run.coinsLabel);
    }
}

[Collection(GameCollection.Name)]
public class HudControlTests
{
    /// <summary>
    /// Turns the element's centre from canvas units into a screen position for the current screen
    /// size, so the clicks follow the layout instead of fixed coordinates.
    /// </summary>
    static System.Numerics.Vector2 ScreenCentre(GameRun run, GameObject element)
    {
        var rt = element.GetComponent<RectTransform>()!;
        var canvas = rt.canvas!;
        return canvas.CanvasToScreen(rt.canvasCenter, run.scene.screenSize);
    }

    /// <summary>
    /// A press takes two frames, one with the pointer down and one with it up. It goes to whatever
    /// takes the pointer at that place, so a covered control doesn't receive it.
    /// </summary>
    static void Click(GameRun run, System.Numerics.Vector2 at)
    {
        run.host.pointer = at;
        run.host.pointerDown = true;
        run.host.Step();
        run.host.pointerDown = false;
        run.host.Step();
    }

    [Fact]
    public void ClickingTheToggle_MutesAndSaves()
    {
        var run = new GameRun().Started();
        Click(run, ScreenCentre(run, run.hud.toggleVibrateButton!));
        Assert.True(global.vibrateMute);
        Assert.Equal(1, run.prefs.GetInt("vibrate"));
        run.host.RunFor(0.2);
        Assert.True(global.soundMute);
        Assert.True(run.toggleShown);
    }

    /// <summary>
    /// Over the end-of-level panels the toggle stays in reach, as they come in and once they are in: flipped on the
    /// win panel it saves the level just won again (a save of the level as it is), so a launch then replays it.
    /// The rest of the HUD stays under the panel's backdrop.
    /// </summary>
    [Theory]
    [InlineData("WinPanel", 0.25)]
    [InlineData("WinPanel", 1.0)]
    [InlineData("LosePanel", 1.0)]
    public void OverAnEndOfLevelPanel_TheToggleIsPressed_AndNothingElseOfTheHud(string panel, double after)
    {
        var run = new GameRun().Started();
        if (panel == "WinPanel") run.hud.showWin(); else run.hud.showLose();
        run.host.RunFor(after);
        Assert.True(run.hud.transform.Find(panel)!.gameObject.activeSelf);
        Click(run, ScreenCentre(run, run.hud.toggleVibrateButton!));
        Assert.True(global.vibrateMute, $"the toggle over the {panel} did not take the press");
        Assert.Equal(1, run.prefs.GetInt("vibrate"));
        if (panel == "WinPanel") Assert.Equal((1, 1), (run.prefs.GetInt("level"), run.prefs.GetInt("loopLevel")));
        // Read after the toggle's press, so that only the press at the restart button's place can
        // make a difference.
        string state = run.player.state;
        Click(run, ScreenCentre(run, run.scene.Find("RestartButton")!));
        Assert.Equal(state, run.player.state);
    }

    [Fact]
    public void TheRestartControl_RestartsTheBoxStage_WithoutAPulse()
    {
        var run = new GameRun().Started();
        run.player.closeCover();
        var haptics = (LoggingHaptics)run.scene.services.haptics;
        Click(run, ScreenCentre(run, run.scene.Find(Names.RestartButton)!));
        Assert.Equal("getItems", run.player.state);
        // The haptics aren't muted in this run, so a selection pulse from the button would show up
        // here.
        Assert.DoesNotContain(HapticPattern.Selection, haptics.Played);
    }

    [Fact]
    public void TheRetryAndNextControls_OnThePanels_CallRestartAndNext()
    {
        var run = new GameRun().Started();
        run.hud.showLose();
        // The panel gets half a second to come in before its button is pressed, and the same again
        // to go away after the retry.
        run.host.RunFor(0.5);
        Click(run, ScreenCentre(run, run.scene.Find(Names.Retry)!));
        Assert.Equal("hideRestart", run.canvasClip);
        run.host.RunFor(0.5);
        Assert.False(run.hud.transform.Find(Names.LosePanel)!.gameObject.activeSelf);
        run.hud.showWin();
        run.host.RunFor(0.5);
        Click(run, ScreenCentre(run, run.scene.Find(Names.Next)!));
        Assert.Equal((2, 2), (global.currentLevel, global.loopLevel));
    }

    /// <summary>
    /// The clip names are also the names of the calls sent to the HUD's object. `hideRestart`
    /// brings up no panel, so its row has null and skips the last check.
    /// </summary>
    [Theory]
    [InlineData("showLose", "LosePanel")]
    [InlineData("showWin", "WinPanel")]
    [InlineData("hideRestart", null)]
    public void APanelClipDuringTheStageFade_TakesTheFadesCoverAway(string clip, string? panel)
    {
        var run = new GameRun().Started();
        var fade = run.hud.transform.Find(Names.Fade)!.gameObject;
        run.hud.fadeOutScene();
        // 0.2 s in, the fade is still running and its cover is active. The clip cuts in at that
        // point, and the cover must not be left behind over the screen.
        run.host.RunFor(0.2);
        Assert.True(fade.activeSelf);
        NamedCall.Send(run.hud.gameObject, clip);
        run.host.RunFor(1.5);
        Assert.False(fade.activeSelf, $"the fade's cover stayed after {clip}");
        if (panel != null) Assert.True(run.hud.transform.Find(panel)!.gameObject.activeSelf);
    }
}
