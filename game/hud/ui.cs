using System.Globalization;
using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Parcel.Game.Truck;

namespace Parcel.Game.Hud;

/// <summary>
/// The heads-up display on "Canvas": progress bar, level label, coin counter, the cover, win and lose panels and
/// their clips, the stage fade, the vibration toggle and the camera shake. It also keeps the books of a finished
/// level: the game status, the save after a win and analytics, and the panels' haptic pulses: success with the win
/// panel, failure with a lose panel.
/// </summary>
public sealed partial class ui : Component
{
    public Animation? anim;
    public RectTransform? CanvasRect;
    public GameObject? toggleVibrateButton;
    public Camera? cam;
    public GameObject? m_uiCoins;
    public GameObject? coinsValue;
    public GameObject? progressBar;
    public GameObject? levelNum;
    public GameObject? currentLevel;
    public GameObject? nextLevel;
    public Text? failText;
    public GameObject? parentUICoins;
    public GameObject? addedPoints;
    public game? game;
    public player? player;
    public levelManager? lvl;
    public GameObject? addedCoins;
    /// <summary>The number the level label shows, kept so that the label can be written again in another language.</summary>
    public int shownLevel = 1;

    GameText? texts;

    protected override void Start()
    {
        texts = GameText.Of(scene);
        texts.changed += Retell;
        CanvasRect = GetComponent<RectTransform>();
        anim = GetComponent<Animation>();
        cam = scene.FindRequired<Camera>(Names.MainCamera);
        player = scene.FindRequired<player>(Names.Player);
        if (global.coverOn) showCover();
        lvl = scene.FindRequired<levelManager>(Names.LevelManager);
        game = scene.FindRequired<game>(Names.CameraPivot);
    }

    /// <summary>Every frame a fresh sync is scheduled 0.1 s ahead, so the toggle and the sound mute follow the vibration mute.</summary>
    // A call a frame, none held: its record is reused, so the frame allocates nothing for it.
    protected override void Update()
    {
        InvokeUnheld(nameof(syncToggle), 0.1f);
        if (winCoins != null && winCoins.gameObject.activeInHierarchy) ShowWinCoins();
    }

    public void syncToggle()
    {
        SetToggle(global.vibrateMute);
        global.soundMute = global.vibrateMute;
    }

    public void toggleVibrate(bool state)
    {
        global.vibrateMute = state;
        global.saveSettings("ui");
        Pulse(HapticPattern.Selection);
    }

    /// <summary>The win panel, its success pulse and its books.</summary>
    public void showWin()
    {
        ShowWinScore();
        PlayClip(Clips.showWin);
        global.gameStatus = GameStatus.win;
        Pulse(HapticPattern.Success);
        global.saveSettings("win");
        scene.services.analytics.GameFinished(true, global.coins, LevelText);
    }

    /// <summary>The lose panel, its failure pulse and its books; nothing is saved.</summary>
    public void showLose()
    {
        global.gameStatus = GameStatus.lose;
        if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.Lose);
        Invoke(nameof(loseSfx), 0.35f);
        PlayClip(Clips.showLose);
        Pulse(HapticPattern.Failure);
        SetFailText(GameText.Of(scene).table.LevelFailed(global.loopLevel));
        ShowLossReason();
        scene.services.analytics.GameFinished(false, global.coins, LevelText);
    }

    static string LevelText => global.loopLevel.ToString(CultureInfo.InvariantCulture);

    public void loseSfx()
    {
        if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.Vzhuh);
    }

    public void restart()
    {
        Pulse(HapticPattern.Selection);
        hideRestart();
        restartButton();
    }

    /// <summary>Restarts the stage being played: the truck during the truck stage, the box stage otherwise.</summary>
    public void restartButton()
    {
        if (player != null && player.state != StageState.truck) player.restart();
        else scene.Find(Names.Truck)?.GetComponent<truck>()?.restart();
    }

    public void next()
    {
        Pulse(HapticPattern.Selection);
        hideRestart();
        global.currentLevel = global.Raised(global.currentLevel, 1);
        global.loopLevel = global.Raised(global.loopLevel, 1);
        if (global.currentLevel > (lvl?.levelsThings.Length ?? 0)) global.currentLevel = 1;
        player?.nextLevel();
    }

    public void hideCover()
    {
        Pulse(HapticPattern.Selection);
        PlayClip(Clips.hideCover);
    }

    public void showCover() => PlayClip(Clips.showCover);
    public void hideRestart() => PlayClip(Clips.hideRestart);
    public void fadeOutScene() => PlayClip(Clips.fadeScene);

    /// <summary>
    /// Takes back a stage fade that is still under way, so that it never changes the stage for an attempt that has
    /// ended: the clip stops, before or after its change of stage, and the screen clears at once. The screen is
    /// cleared also when another clip (the panels' "hideRestart") has cut the fade short.
    /// </summary>
    public void cancelFade()
    {
        if (anim == null) return;
        if (anim.IsPlaying(Clips.fadeScene)) anim.Stop();
        if (anim.GetClip(Clips.fadeScene) is { } fade) anim.Sample(fade.name, fade.duration);
    }

    public void nextScene() => player?.showTruck();

    /// <summary>The level label: "关卡 " and the number, or the chosen language's words for it.</summary>
    public void setLevelNum(int value)
    {
        shownLevel = value;
        SetLevelLabel(GameText.Of(scene).table.Level(value));
    }

    // The language changed: the texts with numbers in them are written again.
    void Retell()
    {
        setLevelNum(shownLevel);
        SetFailText(GameText.Of(scene).table.LevelFailed(global.loopLevel));
        ShowLossReason();
        if (winLevel != null) winLevel.text = GameText.Of(scene).table.Level(global.loopLevel);
    }

    protected override void OnDestroy()
    {
        if (texts != null) texts.changed -= Retell;
    }
    public void setCoins(int value) => SetLabel(coinsValue, value.ToString(CultureInfo.InvariantCulture));
    public void setProgress(float value) => SetSlider(progressBar, value);

    /// <summary>
    /// One clip plays at a time; a panel's clip that comes while the stage fade is under way ends the fade first, so
    /// that its cover never stays on the screen.
    /// </summary>
    void PlayClip(string clip)
    {
        if (clip != Clips.fadeScene) cancelFade();
        anim?.Play(clip);
    }

    void Pulse(HapticPattern pattern) => global.Pulse(scene, pattern);
}
