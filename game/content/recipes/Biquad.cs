/*
 * Filters a signal one sample at a time: Tune turns frequency and q into coefficients, and Process
 * applies them to the last two inputs and outputs, which retuning keeps, so each signal needs its
 * own instance.
 */
namespace Parcel.Game.Content.Recipes;

/// <summary>A second-order filter (the usual audio cookbook forms), retunable while it runs.</summary>
sealed class Biquad
{
    readonly int rate;
    readonly char kind;
    double b0, b1, b2, a1, a2, x1, x2, y1, y2;

    Biquad(int rate, char kind, double hz, double q)
    {
        this.rate = rate;
        this.kind = kind;
        Tune(hz, q);
    }

    public static Biquad LowPass(int rate, double hz, double q = 0.7071) => new(rate, 'l', hz, q);
    public static Biquad HighPass(int rate, double hz, double q = 0.7071) => new(rate, 'h', hz, q);
    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(int rate, double hz, double q) => new(rate, 'b', hz, q);

    public void Tune(double hz, double q)
    {
        // The frequency is held between 10 Hz and 0.45 of the rate (9922.5 at 22050), keeping w
        // below pi; q is not clamped and must be above zero.
        double w = 2 * Math.PI * Math.Clamp(hz, 10, rate * 0.45) / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        switch (kind)
        {
            case 'l': b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            case 'h': b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        // Dividing by a0 here spares Process that division on every sample.
        b0 /= a0; b1 /= a0; b2 /= a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // Older values shift first, or x1 and y1 would be overwritten before being saved.
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return (float)y;
    }
}
