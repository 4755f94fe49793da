namespace Parcel.Engine;

/// <summary>Drops the mix: headless runs and machines without a sound card. The mix is still rendered and moves on with game time.</summary>
public sealed class SilentAudioSink : IAudioSink
{
    public static readonly SilentAudioSink instance = new();
    public void Write(ReadOnlySpan<float> interleaved) { }
}
