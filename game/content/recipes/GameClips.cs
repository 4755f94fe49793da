namespace Parcel.Game.Content.Recipes;

/// <summary>
/// Recipes for the game's sound clips, written to game/resources/Audio/Clips/ as 16-bit mono WAV files by
/// the game's clip tests (PARCEL_WRITE_CLIPS=1 dotnet test --filter GameClips). Every recipe draws its noise from its own fixed seed.
/// </summary>
static partial class GameClips
{
    public sealed record Recipe(string name, int rate, bool loop, Func<float[]> make);

    const int hi = 44100, lo = 22050;
    // The beds heard under play loop at the mixer's own rate: played without conversion, their seams stay as
    // seamless as written (a converted clip's last interpolated step holds its last sample, a kink at every wrap).
    const int bed = AudioSettings.outputSampleRate;

    public static readonly Recipe[] all = new Recipe[]
    {
        new("Pop", hi, false, () => Pop(PopVariants[0])),
        new("Pop2", hi, false, () => Pop(PopVariants[1])),
        new("Pop3", hi, false, () => Pop(PopVariants[2])),
        new("Vzhuh", lo, false, () => Vzhuh(VzhuhVariants[0])),
        new("Vzhuh2", lo, false, () => Vzhuh(VzhuhVariants[1])),
        new("Vzhuh3", lo, false, () => Vzhuh(VzhuhVariants[2])),
        new("CloseBox", lo, false, CloseBox),
        new("DropBox", lo, false, () => DropBox(DropVariants[0])),
        new("DropBox2", lo, false, () => DropBox(DropVariants[1])),
        new("Win", hi, false, Win),
        new("Coin", hi, false, Coin),
        new("Balls", bed, true, Balls),
        new("Tape", bed, true, Tape),
        new("EngineStart", lo, false, EngineStart),
        new("EngineLoop", bed, true, EngineLoop),
        new("TruckCrash", lo, false, TruckCrash),
        new("TruckOut", lo, false, TruckOut),
        new("Music", lo, true, Music),
    }.Concat(StageRecipes()).ToArray();

    // The pop, the whoosh and the drop are heard most often, so each has variants: the same gesture with its own
    // pitch, length and noise.
    sealed record PopVariant(uint seed, double seconds, double lowHz, double sweepHz, double sweepSeconds, double clickHz);
    static PopVariant[] PopVariants => new PopVariant[]
    {
        new(11, 0.14, 320, 900, 0.018, 2500),
        new(31, 0.16, 280, 760, 0.022, 2100),
        new(32, 0.12, 370, 1050, 0.015, 2900),
    };

    // A bubble popping: a short sine that sweeps up as it fades, with a soft click at the front.
    static float[] Pop(PopVariant v)
    {
        var s = new Synth(hi, v.seconds, false, v.seed);
        s.Tone(0, v.seconds, t => v.lowHz + v.sweepHz * (1 - Math.Exp(-t / v.sweepSeconds)), 1.0, 0.002, 0.03, new[] { (1.0, 1.0), (2.0, 0.18) });
        s.NoiseBurst(0, 0.01, Biquad.BandPass(hi, v.clickHz, 1.2), 0.5, 0.0005, 0.002);
        s.Normalize(0.8);
        s.FadeEdges(0.001, 0.02);
        return s.buffer;
    }

    sealed record VzhuhVariant(uint seed, double seconds, double lowHz, double sweepHz, double rise);
    static VzhuhVariant[] VzhuhVariants => new VzhuhVariant[]
    {
        new(12, 0.55, 450, 2300, 0.8),
        new(33, 0.5, 400, 2000, 0.65),
        new(34, 0.6, 500, 2600, 0.95),
    };

    // Air rushing past: noise through a band that sweeps up and back down, swelling and fading.
    static float[] Vzhuh(VzhuhVariant v)
    {
        var s = new Synth(lo, v.seconds, false, v.seed);
        var band = Biquad.BandPass(lo, 500, 2.2);
        var upper = Biquad.BandPass(lo, 1000, 3);
        for (int i = 0; i < s.length; i++)
        {
            double u = (double)i / s.length;
            double centre = v.lowHz + v.sweepHz * Math.Pow(Math.Sin(Math.PI * Math.Pow(u, v.rise)), 2);
            band.Tune(centre, 2.2);
            upper.Tune(centre * 2, 3);
            double env = Math.Pow(Math.Sin(Math.PI * Math.Pow(u, 0.75)), 1.6);
            float n = s.Noise();
            s.buffer[i] = (float)(env * (band.Process(n) + 0.35 * upper.Process(n)));
        }
        s.Normalize(0.7);
        s.FadeEdges(0.005, 0.03);
        return s.buffer;
    }

