namespace Ringwing.SoundGen.Dsp;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}

/// <summary>
/// Phase-accumulator oscillator. Square and saw use PolyBLEP correction so high
/// notes stay smooth instead of fizzing with aliases.
/// </summary>
public sealed class Oscillator
{
    private double _phase;

    public Oscillator(Waveform wave, double phase = 0, double pulseWidth = 0.5)
    {
        Wave = wave;
        _phase = phase - Math.Floor(phase);
        PulseWidth = pulseWidth;
    }

    public Waveform Wave { get; }

    public double PulseWidth { get; set; }

    /// <summary>Returns the current sample and advances by one sample at <paramref name="freq"/> Hz.</summary>
    public double Next(double freq)
    {
        double dt = Math.Clamp(freq / Audio.Rate, 0, 0.5);
        double p = _phase;
        double v;
        switch (Wave)
        {
            case Waveform.Sine:
                v = Math.Sin(2 * Math.PI * p);
                break;
            case Waveform.Saw:
                v = 2 * p - 1 - PolyBlep(p, dt);
                break;
            case Waveform.Square:
            {
                double pw = Math.Clamp(PulseWidth, 0.05, 0.95);
                v = p < pw ? 1 : -1;
                v += PolyBlep(p, dt);
                double q = p - pw;
                if (q < 0)
                {
                    q += 1;
                }

                v -= PolyBlep(q, dt);
                // keep the average at zero for any pulse width
                v -= 2 * pw - 1;
                break;
            }

            default:
            {
                // starts at zero going down, like the sine starts at zero going up
                double q = p + 0.25;
                q -= Math.Floor(q);
                v = 2 * Math.Abs(2 * q - 1) - 1;
                break;
            }
        }

        _phase += dt;
        if (_phase >= 1)
        {
            _phase -= 1;
        }

        return v;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }

        return 0;
    }
}
