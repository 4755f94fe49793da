namespace Parcel.Engine.Audio;

/// <summary>Where the scene's mix goes once rendered: an audio device's buffer, or nowhere.</summary>
public interface IAudioSink
{
    /// <summary>Takes interleaved stereo frames at the output rate, in order; called on the main thread.</summary>
    void Write(ReadOnlySpan<float> interleaved);
}
