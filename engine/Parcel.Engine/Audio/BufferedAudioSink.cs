namespace Parcel.Engine.Audio;

/// <summary>
/// A ring of rendered frames between the mixer and an audio device that takes them in fixed blocks. Writing past
/// the capacity drops the oldest frames. Allocates only when made.
/// </summary>
public sealed class BufferedAudioSink : IAudioSink
{
    readonly float[] ring;
    int readAt, count;

    /// <summary>A ring that holds up to <paramref name="capacityFrames"/> frames.</summary>
    public BufferedAudioSink(int capacityFrames) { ring = new float[Math.Max(1, capacityFrames) * AudioSettings.outputChannels]; }

    /// <summary>Frames the ring holds at most.</summary>
    public int capacityFrames => ring.Length / AudioSettings.outputChannels;

    /// <summary>Frames written and not yet read.</summary>
    public int bufferedFrames => count / AudioSettings.outputChannels;

    /// <summary>Appends frames, dropping the oldest when the ring is full.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (interleaved.Length >= ring.Length)
        {
            interleaved[^ring.Length..].CopyTo(ring);
            readAt = 0;
            count = ring.Length;
            return;
        }
        int overflow = count + interleaved.Length - ring.Length;
        if (overflow > 0) Skip(overflow);
        int writeAt = (readAt + count) % ring.Length;
        int first = Math.Min(interleaved.Length, ring.Length - writeAt);
        interleaved[..first].CopyTo(ring.AsSpan(writeAt));
        interleaved[first..].CopyTo(ring);
        count += interleaved.Length;
    }

    /// <summary>Fills <paramref name="block"/> if enough frames are buffered; otherwise leaves everything as it was and returns false.</summary>
    public bool TryRead(Span<float> block)
    {
        if (block.Length > count) return false;
        int first = Math.Min(block.Length, ring.Length - readAt);
        ring.AsSpan(readAt, first).CopyTo(block);
        ring.AsSpan(0, block.Length - first).CopyTo(block[first..]);
        Skip(block.Length);
        return true;
    }

    /// <summary>Drops the oldest frames until at most <paramref name="frames"/> remain, to keep the delay short.</summary>
    public void TrimTo(int frames)
    {
        int keep = Math.Max(0, frames) * AudioSettings.outputChannels;
        if (count > keep) Skip(count - keep);
    }

    void Skip(int samples)
    {
        readAt = (readAt + samples) % ring.Length;
        count -= samples;
    }
}
