namespace OrbitBastion.Tools.AudioSynth;

/// <summary>
/// A piece of music described as a chord progression and a feel. A looping piece is rendered twice and the
/// second pass kept, so the echo and reverb tails of its end run on into its start when it loops.
/// </summary>
public sealed record Piece(string Name, double Bpm, Chord[] Chords, int BarsPerChord, int Repeats, bool Loop)
{
    /// <summary>Arpeggio steps per beat: 2 for eighths, 4 for sixteenths.</summary>
    public int StepsPerBeat { get; init; } = 2;

    /// <summary>Which arpeggio tone each step plays (−1 rests); the pattern repeats.</summary>
    public int[] Pattern { get; init; } = [0, 1, 2, 3, 2, 1, 0, -1];

    /// <summary>Drums from this repeat on (none when larger than the repeats).</summary>
    public int DrumsFromRepeat { get; init; } = int.MaxValue;

    /// <summary>Bass notes per bar: 0 holds the root for the whole chord.</summary>
    public int BassPulsesPerBar { get; init; }

    public double PadBrightness { get; init; } = 1.0;

    public int Seed { get; init; } = 1;

    public Track Render()
    {
        double beat = 60.0 / Bpm;
        double bar = beat * 4.0;
        double chordLength = bar * BarsPerChord;
        double body = chordLength * Chords.Length * Repeats;
        int passes = Loop ? 2 : 1;
        double tail = Loop ? 0.0 : 3.0;
        double total = body * passes + tail + 1.0;

        var pads = new Track(total);
        var arpeggio = new Track(total);
        var rhythm = new Track(total);
        var random = new Random(Seed);

        // A whole number of filter breaths per pass, so a looping piece joins up with itself.
        double breathHz = Math.Max(1.0, Math.Round(body * 0.09)) / body;

        for (int pass = 0; pass < passes; pass++)
        {
            for (int repeat = 0; repeat < Repeats; repeat++)
            {
                for (int c = 0; c < Chords.Length; c++)
                {
                    Chord chord = Chords[c];
                    double start = pass * body + (repeat * Chords.Length + c) * chordLength;
                    Instruments.Pad(pads, start, chordLength, chord.Pad, 0.55, PadBrightness, breathHz);
                    AddBass(rhythm, chord, start, chordLength, bar);
                    AddArpeggio(arpeggio, chord, start, chordLength, beat, repeat);
                    if (repeat >= DrumsFromRepeat)
                    {
                        AddDrums(rhythm, start, chordLength, beat, random);
                    }
                    else if (DrumsFromRepeat < int.MaxValue)
                    {
                        // The build-up before the drums: hats only.
                        for (double t = beat * 0.5; t < chordLength; t += beat)
                        {
                            Instruments.Hat(rhythm, start + t, 0.05, random);
                        }
                    }
                }
            }
        }

        Effects.Echo(arpeggio, beat * 0.75, 0.45, 0.5);
        var mix = new Track(total);
        for (int i = 0; i < mix.Samples.Length; i++)
        {
            mix.Samples[i] = pads.Samples[i] + arpeggio.Samples[i] + rhythm.Samples[i];
        }

        Effects.Reverb(mix, 0.35);
        if (Loop)
        {
            mix.Crop(body, body);
        }
        else
        {
            mix.Crop(0.0, body + tail);
            mix.FadeEdges(0.05, tail);
        }

        mix.Normalize(0.8f);
        return mix;
    }

    private void AddBass(Track track, Chord chord, double start, double chordLength, double bar)
    {
        if (BassPulsesPerBar <= 0)
        {
            Instruments.Bass(track, start, chordLength - 0.1, chord.Root, 0.35);
            return;
        }

        double step = bar / BassPulsesPerBar;
        for (double t = 0.0; t < chordLength - 1e-6; t += step)
        {
            Instruments.Bass(track, start + t, step * 0.7, chord.Root, 0.3);
        }
    }

    private void AddArpeggio(Track track, Chord chord, double start, double chordLength, double beat, int repeat)
    {
        double step = beat / StepsPerBeat;
        int steps = (int)Math.Round(chordLength / step);
        for (int s = 0; s < steps; s++)
        {
            int tone = Pattern[s % Pattern.Length];
            if (tone < 0)
            {
                continue;
            }

            // Every other repeat lifts the top of the pattern an octave, so the line does not stand still.
            int note = chord.Arpeggio[tone % chord.Arpeggio.Length] + (repeat % 2 == 1 && tone == chord.Arpeggio.Length - 1 ? 12 : 0);
            double accent = s % StepsPerBeat == 0 ? 1.0 : 0.75;
            Instruments.Pluck(track, start + s * step, note, 0.22 * accent, StepsPerBeat > 2 ? 0.3 : 0.5);
        }
    }

    private static void AddDrums(Track track, double start, double chordLength, double beat, Random random)
    {
        for (double t = 0.0; t < chordLength - 1e-6; t += beat)
        {
            Instruments.Kick(track, start + t, 0.5);
            Instruments.Hat(track, start + t + beat * 0.5, 0.07, random);
        }
    }
}
