using Parcel.Game.Flow;

namespace Parcel.Game.Hud;

/// <summary>
/// The pause menu over the dimmed game: Resume, Sound (the sound panel, over the menu), Full screen on or off, the
/// language (Chinese or English, kept for the next start), and Quit, which saves the progress and ends the run. Esc opens it and Esc again resumes (or first shuts the sound panel
/// when that is open); the HUD's pause button opens it too. The game stands still while it is open, and while the
/// window is away (it lost the focus): then the sound fades out as well, and back in when the window returns. Both
/// hold the scene's <see cref="TimePause"/> (the menu's panel holds it while it shows), beside the sound panel's own
/// hold, so the game moves again only once the menu, the sound panel and the window's absence have all let go. Its
/// per-frame step runs every frame whatever the time scale, so it answers while the game is paused.
/// </summary>
public sealed class pauseMenu : Component
{
    /// <summary>How long the sound takes to fade out as the window goes away, and back in.</summary>
    public const float awayFadeSeconds = 0.4f;

    /// <summary>The dimmed panel with the menu's card; shut until the menu opens.</summary>
    public GameObject? panel;
    /// <summary>The HUD's sound settings, whose panel the menu's Sound button opens.</summary>
    public soundSettings? sound;
    /// <summary>The full-screen button's label, which says whether the window fills the screen.</summary>
    public Text? fullScreenLabel;
    /// <summary>True while the window has lost the focus: the game is held paused and its sound faded out.</summary>
    public bool away;

    public bool isOpen => panel != null && panel.activeSelf;

    // The pause the window's absence holds, apart from the menu's own.
    readonly object windowAway = new();

    protected override void Update()
    {
        var host = HostState.Of(scene);
        if (host.focused == away) SetAway(!host.focused);
        if (Input.GetKeyDown(Key.Escape))
        {
            if (sound != null && sound.isOpen) sound.close();
            else if (isOpen) resume();
            else open();
        }
        ShowFullScreen();
    }

    // The full-screen button says whether the window fills the screen, in the language spoken.
    void ShowFullScreen()
    {
        if (fullScreenLabel == null) return;
        var t = GameText.Of(scene).table;
        fullScreenLabel.text = HostState.Of(scene).fullscreen ? t.fullScreenOn : t.fullScreenOff;
    }

    void SetAway(bool gone)
    {
        away = gone;
        var pause = TimePause.Of(scene);
        if (gone) pause.Hold(windowAway);
        else pause.Release(windowAway);
        AudioSystem.Of(scene).FadeTo(gone ? 0f : 1f, awayFadeSeconds);
    }

    public void open()
    {
        if (panel == null || isOpen) return;
        global.Pulse(scene, HapticPattern.Selection);
        panel.SetActive(true);
    }

    public void resume()
    {
        if (panel == null || !isOpen) return;
        global.Pulse(scene, HapticPattern.Selection);
        if (sound != null && sound.isOpen) sound.close();
        panel.SetActive(false);
    }

    public void openSound() => sound?.open();

    /// <summary>Asks the window to fill the screen or leave it; nothing happens without a window.</summary>
    public void toggleFullScreen()
    {
        var host = HostState.Of(scene);
        if (host.hasWindow) host.fullscreenSwitchAsked = true;
    }

    /// <summary>The next language, round the list: every text changes at once, and the choice is kept.</summary>
    public void nextLanguage()
    {
        global.Pulse(scene, HapticPattern.Selection);
        var texts = GameText.Of(scene);
        texts.Choose(texts.nextLanguage);
        ShowFullScreen();
    }

    /// <summary>
    /// Saves the progress and ends the run (exit code 0). While the win panel shows, the progress saved is the one its
    /// win saved, one level ahead; otherwise the level and the counters as they stand, with the coins.
    /// </summary>
    public void quit()
    {
        global.saveSettings(global.gameStatus == "win" ? "win" : "ui");
        HostState.Of(scene).AskQuit();
    }
}
