namespace Ringwing.SoundGen.Dsp;

/// <summary>Shared constants and small helpers for working with sample buffers.</summary>
public static class Audio
{
    public const int Rate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    public static double GainToDb(double gain) => 20 * Math.Log10(Math.Max(gain, 1e-12));

    public static double Peak(ReadOnlySpan<float> x)
    {
        double p = 0;
        foreach (float v in x)
        {
            p = Math.Max(p, Math.Abs(v));
        }

        return p;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        if (x.IsEmpty)
        {
            return 0;
        }

        double s = 0;
        foreach (float v in x)
        {
            s += (double)v * v;
        }

        return Math.Sqrt(s / x.Length);
    }

    /// <summary>Scales the buffer so its peak sits at <paramref name="peakDb"/> dBFS.</summary>
    public static void Normalize(float[] x, double peakDb)
    {
        double peak = Peak(x);
        if (peak <= 0)
        {
            return;
        }

        float g = (float)(DbToGain(peakDb) / peak);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= g;
        }
    }

    public static void Gain(float[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = (float)(x[i] * gain);
        }
    }

    /// <summary>
    /// Soft knee limiter: samples below <paramref name="knee"/> pass untouched, above it
    /// they bend smoothly towards 1 instead of clipping.
    /// </summary>
    public static void SoftLimit(float[] x, double knee = 0.7)
    {
        double room = 1 - knee;
        for (int i = 0; i < x.Length; i++)
        {
            double a = Math.Abs(x[i]);
            if (a > knee)
            {
                double bent = knee + room * Math.Tanh((a - knee) / room);
                x[i] = (float)(Math.Sign(x[i]) * bent);
            }
        }
    }

    /// <summary>
    /// Adds <paramref name="src"/> into <paramref name="dst"/>
    /// at <paramref name="offset"/>, dropping what does not fit.
    /// </summary>
    public static void MixInto(float[] dst, ReadOnlySpan<float> src, int offset, double gain = 1)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (j >= 0 && j < dst.Length)
            {
                dst[j] += (float)(src[i] * gain);
            }
        }
    }

    /// <summary>
    /// Adds <paramref name="src"/> into a looping buffer: anything that runs past the
    /// end comes back in at the start, so a note's tail carries over the loop point.
    /// </summary>
    public static void MixWrapped(float[] loop, ReadOnlySpan<float> src, int offset, double gain = 1)
    {
        int n = loop.Length;
        int j = ((offset % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            loop[j] += (float)(src[i] * gain);
            if (++j == n)
            {
                j = 0;
            }
        }
    }

    /// <summary>Short raised-cosine fades so a one-shot starts and ends at silence.</summary>
    public static void FadeEdges(float[] x, double fadeInSeconds, double fadeOutSeconds)
    {
        int fi = Math.Min(Samples(fadeInSeconds), x.Length);
        for (int i = 0; i < fi; i++)
        {
            x[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
        }

        int fo = Math.Min(Samples(fadeOutSeconds), x.Length);
        for (int i = 0; i < fo; i++)
        {
            int k = x.Length - 1 - i;
            x[k] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
        }
    }

    /// <summary>
    /// Runs a stateful effect over a loop as if it had already been playing: the loop
    /// is fed through <paramref name="warmups"/> times first, so the echo and reverb
    /// tails left over from the end are already ringing at the start.
    /// </summary>
    public static float[] ProcessLooped(float[] loop, Func<double, double> effect, int warmups = 1)
    {
        for (int w = 0; w < warmups; w++)
        {
            foreach (float v in loop)
            {
                effect(v);
            }
        }

        var result = new float[loop.Length];
        for (int i = 0; i < loop.Length; i++)
        {
            result[i] = (float)effect(loop[i]);
        }

        return result;
    }

    /// <summary>
    /// Rotates a seamless loop by a few samples so it starts on an upward zero
    /// crossing just before the downbeat. The content stays continuous across the
    /// seam; this only makes the very first and last samples sit at silence.
    /// </summary>
    public static float[] StartAtZeroCrossing(float[] loop, double searchSeconds = 0.008)
    {
        int n = loop.Length;
        int search = Math.Min(Samples(searchSeconds), n / 2);
        int best = 0;
        double bestScore = double.MaxValue;
        for (int back = 0; back <= search; back++)
        {
            int k = ((-back % n) + n) % n;
            double a = loop[(k - 1 + n) % n];
            double b = loop[k];
            if (a > 0 || b < 0)
            {
                continue; // want a rising crossing: a <= 0 <= b
            }

            double score = Math.Abs(a) + Math.Abs(b);
            if (score < bestScore)
            {
                bestScore = score;
                best = k;
            }
        }

        var rotated = new float[n];
        for (int i = 0; i < n; i++)
        {
            rotated[i] = loop[(best + i) % n];
        }

        return rotated;
    }
}
