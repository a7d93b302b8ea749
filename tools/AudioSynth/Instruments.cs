namespace OrbitBastion.Tools.AudioSynth;

/// <summary>The voices the music is made of: a soft pad, a bell-like pluck, a round bass and light drums.</summary>
public static class Instruments
{
    private const double TwoPi = Math.PI * 2.0;

    /// <summary>A warm chord: band-limited detuned saws through a slowly breathing low-pass, with long swells.</summary>
    public static void Pad(Track track, double start, double length, int[] notes, double gain, double brightness = 1.0, double breathHz = 0.09)
    {
        double attack = Math.Min(1.6, length * 0.4);
        double release = 1.8;
        foreach (int note in notes)
        {
            double f = Track.Frequency(note);
            double[] detune = [-0.006, 0.0, 0.0065];
            int harmonics = Math.Max(1, Math.Min(10, (int)(Track.SampleRate * 0.45 / (f * 1.01))));
            double lowPass = 0.0;
            track.Add(start, length + release, t =>
            {
                double sum = 0.0;
                foreach (double d in detune)
                {
                    double phase = TwoPi * f * (1.0 + d) * t + d * 100.0;
                    for (int k = 1; k <= harmonics; k++)
                    {
                        sum += Math.Sin(phase * k) / k;
                    }
                }

                // One-pole low-pass whose cut-off wanders, so the chord breathes.
                double cutoff = (700.0 + 500.0 * Math.Sin(TwoPi * breathHz * (start + t))) * brightness;
                double a = 1.0 - Math.Exp(-TwoPi * cutoff / Track.SampleRate);
                lowPass += a * (sum - lowPass);
                return lowPass * Envelope(t, attack, length, release) * gain / notes.Length;
            });
        }
    }

    /// <summary>A bell-like pluck: a sine with a decaying two-to-one modulator over a soft triangle.</summary>
    public static void Pluck(Track track, double start, int note, double gain, double decay = 0.45)
    {
        double f = Track.Frequency(note);
        double length = decay * 6.0;
        track.Add(start, length, t =>
        {
            double index = 1.8 * Math.Exp(-t / (decay * 0.35));
            double bell = Math.Sin(TwoPi * f * t + index * Math.Sin(TwoPi * 2.0 * f * t));
            double triangle = 2.0 / Math.PI * Math.Asin(Math.Sin(TwoPi * f * t));
            double amp = Math.Exp(-t / decay) * Math.Min(1.0, t / 0.004);
            return (0.7 * bell + 0.3 * triangle) * amp * gain;
        });
    }

    /// <summary>A round bass: sine with a touch of its octave, soft attack and a gentle fall.</summary>
    public static void Bass(Track track, double start, double length, int note, double gain)
    {
        double f = Track.Frequency(note);
        track.Add(start, length + 0.2, t =>
        {
            double amp = Math.Min(1.0, t / 0.02) * (0.6 + 0.4 * Math.Exp(-t / 0.3)) * Math.Clamp((length + 0.2 - t) / 0.2, 0.0, 1.0);
            return (Math.Sin(TwoPi * f * t) + 0.25 * Math.Sin(TwoPi * 2.0 * f * t)) * amp * gain;
        });
    }

    /// <summary>A soft kick: a sine falling from 110 Hz to 45 Hz.</summary>
    public static void Kick(Track track, double start, double gain)
    {
        double phase = 0.0;
        track.Add(start, 0.45, t =>
        {
            double f = 45.0 + 65.0 * Math.Exp(-t / 0.04);
            phase += TwoPi * f / Track.SampleRate;
            return Math.Sin(phase) * Math.Exp(-t / 0.12) * gain;
        });
    }

    /// <summary>A quiet hat: high-passed noise with a very short tail.</summary>
    public static void Hat(Track track, double start, double gain, Random random)
    {
        double previous = 0.0;
        track.Add(start, 0.12, t =>
        {
            double noise = random.NextDouble() * 2.0 - 1.0;
            double high = noise - previous;
            previous = noise;
            return high * Math.Exp(-t / 0.025) * gain;
        });
    }

    private static double Envelope(double t, double attack, double length, double release)
    {
        if (t < attack)
        {
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        }

        return t < length ? 1.0 : Math.Max(0.0, 1.0 - (t - length) / release);
    }
}
