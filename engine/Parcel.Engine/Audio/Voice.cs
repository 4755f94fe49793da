namespace Parcel.Engine.Audio;

/// <summary>One clip sounding on a source: the source's own clip started by Play, or a one-shot.</summary>
sealed class Voice
{
    public AudioSource? owner;
    public AudioClip? clip;
    /// <summary>Read position in output-rate frames, fractional at pitches other than 1.</summary>
    public double position;
    /// <summary>A one-shot keeps the pitch of its start, so that a later play's pitch does not bend it.</summary>
    public float pitch;
    public float volumeScale;
    /// <summary>A one-shot keeps the pan of its start, as it keeps its pitch: each pop stays where it happened.</summary>
    public float pan;
    public bool oneShot;
    /// <summary>Gains of the left and right channel at the end of the last render, ramped from to the new ones; negative before the first.</summary>
    public float lastGainL, lastGainR;
    /// <summary>The loop's width at the end of the last render, also ramped.</summary>
    public float lastWidth;
    /// <summary>Start order, to pick the oldest voice when all are taken.</summary>
    public long serial;

    /// <summary>
    /// Frames left of the fade of a stopped voice: it no longer belongs to its source, and sounds on, at the gain and
    /// rate it had, only until it has faded to nothing.
    /// </summary>
    public int releaseLeft;
    public bool releaseLoops;
    public double releaseRate;
    public float releaseWidth;

    public bool releasing => releaseLeft > 0;
    public bool active => owner != null || releasing;
}
