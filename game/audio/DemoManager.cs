namespace Parcel.Game.Audio;

/// <summary>
/// The sound settings panel: two buttons that play effects, two that play and stop a music sound, and an on/off
/// toggle and a volume slider (0 to 100) for each of the master, music and effects channels. Every change goes
/// straight to the audio manager, which applies and saves it. The controls show the saved settings each time the
/// panel opens; gameplay moves the music volume meanwhile (the pour fades through it).
/// </summary>
public sealed class DemoManager : Component
{
    string sfxName1 = "explosion";
    string sfxName2 = "more";
    string musicName = "music";
    Toggle? toggleMaster;
    Toggle? toggleMusic;
    Toggle? toggleSFX;
    Slider? masterSlider;
    Slider? musicSlider;
    Slider? sfxSlider;

    // Settings changed since they last reached the disk; see LateUpdate.
    bool unsaved;

    /// <summary>Set by the scene's author when the panel is built: the sounds and the controls the handlers use.</summary>
    public void Bind(string sfx1, string sfx2, string music, Toggle master, Toggle musicToggle, Toggle sfx, Slider masterVolume, Slider musicVolume, Slider sfxVolume)
    {
        (sfxName1, sfxName2, musicName) = (sfx1, sfx2, music);
        (toggleMaster, toggleMusic, toggleSFX) = (master, musicToggle, sfx);
        (masterSlider, musicSlider, sfxSlider) = (masterVolume, musicVolume, sfxVolume);
        if (isActiveAndEnabled) ShowSavedSettings();
    }

    // Each time the panel opens, before its first frame (and when it is bound open): the saved settings, read through
    // the manager, whose first access applies and saves them, so a first run shows 100 everywhere.
    protected override void OnEnable() => ShowSavedSettings();

    void ShowSavedSettings()
    {
        if (toggleMaster != null) toggleMaster.isOn = AudioManager.Instance.GetSoundStatus();
        if (masterSlider != null) masterSlider.value = AudioManager.Instance.GetSoundVolume();
        if (toggleMusic != null) toggleMusic.isOn = AudioManager.Instance.GetSoundStatus(AudioType.Music);
        if (musicSlider != null) musicSlider.value = AudioManager.Instance.GetSoundVolume(AudioType.Music);
        if (toggleSFX != null) toggleSFX.isOn = AudioManager.Instance.GetSoundStatus(AudioType.SFX);
        if (sfxSlider != null) sfxSlider.value = AudioManager.Instance.GetSoundVolume(AudioType.SFX);
    }

    public void PlaySFX1() => AudioManager.Instance.PlayAudio(sfxName1);
    public void PlaySFX2() => AudioManager.Instance.PlayAudio(sfxName2);
    public void PlayMusic() => AudioManager.Instance.PlayAudio(musicName);
    public void StopMusic() => AudioManager.Instance.StopAudio(musicName);

    public void ToggleMasterChangeStatus() => Changed(() => AudioManager.Instance.SetAudioStatus(toggleMaster?.isOn ?? true));
    public void ToggleMusicChangeStatus() => Changed(() => AudioManager.Instance.SetAudioStatus(toggleMusic?.isOn ?? true, AudioType.Music));
    public void ToggleSFXChangeStatus() => Changed(() => AudioManager.Instance.SetAudioStatus(toggleSFX?.isOn ?? true, AudioType.SFX));
    public void ChangeMasterVolume() => Changed(() => AudioManager.Instance.SetMasterVolume(masterSlider?.value ?? 100));
    public void ChangeMusicVolume() => Changed(() => AudioManager.Instance.SetVolume(musicSlider?.value ?? 100, AudioType.Music));
    public void ChangeSFXVolume() => Changed(() => AudioManager.Instance.SetVolume(sfxSlider?.value ?? 100, AudioType.SFX));

    void Changed(Action change)
    {
        change();
        unsaved = true;
    }

    // The manager only sets the store's entries; a player who changes the sound and quits must find it changed next
    // time. So the store is flushed once the player lets go: after the frame of a switch, or once no slider is held
    // (not for every step of a drag, each of which would be a write to the disk), and when the panel closes.
    protected override void LateUpdate()
    {
        if (unsaved && !Held(masterSlider) && !Held(musicSlider) && !Held(sfxSlider)) Flush();
    }

    protected override void OnDisable()
    {
        if (unsaved) Flush();
    }

    static bool Held(Slider? s) => s != null && s.isPressed;

    void Flush()
    {
        unsaved = false;
        scene.services.prefs.Save();
    }
}
