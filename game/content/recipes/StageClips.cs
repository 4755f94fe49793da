namespace Parcel.Game.Content.Recipes;

/// <summary>
/// The music beds under each stage, the sting of a lost level and the sound of a truck box set down. The beds are
/// written at 16 kHz (their soft voices stay under 4 kHz) and load as rings, so they wrap without a seam and take a
/// third of the room a 48 kHz file would.
/// </summary>
static partial class GameClips
{
    const int beds = 16000;

    static IEnumerable<Recipe> StageRecipes() => new Recipe[]
    {
        new("BedBox", beds, true, BedBox),
        new("BedTruck", beds, true, BedTruck),
        new("Lose", lo, false, Lose),
        new("BoxDown", lo, false, BoxDown),
    };

    static readonly (double ratio, double gain)[] warmPad = { (1.0, 1.0), (2.0, 0.22), (3.0, 0.06), (4.0, 0.02) };
    static readonly (double ratio, double gain)[] mallet = { (1.0, 1.0), (3.98, 0.08), (9.1, 0.01) };
    static readonly (double ratio, double gain)[] roundBass = { (1.0, 1.0), (2.0, 0.35), (3.0, 0.12) };
    static readonly (double ratio, double gain)[] pluck = { (1.0, 1.0), (2.0, 0.45), (3.0, 0.2), (4.0, 0.08) };

