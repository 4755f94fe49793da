namespace Parcel.Engine.Audio;

/// <summary>A device's stream that plays fixed-size blocks of interleaved stereo and asks for the next when it has played one.</summary>
public interface IAudioBlockStream
{
    /// <summary>True while the stream has room for another block.</summary>
    bool wantsBlock { get; }

    /// <summary>Queues one block of <see cref="AudioStreamFeeder.blockFrames"/> frames.</summary>
    void Send(float[] block);
}
