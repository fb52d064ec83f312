/*
 * Synthesises single notes and drum hits as mono float arrays. Each public method builds fresh
 * oscillators and filters, then passes Render a lambda that turns a time in seconds into one
 * sample. Those objects advance with each call, so the lambdas only work when run once per sample
 * in time order, as Render does. The noise source is the one thing carried from note to note, so
 * the order in which notes are requested decides which noise each receives.
 */
using Ringwing.SoundGen.Dsp;

namespace Ringwing.SoundGen;

/// <summary>Note renderers for the music. Each returns one note including its release tail.</summary>
public sealed class Instruments
{
    /// <summary>
    /// Pad takes one value per note, while Kick, Snare and Hat take one per sample. Adding or
    /// removing a draw shifts the noise for whatever is rendered next from this instance.
    /// </summary>
    private readonly Noise _noise;

    public Instruments(ulong seed)
    {
        _noise = new Noise(seed);
    }

    private static float[] Render(double seconds, Func<double, double> sample)
    {
        var x = new float[Audio.Samples(seconds)];
        for (int i = 0; i < x.Length; i++)
        {
            // Time comes from the index rather than a running sum, so rounding errors do not build
            // up over long notes.
            x[i] = (float)sample((double)i / Audio.Rate);
        }

        return x;
    }

    /// <summary>Warm pad: three detuned saws under a slowly breathing low-pass.</summary>
    public float[] Pad(double midi, double gate, double cutoff = 1100, double attack = 0.9, double release = 1.8)
    {
        double f = Audio.MidiToHz(midi);
        var env = new Adsr(attack, 0.6, 0.8, release);
        // One random phase per note keeps the notes of a chord from starting in step. The fixed
        // offsets below do the same for the three saws within a note.
        double startPhase = _noise.NextUnit();
        Oscillator[] voices =
        [
            new(Waveform.Saw, startPhase),
            new(Waveform.Saw, startPhase + 0.33),
            new(Waveform.Saw, startPhase + 0.71),
        ];
        // Detune in cents, 1200 to the octave: +7 is a factor of about 1.00405 and -8 about
        // 0.99539. A 440 Hz note gets saws near 440, 441.8 and 438 Hz, which beat slowly against
        // each other.
        double[] detune = [1.0, Math.Pow(2, 7 / 1200.0), Math.Pow(2, -8 / 1200.0)];
        var lp = new Svf();
        var lp2 = new Svf();
        return Render(env.Length(gate), t =>
        {
            double v = 0;
            for (int i = 0; i < voices.Length; i++)
            {
                v += voices[i].Next(f * detune[i]);
            }

            // The cutoff moves 25% either way about every 4.3 s, so the default 1100 Hz ranges
            // from 825 to 1375 Hz.
            double fc = cutoff * (1 + 0.25 * Math.Sin(2 * Math.PI * 0.23 * t));
            // The two filters run in series and each keeps its own state, so one Svf could not
            // serve both stages.
            return lp2.LowPass(lp.LowPass(v / 3, fc, 0.8), fc * 1.5) * env.At(t, gate);
        });
    }

    /// <summary>Soft pluck: sine with a quiet octave triangle, decaying like a struck string.</summary>
    public float[] Pluck(double midi, double decay = 0.45, double brightness = 3000)
    {
        double f = Audio.MidiToHz(midi);
        var a = new Oscillator(Waveform.Sine);
        var b = new Oscillator(Waveform.Triangle);
        var lp = new Svf();
        double len = decay * 5;
        return Render(len, t =>
        {
            double v = a.Next(f) + 0.3 * b.Next(f * 2);
            // The last factor is a straight fade over the final 50 ms, reaching 0.5 at 25 ms from
            // the end. It stops the cut at len from clicking.
            double env = Curves.Hit(t, 0.004, decay) * Math.Min(1, (len - t) / 0.05);
            // With the default brightness the cutoff falls from 3000 to 1200 Hz, plus f. Adding f
            // keeps it above the fundamental even for high notes.
            return lp.LowPass(v, brightness * (0.4 + 0.6 * Math.Exp(-t / 0.15)) + f) * env;
        });
    }

    /// <summary>Round bass: sine with a little triangle for body.</summary>
    public float[] SoftBass(double midi, double gate)
    {
        double f = Audio.MidiToHz(midi);
        var env = new Adsr(0.02, 0.4, 0.65, 0.35);
        var s = new Oscillator(Waveform.Sine);
        var tr = new Oscillator(Waveform.Triangle);
        return Render(env.Length(gate), t => (s.Next(f) + 0.35 * tr.Next(f)) * env.At(t, gate));
    }

