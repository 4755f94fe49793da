using System.Numerics;

namespace Parcel.Game.Audio;

/// <summary>
/// The game's one way to sound: plays and stops sounds by name, and keeps the master, music and effects channels,
/// each a volume on a 0 to 100 scale and an on/off switch, saved in the preference store under the "QV." keys and
/// applied to the mixer in decibels. Made on the first access to <see cref="Instance"/>: it loads the mixer and every
/// sound file, and gives each sound its own source under "AudioManager" ("Musics" for music, "SFX" for effects),
/// routed to the mixer's music or effects group. Every access to <see cref="Instance"/> applies the saved settings
/// again, so a channel that is off stays at −80 dB whatever was set since.
/// </summary>
public sealed class AudioManager
{
    static AudioManager? instance;
    AudioEvent[] sounds = Array.Empty<AudioEvent>();
    AudioMixer audioMixer = null!;
    AudioMixerGroup masterGroup = null!;
    AudioMixerGroup _sfxGroup = null!;
    AudioMixerGroup _audioMusicGroup = null!;

    public const string kMASTER_STATUS_KEY = PrefsKeys.masterStatus;
    public const string kMASTER_VOLUME_KEY = PrefsKeys.masterVolume;
    public const string kMUSIC_STATUS_KEY = PrefsKeys.musicStatus;
    public const string kMUSIC_VOLUME_KEY = PrefsKeys.musicVolume;
    public const string kSFX_VOLUME_KEY = PrefsKeys.sfxVolume;
    public const string kSFX_STATUS_KEY = PrefsKeys.sfxStatus;

    /// <summary>The sounds the game scene plays, each expected to have its file (see <see cref="UseScene"/>).</summary>
    public static readonly string[] gameSounds =
    {
        Sounds.Pop, Sounds.Vzhuh, Sounds.CloseBox, Sounds.DropBox, Sounds.Win, Sounds.Balls, Sounds.Tape,
        Sounds.EngineStart, Sounds.EngineLoop, Sounds.TruckCrash, Sounds.TruckOut, Sounds.Coin,
        Sounds.BedBox, Sounds.BedTruck, Sounds.Lose, Sounds.BoxDown, Sounds.EngineDrive,
    };

    // The sounds the scene said it plays.
    static string[] expected = Array.Empty<string>();

    // The game's sounds that have no file, told once at load.
    readonly HashSet<string> missing = new(StringComparer.Ordinal);

    /// <summary>How far from the middle a sound at the screen's edge is heard (on the mixer's −1 to 1): far enough to tell, never hard to one side.</summary>
    public const float PanReach = 0.6f;
    /// <summary>The width every loop is given, so a bed that lasts does not sit as one point in the middle.</summary>
    public const float LoopWidth = 0.3f;

    const string MixerPath = "Audio/AudioMixer";
    const string SoundsFolder = "Scriptable Objects/Audio/";
    const float Silent = -80f;

    // The scene the manager lives in: its resources, preference store, log and random generator. The scene's builder
    // names it before anything plays; without one the manager has nothing to play into and only keeps its books.
    static Scene? home;
    readonly Scene? scene;
    readonly IPrefs prefs;
    readonly ILog log;

    /// <summary>The most recent names asked to play, oldest first; only the last few are kept, so a long session does not grow it.</summary>
    public readonly List<string> played = new();
    /// <summary>The most recent names asked to stop, oldest first, kept like <see cref="played"/>.</summary>
    public readonly List<string> stopped = new();
    const int Remembered = 64;

    AudioManager(Scene? scene)
    {
        this.scene = scene;
        prefs = scene?.services.prefs ?? new MemoryPrefs();
        log = scene?.services.log ?? new MemoryLog();
        InitAudioMixers();
        CacheSounds();
    }

    /// <summary>The manager, made on the first access; every access applies the saved channel settings again.</summary>
    public static AudioManager Instance
    {
        get
        {
            instance ??= new AudioManager(home);
            instance.SetupAudioPreferences();
            return instance;
        }
    }