    // A cardboard flap slapping shut: a low thump, a papery slap and the box's hollow body.
    static float[] CloseBox()
    {
        var s = new Synth(lo, 0.4, false, 13);
        s.Tone(0, 0.4, t => 70 + 55 * Math.Exp(-t / 0.03), 1.0, 0.002, 0.06);
        s.NoiseBurst(0, 0.2, Biquad.LowPass(lo, 900), 0.9, 0.001, 0.025);
        s.NoiseBurst(0.003, 0.3, Biquad.BandPass(lo, 340, 3), 1.4, 0.002, 0.05);
        s.Filter(Biquad.LowPass(lo, 3000));
        s.Normalize(0.8);
        s.FadeEdges(0.001, 0.05);
        return s.buffer;
    }

    sealed record DropVariant(uint seed, double seconds, double bounceAt, double bounceLevel, double bodyHz);
    static DropVariant[] DropVariants => new DropVariant[]
    {
        new(14, 0.7, 0.16, 0.35, 45),
        new(35, 0.75, 0.12, 0.28, 40),
    };

    // A full box hitting the floor and settling: a deeper, longer thud with a small bounce.
    static float[] DropBox(DropVariant v)
    {
        var s = new Synth(lo, v.seconds, false, v.seed);
        foreach (var (at, level) in new[] { (0.0, 1.0), (v.bounceAt, v.bounceLevel) })
        {
            s.Tone(at, 0.5, t => v.bodyHz + 50 * Math.Exp(-t / 0.04), level, 0.002, 0.11);
            s.NoiseBurst(at, 0.3, Biquad.LowPass(lo, 550), 0.8 * level, 0.001, 0.05);
            s.NoiseBurst(at + 0.002, 0.35, Biquad.BandPass(lo, 250, 2.5), 1.2 * level, 0.002, 0.07);
        }
        s.Filter(Biquad.LowPass(lo, 2200));
        s.Normalize(0.9);
        s.FadeEdges(0.001, 0.08);
        return s.buffer;
    }

    // A rising major arpeggio of soft bells, the last note left to ring with a sparkle above it.
    static float[] Win()
    {
        var s = new Synth(hi, 1.3, false, 15);
        var bell = new[] { (1.0, 1.0), (2.0, 0.3), (3.01, 0.1), (4.2, 0.04) };
        double[] notes = { 523.25, 659.26, 783.99, 1046.5 };
        for (int k = 0; k < notes.Length; k++)
        {
            double f = notes[k];
            bool last = k == notes.Length - 1;
            s.Tone(0.09 * k, 1.3 - 0.09 * k, _ => f, last ? 1.0 : 0.8, 0.004, last ? 0.55 : 0.3, bell);
        }
        s.Tone(0.3, 1.0, t => 2093 * (1 + 0.002 * Math.Sin(2 * Math.PI * 6 * t)), 0.18, 0.03, 0.3);
        s.Tone(0.36, 0.9, _ => 1568, 0.12, 0.03, 0.3);
        s.Normalize(0.75);
        s.FadeEdges(0.001, 0.12);
        return s.buffer;
    }

    // A coin caught: the bright two-note chime of a pick-up, a fifth up from the first note to the second, with a
    // glassy overtone; short, since a few coins can come one after another.
    static float[] Coin()
    {
        var s = new Synth(hi, 0.32, false, 18);
        var chime = new[] { (1.0, 1.0), (2.0, 0.25), (3.0, 0.08), (5.4, 0.03) };
        s.Tone(0, 0.1, _ => 987.77, 0.7, 0.002, 0.04, chime);
        s.Tone(0.07, 0.25, _ => 1479.98, 1.0, 0.002, 0.07, chime);
        s.Normalize(0.7);
        s.FadeEdges(0.001, 0.06);
        return s.buffer;
    }

