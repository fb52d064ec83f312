using Ringwing.SoundGen.Dsp;

namespace Ringwing.SoundGen;

/// <summary>The two music loops. Both are mono so the game is free to pan them.</summary>
public static class Music
{
    /// <summary>Calm title loop: 80 BPM, 8 bars (24 s). Pads, a gentle plucked arpeggio and a round bass.</summary>
    public static float[] Title()
    {
        var seq = new Sequencer(bpm: 80, bars: 8);
        var inst = new Instruments(seed: 0x7171E);

        // C maj7, A m7, F maj7, G6 | C maj7, E m7, F maj7, F m6 (which leans back home to C)
        int[] bass = [36, 33, 29, 31, 36, 28, 29, 29];
        int[][] chords =
        [
            [60, 64, 67, 71],
            [57, 60, 64, 67],
            [53, 57, 60, 64],
            [55, 59, 62, 64],
            [60, 64, 67, 71],
            [52, 55, 59, 62],
            [53, 57, 60, 64],
            [53, 56, 60, 62],
        ];
        int[][] arpShapes = [[0, 1, 2, 3, 4, 3, 2, 1], [0, 2, 1, 3, 2, 4, 3, 1]];

        var pad = seq.NewTrack();
        var arp = seq.NewTrack();
        var low = seq.NewTrack();
        var bell = seq.NewTrack();
        double barSeconds = seq.SecondsPerBeat * seq.BeatsPerBar;

        for (int bar = 0; bar < seq.Bars; bar++)
        {
            double b0 = bar * seq.BeatsPerBar;
            int[] chord = chords[bar];
            foreach (int n in chord)
            {
                seq.Place(pad, b0, inst.Pad(n, barSeconds * 0.92));
            }

            seq.Place(low, b0, inst.SoftBass(bass[bar], seq.SecondsPerBeat * 2.7));
            seq.Place(low, b0 + 3, inst.SoftBass(bass[bar] + 7, seq.SecondsPerBeat * 0.8), 0.7);

            int[] shape = arpShapes[bar / 4];
            for (int step = 0; step < 8; step++)
            {
                int idx = shape[step];
                int note = idx < 4 ? chord[idx] + 12 : chord[0] + 24;
                double accent = step % 2 == 0 ? 1.0 : 0.75;
                seq.Place(arp, b0 + step * 0.5, inst.Pluck(note, decay: 0.4, brightness: 3400), accent);
            }

            // a high bell on the chord's third every other bar
            if (bar % 2 == 0)
            {
                seq.Place(bell, b0 + 0.02, inst.Pluck(chord[1] + 24, decay: 0.9, brightness: 6000));
            }
        }

        // dotted-eighth echo on the arpeggio
        var arpEcho = new Echo(seq.SecondsPerBeat * 0.75, feedback: 0.38, mix: 0.45, tone: 2500);
        arp = Audio.ProcessLooped(arp, arpEcho.Process);

        var mix = seq.NewTrack();
        var send = seq.NewTrack();
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = 0.22f * pad[i] + 0.38f * arp[i] + 0.5f * low[i] + 0.2f * bell[i];
            send[i] = 0.3f * pad[i] + 0.35f * arp[i] + 0.4f * bell[i];
        }