    /// <summary>
    /// The manager if it has been made, without applying the saved settings again: for what reshapes a sound every
    /// frame (the pour following the hand), which would otherwise write the settings every frame.
    /// </summary>
    public static AudioManager? current => instance;

    /// <summary>
    /// Names the scene the manager makes its sources in and reads its resources and settings from; the game's scene
    /// builders call it first. A different scene from the one the manager was made for makes the next access build
    /// a new manager there.
    /// </summary>
    /// <param name="scene">The scene the manager's sources are made in.</param>
    /// <param name="expectedSounds">
    /// The names the scene plays, each expected to have its file: one that is missing is said once, when the sounds
    /// are loaded, and its plays and stops are then quiet, not two warnings each time (the pour's fade alone asks
    /// twenty times a second). Other names keep the two warnings of a sound not found.
    /// </param>
    public static void UseScene(Scene scene, string[]? expectedSounds = null)
    {
        if (home == scene) return;
        home = scene;
        expected = expectedSounds ?? Array.Empty<string>();
        instance = null;
    }

    /// <summary>Forgets the manager and its scene, so the next access makes a fresh one (tests run many games in one process).</summary>
    public static void ResetForTests()
    {
        instance = null;
        home = null;
        expected = Array.Empty<string>();
    }

    public AudioMixerGroup sfxGroup => _sfxGroup;
    public AudioMixerGroup audioMusicGroup => _audioMusicGroup;

    /// <summary>Every sound, in the order its files were loaded.</summary>
    public IReadOnlyList<AudioEvent> allSounds => sounds;

    /// <summary>The saved music volume (100 when none is saved): what gameplay last set it to, the pour's fade included.</summary>
    public float musicVolume => prefs.GetFloat(kMUSIC_VOLUME_KEY, 100);
    /// <summary>The saved effects volume (100 when none is saved).</summary>
    public float sfxVolume => prefs.GetFloat(kSFX_VOLUME_KEY, 100);

    /// <summary>Told the name of every sound that starts (not of a name that matches none), after it started.</summary>
    public event Action<string>? soundPlayed;

    /// <summary>Plays the first sound whose name is exactly <paramref name="name"/>; two warnings when there is none.</summary>
    public void PlayAudio(string name) => Play(name, 1f, 1f, 0f);

    /// <summary>
    /// Plays as <see cref="PlayAudio(string)"/> does, heard where <paramref name="at"/> (a world point) shows on the
    /// screen, and with its drawn volume and pitch scaled by the factors (a heavy box lands louder and lower).
    /// </summary>
    public void PlayAudio(string name, Vector3 at, float volumeFactor = 1f, float pitchFactor = 1f) =>
        Play(name, volumeFactor, pitchFactor, PanFor(at));

    /// <summary>
    /// Reshapes the sound named <paramref name="name"/> while it plays (the engine following the truck, the pour
    /// following the hand): its last play's volume and pitch scaled by the factors, heard where <paramref name="at"/>
    /// shows. Nothing is said when no sound has the name: it is called every frame.
    /// </summary>
    public void ShapeAudio(string name, float volumeFactor, float pitchFactor, Vector3? at = null) =>
        Find(name)?.Shape(volumeFactor, pitchFactor, at is Vector3 p ? PanFor(p) : 0f);

    /// <summary>
    /// The pan of a world point, by where it shows across the screen: the middle plays in the middle, the edges
    /// <see cref="PanReach"/> to their side, on a straight line between. In the middle without a camera, or behind it.
    /// </summary>
    public float PanFor(Vector3 at)
    {
        var cam = scene?.mainCamera;
        if (cam == null || scene!.screenSize.X <= 0) return 0f;
        var p = cam.WorldToScreenPoint(at);
        if (!(p.Z > 0) || !float.IsFinite(p.X)) return 0f;
        float across = p.X / scene.screenSize.X * 2f - 1f;
        return Math.Clamp(across, -1f, 1f) * PanReach;
    }

