/*
 * Runs the game without a window, works the pause menu by key presses, taps on named buttons and
 * direct calls, and reads the result from the scene clock, the preferences and the audio gain. A
 * pause shows as a timeScale of 0 while host frames keep running, so several tests note the
 * clock's time, run the host on and compare. The menu, the sound panel and a lost focus can all
 * hold the pause, and play goes on once none does. Coins and the game status live in static
 * members of global, which outlast a single GameRun.
 */
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Xunit;

namespace Parcel.Tests.Game.Hud;

[Collection(GameCollection.Name)]
public class PauseMenuTests
{
    static pauseMenu Menu(GameRun run) => run.Get<pauseMenu>("PauseMenu");

    /// <summary>
    /// Finds the button by its object name first, so a missing one ends the test with that name in
    /// the message instead of a bare null error.
    /// </summary>
    static void Click(GameRun run, string objectName) =>
        run.Tap(run.scene.Find(objectName) ?? throw new InvalidOperationException($"no active \"{objectName}\" to click"));

    /// <summary>
    /// The key is down for one frame and up for the next, so two calls in a row reach the game as
    /// two presses and not as one long hold.
    /// </summary>
    static void Esc(GameRun run)
    {
        run.host.PressKey(Key.Escape);
        run.host.Step();
        run.host.ReleaseKey(Key.Escape);
        run.host.Step();
    }

    [Fact]
    public void Esc_OpensTheMenuOverAStillGame_AndEscAgainResumesIt()
    {
        // Not Started(), unlike the runs of the other tests here: after two frames the level has
        // yet to load, and the status can show whether time passes.
        var run = new GameRun();
        run.host.Step(2);
        Esc(run);
        Assert.True(Menu(run).isOpen);
        float at = run.scene.clock.time;
        // Two seconds with the menu open: no game time passes, so the level that loads at 0.1 s has not loaded.
        run.host.RunFor(2);
        Assert.Equal(at, run.scene.clock.time);
        Assert.Equal(0f, run.scene.clock.timeScale);
        Assert.Equal("idle", global.gameStatus);

        Esc(run);
        Assert.False(Menu(run).isOpen);
        Assert.Equal(1f, run.scene.clock.timeScale);
        // 0.3 s of running time carries the clock past the load at 0.1 s: the pause held the load
        // back but did not cancel it.
        run.host.RunFor(0.3);
        Assert.Equal("play", global.gameStatus);
    }

    [Fact]
    public void TheMenusButtons_AreNamedByTheirJob_LargeEnoughForAFinger_AndDoIt()
    {
        var run = new GameRun().Started();
        Click(run, "PauseButton");
        Assert.True(Menu(run).isOpen);
        foreach (var name in new[] { "Resume", "Sound", "FullScreen", "Quit" })
        {
            var rect = run.scene.Find(name)!.GetComponent<RectTransform>()!.rect;
            var canvas = run.scene.Find(name)!.GetComponent<RectTransform>()!.canvas!;
            // The rect is in canvas units, and the canvas's scale turns it into screen pixels: at
            // a scale of 0.5, a button 120 units high gives just the 60 asked for.
            float pixelsHigh = rect.height * canvas.ScaleFor(run.scene.screenSize);
            Assert.True(pixelsHigh >= 60, $"\"{name}\" is {pixelsHigh} pixels high at {run.scene.screenSize}");
        }

        // Sound opens the sound panel over the menu, each holding the one pause; Esc shuts the panel first, and the
        // game stays paused under the menu still open.
        var pause = TimePause.Of(run.scene);
        Click(run, "Sound");
        Assert.True(run.Get<soundSettings>("SettingsButton").isOpen);
        Assert.Equal(2, pause.heldBy.Count);
        Esc(run);
        Assert.False(run.Get<soundSettings>("SettingsButton").isOpen);
        Assert.True(Menu(run).isOpen);
        float at = run.scene.clock.time;
        run.host.RunFor(0.5);
        Assert.Equal((0f, at), (run.scene.clock.timeScale, run.scene.clock.time));
        // The hold that is left is the menu's, as the panel gave up its own when it shut.
        Assert.Single(pause.heldBy);
        // Its close button does the same.
        Click(run, "Sound");
        run.Get<soundSettings>("SettingsButton").close();
        run.host.Step();
        Assert.Equal((0f, at), (run.scene.clock.timeScale, run.scene.clock.time));

        // Headless there is no window to fill the screen with: the button asks nothing and says so.
        Click(run, "FullScreen");
        Assert.False(HostState.Of(run.scene).fullscreenSwitchAsked);
        Assert.Equal(GameText.Of(run.scene).table.fullScreenOff, Menu(run).fullScreenLabel!.text);

        Click(run, "Resume");
        Assert.False(Menu(run).isOpen);
        // The panel was opened and shut twice by now; a hold left behind by either round would
        // keep the clock at 0 here.
        Assert.Equal(1f, run.scene.clock.timeScale);
    }

