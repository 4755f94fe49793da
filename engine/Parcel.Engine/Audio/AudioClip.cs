namespace Parcel.Engine.Audio;

/// <summary>
/// A sound held in memory, already converted to the output format (<see cref="AudioSettings.outputSampleRate"/>,
/// stereo, interleaved floats), so that playing it at pitch 1 reads it frame by frame.
/// </summary>
public sealed class AudioClip
{
    internal AudioClip(string name, float[] samples, int sourceChannels, int sourceSampleRate)
    {
        this.name = name;
        this.samples = samples;
        this.sourceChannels = sourceChannels;
        this.sourceSampleRate = sourceSampleRate;
    }

    /// <summary>The asset's name: its file name without the extension.</summary>
    public string name { get; }

    /// <summary>Interleaved left and right samples at the output rate; shared, never written after loading.</summary>
    public float[] samples { get; }

    /// <summary>Frames (left-right pairs) at the output rate.</summary>
    public int frames => samples.Length / AudioSettings.outputChannels;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float length => (float)frames / AudioSettings.outputSampleRate;

    /// <summary>Channels of the file the clip came from (1 or 2).</summary>
    public int sourceChannels { get; }

    /// <summary>Sample rate of the file the clip came from.</summary>
    public int sourceSampleRate { get; }

    /// <summary>
    /// Makes a clip from samples in any rate and 1 or 2 channels (interleaved when 2), converted to the output format.
    /// Used by the WAV loader and by code that synthesises sound. A clip made to <paramref name="loop"/> is converted
    /// as a ring, so that its end runs into its start without a seam whatever rate it was written at.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate, bool loop = false)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 or 2 channels");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a positive sample rate");
        return new AudioClip(name, Resampler.ToOutputFormat(interleaved, channels, sampleRate, loop), channels, sampleRate);
    }

    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}
