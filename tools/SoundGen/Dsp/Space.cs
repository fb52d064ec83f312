namespace Ringwing.SoundGen.Dsp;

/// <summary>Feedback echo with a darkening filter in the loop, so repeats get softer and duller.</summary>
public sealed class Echo
{
    private readonly float[] _line;
    private readonly double _feedback;
    private readonly double _mix;
    private readonly double _tone;
    private readonly OnePole _damp = new();
    private int _pos;

    public Echo(double delaySeconds, double feedback, double mix, double tone = 4000)
    {
        _line = new float[Math.Max(1, Audio.Samples(delaySeconds))];
        _feedback = feedback;
        _mix = mix;
        _tone = tone;
    }

    public double Process(double x)
    {
        double delayed = _line[_pos];
        double fb = _damp.Process(delayed, _tone);
        _line[_pos] = (float)(x + fb * _feedback);
        if (++_pos == _line.Length)
        {
            _pos = 0;
        }

        return x + delayed * _mix;
    }
}

/// <summary>
/// Small Schroeder/Moorer style reverb: parallel damped combs into series all-passes.
/// Returns only the wet signal; callers mix it with the dry.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];

    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly double[] _combLow;
    private readonly float[][] _allPasses;
    private readonly int[] _apPos;
    private readonly double _feedback;
    private readonly double _damp;
    private readonly float[] _pre;
    private int _prePos;

    /// <param name="room">0..1, longer tail as it grows.</param>
    /// <param name="damp">0..1, darker tail as it grows.</param>
    /// <param name="preDelaySeconds">Gap before the tail starts.</param>
    /// <param name="spread">Stretches the delay lengths; different values give different rooms.</param>
    public Reverb(double room = 0.8, double damp = 0.3, double preDelaySeconds = 0.02, double spread = 1.0)
    {
        _feedback = 0.7 + 0.28 * Math.Clamp(room, 0, 1);
        _damp = Math.Clamp(damp, 0, 0.95);
        _combs = CombLengths.Select(l => new float[(int)(l * spread)]).ToArray();
        _combPos = new int[_combs.Length];
        _combLow = new double[_combs.Length];
        _allPasses = AllPassLengths.Select(l => new float[(int)(l * spread)]).ToArray();
        _apPos = new int[_allPasses.Length];
        _pre = new float[Math.Max(1, Audio.Samples(preDelaySeconds))];
    }

    public double Process(double x)
    {
        double input = _pre[_prePos];
        _pre[_prePos] = (float)x;
        if (++_prePos == _pre.Length)
        {
            _prePos = 0;
        }

        input *= 0.015;
        double sum = 0;
        for (int c = 0; c < _combs.Length; c++)
        {
            float[] line = _combs[c];
            int p = _combPos[c];
            double y = line[p];
            _combLow[c] = y * (1 - _damp) + _combLow[c] * _damp;
            line[p] = (float)(input + _combLow[c] * _feedback);
            _combPos[c] = p + 1 == line.Length ? 0 : p + 1;
            sum += y;
        }

        for (int a = 0; a < _allPasses.Length; a++)
        {
            float[] line = _allPasses[a];
            int p = _apPos[a];
            double buf = line[p];
            line[p] = (float)(sum + buf * 0.5);
            sum = buf - sum;
            _apPos[a] = p + 1 == line.Length ? 0 : p + 1;
        }

        return sum;
    }
}