    [Fact]
    public void TheMenusCard_PopsInOnUnscaledTime_WhileTheGameStands()
    {
        var run = new GameRun().Started();
        Menu(run).open();
        // One frame only, to catch the card near the start of its growth.
        run.host.Step();
        var card = Menu(run).panel!.transform.Find("Card")!;
        Assert.True(card.localScale.X < 0.95f, $"the card starts small, at {card.localScale.X}");
        float at = run.scene.clock.time;
        run.host.RunFor(0.3);
        // Scene time has not moved while the card grew to full size, so its growth cannot be
        // driven by the scene clock.
        Assert.Equal(at, run.scene.clock.time);
        Assert.Equal(1f, card.localScale.X, 3);
    }

    [Fact]
    public void Quit_SavesTheProgress_AndEndsTheRun()
    {
        var run = new GameRun(p => { p.SetInt("level", 3); p.SetInt("loopLevel", 7); }).Started();
        // Set after the start and not through the preferences, so a 40 found there later can only
        // come from a save made after this line.
        global.coins = 40;
        Click(run, "PauseButton");
        Click(run, "Quit");
        Assert.True(run.host.loop.finished);
        Assert.Equal((3, 7, 40), (run.prefs.GetInt("level"), run.prefs.GetInt("loopLevel"), run.prefs.GetInt("coins")));
    }

    [Fact]
    public void QuitOverTheWinPanel_KeepsTheLevelItsWinSaved_OneAhead()
    {
        var run = new GameRun(p => { p.SetInt("level", 3); p.SetInt("loopLevel", 7); }).Started();
        // Showing the win already saves 3 as 4 and 7 as 8; the save on quitting must neither put
        // the old numbers back nor count the win twice.
        run.hud.showWin();
        Menu(run).open();
        Menu(run).quit();
        Assert.Equal((4, 8), (run.prefs.GetInt("level"), run.prefs.GetInt("loopLevel")));
    }

    [Fact]
    public void AWindowThatLosesTheFocus_PausesTheGame_AndFadesItsSoundOut_ThenBothComeBack()
    {
        var run = new GameRun().Started();
        var host = HostState.Of(run.scene);
        var audio = AudioSystem.Of(run.scene);

        host.focused = false;
        // The extra 0.1 s lets the fade reach exactly 0. It runs on while the scene clock stands,
        // as does the fade back in.
        run.host.RunFor(pauseMenu.awayFadeSeconds + 0.1);
        Assert.Equal(0f, run.scene.clock.timeScale);
        Assert.Equal(0f, audio.outputGain);
        Assert.False(Menu(run).isOpen);

        // The menu opened meanwhile keeps the game paused when the window comes back; the sound returns.
        Menu(run).open();
        host.focused = true;
        run.host.RunFor(pauseMenu.awayFadeSeconds / 2);
        // Halfway through the fade the gain lies near the middle; the wide band leaves room for
        // frame steps, yet fails on a sound that jumps straight to 0 or 1.
        Assert.InRange(audio.outputGain, 0.2f, 0.8f);
        run.host.RunFor(pauseMenu.awayFadeSeconds);
        Assert.Equal(1f, audio.outputGain);
        Assert.Equal(0f, run.scene.clock.timeScale);
        Menu(run).resume();
        Assert.Equal(1f, run.scene.clock.timeScale);
    }
}