    /// <summary>Synth bass with a filter envelope: a short growl at each note.</summary>
    public float[] DriveBass(double midi, double gate)
    {
        double f = Audio.MidiToHz(midi);
        var env = new Adsr(0.003, 0.12, 0.6, 0.04);
        var saw = new Oscillator(Waveform.Saw);
        var sub = new Oscillator(Waveform.Sine);
        var lp = new Svf();
        return Render(env.Length(gate), t =>
        {
            // Cutoff drops from 1720 Hz towards 220 Hz and is near 772 Hz after 60 ms. The sine
            // sub skips the filter, so the low end holds steady while the saw closes down.
            double fc = 220 + 1500 * Math.Exp(-t / 0.06);
            double v = lp.LowPass(saw.Next(f), fc, 1.4) * 0.8 + 0.7 * sub.Next(f);
            return v * env.At(t, gate);
        });
    }

    /// <summary>Hollow pulse for the fast arpeggio.</summary>
    public float[] PulseArp(double midi, double gate)
    {
        double f = Audio.MidiToHz(midi);
        var env = new Adsr(0.002, 0.09, 0.3, 0.06);
        var sq = new Oscillator(Waveform.Square, pulseWidth: 0.25);
        var lp = new Svf();
        return Render(env.Length(gate), t =>
        {
            // Opens at 4200 Hz and settles to 1200 Hz; at 40 ms it is near 2304 Hz.
            double fc = 1200 + 3000 * Math.Exp(-t / 0.04);
            return lp.LowPass(sq.Next(f), fc, 0.9) * env.At(t, gate);
        });
    }

    /// <summary>Singing lead: two detuned saws, delayed vibrato, rounded off by a low-pass.</summary>
    public float[] Lead(double midi, double gate)
    {
        double f = Audio.MidiToHz(midi);
        var env = new Adsr(0.015, 0.2, 0.7, 0.18);
        var a = new Oscillator(Waveform.Saw);
        var b = new Oscillator(Waveform.Saw, 0.5);
        var lp = new Svf();
        return Render(env.Length(gate), t =>
        {
            // Vibrato is 0.4% deep, about 7 cents, at 5.5 Hz. The clamp holds it at zero until
            // 0.15 s and reaches full depth at 0.35 s, so short notes stay straight.
            double vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Clamp((t - 0.15) / 0.2, 0, 1);
            double v = a.Next(f * vib) + b.Next(f * vib * 1.004);
            return lp.LowPass(v * 0.5, 2600, 0.8) * env.At(t, gate);
        });
    }

    /// <summary>
    /// Music.Game renders this once and places the same array on every beat, so its kicks share one
    /// click.
    /// </summary>
    public float[] Kick()
    {
        var s = new Oscillator(Waveform.Sine);
        var lp = new Svf();
        return Render(0.42, t =>
        {
            double f = Curves.ExpSweep(150, 46, 0.07, t);
            // The 0.42 here must match the length given to Render, or the fade ends at the wrong
            // time.
            double body = s.Next(f) * Curves.Hit(t, 0.001, 0.2) * Math.Min(1, (0.42 - t) / 0.05);
            double click = lp.LowPass(_noise.Next(), 3000) * Curves.Hit(t, 0.0005, 0.003);
            return body + 0.5 * click;
        });
    }

    public float[] Snare()
    {
        var tone = new Oscillator(Waveform.Triangle);
        var bp = new Svf();
        var hp = new Svf();
        return Render(0.3, t =>
        {
            double body = tone.Next(Curves.ExpSweep(220, 170, 0.05, t)) * Curves.Hit(t, 0.001, 0.045);
            double n = hp.HighPass(bp.BandPass(_noise.Next(), 2800, 0.6), 700);
            // Starts at 0.26 s and covers body and noise together; its 0.3 must equal the render
            // length.
            double fade = Math.Min(1, (0.3 - t) / 0.04);
            return (0.6 * body + 1.2 * n * Curves.Hit(t, 0.001, 0.07)) * fade;
        });
    }

    public float[] Hat(bool open)
    {
        double len = open ? 0.3 : 0.08;
        double decay = open ? 0.09 : 0.018;
        var hp = new Svf();
        var bp = new Svf();
        return Render(len, t =>
        {
            // Both filters are fed the same draw, so they shape one noise signal instead of
            // layering two unrelated ones.
            double n = _noise.Next();
            double v = hp.HighPass(n, 7000, 0.7) * 0.6 + bp.BandPass(n, 10000, 1.5) * 0.5;
            return v * Curves.Hit(t, 0.0007, decay) * Math.Min(1, (len - t) / 0.02);
        });
    }
}