    /// <summary>
    /// A held chord tone that swells in and out (a raised cosine over its length), so it starts and ends at nothing
    /// and overlapping chords cross-fade; a slow, slight vibrato keeps it alive.
    /// </summary>
    static void Swell(Synth s, double start, double seconds, double hz, double level, (double ratio, double gain)[] partials)
    {
        int s0 = (int)Math.Round(start * s.rate), n = (int)Math.Round(seconds * s.rate);
        var phases = new double[partials.Length];
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n, t = (double)i / s.rate;
            double env = level * Math.Pow(Math.Sin(Math.PI * u), 2);
            double f = hz * (1 + 0.0018 * Math.Sin(2 * Math.PI * 0.9 * t + hz));
            double v = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                phases[k] += 2 * Math.PI * f * partials[k].ratio / s.rate;
                v += partials[k].gain * Math.Sin(phases[k]);
            }
            s.Add(s0 + i, (float)(env * v));
        }
    }

    static double Note(int semitonesFromA4) => 440 * Math.Pow(2, semitonesFromA4 / 12.0);

    // Ten seconds of a slow waltz, 72 beats a minute: C major 7, A minor 7, F major 7 and G6, a bar each, as a soft
    // pad that swells from chord to chord, a round bass on the first and third beats and a few mallet notes of the
    // pentatonic scale drifting above. Calm enough to pack to for minutes.
    static float[] BedBox()
    {
        var s = new Synth(beds, 10.0, true, 41);
        const double beat = 60.0 / 72;
        int[][] chords = { new[] { -9, -5, -2, 2 }, new[] { -12, -9, -5, -2 }, new[] { -16, -12, -9, -5 }, new[] { -14, -10, -7, -5 } };
        int[] roots = { -21, -24, -28, -26 };
        int[] pentatonic = { 3, 5, 7, 10, 12, 15, 17, 19 };
        for (int c = 0; c < chords.Length; c++)
        {
            double at = c * 3 * beat;
            foreach (var n in chords[c]) Swell(s, at - beat, 5 * beat, Note(n), 0.11, warmPad);
            foreach (var b in new[] { 0, 2 })
                s.Tone(at + b * beat, 3.6, _ => Note(roots[c]), b == 0 ? 0.42 : 0.26, 0.012, 0.5, roundBass);
            for (int e = 0; e < 6; e++)
            {
                if (s.Between(0, 1) > (e % 2 == 0 ? 0.55 : 0.25)) continue;
                double f = Note(pentatonic[(int)s.Between(0, pentatonic.Length)] - 12);
                s.Tone(at + e * beat / 2 + s.Between(0, 0.015), 2.8, _ => f, s.Between(0.12, 0.2), 0.004, 0.4, mallet);
            }
        }
        s.Filter(Biquad.LowPass(beds, 3800));
        s.Filter(Biquad.HighPass(beds, 60));
        s.Normalize(0.5);
        return s.buffer;
    }

    // Ten seconds at 96 beats a minute, a fourth up from the box's bed and a little on the move: F, D minor 7,
    // B-flat major 7 and C, a bar each, as a plucked arpeggio in eighths over a thin pad, a bass walking root and
    // fifth on every beat and a brush of noise on the off-beats: the road ahead.
    static float[] BedTruck()
    {
        var s = new Synth(beds, 10.0, true, 42);
        const double beat = 60.0 / 96;
        int[][] chords = { new[] { -4, 0, 3, 8 }, new[] { -7, -4, 0, 3 }, new[] { -11, -7, -4, 0 }, new[] { -9, -5, -2, 3 } };
        int[] roots = { -28, -31, -35, -33 };
        int[] order = { 0, 1, 2, 3, 2, 1, 2, 3 };
        var brush = Biquad.BandPass(beds, 5200, 0.9);
        for (int c = 0; c < chords.Length; c++)
        {
            double at = c * 4 * beat;
            foreach (var n in chords[c]) Swell(s, at - beat, 6 * beat, Note(n - 12), 0.06, warmPad);
            for (int b = 0; b < 4; b++)
            {
                int root = roots[c] + (b % 2 == 1 ? 7 : 0);
                s.Tone(at + b * beat, 2.6, _ => Note(root), b == 0 ? 0.4 : 0.28, 0.01, 0.34, roundBass);
                s.NoiseBurst(at + (b + 0.5) * beat, 0.12, brush, 0.05, 0.004, 0.022);
            }
            for (int e = 0; e < 8; e++)
            {
                double f = Note(chords[c][order[e]]);
                s.Tone(at + e * beat / 2 + s.Between(0, 0.01), 1.8, _ => f, e % 4 == 0 ? 0.24 : 0.17, 0.003, 0.24, pluck);
            }
        }
        s.Filter(Biquad.LowPass(beds, 3800));
        s.Filter(Biquad.HighPass(beds, 60));
        s.Normalize(0.5);
        return s.buffer;
    }

    // A level lost: three soft bell notes falling through a minor triad, the last left to ring over a low hum.
    static float[] Lose()
    {
        var s = new Synth(lo, 1.4, false, 43);
        var bell = new[] { (1.0, 1.0), (2.0, 0.25), (3.01, 0.07) };
        double[] notes = { Note(-2), Note(-6), Note(-9) };
        for (int k = 0; k < notes.Length; k++)
        {
            double f = notes[k];
            bool last = k == notes.Length - 1;
            s.Tone(0.2 * k, 1.4 - 0.2 * k, t => f * (1 - 0.004 * t), last ? 0.9 : 0.75, 0.006, last ? 0.45 : 0.22, bell);
        }
        s.Tone(0.38, 1.0, _ => Note(-21), 0.25, 0.08, 0.3, warmPad);
        s.Filter(Biquad.LowPass(lo, 4500));
        s.Normalize(0.75);
        s.FadeEdges(0.001, 0.15);
        return s.buffer;
    }

    // A cardboard box set down on the truck's boards: a short, hollow knock with a little paper in it. The game
    // plays it lower and fuller the heavier the box.
    static float[] BoxDown()
    {
        var s = new Synth(lo, 0.45, false, 44);
        // Its attack takes a few milliseconds: it lands with the pop, which gives the set-down its edge.
        s.Tone(0, 0.45, t => 105 + 70 * Math.Exp(-t / 0.015), 1.0, 0.004, 0.06, roundBass);
        s.NoiseBurst(0, 0.2, Biquad.LowPass(lo, 800), 0.7, 0.003, 0.02);
        s.NoiseBurst(0.002, 0.25, Biquad.BandPass(lo, 520, 2.2), 0.9, 0.004, 0.04);
        s.Filter(Biquad.LowPass(lo, 2600));
        s.Normalize(0.8);
        s.FadeEdges(0.001, 0.08);
        return s.buffer;
    }
}
