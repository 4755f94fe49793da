namespace Parcel.Engine.Audio;

/// <summary>
/// Sits between the mix and a device stream that plays fixed blocks (<see cref="IAudioBlockStream"/>): rendered
/// frames queue here and leave a block at a time, after each frame, on the main thread. A block the mix has not
/// filled yet goes out silent, which lets the queue build up a block's worth of lead; frames that pile up beyond two
/// blocks (game time running ahead of the card) are dropped, oldest first, to keep the delay short. The mix comes
/// already limited (<see cref="MasterLimiter"/>); what reaches the card is only guarded against samples that are not
/// numbers or lie beyond full scale. Nothing here allocates after construction.
/// </summary>
public sealed class AudioStreamFeeder : IAudioSink
{
    /// <summary>Blocks per feed at most: a double-buffered stream never wants more, and a stream that always wants (an unpaced device) cannot hold up the frame.</summary>
    const int maxBlocksPerFeed = 2;

    readonly BufferedAudioSink pending;
    readonly float[] block;

    /// <summary>A feeder for a stream that plays blocks of <paramref name="blockFrames"/> frames; it queues up to four blocks.</summary>
    public AudioStreamFeeder(int blockFrames)
    {
        this.blockFrames = Math.Max(1, blockFrames);
        pending = new BufferedAudioSink(this.blockFrames * 4);
        block = new float[this.blockFrames * AudioSettings.outputChannels];
    }

    /// <summary>Frames in every block handed to the stream.</summary>
    public int blockFrames { get; }

    /// <summary>Frames rendered and not yet handed to the stream.</summary>
    public int queuedFrames => pending.bufferedFrames;

    /// <summary>Blocks handed to the stream so far.</summary>
    public long blocksSent { get; private set; }

    /// <summary>Blocks that went out silent because the mix had not rendered enough yet (a gap, unless at the start).</summary>
    public long blocksShort { get; private set; }

    /// <summary>Queues rendered frames for the next feeds.</summary>
    public void Write(ReadOnlySpan<float> interleaved) => pending.Write(interleaved);

    /// <summary>Hands the stream as many blocks as it wants, up to two; call once after every frame.</summary>
    public void Feed(IAudioBlockStream stream)
    {
        for (int i = 0; i < maxBlocksPerFeed && stream.wantsBlock; i++)
        {
            if (pending.TryRead(block)) Guard(block);
            else
            {
                Array.Clear(block);
                blocksShort++;
            }
            stream.Send(block);
            blocksSent++;
        }
        pending.TrimTo(blockFrames * 2);
    }

    // The limiter keeps the mix under full scale; a sink fed by other means must still not hand the card a sample
    // that is not a number or lies beyond it.
    static void Guard(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            if (float.IsNaN(x)) samples[i] = 0f;
            else if (x > 1f) samples[i] = 1f;
            else if (x < -1f) samples[i] = -1f;
        }
    }
}
