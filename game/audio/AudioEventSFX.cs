namespace Parcel.Game.Audio;

/// <summary>An effect: every play is a one-shot on its source, so that quick repeats overlap instead of cutting off.</summary>
public sealed class AudioEventSFX : AudioEvent
{
    public AudioEventSFX(string name) : base(name)
    {
        type = AudioType.SFX;
    }
}
