using Parcel.Game.Flow;

namespace Parcel.Game.Audio;

/// <summary>
/// The calm music under play: "BedBox" while the box stage shows, "BedTruck" while the truck stage does, each a loop
/// of its own on the music channel, so the Music switch and the music volume hold it as they hold every music sound.
/// The HUD's mute stops it, like every sound. Changing stage, the bed eases out over half a second and the next
/// eases in; a win or lose sting ducks it for a moment. After the pour's fade has held the music channel down (it
/// fades the balls through it), the bed comes back over a second and a half instead of at once. All of it runs on
/// unscaled time, so the bed plays on, and goes on easing, while the game stands paused.
/// </summary>
public sealed class musicBed : Component
{
    public const string BoxBed = Sounds.BedBox, TruckBed = Sounds.BedTruck;
    /// <summary>The stings that duck the bed.</summary>
    public const string WinSting = Sounds.Win, LoseSting = Sounds.Lose;
    const float DuckDecibels = -9f, DuckSeconds = 1.6f, DuckAttack = 0.08f, DuckRelease = 0.8f;
    const float OutSeconds = 0.5f, InSeconds = 1f, ComeBackSeconds = 1.5f;
    /// <summary>The bed sets in with the level's first layout.</summary>
    const float StartDelay = 0.1f;

    public player? player;
    /// <summary>The bed sounding now, or "" (muted, or before the first frame).</summary>
    public string playing = "";
    /// <summary>The level the stage change gives, 0 to 1.</summary>
    public float stageLevel;
    /// <summary>The duck's level in decibels, 0 when no sting ducks.</summary>
    public float duck;
    /// <summary>Seconds the duck still holds.</summary>
    public float duckLeft;
    /// <summary>0 to 1: how far the bed is back after the music channel rose at once (the pour's fade ended).</summary>
    public float comeBack = 1f;
    /// <summary>Set by <see cref="hush"/>: no bed for the rest of the run.</summary>
    public bool hushed;
    float lastMusicGain = -1f;
    /// <summary>The music volume as it stood before the pour's fade took the channel down, given back when it ends.</summary>
    public float musicBeforePour = 100f;
    bool pourFadeOver;
    AudioManager? manager;

    protected override void Start()
    {
        player = scene.Find(Names.Player)?.GetComponent<player>();
        manager = AudioManager.Instance;
        manager.soundPlayed += Heard;
    }

    protected override void OnDestroy()
    {
        if (manager != null) manager.soundPlayed -= Heard;
    }

    void Heard(string name)
    {
        if (name is WinSting or LoseSting) duckLeft = DuckSeconds;
    }

    /// <summary>
    /// A developer aid: no bed for the rest of the run, so the effects and loops can be listened to alone
    /// (<c>--call 0:MusicBed.hush</c>).
    /// </summary>
    public void hush() => hushed = true;

    /// <summary>
    /// The bed the game calls for now: none while muted, hushed or with the Music switch off (read from the switch
    /// itself: a music volume set by gameplay reaches the channel even while it is off, until the next access to the
    /// manager puts it back), the truck's while its stage shows.
    /// </summary>
    public string wanted =>
        global.soundMute || hushed || player == null || manager == null || !manager.GetSoundStatus(AudioType.Music) ? ""
        : player.scene2 != null && player.scene2.activeInHierarchy ? TruckBed : BoxBed;

    /// <summary>
    /// The pour fades its balls out through the music channel and leaves the channel at its last step (5, about
    /// −76 dB) once they stop; nothing brings it back until the tape moves or the truck stage shows, and the bed would
    /// fall silent meanwhile. So once the hand's fade has ended, the channel goes back to where it stood before the
    /// fade began, as the tape and the truck stage bring it back, and the bed eases in again. Not with the Music
    /// switch off, which keeps the channel silent.
    /// </summary>
    void GiveBackTheChannel()
    {
        var hand = player?.balls;
        if (hand == null || manager == null) return;
        if (hand.fadeVolume >= 100f) musicBeforePour = manager.musicVolume;
        if (hand.fadeVolume > 0f) { pourFadeOver = false; return; }
        if (pourFadeOver) return;
        pourFadeOver = true;
        if (manager.GetSoundStatus(AudioType.Music)) AudioManager.Instance.SetVolume(musicBeforePour, AudioType.Music);
    }

    protected override void Update()
    {
        if (manager == null || Time.unscaledTime < StartDelay) return;
        float dt = Time.unscaledDeltaTime;
        var want = wanted;
        if (want != playing)
        {
            // Muted, the bed stops at once, as every sound does; between stages it eases out before the next starts.
            if (want.Length == 0 || playing.Length == 0 || stageLevel <= 0f)
            {
                if (playing.Length > 0) manager.StopAudio(playing);
                playing = want;
                stageLevel = 0f;
                if (want.Length > 0) manager.PlayAudio(want);
            }
            else stageLevel = MathF.Max(0f, stageLevel - dt / OutSeconds);
        }
        else if (playing.Length > 0) stageLevel = MathF.Min(1f, stageLevel + dt / InSeconds);

        duckLeft = MathF.Max(0f, duckLeft - dt);
        float duckTarget = duckLeft > 0f ? DuckDecibels : 0f;
        // Down in a moment and back up over most of a second, both at a steady rate in decibels.
        float duckStep = -DuckDecibels * dt / (duckTarget < duck ? DuckAttack : DuckRelease);
        duck = duckTarget < duck ? MathF.Max(duckTarget, duck - duckStep) : MathF.Min(duckTarget, duck + duckStep);

        GiveBackTheChannel();

        // The music channel rising at once by much (from the pour's fade back to full) would bring the bed back at
        // once: what was heard is kept and eased up from.
        float musicGain = manager.audioMusicGroup.effectiveGain;
        if (lastMusicGain >= 0f && musicGain > lastMusicGain * 2f && musicGain > 0f) comeBack = Math.Min(comeBack, lastMusicGain / musicGain);
        comeBack = MathF.Min(1f, comeBack + dt / ComeBackSeconds);
        lastMusicGain = musicGain;

        if (playing.Length > 0) manager.ShapeAudio(playing, stageLevel * comeBack * Decibels.ToGain(duck), 1f);
    }
}
