namespace Ringwing.SoundGen.Dsp;

/// <summary>Small seeded generator (xorshift64*) so every render comes out the same.</summary>
public sealed class Noise
{
    private ulong _state;

    public Noise(ulong seed)
    {
        _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        ulong r = _state * 0x2545F4914F6CDD1DUL;
        return (r >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>White noise in [-1, 1).</summary>
    public double Next() => NextUnit() * 2 - 1;

    public double Range(double lo, double hi) => lo + (hi - lo) * NextUnit();
}