    void Play(string name, float volumeFactor, float pitchFactor, float pan)
    {
        Remember(played, name);
        var sound = Find(name);
        if (sound != null)
        {
            sound.Play(volumeFactor, pitchFactor, pan);
            soundPlayed?.Invoke(name);
            return;
        }
        if (missing.Contains(name)) return;
        log.Warn($"QV - AudiogManager: Not able to Play sound \"{name}\"");
        log.Warn($"QV - AudioManager: sound {name}was not founded in \"Recourses\\Audio\"");
    }

    /// <summary>Stops the source of the first sound named <paramref name="name"/> at once; two warnings when there is none.</summary>
    public void StopAudio(string name)
    {
        Remember(stopped, name);
        var sound = Find(name);
        if (sound != null)
        {
            sound.boundSource?.Stop();
            return;
        }
        if (missing.Contains(name)) return;
        log.Warn($"QV - AudioManager: Not able to Stop sound \"{name}\"");
        log.Warn($"QV - AudioManager: sound {name}was not found in list");
    }

    /// <summary>The same as <see cref="StopAudio"/>: the sound stops at once.</summary>
    public void StopAudioFade(string name) => StopAudio(name);

    /// <summary>Sets and saves the effects volume for <see cref="AudioType.SFX"/>, the music volume for any other type.</summary>
    public void SetVolume(float volume, AudioType type)
    {
        if (type == AudioType.SFX) SetVolumeFor(volume, _sfxGroup, kSFX_VOLUME_KEY);
        else SetVolumeFor(volume, _audioMusicGroup, kMUSIC_VOLUME_KEY);
    }

    /// <summary>Sets and saves the master volume.</summary>
    public void SetMasterVolume(float volume) => SetVolumeFor(volume, masterGroup, kMASTER_VOLUME_KEY);

    /// <summary>Switches the music or effects channel on (back to its saved volume) or off (−80 dB), and saves the switch.</summary>
    public void SetAudioStatus(bool isAudioOn, AudioType type)
    {
        bool sfx = type == AudioType.SFX;
        prefs.SetInt(sfx ? kSFX_STATUS_KEY : kMUSIC_STATUS_KEY, isAudioOn ? 1 : 0);
        if (isAudioOn) SetVolume(prefs.GetFloat(sfx ? kSFX_VOLUME_KEY : kMUSIC_VOLUME_KEY, 100), type);
        else audioMixer.SetFloat(sfx ? "sfxVol" : "musicVol", Silent);
    }

    /// <summary>Switches the master channel on (back to its saved volume) or off (−80 dB), and saves the switch.</summary>
    public void SetAudioStatus(bool isSoundOn)
    {
        if (isSoundOn) SetMasterVolume(prefs.GetFloat(kMASTER_VOLUME_KEY, 100));
        else audioMixer.SetFloat("masterVol", Silent);
        prefs.SetInt(kMASTER_STATUS_KEY, isSoundOn ? 1 : 0);
    }

    public bool GetSoundStatus() => prefs.GetInt(kMASTER_STATUS_KEY, 1) == 1;

    public bool GetSoundStatus(AudioType type) => prefs.GetInt(type == AudioType.SFX ? kSFX_STATUS_KEY : kMUSIC_STATUS_KEY, 1) == 1;

    /// <summary>The saved master volume; 1 when none is saved.</summary>
    public float GetSoundVolume() => prefs.GetFloat(kMASTER_VOLUME_KEY, 1);

    /// <summary>The saved effects or music volume; 1 when none is saved.</summary>
    public float GetSoundVolume(AudioType type) => prefs.GetFloat(type == AudioType.SFX ? kSFX_VOLUME_KEY : kMUSIC_VOLUME_KEY, 1);

