namespace Ringwing.SoundGen.Dsp;

/// <summary>
/// Trapezoidal state-variable filter. Cutoff can change every sample without blowing
/// up, which is what the sweeps need.
/// </summary>
public sealed class Svf
{
    private double _ic1;
    private double _ic2;

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public void Process(double x, double cutoff, double q = 0.707)
    {
        double fc = Math.Clamp(cutoff, 10, 0.45 * Audio.Rate);
        double g = Math.Tan(Math.PI * fc / Audio.Rate);
        double k = 1 / Math.Max(q, 0.1);
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }

    public double LowPass(double x, double cutoff, double q = 0.707)
    {
        Process(x, cutoff, q);
        return Low;
    }

    public double BandPass(double x, double cutoff, double q = 0.707)
    {
        Process(x, cutoff, q);
        return Band;
    }

    public double HighPass(double x, double cutoff, double q = 0.707)
    {
        Process(x, cutoff, q);
        return High;
    }
}

/// <summary>One-pole low-pass, used for gentle smoothing and inside the echo/reverb loops.</summary>
public sealed class OnePole
{
    private double _y;

    public double Process(double x, double cutoff)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Audio.Rate);
        _y += a * (x - _y);
        return _y;
    }
}

/// <summary>Removes any DC offset (first-order high-pass around 20 Hz).</summary>
public sealed class DcBlocker
{
    private double _x1;
    private double _y1;

    public double Process(double x)
    {
        const double r = 0.9972; // about 20 Hz at 44.1 kHz
        double y = x - _x1 + r * _y1;
        _x1 = x;
        _y1 = y;
        return y;
    }
}
