using Ringwing.SoundGen.Dsp;

namespace Ringwing.SoundGen;

/// <summary>
/// Timeline for a music loop that is a whole number of bars long. Notes are placed
/// by beat; whatever rings past the end of the loop is wrapped back into the start,
/// so the loop plays seamlessly when repeated.
/// </summary>
public sealed class Sequencer
{
    public Sequencer(double bpm, int bars, int beatsPerBar = 4)
    {
        double spb = Audio.Rate * 60.0 / bpm;
        if (Math.Abs(spb - Math.Round(spb)) > 1e-9)
        {
            // a fractional beat would make bars drift by a sample here and there
            throw new ArgumentException($"{bpm} BPM does not give a whole number of samples per beat", nameof(bpm));
        }

        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        SamplesPerBeat = (int)Math.Round(spb);
        Length = SamplesPerBeat * beatsPerBar * bars;
    }

    public double Bpm { get; }

    public int Bars { get; }

    public int BeatsPerBar { get; }

    public int SamplesPerBeat { get; }

    /// <summary>Loop length in samples.</summary>
    public int Length { get; }

    public double SecondsPerBeat => 60.0 / Bpm;

    public float[] NewTrack() => new float[Length];

    public int SampleAt(double beat) => (int)Math.Round(beat * SamplesPerBeat);

    /// <summary>Adds a rendered note to a track starting at <paramref name="beat"/>, wrapping its tail.</summary>
    public void Place(float[] track, double beat, ReadOnlySpan<float> note, double gain = 1)
    {
        if (track.Length != Length)
        {
            throw new ArgumentException("track does not belong to this loop", nameof(track));
        }

        Audio.MixWrapped(track, note, SampleAt(beat), gain);
    }

    /// <summary>Position inside the current beat in seconds, for beat-synced effects like ducking.</summary>
    public double SecondsIntoBeat(int sample) => (double)(sample % SamplesPerBeat) / Audio.Rate;
}
