namespace Parcel.Tests.Game.Audio;

/// <summary>
/// Loudness as a listener hears it: the K-weighting of ITU-R BS.1770 (a high shelf for the head's presence and a
/// high-pass for the ear's dullness to rumble) at the output rate, then the mean square over 400 ms windows
/// (the "momentary" loudness), in LUFS.
/// </summary>
static class Loudness
{
    const int window = AudioSettings.outputSampleRate * 4 / 10, hop = window / 4;

    /// <summary>The loudest 400 ms of interleaved stereo; a sound shorter than a window is measured over a whole one.</summary>
    public static double MaxMomentary(float[] interleaved)
    {
        int n = interleaved.Length / 2;
        var l = new double[n];
        var r = new double[n];
        for (int i = 0; i < n; i++) { l[i] = interleaved[2 * i]; r[i] = interleaved[2 * i + 1]; }
        Weight(l);
        Weight(r);
        double loudest = 0;
        for (int start = Math.Min(0, n - window); start < n; start += hop)
        {
            double sum = 0;
            for (int i = Math.Max(0, start); i < Math.Min(n, start + window); i++) sum += l[i] * l[i] + r[i] * r[i];
            loudest = Math.Max(loudest, sum / window);
        }
        return loudest > 0 ? -0.691 + 10 * Math.Log10(loudest) : double.NegativeInfinity;
    }

    /// <summary>
    /// The momentary loudness of interleaved stereo every <paramref name="hopSeconds"/>: element k measures the
    /// 400 ms that end k + 1 hops after the start.
    /// </summary>
    public static double[] MomentarySeries(float[] interleaved, double hopSeconds)
    {
        int n = interleaved.Length / 2;
        var l = new double[n];
        var r = new double[n];
        for (int i = 0; i < n; i++) { l[i] = interleaved[2 * i]; r[i] = interleaved[2 * i + 1]; }
        Weight(l);
        Weight(r);
        // Running sums of the weighted power make every window's mean one subtraction.
        var sum = new double[n + 1];
        for (int i = 0; i < n; i++) sum[i + 1] = sum[i] + l[i] * l[i] + r[i] * r[i];
        int step = Math.Max(1, (int)Math.Round(hopSeconds * AudioSettings.outputSampleRate));
        var result = new double[n / step];
        for (int k = 0; k < result.Length; k++)
        {
            int end = (k + 1) * step, start = Math.Max(0, end - window);
            double mean = (sum[end] - sum[start]) / window;
            result[k] = mean > 1e-12 ? -0.691 + 10 * Math.Log10(mean) : double.NegativeInfinity;
        }
        return result;
    }

    static void Weight(double[] x)
    {
        Biquad(x, 1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
        Biquad(x, 1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
    }

    static void Biquad(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = y;
            x[i] = y;
        }
    }
}