        var verb = new Reverb(room: 0.85, damp: 0.45, preDelaySeconds: 0.03);
        // the tail is several seconds long, so run the loop through twice to settle it
        var wet = Audio.ProcessLooped(send, verb.Process, warmups: 2);
        var tone = new OnePole();
        var dc = new DcBlocker();
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] += 0.55f * wet[i];
        }

        mix = Audio.ProcessLooped(mix, x => dc.Process(tone.Process(x, 9000)));
        return Master(mix);
    }

    /// <summary>Driving game loop: 140 BPM, 16 bars (about 27.4 s). Kick, snare, hats, bass, arpeggio, lead.</summary>
    public static float[] Game()
    {
        var seq = new Sequencer(bpm: 140, bars: 16);
        var inst = new Instruments(seed: 0x6A3E);

        // A m, F, C, G round and round
        int[] roots = [45, 41, 48, 43];
        int[][] chords =
        [
            [69, 72, 76],
            [65, 69, 72],
            [67, 72, 76],
            [67, 71, 74],
        ];

        var drums = seq.NewTrack();
        var hats = seq.NewTrack();
        var bass = seq.NewTrack();
        var arp = seq.NewTrack();
        var pad = seq.NewTrack();
        var lead = seq.NewTrack();
        double beat = seq.SecondsPerBeat;

        var kick = inst.Kick();
        for (int bar = 0; bar < seq.Bars; bar++)
        {
            double b0 = bar * seq.BeatsPerBar;
            int c = bar % 4;

            for (int q = 0; q < 4; q++)
            {
                seq.Place(drums, b0 + q, kick);
            }

            seq.Place(drums, b0 + 1, inst.Snare(), 0.55);
            seq.Place(drums, b0 + 3, inst.Snare(), 0.55);
            if (bar % 4 == 3)
            {
                seq.Place(drums, b0 + 3.75, inst.Snare(), 0.3); // little pickup into the next phrase
            }

            for (int s = 0; s < 16; s++)
            {
                bool offbeat = s % 4 == 2;
                bool open = offbeat && s == 14 && bar % 2 == 1;
                double g = offbeat ? 0.5 : s % 2 == 1 ? 0.22 : 0.16;
                seq.Place(hats, b0 + s * 0.25, inst.Hat(open), open ? 0.35 : g);
            }

            // rolling eighths, jumping up an octave on the second eighth of beats 2 and 4
            for (int e = 0; e < 8; e++)
            {
                int note = roots[c] - 12 + (e is 3 or 7 ? 12 : 0);
                seq.Place(bass, b0 + e * 0.5, inst.DriveBass(note, beat * 0.42), e % 2 == 0 ? 1.0 : 0.8);
            }

            int[] ch = chords[c];
            int[] order = [0, 1, 2, 1, 0, 1, 2, 3, 0, 1, 2, 1, 3, 2, 1, 2];
            for (int s = 0; s < 16; s++)
            {
                int idx = order[s];
                int note = idx < 3 ? ch[idx] : ch[0] + 12;
                seq.Place(arp, b0 + s * 0.25, inst.PulseArp(note, beat * 0.2), s % 4 == 0 ? 1.0 : 0.7);
            }

            foreach (int n in ch)
            {
                seq.Place(pad, b0, inst.Pad(n - 12, beat * 3.8, cutoff: 1500, attack: 0.3, release: 0.6));
            }
        }

        // the second half gets a melody over the top
        (double Beat, double Len, int Note)[][] melody =
        [
            [(0, 1.5, 76), (1.5, 0.5, 74), (2, 2, 72)],
            [(0, 1, 69), (1, 1, 72), (2, 2, 77)],
            [(0, 1.5, 76), (1.5, 0.5, 74), (2, 1, 72), (3, 1, 79)],
            [(0, 3, 74), (3, 1, 71)],
            [(0, 1.5, 76), (1.5, 0.5, 77), (2, 2, 79)],
            [(0, 1, 81), (1, 1, 79), (2, 2, 77)],
            [(0, 1, 76), (1, 1, 79), (2, 2, 84)],
            [(0, 2, 83), (2, 2, 79)],
        ];
        for (int i = 0; i < melody.Length; i++)
        {
            double b0 = (8 + i) * seq.BeatsPerBar;
            foreach (var (b, len, note) in melody[i])
            {
                seq.Place(lead, b0 + b, inst.Lead(note, beat * len * 0.9));
            }
        }

        var arpEcho = new Echo(beat * 0.75, feedback: 0.3, mix: 0.35, tone: 3000);
        arp = Audio.ProcessLooped(arp, arpEcho.Process);
        var leadEcho = new Echo(beat * 0.5, feedback: 0.25, mix: 0.25, tone: 2500);
        lead = Audio.ProcessLooped(lead, leadEcho.Process);

        var mix = seq.NewTrack();
        var send = seq.NewTrack();
        for (int i = 0; i < mix.Length; i++)
        {
            // everything but the drums ducks under each kick, which gives the groove its pump
            double t = seq.SecondsIntoBeat(i);
            double duck = 1 - 0.55 * Math.Exp(-t / 0.09) * Math.Min(1, t / 0.004 + 0.4);
            mix[i] = (float)(0.9 * drums[i] + 0.55 * hats[i]
                + duck * (0.42 * bass[i] + 0.26 * arp[i] + 0.14 * pad[i] + 0.3 * lead[i]));
            send[i] = (float)(0.06 * drums[i] + 0.25 * lead[i] + 0.15 * arp[i] + 0.1 * pad[i]);
        }

        var verb = new Reverb(room: 0.55, damp: 0.5, preDelaySeconds: 0.015, spread: 0.9);
        var wet = Audio.ProcessLooped(send, verb.Process, warmups: 2);
        var tone = new OnePole();
        var dc = new DcBlocker();
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] += 0.4f * wet[i];
        }

        mix = Audio.ProcessLooped(mix, x => dc.Process(tone.Process(x, 12000)));
        return Master(mix);
    }

    /// <summary>Final bus: tame the peaks with a soft knee, set the level, start on a zero crossing.</summary>
    private static float[] Master(float[] mix)
    {
        Audio.Normalize(mix, 0);
        Audio.SoftLimit(mix, 0.75);
        Audio.Normalize(mix, -3);
        return Audio.StartAtZeroCrossing(mix);
    }
}
