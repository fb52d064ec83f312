namespace Ringwing.SoundGen.Dsp;

/// <summary>
/// Attack/decay/sustain/release envelope. <c>At(t, gate)</c> gives the level
/// <c>t</c> seconds after note-on for a key held <c>gate</c> seconds.
/// </summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    // a zero-length attack would click, so every note ramps in over at least this long
    private const double MinAttack = 0.001;

    public double Length(double gate) => gate + Release;

    public double At(double t, double gate)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < gate)
        {
            return Held(t);
        }

        double r = t - gate;
        if (Release <= 0 || r >= Release)
        {
            return 0;
        }

        double k = 1 - r / Release;
        return Held(gate) * k * k;
    }

    private double Held(double t)
    {
        double a = Math.Max(Attack, MinAttack);
        if (t < a)
        {
            return t / a;
        }

        t -= a;
        if (Decay > 0 && t < Decay)
        {
            double k = 1 - t / Decay;
            return Sustain + (1 - Sustain) * k * k;
        }

        return Sustain;
    }
}

public static class Curves
{
    /// <summary>
    /// Exponential glide from <paramref name="from"/> to <paramref name="to"/>
    /// over <paramref name="time"/> seconds, then holds.
    /// </summary>
    public static double ExpSweep(double from, double to, double time, double t)
    {
        if (t <= 0)
        {
            return from;
        }

        if (t >= time)
        {
            return to;
        }

        return from * Math.Pow(to / from, t / time);
    }

    /// <summary>
    /// Percussive hit: a short linear attack then exponential decay with time constant <paramref name="tau"/>.
    /// </summary>
    public static double Hit(double t, double attack, double tau)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < attack)
        {
            return t / attack;
        }

        return Math.Exp(-(t - attack) / tau);
    }
}
