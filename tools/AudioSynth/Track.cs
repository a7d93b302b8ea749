namespace OrbitBastion.Tools.AudioSynth;

/// <summary>A mono mix being built: instruments add into it, effects run over it.</summary>
public sealed class Track
{
    public const int SampleRate = 22050;

    public Track(double seconds)
    {
        Samples = new float[(int)Math.Ceiling(seconds * SampleRate)];
    }

    public float[] Samples { get; private set; }

    public double Seconds => (double)Samples.Length / SampleRate;

    public static double Frequency(int midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69) / 12.0);

    /// <summary>Adds <paramref name="signal"/> (time since the note began → sample) from <paramref name="start"/> for <paramref name="length"/> seconds.</summary>
    public void Add(double start, double length, Func<double, double> signal)
    {
        int from = Math.Max(0, (int)(start * SampleRate));
        int to = Math.Min(Samples.Length, (int)((start + length) * SampleRate));
        for (int i = from; i < to; i++)
        {
            Samples[i] += (float)signal((double)i / SampleRate - start);
        }
    }

    /// <summary>Keeps the part from <paramref name="start"/> for <paramref name="length"/> seconds.</summary>
    public void Crop(double start, double length)
    {
        int from = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Round(length * SampleRate);
        Samples = Samples.AsSpan(from, count).ToArray();
    }

    /// <summary>Scales the mix so its loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 1e-9f;
        foreach (float s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        float gain = peak / max;
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }
    }

    /// <summary>Fades the first and last <paramref name="seconds"/> so a track that ends does not click.</summary>
    public void FadeEdges(double fadeIn, double fadeOut)
    {
        int inCount = (int)(fadeIn * SampleRate);
        int outCount = (int)(fadeOut * SampleRate);
        for (int i = 0; i < inCount && i < Samples.Length; i++)
        {
            Samples[i] *= (float)i / inCount;
        }

        for (int i = 0; i < outCount && i < Samples.Length; i++)
        {
            Samples[Samples.Length - 1 - i] *= (float)i / outCount;
        }
    }
}