    void SetupAudioPreferences()
    {
        if (prefs.GetInt(kMASTER_STATUS_KEY, 1) == 1) SetMasterVolume(prefs.GetFloat(kMASTER_VOLUME_KEY, 100));
        else audioMixer.SetFloat("masterVol", Silent);
        if (prefs.GetInt(kSFX_STATUS_KEY, 1) == 1) SetVolume(prefs.GetFloat(kSFX_VOLUME_KEY, 100), AudioType.SFX);
        else audioMixer.SetFloat("sfxVol", Silent);
        if (prefs.GetInt(kMUSIC_STATUS_KEY, 1) == 1) SetVolume(prefs.GetFloat(kMUSIC_VOLUME_KEY, 100), AudioType.Music);
        else audioMixer.SetFloat("musicVol", Silent);
    }

    void InitAudioMixers()
    {
        var loaded = scene == null ? null : AudioResources.LoadMixer(scene, MixerPath);
        var groups = loaded?.FindMatchingGroups("Master") ?? Array.Empty<AudioMixerGroup>();
        if (loaded != null && !Usable(loaded, groups))
        {
            log.Warn($"audio: the mixer \"{MixerPath}\" lacks the groups Master, Master/SFX and Master/Music with masterVol, sfxVol and musicVol; using the built-in one");
            loaded = null;
        }
        // Without a usable mixer the game still sounds, through one made like the game's own, so the channels work.
        audioMixer = loaded ?? BuiltInMixer();
        groups = audioMixer.FindMatchingGroups("Master");
        masterGroup = groups[0];
        _sfxGroup = groups[1];
        _audioMusicGroup = groups[2];
    }

    static bool Usable(AudioMixer mixer, AudioMixerGroup[] groups) =>
        groups.Length >= 3 && mixer.GetFloat("masterVol", out _) && mixer.GetFloat("sfxVol", out _) && mixer.GetFloat("musicVol", out _);

    static AudioMixer BuiltInMixer()
    {
        var mixer = new AudioMixer("AudioMixer");
        var master = mixer.AddGroup("Master", volumeParameter: "masterVol");
        mixer.AddGroup("SFX", master, volumeParameter: "sfxVol");
        mixer.AddGroup("Music", master, volumeParameter: "musicVol");
        return mixer;
    }

    void CacheSounds()
    {
        if (scene == null) return;
        sounds = AudioEventLoader.LoadAll(scene.services, SoundsFolder);
        foreach (var name in expected)
            if (Find(name) == null && missing.Add(name))
                log.Warn($"audio: the sound \"{name}\" has no file ({SoundsFolder}{name}.json); it stays silent");
        if (sounds.Length == 0) return;

        // One scene runs the whole game, so these objects last as long as the run does.
        var root = scene.Create("AudioManager");
        var sfx = scene.Create("SFX", root.transform);
        var musics = scene.Create("Musics", root.transform);
        foreach (var sound in sounds)
        {
            bool music = sound is AudioEventMusic;
            var container = music ? musics : sfx;
            var objectName = (music ? "Music" : "Sfx") + container.transform.childCount + " - " + sound.name;
            var source = scene.Create(objectName, container.transform).AddComponent<AudioSource>();
            sound.SetSource(source, music ? _audioMusicGroup : _sfxGroup);
            if (sound is AudioEventMusic { loops: true }) source.stereoWidth = LoopWidth;
        }
    }

    void SetVolumeFor(float volume, AudioMixerGroup mixer, string userPreferencesKey)
    {
        prefs.SetFloat(userPreferencesKey, volume);
        float dB = volume > 100 ? 0f : Math.Max(volume, 0f) * 0.8f - 80f;
        string? parameter = userPreferencesKey switch
        {
            kMASTER_VOLUME_KEY => "masterVol",
            kMUSIC_VOLUME_KEY => "musicVol",
            kSFX_VOLUME_KEY => "sfxVol",
            _ => null,
        };
        if (parameter != null) mixer.audioMixer.SetFloat(parameter, dB);
    }

    AudioEvent? Find(string name)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    static void Remember(List<string> list, string name)
    {
        if (list.Count == Remembered) list.RemoveAt(0);
        list.Add(name);
    }
}
