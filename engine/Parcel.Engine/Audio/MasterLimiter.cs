namespace Parcel.Engine.Audio;

/// <summary>
/// The last stage of the mix: keeps every sample at or under <see cref="ceiling"/> however many sounds meet, without
/// bending the waveform. It looks 1 ms ahead: the gain it needs for the loudest frame coming is held over the
/// look-ahead window and eased in over the same window (a moving average of the held gains), so the gain is already
/// down when a peak arrives and never steps; afterwards it recovers over about a fifth of a second. Quieter mixes pass
/// unchanged, only 1 ms late. Nothing here allocates after construction.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>Frames of look-ahead (1 ms at the output rate): the delay the limiter adds.</summary>
    public const int lookAheadFrames = AudioSettings.outputSampleRate / 1000;

    const int window = lookAheadFrames + 1;
    const double recoverySeconds = 0.2;

    readonly float[] delayed = new float[window * AudioSettings.outputChannels];
    // The gain each of the last frames asked for, and the held (windowed minimum) gains being averaged.
    readonly float[] wanted = new float[window];
    readonly float[] held = new float[window];
    readonly float recovery = (float)(1 - Math.Exp(-1.0 / (recoverySeconds * AudioSettings.outputSampleRate)));
    int at, lowestAge;
    double heldSum = window;
    float released = 1f, lowest = 1f;

    /// <summary>The highest level that leaves, as a linear amplitude: −1.5 dBFS, under the −1 dBFS a mix must keep to.</summary>
    public static readonly float ceiling = Decibels.ToGain(-1.5f);

    public MasterLimiter()
    {
        Array.Fill(wanted, 1f);
        Array.Fill(held, 1f);
    }

    /// <summary>The gain applied to the frame that left last: 1 while the mix stays under the ceiling.</summary>
    public float gain { get; private set; } = 1f;

    /// <summary>Limits interleaved stereo in place; the output runs <see cref="lookAheadFrames"/> behind the input.</summary>
    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / AudioSettings.outputChannels;
        for (int f = 0; f < frames; f++)
        {
            float l = interleaved[2 * f], r = interleaved[2 * f + 1];
            // A broken voice must not take the whole mix with it.
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float asked = peak > ceiling ? ceiling / peak : 1f;
            wanted[at] = asked;

            // Hold: the lowest gain any frame in the window asks for (searched again only when the lowest leaves the
            // window), recovering slowly once the loud frames have passed.
            if (asked <= lowest) { lowest = asked; lowestAge = 0; }
            else if (++lowestAge >= window)
            {
                lowest = asked;
                lowestAge = 0;
                for (int k = 1; k < window; k++)
                {
                    int i = (at - k + window) % window;
                    if (wanted[i] < lowest) { lowest = wanted[i]; lowestAge = k; }
                }
            }
            released = MathF.Min(lowest, released + (1f - released) * recovery);

            // Ease: every held value that covers the frame leaving now is at most what it asked for, so their mean is too.
            heldSum += released - held[at];
            held[at] = released;
            gain = (float)Math.Min(1.0, heldSum / window);

            delayed[2 * at] = l;
            delayed[2 * at + 1] = r;
            int oldest = (at + 1) % window;
            interleaved[2 * f] = delayed[2 * oldest] * gain;
            interleaved[2 * f + 1] = delayed[2 * oldest + 1] * gain;
            at = oldest;
        }
    }
}
