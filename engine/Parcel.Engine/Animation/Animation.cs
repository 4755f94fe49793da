namespace Parcel.Engine;

/// <summary>Plays named clips on the objects under its own.</summary>
public sealed class Animation : Component
{
    public string? playing { get; private set; }
    public bool isPlaying => playing != null;
    public void Play() => playing = "default";
    public void Play(string clip) => playing = clip;
    public void Stop() => playing = null;
}
