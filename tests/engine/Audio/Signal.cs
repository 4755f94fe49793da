namespace Parcel.Tests.Engine.Audio;

/// <summary>Measurements on rendered interleaved stereo buffers.</summary>
static class Signal
{
    const int rate = AudioSettings.outputSampleRate;

    public static float[] Render(SoftwareMixer mixer, double seconds)
    {
        var buffer = new float[(int)Math.Round(seconds * rate) * 2];
        mixer.Render(buffer);
        return buffer;
    }

    /// <summary>Root mean square of the left channel over a span of seconds.</summary>
    public static double Rms(float[] interleaved, double from, double to)
    {
        int a = (int)(from * rate), b = Math.Min(interleaved.Length / 2, (int)(to * rate));
        double sum = 0;
        for (int f = a; f < b; f++) sum += interleaved[2 * f] * (double)interleaved[2 * f];
        return b > a ? Math.Sqrt(sum / (b - a)) : 0;
    }

    public static float Peak(float[] interleaved, double from = 0, double to = double.MaxValue)
    {
        int a = (int)(from * rate), b = (int)Math.Min(interleaved.Length / 2, to * rate);
        float peak = 0;
        for (int i = 2 * a; i < 2 * b; i++) peak = Math.Max(peak, Math.Abs(interleaved[i]));
        return peak;
    }

    /// <summary>Seconds from the start to just after the last frame louder than <paramref name="threshold"/>.</summary>
    public static double SoundingUntil(float[] interleaved, float threshold = 1e-4f)
    {
        for (int f = interleaved.Length / 2 - 1; f >= 0; f--)
            if (Math.Abs(interleaved[2 * f]) > threshold || Math.Abs(interleaved[2 * f + 1]) > threshold) return (f + 1) / (double)rate;
        return 0;
    }

    /// <summary>Rising zero crossings per second of the left channel: the frequency of a clean tone.</summary>
    public static double Frequency(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        int crossings = 0, frames = interleaved.Length / channels;
        for (int f = 1; f < frames; f++)
            if (interleaved[(f - 1) * channels] < 0 && interleaved[f * channels] >= 0) crossings++;
        return crossings * (double)sampleRate / frames;
    }
}
