namespace Parcel.Game.Audio;

/// <summary>A sound that owns its source: each play restarts it with a new draw, and it may loop until stopped.</summary>
public sealed class AudioEventMusic : AudioEvent
{
    bool loop;

    public AudioEventMusic(string name, bool loop = false) : base(name)
    {
        this.loop = loop;
        type = AudioType.Music;
    }

    /// <summary>Whether the bound source repeats its clip.</summary>
    public bool loops => loop;

    /// <summary>Binds as every sound does, then sets the source's loop flag; only here.</summary>
    public override void SetSource(AudioSource newSource, AudioMixerGroup? mixer)
    {
        base.SetSource(newSource, mixer);
        newSource.loop = loop;
    }
}
