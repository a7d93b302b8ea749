/*
 * Runs delay-based effects over a finished Track, rewriting its samples in place. The length never
 * changes, so a caller that wants to hear the tail needs spare time at the end. Both methods read
 * a delay buffer before overwriting it and feed part of what they read back in.
 */
namespace OrbitBastion.Tools.AudioSynth;

/// <summary>Space around the instruments: a feedback echo and a small Schroeder reverb.</summary>
public static class Effects
{
    /// <summary>An echo of <paramref name="delaySeconds"/>, each repeat darker and <paramref name="feedback"/> as loud.</summary>
    public static void Echo(Track track, double delaySeconds, double feedback, double mix)
    {
        float[] s = track.Samples;
        int delay = (int)(delaySeconds * Track.SampleRate);
        var line = new float[s.Length];
        double dark = 0.0;
        for (int i = 0; i < s.Length; i++)
        {
            double back = i >= delay ? line[i - delay] : 0.0;
            // This one-pole low-pass sits inside the feedback loop, so each repeat passes through
            // it once more and loses more treble.
            dark += 0.35 * (back - dark);
            line[i] = (float)(s[i] + dark * feedback);
            s[i] += (float)(dark * mix);
        }
    }

    /// <summary>Four damped combs in parallel, then two all-passes: a soft hall.</summary>
    public static void Reverb(Track track, double mix)
    {
        float[] dry = track.Samples;
        int[] combs = [778, 808, 745, 711];
        int[] allPasses = [113, 278];
        var wet = new double[dry.Length];
        foreach (int length in combs)
        {
            var buffer = new double[length];
            int index = 0;
            double damped = 0.0;
            for (int i = 0; i < dry.Length; i++)
            {
                double output = buffer[index];
                damped = output * 0.6 + damped * 0.4;
                // Feedback of 0.86 stays below 1, so the tail dies away. The combs read only dry,
                // which stays untouched until the final blend.
                buffer[index] = dry[i] * 0.5 + damped * 0.86;
                wet[i] += output;
                index = (index + 1) % length;
            }
        }

        foreach (int length in allPasses)
        {
            var buffer = new double[length];
            int index = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                double delayed = buffer[index];
                double input = wet[i];
                buffer[index] = input + delayed * 0.5;
                // The stages run in series, the second taking the first one's output from wet.
                wet[i] = delayed - input * 0.5;
                index = (index + 1) % length;
            }
        }

        for (int i = 0; i < dry.Length; i++)
        {
            // The 0.25 averages the four summed combs: mix 0.35 gives 0.65 dry and 0.0875 wet.
            dry[i] = (float)(dry[i] * (1.0 - mix) + wet[i] * mix * 0.25);
        }
    }
}
