namespace Parcel.Engine.Audio;

/// <summary>Converts decoded sound to the output format: stereo at the output rate, by cubic (Catmull-Rom) interpolation.</summary>
static class Resampler
{
    /// <summary>
    /// The output holds round(frames × output rate ÷ input rate) frames. Mono is copied to both sides. Edges repeat
    /// the first and last frame, so a clip neither clicks in nor rings past its end. A <paramref name="loop"/> is
    /// converted as the ring it plays as: its end is interpolated into its start, and it is read at the rate that
    /// makes it exactly its output length, so it wraps without a kink at any input rate.
    /// </summary>
    public static float[] ToOutputFormat(ReadOnlySpan<float> input, int channels, int sampleRate, bool loop = false)
    {
        const int outRate = AudioSettings.outputSampleRate;
        int inFrames = input.Length / channels;
        if (inFrames == 0) return Array.Empty<float>();
        long outFramesLong = (long)Math.Round((double)inFrames * outRate / sampleRate);
        if (outFramesLong > int.MaxValue / 2) throw new ArgumentException("the clip is too long to hold in memory");
        int outFrames = (int)Math.Max(1, outFramesLong);
        var output = new float[outFrames * 2];

        if (sampleRate == outRate)
        {
            for (int f = 0; f < outFrames; f++)
            {
                output[2 * f] = input[f * channels];
                output[2 * f + 1] = input[f * channels + channels - 1];
            }
            return output;
        }

        double step = loop ? (double)inFrames / outFrames : (double)sampleRate / outRate;
        for (int c = 0; c < 2; c++)
        {
            int ch = Math.Min(c, channels - 1);
            for (int f = 0; f < outFrames; f++)
            {
                double pos = f * step;
                int i = (int)pos;
                float t = (float)(pos - i);
                float p0 = At(input, i - 1, ch, channels, inFrames, loop);
                float p1 = At(input, i, ch, channels, inFrames, loop);
                float p2 = At(input, i + 1, ch, channels, inFrames, loop);
                float p3 = At(input, i + 2, ch, channels, inFrames, loop);
                output[2 * f + c] = CatmullRom(p0, p1, p2, p3, t);
            }
        }
        return output;
    }

    static float At(ReadOnlySpan<float> input, int frame, int ch, int channels, int frames, bool loop) =>
        input[(loop ? (frame % frames + frames) % frames : Math.Clamp(frame, 0, frames - 1)) * channels + ch];

    static float CatmullRom(float p0, float p1, float p2, float p3, float t) =>
        p1 + 0.5f * t * (p2 - p0 + t * (2f * p0 - 5f * p1 + 4f * p2 - p3 + t * (3f * (p1 - p2) + p3 - p0)));
}
