/*
 * Synthesises the game's short sounds from sines, oscillators, filtered noise and envelopes. Each
 * public method creates its own generators and filters, passes Render a callback that computes one
 * sample at time t, and then fades the edges so the clip does not click. Reward and Star render a
 * dry signal first and run it through reverb or echo in a second pass. Noise seeds are fixed and
 * no state outlives a call, so repeated renders match. Catalog.Build normalises the peak
 * afterwards, so gains here mostly set the balance between layers.
 */
using Ringwing.SoundGen.Dsp;

namespace Ringwing.SoundGen;

/// <summary>
/// The one-shot sound effects. Each returns raw mono samples; <see cref="Catalog"/> sets the final level.
/// </summary>
public static class Effects
{
    private const double Tau = 2 * Math.PI;

    /// <summary>
    /// Calls the callback exactly once per sample, in rising time order. The callbacks depend on
    /// that: their filters, oscillators and noise move on one step per call, so skipping or
    /// repeating a sample would change the sound.
    /// </summary>
    private static float[] Render(double seconds, Func<double, double> sample)
    {
        var x = new float[Audio.Samples(seconds)];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = (float)sample((double)i / Audio.Rate);
        }

        return x;
    }

    /// <summary>Bell-like tone: a few inharmonic sine partials that die away at different speeds.</summary>
    private static double Bell(double t, double freq, double decay)
    {
        if (t < 0)
        {
            return 0;
        }

        // The higher the partial, the faster it dies: with decay 0.45 the time constants are 0.45,
        // 0.225 and 0.1125 s, so a bright strike settles into a plain sine.
        double v = Math.Sin(Tau * freq * t) * Curves.Hit(t, 0.002, decay)
            + 0.35 * Math.Sin(Tau * freq * 2.0 * t) * Curves.Hit(t, 0.002, decay * 0.5)
            + 0.12 * Math.Sin(Tau * freq * 3.01 * t) * Curves.Hit(t, 0.001, decay * 0.25);
        return v;
    }

    public static float[] Button()
    {
        var noise = new Noise(0xB077);
        var bp = new Svf();
        var smooth = new Svf();
        var x = Render(0.06, t =>
        {
            // a rounded "tock": a short pitch drop on a sine body with a tiny filtered tap on top
            double body = Math.Sin(Tau * PhaseIntegral(1500, 900, 0.02, t)) * Curves.Hit(t, 0.0015, 0.012);
            // A fixed pitch can use frequency times t directly; the gliding body above needs
            // PhaseIntegral.
            double low = 0.5 * Math.Sin(Tau * 520 * t) * Curves.Hit(t, 0.002, 0.016);
            double tap = bp.BandPass(noise.Next(), 3200, 1.2) * Curves.Hit(t, 0.0005, 0.003);
            return smooth.LowPass(body + low + 0.6 * tap, 7000);
        });
        Audio.FadeEdges(x, 0.0005, 0.01);
        return x;
    }

    public static float[] Scroll()
    {
        var noise = new Noise(0x5C20);
        var bp = new Svf();
        var x = Render(0.04, t =>
        {
            double tick = Math.Sin(Tau * 2400 * t) * Curves.Hit(t, 0.0008, 0.004);
            double tap = bp.BandPass(noise.Next(), 4500, 2) * Curves.Hit(t, 0.0003, 0.002);
            return 0.8 * tick + 0.5 * tap;
        });
        Audio.FadeEdges(x, 0.0003, 0.012);
        return x;
    }

    private static float[] Explosion(ulong seed, double seconds, double fromHz, double toHz, double sweep,
        double noiseDecay, double thumpFrom, double thumpTo, double thumpDecay, double crackleRate)
    {
        var noise = new Noise(seed);
        // Crackle has its own generator because it draws an extra number for each pop; sharing one
        // would make the noise bed change with the crackle rate.
        var crackleRng = new Noise(seed * 31 + 7);
        var lp1 = new Svf();
        var lp2 = new Svf();
        var crackleBp = new Svf();
        var dc = new DcBlocker();
        var thump = new Oscillator(Waveform.Sine);
        double crackle = 0;
        var x = Render(seconds, t =>
        {
            double cutoff = Curves.ExpSweep(fromHz, toHz, sweep, t);
            // two filters in series give a steeper, rumblier roll-off than one
            double n = lp2.LowPass(lp1.LowPass(noise.Next(), cutoff, 0.9), cutoff * 1.3, 0.7);
            double body = n * Curves.Hit(t, 0.003, noiseDecay);

            double boom =
                thump.Next(Curves.ExpSweep(thumpFrom, thumpTo, thumpDecay, t)) * Curves.Hit(t, 0.002, thumpDecay);

            // scattered debris pops, thinning out as the blast fades
            double density = crackleRate * Math.Exp(-t / (noiseDecay * 0.8)) / Audio.Rate;
            // Density is the chance of a pop in this one sample. For the big blast it starts at 90
            // / 44100, about 0.002, and shrinks with a time constant of 0.256 s, which averages
            // about 23 pops in all.
            if (crackleRng.NextUnit() < density)
            {
                crackle += crackleRng.Range(-1, 1);
            }

            // Halves the impulse about every 23 samples (0.5 ms), so each pop is a tiny burst for
            // the band-pass to colour.
            crackle *= 0.97;
            double pops = crackleBp.BandPass(crackle, 1800, 1.5);

            return dc.Process(1.3 * body + 1.1 * boom + 0.8 * pops);
        });
        // The limiter depends on level, so the mix gains above also set how hard the blast is
        // squashed: a peak of 1.0 comes out near 0.905.
        Audio.SoftLimit(x, 0.6);
        Audio.FadeEdges(x, 0.0005, 0.08);
        return x;
    }

    public static float[] ExplosionBig() =>
        Explosion(seed: 0xE0, seconds: 1.2, fromHz: 6000, toHz: 180, sweep: 1.0,
            noiseDecay: 0.32, thumpFrom: 110, thumpTo: 38, thumpDecay: 0.28, crackleRate: 90);

    public static float[] ExplosionSmall() =>
        Explosion(seed: 0xE1, seconds: 0.6, fromHz: 4200, toHz: 450, sweep: 0.45,
            noiseDecay: 0.12, thumpFrom: 170, thumpTo: 70, thumpDecay: 0.09, crackleRate: 140);

    public static float[] Fail()
    {
        // "wah wah wah waaah": four notes stepping down a semitone, the last one sliding and wobbling
        double[] notes = [67, 66, 65, 64];
        double[] starts = [0.0, 0.2, 0.4, 0.6];
        var tone = new Oscillator(Waveform.Square, pulseWidth: 0.5);
        var sub = new Oscillator(Waveform.Triangle);
        var lp = new Svf();
        var x = Render(1.2, t =>
        {
            int k = 0;
            while (k + 1 < starts.Length && t >= starts[k + 1])
            {
                k++;
            }

            double local = t - starts[k];
            double note = notes[k];
            // Gate plus release is 0.17 + 0.03 = 0.2 s, the spacing of the starts, so each note
            // reaches silence just as the shared oscillators jump to the next pitch. The last one
            // ends at 0.6 + 0.45 + 0.12 = 1.17 s, inside the 1.2 s clip.
            double gate = k == 3 ? 0.45 : 0.17;
            if (k == 3)
            {
                note -= 2.0 * Math.Max(0, local - 0.1) / 0.5; // slide down a whole tone
                // The 6 Hz vibrato grows in over 0.15 s, so the note starts on pitch.
                note += 0.3 * Math.Sin(Tau * 6 * local) * Math.Min(1, local / 0.15);
            }

            double f = Audio.MidiToHz(note - 12);
            var env = new Adsr(0.012, 0.08, 0.75, k == 3 ? 0.12 : 0.03);
            double a = env.At(local, gate);
            // a wah on each note: the filter opens then closes, like a muted trombone
            double wah = 500 + 1400 * Math.Sin(Math.PI * Math.Clamp(local / (gate + 0.03), 0, 1));
            double v = lp.LowPass(0.5 * tone.Next(f) + 0.7 * sub.Next(f), wah, 1.2);
            return v * a;
        });
        Audio.FadeEdges(x, 0.001, 0.05);
        return x;
    }

    public static float[] Reward()
    {
        // a major arpeggio climbing two octaves, then sparkles on top
        double[] notes = [72, 76, 79, 84, 88];
        var sparkle = new Noise(0x5A);
        var sparkles = new List<(double At, double Freq)>();
        for (int i = 0; i < 14; i++)
        {
            // Times and pitches are drawn once, up front; drawing them in the callback would give
            // new values at every sample.
            sparkles.Add((0.22 + 0.06 * i + sparkle.Range(0, 0.04), sparkle.Range(2800, 5200)));
        }

        var dry = Render(1.2, t =>
        {
            double v = 0;
            for (int i = 0; i < notes.Length; i++)
            {
                double start = 0.065 * i;
                double decay = i == notes.Length - 1 ? 0.45 : 0.25;
                v += 0.55 * Bell(t - start, Audio.MidiToHz(notes[i]), decay);
            }

            foreach (var (at, freq) in sparkles)
            {
                double local = t - at;
                if (local >= 0)
                {
                    // Fades by when the sparkle starts, not by its age: one at 0.22 s has full
                    // level, one at 1.0 s about 21%.
                    double fade = Math.Exp(-(at - 0.22) / 0.5);
                    v += 0.16 * fade * Math.Sin(Tau * freq * local) * Curves.Hit(local, 0.001, 0.03);
                }
            }

            return v;
        });
        var verb = new Reverb(room: 0.6, damp: 0.4, preDelaySeconds: 0.015, spread: 0.8);
        var x = new float[dry.Length];
        for (int i = 0; i < x.Length; i++)
        {
            // Reverb returns only the wet signal, so the dry one is added here; Echo in Star
            // already returns both.
            x[i] = (float)(dry[i] + 0.35 * verb.Process(dry[i]));
        }

        Audio.FadeEdges(x, 0.0005, 0.25);
        return x;
    }

    public static float[] Star()
    {
        var dry = Render(0.4, t =>
        {
            double v = 0;
            (double start, double note)[] hits = [(0.0, 88), (0.07, 95)];
            foreach (var (start, note) in hits)
            {
                double local = t - start;
                if (local < 0)
                {
                    continue;
                }

                double f = Audio.MidiToHz(note);
                // two slightly detuned voices beat against each other: the shimmer
                double shimmer = Math.Sin(Tau * f * local) + Math.Sin(Tau * f * 1.006 * local);
                double glint = 0.3 * Math.Sin(Tau * f * 2 * local) * Curves.Hit(local, 0.002, 0.02);
                double trem = 1 - 0.25 * (0.5 + 0.5 * Math.Sin(Tau * 22 * local));
                v += (0.5 * shimmer * trem + glint) * Curves.Hit(local, 0.002, start == 0 ? 0.06 : 0.11);
            }

            return v;
        });
        // The 75 ms delay puts the first hit's repeat 5 ms after the second hit. Repeats come back
        // at 0.4, then about 0.14 before damping.
        var echo = new Echo(0.075, 0.35, 0.4, tone: 5000);
        var x = new float[dry.Length];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = (float)echo.Process(dry[i]);
        }

        Audio.FadeEdges(x, 0.0005, 0.06);
        return x;
    }

    public static float[] Velto()
    {
        var noise = new Noise(0x7E1);
        var bp = new Svf();
        var lp = new Svf();
        var sine = new Oscillator(Waveform.Sine);
        var x = Render(0.5, t =>
        {
            // The divisor must match the clip length: past u = 1 the sine below turns negative,
            // and raising that to 1.5 gives NaN. The swell peaks where u^0.8 = 0.5, at u = 0.42 or
            // 0.21 s.
            double u = t / 0.5;
            double cutoff = Curves.ExpSweep(350, 3500, 0.42, t);
            double air = bp.BandPass(noise.Next(), cutoff, 1.6);
            double tone = 0.12 * sine.Next(cutoff * 0.5);
            // swells in, peaks about two thirds through, then lets go
            double env = Math.Pow(Math.Sin(Math.PI * Math.Pow(u, 0.8)), 1.5);
            return lp.LowPass((air * 1.4 + tone) * env, 6000);
        });
        Audio.FadeEdges(x, 0.002, 0.03);
        return x;
    }

    public static float[] Go()
    {
        var noise = new Noise(0x60);
        var zap = new Oscillator(Waveform.Saw);
        var zap2 = new Oscillator(Waveform.Square, pulseWidth: 0.3);
        var lp = new Svf();
        var bp = new Svf();
        var air = new Svf();
        var x = Render(0.5, t =>
        {
            // the pitch shoots up an octave and a half and hangs there as it fades
            double f = Curves.ExpSweep(220, 1100, 0.2, t);
            // The second voice runs a fifth above the first, and both rise fivefold in 0.2 s.
            double voice = 0.6 * zap.Next(f) + 0.4 * zap2.Next(f * 1.5);
            double cutoff = Curves.ExpSweep(800, 4200, 0.2, t);
            double tone = lp.LowPass(voice, cutoff, 1.2) * Curves.Hit(t, 0.004, 0.16);
            double n = bp.BandPass(noise.Next(), Curves.ExpSweep(700, 3800, 0.3, t), 1.3);
            // Min holds the half-sine at its end from 0.46 s on; without it the gain would go
            // negative.
            double whoosh = air.LowPass(n, 7000) * Math.Sin(Math.PI * Math.Min(1, t / 0.46)) * 0.45;
            return tone + whoosh;
        });
        Audio.FadeEdges(x, 0.001, 0.05);
        return x;
    }

    /// <summary>Phase (in cycles) of an exponential glide, so the sweep has no phase jumps.</summary>
    private static double PhaseIntegral(double from, double to, double time, double t)
    {
        // With equal ends k would be 0 and the formula below would divide zero by zero.
        if (from == to)
        {
            return from * t;
        }

        double k = Math.Log(to / from) / time;
        double tt = Math.Min(t, time);
        // Integral of from * e^(k * t), valid for positive frequencies and time. For 1500 to 900
        // Hz in 0.02 s, k is about -25.5 and the glide covers about 23.5 cycles; later time adds
        // 900 cycles a second from there, so the wave joins up.
        double phase = from * (Math.Exp(k * tt) - 1) / k;
        if (t > time)
        {
            phase += to * (t - time);
        }

        return phase;
    }
}
