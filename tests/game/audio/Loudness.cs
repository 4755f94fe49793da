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

    /// <summary>
    /// Integrated loudness of interleaved stereo, gated as ITU-R BS.1770 gates it: 400 ms blocks every 100 ms, those
    /// under −70 LUFS left out, then those more than 10 LU under the mean of the rest; what a loudness meter reads
    /// for a whole recording. Negative infinity for silence.
    /// </summary>
    public static double Integrated(float[] interleaved)
    {
        var sum = WeightedPowerSums(interleaved, out int n);
        var blocks = new List<double>();
        for (int start = 0; start + window <= n; start += hop) blocks.Add((sum[start + window] - sum[start]) / window);
        static double Lufs(double power) => power > 0 ? -0.691 + 10 * Math.Log10(power) : double.NegativeInfinity;
        var heard = blocks.Where(b => Lufs(b) > -70).ToList();
        if (heard.Count == 0) return double.NegativeInfinity;
        double relative = Lufs(heard.Average()) - 10;
        return Lufs(heard.Where(b => Lufs(b) > relative).Average());
    }

    /// <summary>
    /// The true peak of interleaved stereo in dBTP: the highest the wave reaches between its samples too, found by
    /// four-times oversampling through a windowed sinc (as BS.1770's true-peak meter does).
    /// </summary>
    public static double TruePeak(float[] interleaved)
    {
        const int taps = 16, over = 4;
        var phases = new double[over][];
        for (int p = 0; p < over; p++)
        {
            phases[p] = new double[2 * taps];
            for (int k = 0; k < 2 * taps; k++)
            {
                double t = k - taps + 1 - (double)p / over;
                double sinc = Math.Abs(t) < 1e-12 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                phases[p][k] = sinc * (0.5 + 0.5 * Math.Cos(Math.PI * t / taps));
            }
        }
        int n = interleaved.Length / 2;
        double peak = 0;
        for (int c = 0; c < 2; c++)
            for (int i = 0; i < n; i++)
            {
                peak = Math.Max(peak, Math.Abs(interleaved[2 * i + c]));
                if (i < taps || i + taps >= n) continue;
                for (int p = 1; p < over; p++)
                {
                    double acc = 0;
                    var h = phases[p];
                    for (int k = 0; k < 2 * taps; k++) acc += h[k] * interleaved[2 * (i - taps + 1 + k) + c];
                    peak = Math.Max(peak, Math.Abs(acc));
                }
            }
        return peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;
    }

    // Running sums of the K-weighted power of both channels: any span's mean is one subtraction.
    static double[] WeightedPowerSums(float[] interleaved, out int n)
    {
        n = interleaved.Length / 2;
        var l = new double[n];
        var r = new double[n];
        for (int i = 0; i < n; i++) { l[i] = interleaved[2 * i]; r[i] = interleaved[2 * i + 1]; }
        Weight(l);
        Weight(r);
        var sum = new double[n + 1];
        for (int i = 0; i < n; i++) sum[i + 1] = sum[i] + l[i] * l[i] + r[i] * r[i];
        return sum;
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
