namespace Parcel.Engine;

/// <summary>A particle effect: play, stop (emission ends) and clear (live particles removed).</summary>
public sealed class ParticleSystem : Component
{
    public bool isPlaying { get; private set; }
    public void Play() => isPlaying = true;
    public void Stop() => isPlaying = false;
    public void Clear() { }
}