    // Many small plastic balls tumbling over one another: dense short pings over a low rumble.
    static float[] Balls()
    {
        var s = new Synth(bed, 2.0, true, 16);
        int hits = (int)(170 * s.seconds);
        for (int h = 0; h < hits; h++)
        {
            double at = s.Between(0, s.seconds);
            double level = Math.Pow(s.Between(0.15, 1), 2);
            double f = s.Between(1800, 4600);
            s.Tone(at, 0.05, _ => f, level, 0.0004, s.Between(0.004, 0.011), new[] { (1.0, 1.0), (1.47, 0.35) }, s.Between(0, 6.28));
        }
        var rumble = Biquad.BandPass(bed, 380, 0.8);
        var rumbleNoise = new float[s.length];
        for (int i = 0; i < s.length; i++) rumbleNoise[i] = s.Noise();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < s.length; i++)
            {
                float y = rumble.Process(rumbleNoise[i]);
                if (pass == 1) s.buffer[i] += 0.12f * y;
            }
        s.Filter(Biquad.HighPass(bed, 120));
        s.Normalize(0.6);
        return s.buffer;
    }

    // Tape peeling off its roll: stick-slip bursts of bright noise and a wavering squeak, 120 slips a loop.
    static float[] Tape()
    {
        var s = new Synth(bed, 1.6, true, 17);
        const double slipHz = 75;
        int slips = (int)Math.Round(slipHz * s.seconds);
        var slipLevel = new double[slips];
        for (int k = 0; k < slips; k++) slipLevel[k] = s.Between(0.45, 1.0);
        var band = Biquad.BandPass(bed, 2600, 1.4);
        var noise = new float[s.length];
        for (int i = 0; i < s.length; i++) noise[i] = s.Noise();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < s.length; i++)
            {
                float y = band.Process(noise[i]);
                if (pass == 0) continue;
                double t = (double)i / bed;
                double slip = t * slipHz;
                int k = (int)slip % slips;
                double pulse = Math.Exp(-(slip - Math.Floor(slip)) * 7) * slipLevel[k];
                double swell = 0.8 + 0.2 * Math.Sin(2 * Math.PI * 2.5 * t);
                double phase = 2 * Math.PI * 1150 * t + 8 * Math.Sin(2 * Math.PI * 5 * t);
                double squeak = Math.Sin(phase) + 0.3 * Math.Sin(2 * phase);
                s.buffer[i] = (float)(swell * (y * (0.3 + 0.7 * pulse) + 0.07 * squeak * (0.5 + 0.5 * pulse)));
            }
        s.Filter(Biquad.LowPass(bed, 6000));
        s.Normalize(0.55);
        return s.buffer;
    }

    // One firing of a diesel cylinder: a short thump and a puff of low noise.
    static void Firing(Synth s, double at, double level, double body)
    {
        // Overtones carry the chug on small speakers, which hardly play the body's fundamental.
        s.Tone(at, 0.09, t => body * (1 + 0.5 * Math.Exp(-t / 0.01)), level, 0.001, 0.022, new[] { (1.0, 1.0), (2.0, 0.55), (3.0, 0.3), (4.0, 0.12) });
        s.NoiseBurst(at, 0.06, Biquad.LowPass(s.rate, 700), 0.9 * level, 0.0008, 0.012);
    }

    // The starter turning over, then the engine catching and revving down to the idle of EngineLoop.
    static float[] EngineStart()
    {
        var s = new Synth(lo, 1.6, false, 18);
        double t = 0;
        while (t < 0.65)
        {
            s.Tone(t, 0.1, _ => 260, 0.35, 0.004, 0.03, new[] { (1.0, 1.0), (2.0, 0.4) });
            s.NoiseBurst(t, 0.08, Biquad.BandPass(lo, 420, 2), 0.6, 0.002, 0.02);
            t += 1 / s.Between(8.5, 10);
        }
        s.Tone(0, 0.7, x => 190 + 60 * x, 0.08, 0.05, 0.5);
        while (t < s.seconds)
        {
            double u = (t - 0.65) / 0.95;
            double rateHz = u < 0.35 ? 16 + 30 * (u / 0.35) : 46 - 18 * Math.Min(1, (u - 0.35) / 0.5);
            Firing(s, t, 0.9 + 0.1 * s.Noise(), 62);
            t += 1 / rateHz;
        }
        s.Filter(Biquad.LowPass(lo, 1400));
        s.Normalize(0.8);
        s.FadeEdges(0.002, 0.05);
        return s.buffer;
    }

    // A truck engine idling: 28 firings a second, each a little different, round a one-second loop.
    static float[] EngineLoop()
    {
        var s = new Synth(bed, 1.0, true, 19);
        const int firings = 28;
        for (int k = 0; k < firings; k++)
            Firing(s, (k + 0.08 * s.Noise()) / firings, 0.85 + 0.15 * s.Noise(), 62);
        s.Filter(Biquad.LowPass(bed, 1400));
        s.Normalize(0.75);
        return s.buffer;
    }

    // The truck toppling over: a heavy crunch, two metal clangs and bits rattling down.
    static float[] TruckCrash()
    {
        var s = new Synth(lo, 1.3, false, 20);
        s.Tone(0, 0.8, t => 35 + 40 * Math.Exp(-t / 0.05), 1.0, 0.002, 0.15);
        s.NoiseBurst(0, 0.6, Biquad.LowPass(lo, 2000), 0.9, 0.001, 0.12);
        var metal = new[] { (1.0, 1.0), (2.32, 0.6), (3.87, 0.4), (5.41, 0.25), (6.9, 0.15) };
        s.Tone(0.01, 1.2, _ => 310, 0.35, 0.001, 0.35, metal);
        s.Tone(0.19, 1.0, _ => 455, 0.22, 0.001, 0.25, metal);
        for (int k = 0; k < 40; k++)
        {
            double at = 0.1 + 0.9 * Math.Pow(s.Between(0, 1), 1.8);
            double f = s.Between(900, 3200);
            s.Tone(at, 0.06, _ => f, 0.15 * (1.1 - at), 0.0005, 0.012, new[] { (1.0, 1.0), (1.6, 0.4) });
        }
        s.Normalize(0.9);
        s.FadeEdges(0.001, 0.15);
        return s.buffer;
    }

    // The truck pulling away: the idle revs up through a gear and fades into the distance.
    static float[] TruckOut()
    {
        var s = new Synth(lo, 2.0, false, 21);
        double t = 0;
        var far = Biquad.LowPass(lo, 1400);
        while (t < s.seconds)
        {
            double u = t / s.seconds;
            double rateHz = u < 0.45 ? 28 + 30 * (u / 0.45) : 44 + 16 * ((u - 0.45) / 0.55);
            Firing(s, t, (1 - u) * (1 - u) + 0.02, 62 + 30 * u);
            t += 1 / rateHz;
        }
        for (int i = 0; i < s.length; i++)
        {
            far.Tune(1400 - 800 * i / (double)s.length, 0.7071);
            s.buffer[i] = far.Process(s.buffer[i]);
        }
        s.Normalize(0.8);
        s.FadeEdges(0.002, 0.3);
        return s.buffer;
    }

    // Eight seconds of soft music at 90 beats a minute: C, A minor, F and G chords, each for three beats, with a
    // music-box arpeggio above a warm pad and a round bass; the pad's last release rings into the loop's start.
    static float[] Music()
    {
        var s = new Synth(lo, 8.0, true, 22);
        const double beat = 60.0 / 90;
        double[][] chords =
        {
            new[] { 261.63, 329.63, 392.00 },
            new[] { 220.00, 261.63, 329.63 },
            new[] { 174.61, 220.00, 261.63 },
            new[] { 196.00, 246.94, 293.66 },
        };
        int[][] arpeggio = { new[] { 0, 1, 2, 1, 2, 1 }, new[] { 0, 2, 1, 2, 1, 2 } };
        var warm = new[] { (1.0, 1.0), (2.0, 0.15), (3.0, 0.05) };
        var musicBox = new[] { (1.0, 1.0), (3.0, 0.12), (5.02, 0.03) };
        for (int c = 0; c < chords.Length; c++)
        {
            double at = c * 3 * beat;
            foreach (var f in chords[c])
                s.Tone(at, 3 * beat + 1.2, t => f * (1 + 0.0015 * Math.Sin(2 * Math.PI * 4.5 * t)), 0.16, 0.45, 1.6, warm);
            s.Tone(at, 3 * beat + 0.6, _ => chords[c][0] / 2, 0.45, 0.01, 0.7, warm);
            for (int n = 0; n < 6; n++)
            {
                double f = chords[c][arpeggio[c % 2][n]] * 2;
                s.Tone(at + n * beat / 2, 1.2, _ => f, n == 0 ? 0.32 : 0.24, 0.004, 0.35, musicBox);
            }
        }
        s.Filter(Biquad.LowPass(lo, 5000));
        s.Normalize(0.5);
        return s.buffer;
    }
}
