namespace Parcel.Game.Content.Recipes;

/// <summary>
/// Small building blocks for the game's clips: tones, noise, filters and envelopes on mono float buffers.
/// A loopable clip writes every event modulo its length and runs its filters round the loop twice, so its end flows
/// into its start without a seam.
/// </summary>
sealed class Synth
{
    public readonly int rate;
    public readonly float[] buffer;
    public readonly bool loop;
    uint noiseState;

    public Synth(int rate, double seconds, bool loop, uint seed)
    {
        this.rate = rate;
        this.loop = loop;
        buffer = new float[(int)Math.Round(seconds * rate)];
        noiseState = seed == 0 ? 1u : seed;
    }

    public int length => buffer.Length;
    public double seconds => (double)buffer.Length / rate;

    /// <summary>Uniform in −1..1 from a fixed-seed xorshift, so the clips come out the same on every run.</summary>
    public float Noise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Uniform in [lo, hi).</summary>
    public double Between(double lo, double hi) => lo + (hi - lo) * (Noise() * 0.5 + 0.5);

    /// <summary>Adds <paramref name="value"/> at sample <paramref name="i"/>; past the end it wraps on a loop and is dropped otherwise.</summary>
    public void Add(int i, float value)
    {
        if (loop) buffer[((i % length) + length) % length] += value;
        else if ((uint)i < (uint)length) buffer[i] += value;
    }

    /// <summary>
    /// Adds a tone starting at <paramref name="start"/> seconds: partials of <paramref name="hz"/>(t) with the given
    /// amplitudes and frequency ratios, under an envelope of a linear attack and an exponential decay.
    /// </summary>
    public void Tone(double start, double duration, Func<double, double> hz, double amplitude, double attack, double decay,
        (double ratio, double gain)[]? partials = null, double phase = 0)
    {
        partials ??= new[] { (1.0, 1.0) };
        int s0 = (int)Math.Round(start * rate), n = (int)Math.Round(duration * rate);
        var phases = new double[partials.Length];
        for (int k = 0; k < phases.Length; k++) phases[k] = phase;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double env = amplitude * Math.Min(1.0, t / Math.Max(attack, 1e-6)) * Math.Exp(-t / decay);
            double f = hz(t), v = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                phases[k] += 2 * Math.PI * f * partials[k].ratio / rate;
                v += partials[k].gain * Math.Sin(phases[k]);
            }
            Add(s0 + i, (float)(env * v));
        }
    }

    /// <summary>Adds a burst of filtered noise at <paramref name="start"/>, shaped like <see cref="Tone"/>.</summary>
    public void NoiseBurst(double start, double duration, Biquad filter, double amplitude, double attack, double decay)
    {
        int s0 = (int)Math.Round(start * rate), n = (int)Math.Round(duration * rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double env = amplitude * Math.Min(1.0, t / Math.Max(attack, 1e-6)) * Math.Exp(-t / decay);
            Add(s0 + i, (float)(env * filter.Process(Noise())));
        }
    }

    /// <summary>Runs the whole buffer through a filter; a loop goes round twice so the filter's state is the same at both ends.</summary>
    public void Filter(Biquad filter)
    {
        if (loop)
            foreach (var x in buffer) filter.Process(x);
        for (int i = 0; i < length; i++) buffer[i] = filter.Process(buffer[i]);
    }

    /// <summary>Scales the peak to <paramref name="peak"/> and removes any offset.</summary>
    public void Normalize(double peak)
    {
        double mean = buffer.Average(x => (double)x);
        float max = 0;
        for (int i = 0; i < length; i++) { buffer[i] -= (float)mean; max = Math.Max(max, Math.Abs(buffer[i])); }
        if (max == 0) return;
        float k = (float)(peak / max);
        for (int i = 0; i < length; i++) buffer[i] *= k;
    }

    /// <summary>Fades in and out over the given seconds, so a one-shot starts and ends at silence.</summary>
    public void FadeEdges(double fadeIn, double fadeOut)
    {
        int a = (int)(fadeIn * rate), b = (int)(fadeOut * rate);
        for (int i = 0; i < a && i < length; i++) buffer[i] *= (float)i / a;
        for (int i = 0; i < b && i < length; i++) buffer[length - 1 - i] *= (float)i / b;
    }
}
