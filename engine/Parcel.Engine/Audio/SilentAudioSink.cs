namespace Parcel.Engine.Audio;

/// <summary>Drops the mix: headless runs and machines without a sound card. The mix is still rendered and moves on with game time.</summary>
public sealed class SilentAudioSink : IAudioSink
{
    /// <summary>The one silent sink every scene starts with.</summary>
    public static readonly SilentAudioSink instance = new();

    /// <summary>Drops the frames.</summary>
    public void Write(ReadOnlySpan<float> interleaved) { }
}
