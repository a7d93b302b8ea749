/*
 * Synthesises each sound by adding decaying signals into a new Track, then fading its end and
 * scaling its peak. The signals keep state in captured variables, which works because Track.Add
 * calls them at once, one call per sample in time order. Normalizing comes last, so the peak is
 * that of the finished sound.
 */
namespace OrbitBastion.Tools.AudioSynth;

/// <summary>The short sounds: the button click and the Defender's explosion.</summary>
public static class SoundEffects
{
    private const double TwoPi = Math.PI * 2.0;

    /// <summary>A soft glassy tick: a quick downward blip with a faint high partial.</summary>
    public static Track Click()
    {
        var track = new Track(0.09);
        double phase = 0.0;
        track.Add(0.0, 0.09, t =>
        {
            double f = 900.0 + 700.0 * Math.Exp(-t / 0.012);
            // The phase is summed step by step because the pitch moves, from 1600 Hz towards 900
            // Hz; multiplying the current f by t would bend it wrongly.
            phase += TwoPi * f / Track.SampleRate;
            double amp = Math.Min(1.0, t / 0.0015) * Math.Exp(-t / 0.018);
            return (Math.Sin(phase) + 0.2 * Math.Sin(phase * 3.01)) * amp;
        });
        track.FadeEdges(0.0, 0.01);
        track.Normalize(0.6f);
        return track;
    }

    /// <summary>A deep blast: darkening noise over a falling sub thump, with crackles, in a little space.</summary>
    public static Track Explosion()
    {
        // One seeded generator feeds both the noise and the crackles, so reordering or resizing
        // the Add calls changes the sound.
        var random = new Random(7);
        // The noise stops at 1.6 s, leaving 0.2 s for the reverb tail.
        var track = new Track(1.8);
        double low = 0.0, lower = 0.0;
        track.Add(0.0, 1.6, t =>
        {
            double noise = random.NextDouble() * 2.0 - 1.0;
            double cutoff = 150.0 + 2800.0 * Math.Exp(-t / 0.18);
            double a = 1.0 - Math.Exp(-TwoPi * cutoff / Track.SampleRate);
            low += a * (noise - low);
            // A second low-pass in series steepens the cut as the cutoff falls from 2950 Hz
            // towards 150 Hz.
            lower += a * (low - lower);
            double amp = Math.Min(1.0, t / 0.004) * Math.Exp(-t / 0.45);
            return lower * amp * 1.6;
        });
        double phase = 0.0;
        track.Add(0.0, 1.0, t =>
        {
            double f = 30.0 + 60.0 * Math.Exp(-t / 0.08);
            phase += TwoPi * f / Track.SampleRate;
            return Math.Sin(phase) * Math.Exp(-t / 0.3) * 0.8;
        });
        for (int i = 0; i < 14; i++)
        {
            double at = 0.05 + random.NextDouble() * 0.7;
            // Later crackles are quieter: 0.2375 at 0.05 s, about 0.06 at 0.75 s.
            double gain = 0.25 * (1.0 - at);
            track.Add(at, 0.02, t => (random.NextDouble() * 2.0 - 1.0) * Math.Exp(-t / 0.004) * gain);
        }

        Effects.Reverb(track, 0.25);
        track.FadeEdges(0.0, 0.3);
        track.Normalize(0.9f);
        return track;
    }
}
