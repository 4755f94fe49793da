using System.Globalization;
using Parcel.Engine;
using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Parcel.Game.Truck;

namespace Parcel.Game.Hud;

/// <summary>
/// The heads-up display on "Canvas": progress bar, level label, coin counter, the cover, win and lose panels and
/// their clips, the stage fade, the vibration toggle and the camera shake. It also keeps the books of a finished
/// level: the game status, the save after a win and analytics. The panels give no haptic pulse of their own: the
/// moment each follows (the fail, the loaded truck) gave it, one pulse an event.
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

    protected override void Start()
    {
        CanvasRect = GetComponent<RectTransform>();
        anim = GetComponent<Animation>();
        cam = scene.Find("Main Camera")?.GetComponent<Camera>();
        player = scene.Find("Player")?.GetComponent<player>();
        if (global.coverOn) showCover();
        lvl = scene.Find("LevelManager")?.GetComponent<levelManager>();
        game = scene.Find("CameraPivot")?.GetComponent<game>();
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

    /// <summary>
    /// The win panel and its books. It gives no haptic pulse: the loaded truck already gave the win's one, a second
    /// before the drive-off that brings this panel.
    /// </summary>
    public void showWin()
    {
        ShowWinScore();
        PlayClip("showWin");
        global.gameStatus = "win";
        global.saveSettings("win");
        scene.services.analytics.GameFinished(true, global.coins, LevelText);
    }

    /// <summary>
    /// The lose panel and its books. No haptic pulse: the failure was felt when it happened, as the badly taped box
    /// tipped out or the truck went over, and the panel that follows is the same event.
    /// </summary>
    public void showLose()
    {
        global.gameStatus = "lose";
        Invoke(nameof(loseSfx), 0.35f);
        PlayClip("showLose");
        SetFailText("关卡 " + LevelText + "失败");
        ShowLossReason();
        scene.services.analytics.GameFinished(false, global.coins, LevelText);
    }

    static string LevelText => global.loopLevel.ToString(CultureInfo.InvariantCulture);

    public void loseSfx()
    {
        if (!global.soundMute) AudioManager.Instance.PlayAudio("Vzhuh");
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
        if (player != null && player.state != "truck") player.restart();
        else scene.Find("Truck")?.GetComponent<truck>()?.restart();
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
        PlayClip("hideCover");
    }

    public void showCover() => PlayClip("showCover");
    public void hideRestart() => PlayClip("hideRestart");
    public void fadeOutScene() => PlayClip("fadeScene");

    /// <summary>
    /// Takes back a stage fade that is still under way, so that it never changes the stage for an attempt that has
    /// ended: the clip stops, before or after its change of stage, and the screen clears at once. The screen is
    /// cleared also when another clip (the panels' "hideRestart") has cut the fade short.
    /// </summary>
    public void cancelFade()
    {
        if (anim == null) return;
        if (anim.IsPlaying("fadeScene")) anim.Stop();
        if (anim.GetClip("fadeScene") is { } fade) anim.Sample(fade.name, fade.duration);
    }

    public void nextScene() => player?.showTruck();

    public void setLevelNum(int value) => SetLabel(levelNum, "关卡 " + value.ToString(CultureInfo.InvariantCulture));
    public void setCoins(int value) => SetLabel(coinsValue, value.ToString(CultureInfo.InvariantCulture));
    public void setProgress(float value) => SetSlider(progressBar, value);

    /// <summary>
    /// One clip plays at a time; a panel's clip that comes while the stage fade is under way ends the fade first, so
    /// that its cover never stays on the screen.
    /// </summary>
    void PlayClip(string clip)
    {
        if (clip != "fadeScene") cancelFade();
        anim?.Play(clip);
    }

    void Pulse(HapticPattern pattern) => global.Pulse(scene, pattern);
}
